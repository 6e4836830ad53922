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

    /// <summary>A free port whose next port is free too (Google's listener and Apple's on the next).</summary>
    public static int PickPair()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Pick();
            if (port >= 65535) continue;
            try
            {
                var next = new TcpListener(IPAddress.Loopback, port + 1);
                next.Start();
                next.Stop();
                return port;
            }
            catch (SocketException) when (attempt < 20)
            {
            }
        }
    }
}
