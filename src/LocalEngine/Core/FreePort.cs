using System.Net;
using System.Net.Sockets;

namespace LocalEngine.Core;

/// <summary>
/// Binding a loopback server when its configured port may be taken: another game beside this one holds it, so the
/// server listens on a free port instead of leaving the client to talk to that other game's server.
/// </summary>
public static class FreePort
{
    private const int Tries = 5;

    /// <summary>
    /// Starts on <paramref name="port"/>; when that is taken, on a free port the system hands out (a few tries, as the
    /// port can be taken between asking and binding). Returns the bound port; throws the last failure.
    /// </summary>
    public static int Bind(int port, Func<int, int> start, Func<Exception, bool> isTaken, Action<string> log, string what)
    {
        try
        {
            return start(port);
        }
        catch (Exception e) when (port != 0 && isTaken(e))
        {
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    var bound = start(Pick());
                    log($"[{what}] 127.0.0.1:{port} is taken by another program ({e.Message}); listening on 127.0.0.1:{bound} instead");
                    return bound;
                }
                catch (Exception again) when (attempt < Tries && isTaken(again))
                {
                }
            }
        }
    }

    /// <summary>A port free right now on 127.0.0.1.</summary>
    public static int Pick()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
