using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LocalEngine.Core;

namespace LocalEngine.ObjectStore;

/// <summary>
/// A small HTTP/1.1 object store on 127.0.0.1 (never another interface): GET and HEAD of stored media under
/// the bucket prefixes, and presigned PUT of new media into the temporary bucket. One request per connection.
/// Runs on its own accept loop; <see cref="Dispose"/> stops it and waits for the loop to end. A slow client
/// holds one cheap connection and only as long as <see cref="ObjectStoreTimeouts"/> allow, so a few of them
/// never keep other clients waiting.
/// </summary>
public sealed class ObjectStoreServer : IDisposable
{
    public const int MaxObjectBytes = 10 * 1024 * 1024;
    public const int MaxHeadBytes = 16 * 1024;

    /// <summary>Most connections served at once, counted from their first byte: one that has sent nothing holds no
    /// slot, so idle connections cannot stall the requests that are under way.</summary>
    public const int MaxConnections = 256;

    /// <summary>Most connections open at once, idle ones included; each waits at most the head timeout for a byte.</summary>
    public const int MaxOpenConnections = 1024;

    // A refused client still sending its body is read to this much after the answer, so it sees the answer
    // rather than a reset connection.
    private const int MaxDrainBytes = MaxObjectBytes + 64 * 1024;

    private readonly ObjectFolder _folder;
    private readonly UploadSigner _signer;
    private readonly IEngineClock _clock;
    private readonly Action<string> _log;
    private readonly ObjectStoreTimeouts _timeouts;
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _connections = new(MaxConnections);
    private readonly SemaphoreSlim _open = new(MaxOpenConnections);
    private Task? _acceptLoop;

    public ObjectStoreServer(ObjectFolder folder, UploadSigner signer, IEngineClock clock, int port, Action<string>? log = null,
        ObjectStoreTimeouts? timeouts = null)
    {
        _timeouts = timeouts ?? ObjectStoreTimeouts.Default;
        _folder = folder;
        _signer = signer;
        _clock = clock;
        _log = log ?? (line => Console.Error.WriteLine(line));
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    /// <summary>The bound port (the chosen one when started with port 0); valid after <see cref="Start"/>.</summary>
    public int Port { get; private set; }

    /// <summary>The address the store listens on: always 127.0.0.1.</summary>
    public IPAddress ListenAddress => ((IPEndPoint)_listener.LocalEndpoint).Address;

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}");

    public string UrlOf(string bucket) => BaseUrl + "/" + bucket;

    /// <summary>Binds and starts accepting. Throws <see cref="SocketException"/> when the port is taken.</summary>
    public void Start()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(() => AcceptLoopAsync(_stop.Token));
        _log($"[ObjectStoreServer] listening on {BaseUrl}");
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _acceptLoop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by cancellation; its exception says nothing new.
        }
        // The token source stays undisposed: connections still finishing may read its token.
    }

    private async Task AcceptLoopAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // At most MaxOpenConnections are open at once; further clients wait in the listen queue.
                await _open.WaitAsync(stop);
                client = await _listener.AcceptTcpClientAsync(stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                _open.Release();
                if (stop.IsCancellationRequested) return;
                _log($"[ObjectStoreServer] accept failed: {e.Message}");
                continue;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    await ServeWhenSendingAsync(client, stop);
                }
                finally
                {
                    _open.Release();
                }
            }, CancellationToken.None);
        }
    }

    /// <summary>Waits, without a serving slot, for the connection's first byte (at most the head timeout), then
    /// serves it in one of the <see cref="MaxConnections"/> slots.</summary>
    private async Task ServeWhenSendingAsync(TcpClient client, CancellationToken stop)
    {
        using (var idle = CancellationTokenSource.CreateLinkedTokenSource(stop))
        {
            idle.CancelAfter(_timeouts.Head);
            try
            {
                if (await client.Client.ReceiveAsync(new byte[1], SocketFlags.Peek, idle.Token) == 0)
                {
                    client.Dispose();
                    return;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Nothing came in time (or the peer left): close it without an answer, it asked nothing.
                client.Dispose();
                return;
            }
        }
        try
        {
            await _connections.WaitAsync(stop);
        }
        catch (OperationCanceledException)
        {
            client.Dispose();
            return;
        }
        try
        {
            await ServeAsync(client, stop);
        }
        finally
        {
            _connections.Release();
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(_timeouts.Connection);
        try
        {
            var stream = client.GetStream();
            await HandleAsync(stream, timeout.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The peer went away or was too slow; there is nobody left to answer.
        }
        catch (Exception e)
        {
            _log($"[ObjectStoreServer] request failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private async Task HandleAsync(NetworkStream stream, CancellationToken ct)
    {
        byte[]? headBytes;
        byte[] leftover;
        using (var headDeadline = CancellationTokenSource.CreateLinkedTokenSource(ct))
        {
            headDeadline.CancelAfter(_timeouts.Head);
            try
            {
                (headBytes, leftover) = await ReadHeadAsync(stream, headDeadline.Token);
            }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                await RespondAsync(stream, 408, "request head not received in time", ct);
                return;
            }
        }
        if (headBytes is null)
        {
            await RespondAsync(stream, 431, "request head too large or malformed", ct);
            return;
        }
        var head = HttpRequestHead.Parse(headBytes);
        if (head is null)
        {
            await RespondAsync(stream, 400, "malformed request", ct);
            return;
        }
        if (!ObjectRoute.TryParse(head.Target, out var route, out var routeError))
        {
            await RefuseAsync(stream, head, leftover, routeError == ObjectRouteError.UnknownBucket ? 404 : 400,
                routeError == ObjectRouteError.UnknownBucket ? "no such bucket" : "invalid object key", ct);
            return;
        }
        switch (head.Method)
        {
            case "GET":
            case "HEAD":
                await ServeObjectAsync(stream, route, head.Method == "HEAD", ct);
                return;
            case "PUT":
                await AcceptUploadAsync(stream, head, route, leftover, ct);
                return;
            default:
                await RefuseAsync(stream, head, leftover, 405, "method not allowed", ct);
                return;
        }
    }

    private async Task ServeObjectAsync(NetworkStream stream, ObjectRoute route, bool headOnly, CancellationToken ct)
    {
        var bytes = _folder.Read(route.Bucket, route.Key);
        // The zibbet database answers every zibbet picture by its file id, wherever it is kept.
        if (bytes is null && route.Bucket == ObjectBuckets.Database)
            bytes = _folder.Read(ObjectBuckets.Issued, route.Key) ?? _folder.Read(ObjectBuckets.Temporary, route.Key);
        if (bytes is null)
        {
            await RespondAsync(stream, 404, "no such key", ct);
            return;
        }
        await WriteResponseAsync(stream, 200, MediaSniffer.ContentTypeOf(bytes), bytes, headOnly, ct,
            ("Cache-Control", "public, max-age=31536000, immutable"));
    }

    private async Task AcceptUploadAsync(NetworkStream stream, HttpRequestHead head, ObjectRoute route, byte[] leftover, CancellationToken ct)
    {
        if (head.Header("Transfer-Encoding") is null && ContentLength(head) > MaxObjectBytes)
        {
            // Answered from the head alone: the body is never read into memory.
            await RefuseAsync(stream, head, leftover, 413, "object larger than 10 MB", ct);
            return;
        }
        if (route.Bucket != ObjectBuckets.Temporary || !ObjectKey.IsSha1Key(route.Key))
        {
            await RefuseAsync(stream, head, leftover, 403, "uploads go to the temporary bucket under the SHA-1 of their content", ct);
            return;
        }
        switch (_signer.Check(route.Bucket, route.Key, route.Query("expires"), route.Query("signature"), _clock.UtcNow))
        {
            case UploadCheck.Valid:
                break;
            case UploadCheck.Expired:
                await RefuseAsync(stream, head, leftover, 403, "upload address expired", ct);
                return;
            default:
                await RefuseAsync(stream, head, leftover, 403, "signature does not match", ct);
                return;
        }
        if (head.Header("Transfer-Encoding") is not null || ContentLength(head) is not { } length)
        {
            await RespondAsync(stream, 411, "Content-Length required", ct);
            return;
        }
        if (string.Equals(head.Header("Expect"), "100-continue", StringComparison.OrdinalIgnoreCase))
            await stream.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), ct);

        var body = new byte[length];
        var have = Math.Min(leftover.Length, body.Length);
        leftover.AsSpan(0, have).CopyTo(body);
        while (have < body.Length)
        {
            var n = await ReadSomeAsync(stream, body.AsMemory(have), ct);
            if (n == 0) return;
            have += n;
        }
        if (ObjectKey.Sha1Of(body) != route.Key)
        {
            await RespondAsync(stream, 400, "key is not the SHA-1 of the content", ct);
            return;
        }
        _folder.Write(route.Bucket, route.Key, body);
        await RespondAsync(stream, 200, "stored", ct);
    }

    /// <summary>
    /// Answers at once, then reads and drops what is left of the request's body, so a client still sending
    /// sees the answer rather than a reset connection. A body beyond the drain limit is cut off.
    /// </summary>
    private async Task RefuseAsync(NetworkStream stream, HttpRequestHead head, byte[] leftover, int status, string message, CancellationToken ct)
    {
        await RespondAsync(stream, status, message, ct);
        if (head.Header("Transfer-Encoding") is null
            && ContentLength(head) is { } length and <= MaxDrainBytes
            && !string.Equals(head.Header("Expect"), "100-continue", StringComparison.OrdinalIgnoreCase))
            await DrainAsync(stream, length - leftover.Length, ct);
    }

    private async Task DrainAsync(NetworkStream stream, long remaining, CancellationToken ct)
    {
        var buffer = new byte[64 * 1024];
        while (remaining > 0)
        {
            var n = await ReadSomeAsync(stream, buffer.AsMemory(0, (int)Math.Min(buffer.Length, remaining)), ct);
            if (n == 0) return;
            remaining -= n;
        }
    }

    /// <summary>One read that waits at most the read timeout for the client's next bytes.</summary>
    private async ValueTask<int> ReadSomeAsync(NetworkStream stream, Memory<byte> into, CancellationToken ct)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(ct);
        idle.CancelAfter(_timeouts.Read);
        return await stream.ReadAsync(into, idle.Token);
    }

    private static long? ContentLength(HttpRequestHead head) =>
        long.TryParse(head.Header("Content-Length"), NumberStyles.None, CultureInfo.InvariantCulture, out var length) ? length : null;

    /// <summary>
    /// Reads up to the blank line; returns the head and whatever body bytes came with it, or a null head when
    /// it is longer than <see cref="MaxHeadBytes"/> (blank line included) or the client stops sending.
    /// </summary>
    private static async Task<(byte[]? Head, byte[] Leftover)> ReadHeadAsync(NetworkStream stream, CancellationToken ct)
    {
        var buffer = new byte[MaxHeadBytes + 4096];
        var filled = 0;
        while (true)
        {
            var end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
                return end + 4 <= MaxHeadBytes ? (buffer[..end], buffer[(end + 4)..filled]) : (null, []);
            if (filled >= MaxHeadBytes) return (null, []);
            var n = await stream.ReadAsync(buffer.AsMemory(filled, buffer.Length - filled), ct);
            if (n == 0) return (null, []);
            filled += n;
        }
    }

    private static Task RespondAsync(NetworkStream stream, int status, string message, CancellationToken ct) =>
        WriteResponseAsync(stream, status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(message), false, ct);

    private static async Task WriteResponseAsync(NetworkStream stream, int status, string contentType, byte[] body, bool headOnly,
        CancellationToken ct, params (string Name, string Value)[] extra)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {ReasonOf(status)}\r\n");
        sb.Append(CultureInfo.InvariantCulture, $"Content-Type: {contentType}\r\n");
        sb.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
        sb.Append("X-Content-Type-Options: nosniff\r\n");
        foreach (var (name, value) in extra)
            sb.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        sb.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), ct);
        if (!headOnly) await stream.WriteAsync(body, ct);
        await stream.FlushAsync(ct);
    }

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        408 => "Request Timeout",
        411 => "Length Required",
        413 => "Content Too Large",
        431 => "Request Header Fields Too Large",
        _ => "Error",
    };
}
