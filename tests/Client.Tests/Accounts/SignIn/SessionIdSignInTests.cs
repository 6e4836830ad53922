using Client.Accounts.SignIn;
using Client.Backend.Bridge;
using Runtime.Logging;
using Xunit;

namespace Client.Tests.Accounts.SignIn;

[Collection(nameof(AuthTokenService))]
public sealed class SessionIdSignInTests : IDisposable
{
    private double _now;
    private readonly List<(Guid Id, TaskCompletionSource<JwtAuth> Answer)> _polls = [];
    private readonly List<TaskCompletionSource> _waits = [];
    private readonly List<int> _ticks = [];
    private readonly List<JwtAuth> _pairs = [];
    private readonly SessionIDAuthService _service = new();

    public SessionIdSignInTests()
    {
        AuthTokenService.ResetForTests();
        AuthTokenService.Now = () => _now;
        AuthTokenService.Poll = id =>
        {
            var answer = new TaskCompletionSource<JwtAuth>();
            _polls.Add((id, answer));
            return answer.Task;
        };
        AuthTokenService.Wait = (_, ct) =>
        {
            var wait = new TaskCompletionSource();
            ct.Register(() => wait.TrySetCanceled(ct));
            _waits.Add(wait);
            return wait.Task;
        };
        _service.OnTickRemaining += _ticks.Add;
        _service.OnOAuthSuccess += _pairs.Add;
    }

    public void Dispose()
    {
        _service.Dispose();
        AuthTokenService.ResetForTests();
    }

    private void FailPollAndWait(double advanceTo)
    {
        _polls[^1].Answer.SetException(new EngineException("auth.session_id: session id not approved yet", EngineErrorKind.Refusal));
        _now = advanceTo;
        _waits[^1].SetResult();
    }

    [Fact]
    public void The_first_tick_is_the_whole_window_then_failed_polls_are_retried_until_the_window_ends()
    {
        using var log = LogCapture.Start();
        _service.StartAuthSession(1000, 300, "");
        Assert.Equal([300], _ticks);
        Assert.Single(_polls);
        FailPollAndWait(1.2);
        Assert.Equal([300, 299], _ticks);
        Assert.Equal(2, _polls.Count);
        FailPollAndWait(300);
        Assert.Equal([300, 299, 0], _ticks);
        Assert.Equal(2, _polls.Count);
        Assert.False(AuthTokenService.IsPolling);
        Assert.True(log.Contains(LogLevel.Error, "Session auth with  caught error: auth.session_id: session id not approved yet"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_window_of_zero_or_less_ticks_once_and_never_polls(int seconds)
    {
        _service.StartAuthSession(1000, seconds, "apple");
        Assert.Equal([seconds], _ticks);
        Assert.Empty(_polls);
    }

    [Fact]
    public void A_second_start_while_polling_warns_and_keeps_the_session()
    {
        _service.StartAuthSession(1000, 60, "apple");
        var first = _service.GetCurrentSessionId();
        using var log = LogCapture.Start();
        _service.StartAuthSession(1000, 60, "apple");
        Assert.Equal(first, _service.GetCurrentSessionId());
        Assert.Single(_polls);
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
        _polls[0].Answer.SetResult(new JwtAuth { access_token = "a", refresh_token = "r" });
        Assert.Empty(_pairs);
    }

    [Fact]
    public void A_stop_followed_by_a_new_start_leaves_the_new_poll_alone()
    {
        _service.StartAuthSession(1000, 60, "");
        var first = _service.GetCurrentSessionId();
        _service.StopAuthSession();
        _service.StartAuthSession(1000, 60, "");
        _polls[0].Answer.SetException(new EngineException("late", EngineErrorKind.Refusal));
        Assert.True(AuthTokenService.IsPolling);
        Assert.NotEqual(first, _service.GetCurrentSessionId());
        Assert.Equal(_service.GetCurrentSessionId(), _polls[1].Id);
        _polls[1].Answer.SetResult(new JwtAuth { access_token = "a" });
        Assert.Single(_pairs);
    }

    [Fact]
    public void Polling_stops_at_the_first_pair_and_the_session_id_never_reaches_the_log()
    {
        using var log = LogCapture.Start();
        _service.StartAuthSession(1000, 300, "");
        FailPollAndWait(1);
        _polls[^1].Answer.SetResult(new JwtAuth { access_token = "access", refresh_token = "refresh" });
        Assert.Single(_pairs);
        Assert.Equal(2, _polls.Count);
        Assert.False(AuthTokenService.IsPolling);
        var id = _service.GetCurrentSessionId().ToString("D");
        Assert.DoesNotContain(log.Lines, l => l.Contains(id, StringComparison.OrdinalIgnoreCase) || l.Contains("access", StringComparison.Ordinal));
    }
}
