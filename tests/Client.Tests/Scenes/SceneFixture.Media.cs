/*
 * Simulates an unavailable object store: a listener on a loopback port is served by a background
 * loop, one request after another, until disposal closes it.
 */
using System.Net;

namespace Client.Tests.Scenes;

/// <summary>An object store that has gone away for the run: its port still answers, every request with 503.</summary>
public sealed partial class SceneFixture
{
    public static int FreeStorePort() => SceneEngine.FreePort();

    private sealed class DownStore : IDisposable
    {
        private readonly HttpListener _listener = new();

        private DownStore(int port)
        {
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            _listener.Start();
            // Started only after the listener, since the loop runs while IsListening holds and
            // could otherwise end at once.
            _ = Task.Run(Serve);
        }

        public static IDisposable Listen(int port) => new DownStore(port);

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                try
                {
                    var context = await _listener.GetContextAsync();
                    context.Response.StatusCode = 503;
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // Closing the listener makes a pending GetContextAsync throw, so disposal ends
                    // the loop here instead of leaving a faulted task.
                    return;
                }
            }
        }

        public void Dispose() => _listener.Close();
    }
}
