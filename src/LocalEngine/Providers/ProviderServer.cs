using System.Globalization;
using System.Net;
using System.Text;
using LocalEngine.ObjectStore;

namespace LocalEngine.Providers;

/// <summary>
/// The HTTP front of the identity-provider stand-ins, bound to 127.0.0.1 only. Requests are served side by side, at
/// most <see cref="MaxConcurrentRequests"/> at once, each reading its form body within the object store's read
/// deadline and size limit, so one slow or hostile client holds one slot for a bounded time and never the others.
/// Whatever one request throws is caught and logged with that request; a failing page answers 500 with no detail.
/// </summary>
internal sealed class ProviderServer : IDisposable
{
    public const int MaxConcurrentRequests = 16;

    private readonly HttpListener _listener = new();
    private readonly Func<ProviderRequest, ProviderAnswer> _route;
    private readonly Action<string> _log;
    private readonly TimeSpan _bodyDeadline;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _slots = new(MaxConcurrentRequests, MaxConcurrentRequests);
    private Task? _loop;

    public ProviderServer(int port, Func<ProviderRequest, ProviderAnswer> route, Action<string> log, TimeSpan? bodyDeadline = null)
    {
        Port = port;
        _route = route;
        _log = log;
        _bodyDeadline = bodyDeadline ?? ObjectStoreTimeouts.Default.Read;
        _listener.Prefixes.Add(BaseUrl + "/");
    }

    public int Port { get; }

    public string BaseUrl => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}");

    /// <summary>Throws <see cref="HttpListenerException"/> when the port is taken.</summary>
    public void Start()
    {
        _listener.Start();
        _loop = Task.Run(LoopAsync);
        _log($"[ProviderServer] identity providers listening on {BaseUrl}");
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
                await _slots.WaitAsync(_stop.Token);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    await ServeAsync(context);
                }
                finally
                {
                    _slots.Release();
                }
            });
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        var what = $"{context.Request.HttpMethod} {context.Request.Url?.AbsolutePath}";
        try
        {
            ProviderAnswer answer;
            try
            {
                answer = _route(await ProviderRequest.FromAsync(context.Request, _bodyDeadline));
            }
            catch (TimeoutException)
            {
                _log($"[ProviderServer] {what}: the body did not arrive within {_bodyDeadline.TotalSeconds:0.#} s; the connection is closed");
                context.Response.KeepAlive = false;
                answer = ProviderAnswer.Refused(408, "The request did not arrive in time.");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log($"[ProviderServer] {what} failed: {e.GetType().Name}");
                answer = ProviderAnswer.Refused(500, "The sign-in page failed.");
            }
            Write(context.Response, answer);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The browser went away; nobody is left to answer.
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing of one request may stop the pages for the next one.
            _log($"[ProviderServer] {what}: the answer could not be sent ({e.GetType().Name})");
            context.Response.Abort();
        }
    }

    private static void Write(HttpListenerResponse response, ProviderAnswer answer)
    {
        response.StatusCode = answer.Status;
        if (answer.Location is not null) response.RedirectLocation = answer.Location;
        var body = Encoding.UTF8.GetBytes(answer.Body);
        response.ContentType = "text/html; charset=UTF-8";
        response.Headers["Cache-Control"] = "no-store";
        response.ContentLength64 = body.Length;
        response.OutputStream.Write(body);
        response.OutputStream.Close();
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Close();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
