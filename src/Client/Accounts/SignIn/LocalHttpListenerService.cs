using System.Globalization;
using System.Net;
using System.Text;
using Runtime.Logging;

namespace Client.Accounts.SignIn;

/// <summary>
/// The one-shot redirect listener of a desktop sign-in, on 127.0.0.1 only. It waits for the browser's GET on the
/// exact redirect path carrying the state this sign-in sent out; that request gets the done page, its code is
/// raised and the listener stops. Anything else (another method or path, a favicon, a wrong or missing state or
/// code) gets a short refusal and the wait goes on, so a stray request neither ends nor hijacks the sign-in.
/// The wait runs on a worker thread and <see cref="OnCodeReceived"/> is raised there.
/// </summary>
internal sealed class LocalHttpListenerService : IDisposable
{
    public const string DefaultHtml =
        "<!DOCTYPE html><html><head><meta charset=\"UTF-8\"><title>Authentication Complete</title>" +
        "<script>window.onload=function(){setTimeout(function(){window.open('', '_self');window.close();},5000);};</script>" +
        "</head><body><h2>You are done! You can close this window.</h2></body></html>";

    private readonly HttpListener _httpListener = new();
    private readonly int _port;
    private readonly string _redirectPath;
    private readonly string _expectedState;
    private readonly string _responseHtml;
    private CancellationTokenSource? _cts;
    private volatile bool _stopped;

    public LocalHttpListenerService(int port, string? htmlContent, string redirectPath, string expectedState)
    {
        _port = port;
        _redirectPath = "/" + redirectPath.Trim('/');
        _expectedState = expectedState;
        _responseHtml = string.IsNullOrEmpty(htmlContent) ? DefaultHtml : htmlContent;
        _httpListener.Prefixes.Add(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/"));
    }

    /// <summary>Raised on the listener's thread with the code of the accepted request.</summary>
    public event Action<string>? OnCodeReceived;

    public bool IsListening => _httpListener.IsListening;

    /// <summary>Listens until the accepted request or <see cref="Stop"/>. Fails when the port cannot be bound.</summary>
    public async Task StartAsync()
    {
        if (_httpListener.IsListening || _stopped) return;
        _cts = new CancellationTokenSource();
        var token = _cts.Token;
        try
        {
            _httpListener.Start();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[LocalHttpListenerService] Failed to start HTTP Listener on port {0}: {1}", _port, e.Message));
            throw;
        }
        try
        {
            while (!token.IsCancellationRequested)
            {
                var context = await _httpListener.GetContextAsync().WithCancellation(token).ConfigureAwait(false);
                if (ProcessRequest(context)) break;
            }
            Stop();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (_stopped && e is HttpListenerException or ObjectDisposedException)
        {
            // Stopped from the main thread while a request was being read.
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[LocalHttpListenerService] Error in StartAsync: {0}", e.Message));
            throw;
        }
    }

    /// <summary>True when the request was the awaited redirect.</summary>
    private bool ProcessRequest(HttpListenerContext context)
    {
        var request = context.Request;
        try
        {
            if (request.HttpMethod != "GET" || request.Url?.AbsolutePath != _redirectPath)
            {
                Respond(context.Response, 404, "Not found");
                Log.Warning("[LocalHttpListenerService] Ignored a request that is not the sign-in redirect.");
                return false;
            }
            if (!SignInState.Matches(_expectedState, request.QueryString["state"]))
            {
                Respond(context.Response, 400, "This sign-in was not started here.");
                Log.Warning("[LocalHttpListenerService] Ignored a redirect whose state does not match this sign-in.");
                return false;
            }
            var code = request.QueryString["code"];
            if (string.IsNullOrEmpty(code))
            {
                Respond(context.Response, 400, "No authorization code.");
                Log.Warning("[LocalHttpListenerService] No 'code' parameter in the request.");
                return false;
            }
            Respond(context.Response, 200, _responseHtml);
            Log.Info("[LocalHttpListenerService] Authorization code received");
            OnCodeReceived?.Invoke(code);
            return true;
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[LocalHttpListenerService] Error processing request: {0}", e.Message));
            return false;
        }
    }

    private static void Respond(HttpListenerResponse response, int status, string page)
    {
        var body = Encoding.UTF8.GetBytes(page);
        response.StatusCode = status;
        response.ContentType = "text/html; charset=UTF-8";
        response.ContentLength64 = body.Length;
        response.OutputStream.Write(body);
        response.OutputStream.Close();
    }

    /// <summary>Ends the wait; callable from any thread.</summary>
    public void Stop()
    {
        _stopped = true;
        if (!_httpListener.IsListening) return;
        _cts?.Cancel();
        _httpListener.Stop();
    }

    public void Dispose()
    {
        Stop();
        _httpListener.Close();
        _cts?.Dispose();
    }
}
