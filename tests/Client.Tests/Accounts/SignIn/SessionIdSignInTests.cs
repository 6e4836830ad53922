/*
 * Checks SessionIDAuthService, which polls for a token pair under a session id until a time window
 * ends. ScriptedPoller replaces the static poll, pause and clock of AuthTokenService, so a test
 * decides when each poll fails or answers and how far time moves. The pending tasks complete
 * inside the test's own calls, which lets assertions follow directly without waiting. Ticks and
 * received pairs are collected in lists through the service's events.
 */
using Client.Accounts.SignIn;
using Client.Backend.Methods;
using Runtime.Logging;
using Xunit;
using Client.Backend.Native;

namespace Client.Tests.Accounts.SignIn;

/// <summary>
/// The poller's hooks are static. xUnit doesn't run tests of one collection in parallel, so classes
/// that share this name can't overwrite each other's script.
/// </summary>
[Collection(nameof(AuthTokenService))]
public sealed class SessionIdSignInTests : IDisposable
{
    private readonly ScriptedPoller _poller = new();
    private readonly List<int> _ticks = [];
    private readonly List<JwtAuth> _pairs = [];
    private readonly SessionIDAuthService _service = new();

    public SessionIdSignInTests()
    {
        _service.OnTickRemaining += _ticks.Add;
        _service.OnOAuthSuccess += _pairs.Add;
    }

    public void Dispose()
    {
        // The service goes first, while the scripted hooks are still in place; the poller then
        // resets the statics.
        _service.Dispose();
        _poller.Dispose();
    }

    [Fact]
    public void The_first_tick_is_the_whole_window_then_failed_polls_are_retried_until_the_window_ends()
    {
        using var log = LogCapture.Start();
        _service.StartAuthSession(1000, 300, "");
        Assert.Equal([300], _ticks);
        Assert.Single(_poller.Polls);
        // At 1.2 of 300 seconds, 298.8 remain and the tick shows 299. The window is still open, so
        // a second poll follows.
        _poller.FailPollAndWait(1.2);
        Assert.Equal([300, 299], _ticks);
        Assert.Equal(2, _poller.Polls.Count);
        // At 300 nothing remains: the tick is 0, no third poll starts, and the last failure is
        // logged as an error.
        _poller.FailPollAndWait(300, "auth.session_id: session id expired");
        Assert.Equal([300, 299, 0], _ticks);
        Assert.Equal(2, _poller.Polls.Count);
        Assert.False(AuthTokenService.IsPolling);
        Assert.True(log.Contains(LogLevel.Error, "Session auth with  caught error: auth.session_id: session id expired"));
    }

    [Fact]
    public void A_session_not_approved_yet_is_the_polls_waiting_state_and_logs_no_error()
    {
        using var log = LogCapture.Start();
        _service.StartAuthSession(1000, 300, "telegram");
        // "Not approved yet" is the normal answer while the user is still signing in, so two such
        // failures lead to a third poll and log nothing above Info.
        _poller.FailPollAndWait(1.2);
        _poller.FailPollAndWait(2.4);
        Assert.Equal(3, _poller.Polls.Count);
        Assert.True(log.Contains(LogLevel.Info, "Session auth with telegram waits: auth.session_id: session id not approved yet"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_window_of_zero_or_less_ticks_once_and_never_polls(int seconds)
    {
        _service.StartAuthSession(1000, seconds, "apple");
        // The value is passed on as given, so -5 ticks as -5 and isn't raised to 0.
        Assert.Equal([seconds], _ticks);
        Assert.Empty(_poller.Polls);
    }

    [Fact]
    public void A_second_start_while_polling_warns_and_keeps_the_session()
    {
        _service.StartAuthSession(1000, 60, "apple");
        var first = _service.GetCurrentSessionId();
        using var log = LogCapture.Start();
        // The second start is ignored apart from the warning: a new id would orphan the one the
        // user may already be approving.
        _service.StartAuthSession(1000, 60, "apple");
        Assert.Equal(first, _service.GetCurrentSessionId());
        Assert.Single(_poller.Polls);
        Assert.True(log.Contains(LogLevel.Warning, "[SessionIDAuthService] apple polling is already in progress."));
    }

    [Fact]
    public void Stop_while_idle_does_nothing()
    {
        using var log = LogCapture.Start();
        _service.StopAuthSession();
        Assert.DoesNotContain(log.Lines, l => l.Contains("SessionIDAuthService", StringComparison.Ordinal));
    }

    [Fact]
    public void A_poll_answered_after_the_stop_raises_nothing()
    {
        _service.StartAuthSession(1000, 60, "");
        _service.StopAuthSession();
        // The first poll's task is still pending after the stop, so its answer can arrive late and
        // must be dropped.
        _poller.Polls[0].Answer.SetResult(new JwtAuth { access_token = "a", refresh_token = "r" });
        Assert.Empty(_pairs);
    }

    [Fact]
    public void A_stop_followed_by_a_new_start_leaves_the_new_poll_alone()
    {
        _service.StartAuthSession(1000, 60, "");
        var first = _service.GetCurrentSessionId();
        _service.StopAuthSession();
        _service.StartAuthSession(1000, 60, "");
        // The old poll fails only after the new one has begun. If its cleanup touched the shared
        // state, IsPolling would turn false here and the second session would die with it.
        _poller.Polls[0].Answer.SetException(new EngineException("late", EngineErrorKind.Refusal));
        Assert.True(AuthTokenService.IsPolling);
        Assert.NotEqual(first, _service.GetCurrentSessionId());
        Assert.Equal(_service.GetCurrentSessionId(), _poller.Polls[1].Id);
        _poller.Polls[1].Answer.SetResult(new JwtAuth { access_token = "a" });
        Assert.Single(_pairs);
    }

    [Fact]
    public void Polling_stops_at_the_first_pair_and_the_session_id_never_reaches_the_log()
    {
        using var log = LogCapture.Start();
        _service.StartAuthSession(1000, 300, "");
        // One failed poll and one answered make two; the pair ends polling long before the
        // 300-second window does.
        _poller.FailPollAndWait(1);
        _poller.Polls[^1].Answer.SetResult(new JwtAuth { access_token = "access", refresh_token = "refresh" });
        Assert.Single(_pairs);
        Assert.Equal(2, _poller.Polls.Count);
        Assert.False(AuthTokenService.IsPolling);
        var id = _service.GetCurrentSessionId().ToString("D");
        // The word "access" is both the token's text and part of "access_token", so the check
        // catches either in a log line. The id is compared without regard to case because a GUID
        // can be printed in both.
        Assert.DoesNotContain(log.Lines, l => l.Contains(id, StringComparison.OrdinalIgnoreCase) || l.Contains("access", StringComparison.Ordinal));
    }
}
