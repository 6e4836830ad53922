using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Client.Session.Shared;
using Runtime.Logging;
using Client.Backend.Config;

namespace Client.Session.DeepLinks;

/// <summary>
/// One running instance per user: the first instance listens on a Unix socket in $XDG_RUNTIME_DIR (its folder
/// mode 0700), or without one in a private "run" folder of the data folder; a second instance started with a link
/// sends the link there and exits. Connections from another user are refused by the peer's uid. Links are handed
/// to the main loop.
/// </summary>
internal sealed partial class DeepLinkInstanceChannel : IDisposable
{
    public const string FolderName = "zibbetgame";
    public const string SocketName = "deeplink.sock";
    public const string FallbackFolderName = "run";
    public const int MaxLinkBytes = 8192;
    // A Unix socket's path has room for 107 bytes; a longer one cannot be bound.
    private const int MaxSocketPathBytes = 107;

    private readonly Socket _listener;
    private readonly Thread _thread;
    private readonly SynchronizationContext? _mainLoop;
    private readonly Action<string> _onLink;
    private volatile bool _disposed;

    private DeepLinkInstanceChannel(Socket listener, string path, SynchronizationContext? mainLoop, Action<string> onLink)
    {
        _listener = listener;
        SocketPath = path;
        _mainLoop = mainLoop;
        _onLink = onLink;
        _thread = new Thread(AcceptLoop) { IsBackground = true, Name = "DeepLinkInstanceChannel" };
        _thread.Start();
    }

    public string SocketPath { get; }

    /// <summary>
    /// The socket's path: in the per-user runtime folder, else in the data folder's private "run" folder; none when
    /// neither is known or the path is too long for a socket.
    /// </summary>
    public static string? DefaultSocketPath(string? runtimeDir = null, string? dataFolder = null)
    {
        runtimeDir ??= LaunchEnvironment.Current.RuntimeFolder;
        string? path = null;
        if (!string.IsNullOrWhiteSpace(runtimeDir)) path = Path.Combine(runtimeDir, FolderName, SocketName);
        else if (!string.IsNullOrWhiteSpace(dataFolder)) path = Path.Combine(dataFolder, FallbackFolderName, SocketName);
        if (path == null) return null;
        if (Encoding.UTF8.GetByteCount(path) <= MaxSocketPathBytes) return path;
        Log.Warning($"[DeepLinkInstanceChannel] The socket path is too long for a socket ({path}); links of other instances are not taken");
        return null;
    }

    /// <summary>Sends the link to a running instance; false when none listens.</summary>
    public static bool TryForward(string socketPath, string url)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            var bytes = Encoding.UTF8.GetBytes(url);
            if (bytes.Length > MaxLinkBytes) return false;
            socket.Send(bytes);
            socket.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Listens for forwarded links; none when another instance already listens or the folder is unsafe.</summary>
    public static DeepLinkInstanceChannel? Listen(string socketPath, Action<string> onLink, SynchronizationContext? mainLoop)
    {
        if (OperatingSystem.IsWindows()) return null;
        var folder = Path.GetDirectoryName(socketPath)!;
        try
        {
            // Setting the mode fails for a folder of another user, which then gets no socket of ours.
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (File.Exists(socketPath))
            {
                if (TryConnect(socketPath)) return null;
                File.Delete(socketPath);
            }
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(4);
            return new DeepLinkInstanceChannel(listener, socketPath, mainLoop, onLink);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("[DeepLinkInstanceChannel] Not listening for links of other instances: " + e.Message);
            return null;
        }
    }

    private static bool TryConnect(string socketPath)
    {
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private void AcceptLoop()
    {
        while (!_disposed)
        {
            Socket client;
            try
            {
                client = _listener.Accept();
            }
            catch (Exception) when (_disposed)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            using (client)
            {
                try
                {
                    if (OperatingSystem.IsLinux() && PeerUid(client) != GetEuid())
                    {
                        Log.Warning("[DeepLinkInstanceChannel] Refused a link from another user");
                        continue;
                    }
                    client.ReceiveTimeout = 2000;
                    var buffer = new byte[MaxLinkBytes];
                    var total = 0;
                    int read;
                    while (total < buffer.Length && (read = client.Receive(buffer, total, buffer.Length - total, SocketFlags.None)) > 0) total += read;
                    var url = Encoding.UTF8.GetString(buffer, 0, total).Trim();
                    if (url.Length == 0) continue;
                    if (_mainLoop != null) _mainLoop.Post(_ => _onLink(url), null);
                    else _onLink(url);
                }
                catch (SocketException e)
                {
                    Log.Warning("[DeepLinkInstanceChannel] A forwarded link could not be read: " + e.Message);
                }
            }
        }
    }

    private static uint PeerUid(Socket socket)
    {
        // struct ucred { pid_t pid; uid_t uid; gid_t gid; }
        var cred = new byte[12];
        socket.GetRawSocketOption(1 /* SOL_SOCKET */, 17 /* SO_PEERCRED */, cred);
        return BitConverter.ToUInt32(cred, 4);
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEuid();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            _listener.Close();
        }
        catch (SocketException)
        {
        }
        try
        {
            if (File.Exists(SocketPath)) File.Delete(SocketPath);
        }
        catch (IOException)
        {
        }
    }
}
