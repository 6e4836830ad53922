/*
 * Pins down how NetworkRetryService retries an operation, counts failed operations in a row, parks
 * them once the limit is reached and reruns them after a success. Most tests use Flaky, an
 * operation with a set number of failures, and FailOperations, which brings the static failure
 * count to a chosen start. Work progresses through the fixture's Loop: Run drives a task to its
 * end, while RunPending and Advance leave parked tasks open for inspection. The last two tests go
 * through ZibbetGame and the fake engine to show that retries do not repeat events or stored
 * results.
 */
using Client.Backend.Methods;
using Client.Backend.Connectivity;
using Client.Backend.Records;
using Client.Session.Hubs;
using Client.Backend.Native;

namespace Client.Tests.Backend.Connectivity;

public sealed class NetworkRetryServiceTests : BackendFixture
{
    private int _failed;
    private int _recovered;
    private readonly List<int> _attempts = new();

    /// <summary>
    /// The base constructor has already reset the static state, so these handlers are added after
    /// that reset and the counters start with the test.
    /// </summary>
    public NetworkRetryServiceTests()
    {
        NetworkRetryService.OnConnectionFailed += () => _failed++;
        NetworkRetryService.OnConnectionRecovered += () => _recovered++;
        NetworkRetryService.OnRetryAttempt += n => _attempts.Add(n);
    }

    /// <summary>An operation that fails its first <paramref name="failures"/> calls (-1: always) and counts calls.</summary>
    private sealed class Flaky(int failures, string result = "ok")
    {
        public int Calls;

        public Task<string> Run()
        {
            // The call number goes into the message, so "down 4" tells a test that the fourth
            // call's error reached the caller, not an earlier one.
            Calls++;
            return failures < 0 || Calls <= failures
                ? Task.FromException<string>(new InvalidOperationException($"down {Calls}"))
                : Task.FromResult(result);
        }
    }

    /// <summary>
    /// Each operation gets one try and may not park, so it adds exactly one to the failure count.
    /// With the default limit of three, FailOperations(2) leaves the service one failure short of
    /// losing the connection.
    /// </summary>
    private void FailOperations(int count)
    {
        for (var i = 0; i < count; i++)
            Assert.ThrowsAny<Exception>(() => Loop.Run(NetworkRetryService.RetryAsync(new Flaky(-1).Run, "warmup", 0, 0, false)));
    }

    /// <summary>
    /// maxRetries counts the tries after the first: 3 retries allow 4 tries with 3 pauses. With two
    /// failures the third try succeeds, so only 2 pauses are taken.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, -1, 1, new int[0], false)]
    [InlineData(3, 1500, -1, 4, new[] { 1500, 1500, 1500 }, false)]
    [InlineData(3, 1500, 2, 3, new[] { 1500, 1500 }, true)]
    [InlineData(2, 2000, 0, 1, new int[0], true)]
    public void Tries_and_pauses_follow_max_retries_and_delay(int maxRetries, int delayMs, int failures, int tries, int[] pauses, bool succeeds)
    {
        var op = new Flaky(failures);
        var task = NetworkRetryService.RetryAsync(op.Run, "Op", maxRetries, delayMs, retryOnReconnect: false);
        if (succeeds) Assert.Equal("ok", Loop.Run(task));
        else Assert.Equal($"down {tries}", Assert.Throws<InvalidOperationException>(() => Loop.Run(task)).Message);
        Assert.Equal(tries, op.Calls);
        Assert.Equal(pauses, Loop.RequestedDelays);
        Assert.Equal(Enumerable.Range(1, pauses.Length), _attempts);
        // A whole operation counts as one failure however many tries it made, and a success leaves
        // the count at zero.
        Assert.Equal(succeeds ? 0 : 1, NetworkRetryService.GetFailureCount());
        if (!succeeds) Assert.True(Logs.Has(BackendLogLevel.Error, $"All {maxRetries + 1} attempts failed for Op. Total consecutive failures: 1"));
    }

    [Fact]
    public void The_pause_is_counted_on_the_frame_clock()
    {
        var op = new Flaky(1);
        var task = NetworkRetryService.RetryAsync(op.Run, "Op", 3, 1500);
        // 1450 ms stops just before the 1500 ms pause ends, so the second call must not have
        // happened; 100 ms more passes it.
        Loop.Advance(1450);
        Assert.Equal(1, op.Calls);
        Loop.Advance(100);
        Assert.Equal(2, op.Calls);
        Assert.Equal("ok", Loop.Run(task));
        Assert.True(Logs.Has(BackendLogLevel.Warning, "Attempt 1 failed for Op: down 1"));
    }

    [Fact]
    public void Negative_max_retries_runs_no_try_and_still_counts_a_failure()
    {
        // A limit of -1 leaves room for 0 tries, so even an operation that would succeed is not
        // called. With no error of its own to pass on, the service throws a general one.
        var op = new Flaky(0);
        var task = NetworkRetryService.RetryAsync(op.Run, "Never", -1, 10, retryOnReconnect: false);
        Assert.Equal("All retry attempts failed for Never", Assert.Throws<InvalidOperationException>(() => Loop.Run(task)).Message);
        Assert.Equal(0, op.Calls);
        Assert.Equal(1, NetworkRetryService.GetFailureCount());
        Assert.True(Logs.Any("All 0 attempts failed for Never"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Third_failed_operation_loses_the_connection_and_parks_when_allowed(bool retryOnReconnect, bool parked)
    {
        // Two failures come first, so the third failed operation reaches the limit. It makes 2
        // tries before that, which is why the unparked case ends with "down 2". With
        // retryOnReconnect the task stays open in the queue instead.
        FailOperations(2);
        Assert.Equal(0, _failed);
        var task = NetworkRetryService.RetryAsync(new Flaky(-1).Run, "Game", 1, 100, retryOnReconnect);
        Loop.Advance(1000);
        Assert.Equal(3, NetworkRetryService.GetFailureCount());
        Assert.Equal(1, _failed);
        Assert.Equal(parked, !task.IsCompleted);
        Assert.Equal(parked ? 1 : 0, NetworkRetryService.GetQueuedOperationsCount());
        if (parked) Assert.True(Logs.Any("Queued operation 'Game' for retry on reconnection (key: none)"));
        else Assert.Equal("down 2", Assert.Throws<InvalidOperationException>(() => Loop.Run(task)).Message);
    }

    [Fact]
    public void Every_failed_operation_from_the_limit_on_raises_connection_failed()
    {
        // The third, fourth and fifth failures raise the event, so five operations give three
        // events: it does not fire only when the limit is first reached.
        FailOperations(5);
        Assert.Equal(3, _failed);
    }

    [Fact]
    public void Success_after_a_single_failed_operation_raises_recovered()
    {
        // One failure is below the limit and no connection was reported lost, yet the next success
        // still raises recovered.
        FailOperations(1);
        Assert.Equal("ok", Loop.Run(NetworkRetryService.RetryAsync(new Flaky(0).Run, "Ok", 0, 0)));
        Assert.Equal(0, NetworkRetryService.GetFailureCount());
        Assert.Equal(1, _recovered);
        Assert.True(Logs.Any("Network connection recovered for Ok"));
    }

    [Fact]
    public void Parked_operations_rerun_in_order_after_the_next_success()
    {
        FailOperations(2);
        var order = new List<string>();
        // Each operation fails once and then works, so its first try parks it and its rerun
        // succeeds. The first "a", "b" in the order list are those tries, the second pair the
        // reruns set off by the probe's success.
        var first = new Flaky(1, "first");
        var second = new Flaky(1, "second");
        var a = NetworkRetryService.RetryAsync(() => { order.Add("a"); return first.Run(); }, "A", 0, 100);
        var b = NetworkRetryService.RetryAsync(() => { order.Add("b"); return second.Run(); }, "B", 0, 100);
        Loop.RunPending();
        Assert.Equal(2, NetworkRetryService.GetQueuedOperationsCount());
        Assert.Equal("ok", Loop.Run(NetworkRetryService.RetryAsync(new Flaky(0).Run, "Probe", 0, 0)));
        Assert.Equal("first", Loop.Run(a));
        Assert.Equal("second", Loop.Run(b));
        Assert.Equal(["a", "b", "a", "b"], order);
        Assert.True(Logs.Any("Retrying 2 queued operations after connection recovery"));
        Assert.True(Logs.Any("Successfully retried queued operation: A"));
        Assert.True(Logs.Any("Finished retrying all queued operations"));
        Assert.Equal(0, NetworkRetryService.GetQueuedOperationsCount());
    }

    /// <summary>
    /// The key decides what is shared. B's own operation runs once and fails, then B only waits on
    /// A's queue entry. The rerun calls A's operation, so both callers get "first" and B's is not
    /// called again.
    /// </summary>
    [Fact]
    public void Two_parked_under_one_key_share_the_first_operations_result()
    {
        FailOperations(2);
        var first = new Flaky(1, "first");
        var second = new Flaky(-1, "second");
        var a = NetworkRetryService.RetryAsync(first.Run, "Check", 0, 0, true, "CheckAppVersion");
        var b = NetworkRetryService.RetryAsync(second.Run, "Check", 0, 0, true, "CheckAppVersion");
        Loop.RunPending();
        Assert.Equal(1, NetworkRetryService.GetQueuedOperationsCount());
        Assert.True(Logs.Any("Operation 'Check' already queued. Adding to existing operation's completion sources."));
        Loop.Run(NetworkRetryService.RetryAsync(new Flaky(0).Run, "Probe", 0, 0));
        Assert.Equal("first", Loop.Run(a));
        Assert.Equal("first", Loop.Run(b));
        Assert.Equal(1, second.Calls);
    }

    [Fact]
    public void A_failed_rerun_fails_its_callers_and_is_not_parked_again()
    {
        FailOperations(2);
        // One retry means two tries before parking, "down 1" and "down 2". The rerun gets the same
        // allowance under the name with "_Queued", so its last error is "down 4", and that one
        // reaches the caller.
        var op = new Flaky(-1);
        var task = NetworkRetryService.RetryAsync(op.Run, "Doomed", 1, 100);
        Loop.Advance(500);
        Loop.Run(NetworkRetryService.RetryAsync(new Flaky(0).Run, "Probe", 0, 0));
        Assert.Equal("down 4", Assert.Throws<InvalidOperationException>(() => Loop.Run(task)).Message);
        Assert.Equal(0, NetworkRetryService.GetQueuedOperationsCount());
        Assert.True(Logs.Has(BackendLogLevel.Error, "Failed to retry queued operation 'Doomed': down 4"));
        Assert.True(Logs.Any("All 2 attempts failed for Doomed_Queued"));
    }

    [Fact]
    public void Reset_cancels_every_parked_caller_and_raises_recovered_even_at_zero()
    {
        // With nothing failed and nothing parked, a reset still raises recovered, which accounts
        // for one of the two events counted at the end.
        NetworkRetryService.ResetFailureCounter();
        Assert.Equal(1, _recovered);
        FailOperations(2);
        // A and B share one queue entry through the key, while C has its own; the reset has to
        // cancel both callers of the shared entry as well as C.
        var a = NetworkRetryService.RetryAsync(new Flaky(-1).Run, "A", 0, 0, true, "k");
        var b = NetworkRetryService.RetryAsync(new Flaky(-1).Run, "B", 0, 0, true, "k");
        var c = NetworkRetryService.RetryAsync(new Flaky(-1).Run, "C", 0, 0);
        Loop.RunPending();
        NetworkRetryService.ResetFailureCounter();
        Loop.RunPending();
        Assert.True(a.IsCanceled && b.IsCanceled && c.IsCanceled);
        Assert.Equal(0, NetworkRetryService.GetQueuedOperationsCount());
        Assert.Equal(0, NetworkRetryService.GetFailureCount());
        Assert.Equal(2, _recovered);
        Assert.True(Logs.Any("Cleared all queued operations"));
    }

    [Fact]
    public void An_operation_failing_during_a_rerun_pass_fails_instead_of_parking()
    {
        NetworkRetryService.SetMaxFails(1);
        // Three failures are split over two rounds: calls 1 and 2 fail and park the operation,
        // call 3 fails in the rerun, and call 4 succeeds after the 1000 ms pause. That pause keeps
        // the rerun pass open for the rest of the test.
        var slow = new Flaky(3, "slow");
        var parked = NetworkRetryService.RetryAsync(slow.Run, "Slow", 1, 1000);
        Loop.Advance(2000);
        Assert.Equal(1, NetworkRetryService.GetQueuedOperationsCount());
        var probe = NetworkRetryService.RetryAsync(new Flaky(0).Run, "Probe", 0, 0);
        Loop.RunPending();
        // The probe gets its result at once, without waiting for the rerun pass its success
        // started.
        Assert.True(probe.IsCompleted);
        // The pass is now in the re-run's pause: a failing operation at the limit fails to its caller.
        var during = NetworkRetryService.RetryAsync(new Flaky(-1).Run, "During", 0, 0);
        Loop.RunPending();
        Assert.Equal("down 1", Assert.Throws<InvalidOperationException>(() => Loop.Run(during)).Message);
        Assert.Equal("slow", Loop.Run(parked));
    }

    [Fact]
    public void Max_fails_of_one_parks_the_first_failed_operation()
    {
        // With the limit at one, the first failed operation both raises the event and parks, with
        // no failures needed beforehand.
        NetworkRetryService.SetMaxFails(1);
        var task = NetworkRetryService.RetryAsync(new Flaky(-1).Run, "First", 0, 0);
        Loop.RunPending();
        Assert.Equal(1, _failed);
        Assert.False(task.IsCompleted);
    }

    [Fact]
    public void Refusal_of_the_rules_is_not_retried_and_leaves_the_connection_view_alone()
    {
        // Starting from a count of one shows both halves of the rule: a refusal must neither raise
        // it to 2 nor clear it to 0 as a success would.
        FailOperations(1);
        var calls = 0;
        var task = NetworkRetryService.RetryAsync<string>(() =>
        {
            calls++;
            return Task.FromException<string>(new EngineException("not enough balance", EngineErrorKind.Refusal));
        }, "BuyZibbets", 3, 1500);
        Assert.Equal("not enough balance", Assert.Throws<EngineException>(() => Loop.Run(task)).Message);
        Assert.Equal(1, calls);
        Assert.Equal(1, NetworkRetryService.GetFailureCount());
        Assert.Empty(Loop.RequestedDelays);
    }

    /// <summary>
    /// A refusal counts as an answer whatever the failure count, and a lost connection does not
    /// even at zero. An unknown error depends on the count: below the limit of three it is taken as
    /// the backend's answer, at the limit as part of the outage.
    /// </summary>
    [Theory]
    [InlineData(EngineErrorKind.Refusal, 0, true)]
    [InlineData(EngineErrorKind.Refusal, 3, true)]
    [InlineData(EngineErrorKind.ConnectionLost, 0, false)]
    [InlineData(EngineErrorKind.Unknown, 0, true)]
    [InlineData(EngineErrorKind.Unknown, 2, true)]
    [InlineData(EngineErrorKind.Unknown, 3, false)]
    public void A_failure_is_the_backends_answer_unless_it_is_a_connection_problem(EngineErrorKind kind, int failedOperations, bool answer)
    {
        FailOperations(failedOperations);
        Assert.Equal(answer, NetworkRetryService.IsBackendAnswer(new EngineException("no", kind)));
    }

    [Fact]
    public void Failures_that_are_not_engine_errors_are_no_answer() =>
        Assert.False(NetworkRetryService.IsBackendAnswer(new InvalidOperationException("parse")));

    [Fact]
    public void Sync_and_valueless_forms_run_through_the_same_tries()
    {
        var calls = 0;
        // The delegate throws on calls 1 and 2 and returns 3 on the third, within the 4 tries
        // allowed.
        var sync = NetworkRetryService.RetrySync(() => ++calls < 3 ? throw new InvalidOperationException("x") : calls, "Sync", 3, 10);
        Assert.Equal(3, Loop.Run(sync));
        var done = 0;
        Loop.Run(NetworkRetryService.RetryAsync(() => { done++; return Task.CompletedTask; }, "Void"));
        Assert.Equal(1, done);
    }

    [Fact]
    public void Discard_that_fails_twice_raises_its_events_once_and_stores_once()
    {
        var tries = 0;
        // The first two tries get a connection error and are repeated; the third gets the game
        // data. Events and storing must follow the successful answer only, so the deck event fires
        // once, the discards list holds a single 2, and two 1500 ms pauses separate the tries.
        FakeEngine.AutoAnswer = (id, _, _) => ++tries <= 2
            ? FakeEngine.Error(id, "connection lost: zibbetgame.discard_hand did not reach the backend")
            : FakeEngine.Data(id, """{"address":"0:g","discards":{"unspent":2}}""");
        var deck = 0;
        var discards = new List<int>();
        Action<GameData> onDeck = _ => deck++;
        Action<int> onDiscards = discards.Add;
        GameEvents.OnDeckChanged += onDeck;
        GameEvents.OnRemainingDiscardsChanged += onDiscards;
        try
        {
            var game = Loop.Run(ZibbetGame.DiscardHand([new Card { uniqueId = "c" }]));
            Assert.Equal(3, tries);
            Assert.Equal(1, deck);
            Assert.Equal([2], discards);
            Assert.Same(game, Session.CurrentGameData);
            Assert.Equal([1500, 1500], Loop.RequestedDelays);
        }
        finally
        {
            // The events are static: handlers left in place would go on counting during later
            // tests.
            GameEvents.OnDeckChanged -= onDeck;
            GameEvents.OnRemainingDiscardsChanged -= onDiscards;
        }
    }

    [Fact]
    public void Reroll_failing_every_try_raises_nothing_and_keeps_the_game()
    {
        var before = new GameData();
        Session.CurrentGameData = before;
        FakeEngine.AutoAnswer = (id, _, _) => FakeEngine.Error(id, "connection lost: zibbetgame.reroll_shop");
        var raised = 0;
        Action<long> onBalance = _ => raised++;
        GameEvents.OnBalanceChanged += onBalance;
        try
        {
            Assert.Throws<EngineException>(() => Loop.Run(ZibbetGame.RerollShop()));
            // One try and three retries make 4 calls. This is only the first failed operation,
            // below the limit, so the error reaches the caller and the operation does not park.
            Assert.Equal(4, FakeEngine.SyncCallsOfAsync.Count);
            Assert.Equal(0, raised);
            Assert.Same(before, Session.CurrentGameData);
            // Each try is sent under a request id of its own, so a late reply to one try cannot be
            // matched to another.
            Assert.Equal(4, FakeEngine.SyncCallsOfAsync.Select(c => c.Id).Distinct().Count());
        }
        finally
        {
            GameEvents.OnBalanceChanged -= onBalance;
        }
    }
}
