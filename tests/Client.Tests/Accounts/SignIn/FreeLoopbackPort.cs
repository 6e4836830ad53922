using System.Net;
using System.Net.Sockets;

namespace Client.Tests.Accounts.SignIn;

internal static class FreeLoopbackPort
{
    /// <summary>A port the system just handed out on 127.0.0.1 and released again.</summary>
    public static int Pick()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
