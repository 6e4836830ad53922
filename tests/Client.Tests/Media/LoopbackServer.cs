/*
 * Serves canned HTTP answers to the media tests and records what was asked. AcceptLoop takes
 * requests in the background and hands each to its own Answer task, so a held path does not block
 * the others. Tests register bodies with Serve and read Requests and Gets from their own thread,
 * which is why the shared state sits in concurrent collections. Paths are stored with one leading
 * slash, so "z.png" and "/z.png" name the same route. Dispose frees held answers and stops the
 * listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Client.Tests.Media;

/// <summary>A tiny HTTP server on 127.0.0.1: serves registered bodies by path, counts GETs, records other requests, and
/// can hold a path's answer until released (to overlap loads).</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _routes = new();
    private readonly ConcurrentDictionary<string, int> _gets = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _holds = new();

    public LoopbackServer()
    {
        // The listener's prefix needs a concrete port, so a socket bound to port 0 lets the system
        // pick a free one and is closed before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public void Serve(string path, byte[] body, int status = 200) => _routes["/" + path.TrimStart('/')] = (status, body);

    public int Gets(string path) => _gets.GetValueOrDefault("/" + path.TrimStart('/'));

    /// <summary>Answers to this path wait until <see cref="Release"/>.</summary>
    public void Hold(string path) => _holds["/" + path.TrimStart('/')] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string path)
    {
        // Removing the hold lets later requests for the path through at once; releasing a path
        // that is not held does nothing.
        if (_holds.TryRemove("/" + path.TrimStart('/'), out var hold)) hold.TrySetResult();
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (!_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        using var body = new MemoryStream();
        // The body is read in full before the request is recorded, so a test that sees the record
        // sees the whole upload.
        await context.Request.InputStream.CopyToAsync(body);
        var headers = context.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => context.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
        Requests.Enqueue(new RecordedRequest(context.Request.HttpMethod, path + context.Request.Url.Query, headers, body.ToArray()));
        // Counted before the hold, so a GET that is still waiting already shows in Gets.
        if (context.Request.HttpMethod == "GET") _gets.AddOrUpdate(path, 1, (_, n) => n + 1);
        if (_holds.TryGetValue(path, out var hold)) await hold.Task;
        try
        {
            // The route is looked up after the hold, so a body registered while the path is held
            // is the one sent. An unregistered path answers 404.
            if (_routes.TryGetValue(path, out var route))
            {
                context.Response.StatusCode = route.Status;
                context.Response.ContentLength64 = route.Body.Length;
                await context.Response.OutputStream.WriteAsync(route.Body);
            }
            else
            {
                context.Response.StatusCode = 404;
            }
            context.Response.Close();
        }
        catch (HttpListenerException)
        {
            // The client went away.
        }
    }

    public void Dispose()
    {
        // Answers still waiting on a hold would otherwise never finish.
        foreach (var hold in _holds.Values) hold.TrySetResult();
        _listener.Stop();
        _listener.Close();
    }

    public sealed record RecordedRequest(string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, byte[] Body);
}
