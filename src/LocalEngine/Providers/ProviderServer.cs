using System.Globalization;
using System.Net;
using System.Text;

namespace LocalEngine.Providers;

/// <summary>
/// The HTTP front of the identity-provider stand-ins, bound to 127.0.0.1 only. One worker serves the requests
/// one after another (a sign-in is a handful of requests); a failing page answers 500 with no detail.
/// </summary>
internal sealed class ProviderServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<ProviderRequest, ProviderAnswer> _route;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private Task? _loop;

    public ProviderServer(int port, Func<ProviderRequest, ProviderAnswer> route, Action<string> log)
    {
        Port = port;
        _route = route;
        _log = log;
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
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Serve(context);
        }
    }

    private void Serve(HttpListenerContext context)
    {
        try
        {
            ProviderAnswer answer;
            try
            {
                answer = _route(ProviderRequest.From(context.Request));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log($"[ProviderServer] {context.Request.HttpMethod} {context.Request.Url?.AbsolutePath} failed: {e.GetType().Name}");
                answer = ProviderAnswer.Refused(500, "The sign-in page failed.");
            }
            var response = context.Response;
            response.StatusCode = answer.Status;
            if (answer.Location is not null) response.RedirectLocation = answer.Location;
            var body = Encoding.UTF8.GetBytes(answer.Body);
            response.ContentType = "text/html; charset=UTF-8";
            response.Headers["Cache-Control"] = "no-store";
            response.ContentLength64 = body.Length;
            response.OutputStream.Write(body);
            response.OutputStream.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The browser went away; nobody is left to answer.
        }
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
