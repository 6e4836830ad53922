using System.Globalization;
using System.Net.Sockets;

namespace Runtime.Platform;

/// <summary>
/// Asks whether an X server listens where DISPLAY points, before the window library tries: given a DISPLAY with no
/// server behind it, that library ends the process with a segmentation fault instead of an error. Only the
/// server's socket is tried (no Xlib call: Xlib must be set up by the window library first).
/// </summary>
internal static class X11Display
{
    /// <summary>False when nothing listens at <paramref name="display"/> (":N", ":N.S", "host:N"); true when a server
    /// does, or when the name is not one this check reads (the window library then reports for itself).</summary>
    public static bool Answers(string display)
    {
        if (!OperatingSystem.IsLinux()) return true;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        var number = display[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return true;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix")
            return Connects(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp), host, 6000 + n);
        var path = "/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture);
        // Servers listen on the file and on the abstract socket of the same name; either will do.
        return ConnectsUnix(path) || ConnectsUnix("\0" + path);
    }

    private static bool ConnectsUnix(string path)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool Connects(Socket socket, string host, int port)
    {
        using (socket)
        {
            try
            {
                return socket.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2));
            }
            catch (AggregateException)
            {
                return false;
            }
        }
    }
}
