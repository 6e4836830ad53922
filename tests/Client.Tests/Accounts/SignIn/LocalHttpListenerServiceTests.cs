/*
 * Runs LocalHttpListenerService on a real loopback port and talks to it with an HTTP client, as a
 * browser coming back from a provider would. Started launches the listener in the background and
 * hands back its run task, a task that completes with the received code, and the base address.
 * Tests send good or bad redirects and then await the run task, which ends once the right redirect
 * is served or the listener is disposed. Each wait on that task has a time limit, so a listener
 * that hangs fails the test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Client.Accounts.SignIn;
using Xunit;

namespace Client.Tests.Accounts.SignIn;

public sealed class LocalHttpListenerServiceTests
{
    /// <summary>
    /// Put into query strings without escaping, so it may hold only characters that a URL carries
    /// unchanged.
    /// </summary>
    private const string State = "expected-state-value";

    private static async Task<(LocalHttpListenerService Listener, Task Run, TaskCompletionSource<string> Code, string Base)> Started(string? page = null)
    {
        var port = FreeLoopbackPort.Pick();
        var listener = new LocalHttpListenerService(port, page, "/oauth2redirect", State);
        // Continuations run asynchronously so that the awaiting test doesn't resume on the
        // listener's thread, inside its OnCodeReceived call.
        var code = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        listener.OnCodeReceived += c => code.TrySetResult(c);
        var run = Task.Run(listener.StartAsync);
        var address = "http://127.0.0.1:" + port;
        using var client = new HttpClient();
        // StartAsync doesn't return while the listener waits, so readiness is polled: 200 rounds
        // of 10 ms, about 2 seconds at most. Sending a request earlier could hit a closed port.
        for (var i = 0; i < 200 && !listener.IsListening; i++) await Task.Delay(10);
        return (listener, run, code, address);
    }

    [Theory]
    [InlineData("GET", "/favicon.ico?code=c1&state=" + State)]
    [InlineData("POST", "/oauth2redirect?code=c1&state=" + State)]
    [InlineData("GET", "/oauth2redirect?code=c1&state=wrong-state-value!!")]
    [InlineData("GET", "/oauth2redirect?code=c1")]
    [InlineData("GET", "/oauth2redirect?state=" + State)]
    [InlineData("GET", "/oauth2redirect/deeper?code=c1&state=" + State)]
    public async Task A_request_that_is_not_the_redirect_is_refused_and_the_wait_goes_on(string method, string pathAndQuery)
    {
        var (listener, run, code, address) = await Started();
        using (listener)
        {
            using var client = new HttpClient();
            var stray = await client.SendAsync(new HttpRequestMessage(new HttpMethod(method), address + pathAndQuery));
            Assert.NotEqual(HttpStatusCode.OK, stray.StatusCode);
            Assert.False(code.Task.IsCompleted);

            // The good redirect after the stray one proves that a refusal doesn't use up the
            // single wait.
            var real = await client.GetAsync(address + "/oauth2redirect?code=the-code&state=" + State);
            Assert.Equal(HttpStatusCode.OK, real.StatusCode);
            Assert.Equal("the-code", await code.Task.WaitAsync(TimeSpan.FromSeconds(30)));
            await run.WaitAsync(TimeSpan.FromSeconds(30));
        }
    }

    [Fact]
    public async Task The_listener_serves_one_redirect_and_refuses_a_second_request()
    {
        var (listener, run, code, address) = await Started();
        using (listener)
        {
            using var client = new HttpClient();
            await client.GetAsync(address + "/oauth2redirect?code=first&state=" + State);
            await run.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("first", await code.Task);
            // The run has ended and the port is closed, so the client fails to connect and gets an
            // exception instead of a status code.
            await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(address + "/oauth2redirect?code=second&state=" + State));
        }
    }

    [Fact]
    public async Task The_content_length_counts_utf8_bytes_of_a_non_ascii_page()
    {
        // Characters and bytes differ here: the six Cyrillic letters take 12 bytes and the five
        // kana 15. A length counted in characters would be too small and cut the page short.
        const string page = "<h2>Готово — ✓ ありがとう</h2>";
        var (listener, run, _, address) = await Started(page);
        using (listener)
        {
            using var client = new HttpClient();
            var answer = await client.GetAsync(address + "/oauth2redirect?code=c&state=" + State);
            Assert.Equal(Encoding.UTF8.GetByteCount(page), answer.Content.Headers.ContentLength);
            Assert.Equal(page, await answer.Content.ReadAsStringAsync());
            await run.WaitAsync(TimeSpan.FromSeconds(30));
        }
    }

    [Fact]
    public async Task The_listener_binds_loopback_only()
    {
        var (listener, _, _, address) = await Started();
        using (listener)
        {
            var port = new Uri(address).Port;
            var other = Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
            // A machine with no IPv4 address besides loopback has nothing to try, so the test
            // passes there without checking the binding.
            if (other is null) return;
            using var socket = new TcpClient();
            await Assert.ThrowsAnyAsync<SocketException>(() => socket.ConnectAsync(other, port));
        }
    }

    [Fact]
    public async Task Stop_ends_the_wait_quietly()
    {
        var (listener, run, code, _) = await Started();
        listener.Dispose();
        // Awaiting the run would rethrow a failure, so this also shows that disposal ends it
        // without an exception.
        await run.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(code.Task.IsCompleted);
    }

    [Fact]
    public async Task A_taken_port_fails_the_start()
    {
        var blocker = new TcpListener(IPAddress.Loopback, 0);
        blocker.Start();
        try
        {
            using var listener = new LocalHttpListenerService(((IPEndPoint)blocker.LocalEndpoint).Port, null, "/r", State);
            // The blocker still holds the port, so the bind fails and the error comes out through
            // StartAsync.
            await Assert.ThrowsAnyAsync<Exception>(listener.StartAsync);
        }
        finally
        {
            blocker.Stop();
        }
    }
}
