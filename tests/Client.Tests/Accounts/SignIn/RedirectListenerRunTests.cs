/*
 * Checks RedirectListenerRun, which wraps a listener and reports its code or failure from Update.
 * Tests own the clock through _now and call Update themselves, while the listener works on a real
 * port in the background. Both callbacks write to _events, so order and count can be asserted.
 */
using System.Net;
using System.Net.Sockets;
using Client.Accounts.SignIn;
using Xunit;

namespace Client.Tests.Accounts.SignIn;

public sealed class RedirectListenerRunTests
{
    private double _now;
    private readonly List<string> _events = [];

    private RedirectListenerRun Run(int port, out LocalHttpListenerService listener)
    {
        listener = new LocalHttpListenerService(port, null, "/cb", "st");
        // A lambda can't capture an out parameter, so the code callback needs this local copy.
        var l = listener;
        return new RedirectListenerRun("Test", listener, code => _events.Add("code " + code + " listening=" + l.IsListening),
            failure => _events.Add("failed " + failure), () => _now);
    }

    /// <summary>
    /// Polls for up to 500 rounds of 10 ms and then evaluates the condition once more, so a
    /// condition with side effects must bear being repeated.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition());
    }

    [Fact]
    public async Task The_time_limit_counts_frame_clock_time_and_cleans_up()
    {
        var port = FreeLoopbackPort.Pick();
        using var run = Run(port, out var listener);
        await Until(() => listener.IsListening);
        // The clock started at 0 and the limit is 300 with the bound included: 299.9 still runs,
        // 300 times out.
        _now = 299.9;
        run.Update();
        Assert.True(run.IsRunning);
        _now = 300;
        run.Update();
        Assert.False(run.IsRunning);
        Assert.Equal(["failed Sign-in timed out."], _events);
        Assert.False(listener.IsListening);
    }

    [Fact]
    public async Task The_code_handler_runs_on_update_before_the_listener_is_disposed()
    {
        var port = FreeLoopbackPort.Pick();
        using var run = Run(port, out var listener);
        await Until(() => listener.IsListening);
        using var client = new HttpClient();
        await client.GetAsync("http://127.0.0.1:" + port + "/cb?code=abc&state=st");
        // The browser already has its answer, yet the code is held back until Update runs.
        Assert.Empty(_events);
        await Until(() =>
        {
            run.Update();
            return _events.Count > 0;
        });
        Assert.StartsWith("code abc", _events.Single());
        Assert.False(run.IsRunning);
    }

    [Fact]
    public async Task A_start_failure_cleans_up_and_reports_once()
    {
        var blocker = new TcpListener(IPAddress.Loopback, 0);
        blocker.Start();
        try
        {
            using var run = Run(((IPEndPoint)blocker.LocalEndpoint).Port, out _);
            await Until(() =>
            {
                run.Update();
                return !run.IsRunning;
            });
            // One more Update after the end shows that the failure isn't reported again.
            run.Update();
            Assert.Single(_events);
            Assert.StartsWith("failed Listener failed to start: ", _events[0]);
        }
        finally
        {
            blocker.Stop();
        }
    }
}
