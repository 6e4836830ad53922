/*
 * Pins down the state that queries, paged queries and mutations show while their calls start,
 * overlap, succeed and fail, and the store that hands them out by key. In most tests the fetch
 * function returns a task the test controls, so the order of answers is chosen by hand. Completing
 * such a task is not enough: the loop has to run afterwards, through RunPending or Run, before the
 * state is read. RunPending only lets waiting work continue, while Run also brings out the failure
 * of the task it is given. Subscriptions skip their first value, since a reactive property sends
 * its current one on subscribing.
 */
using Client.Backend.Methods;
using Client.Backend.Queries;
using Client.Backend.Records;
using R3;

namespace Client.Tests.Backend.Queries;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the loop nor the
    /// captured log lines carry over from one test to the next.
    /// </summary>
    private readonly TestLoop _loop = new();
    private readonly LogLines _logs = new();

    public void Dispose()
    {
        _logs.Dispose();
        _loop.Dispose();
    }

    /// <summary>
    /// The key is fixed to q, which matters to the store tests only; the others construct the query
    /// directly. The int is the variable given to Fetch, which reaches fn unchanged and lets a test
    /// choose an answer per call.
    /// </summary>
    private static UseQueryOptions<string, string, int> Options(Func<int, Task<string>> fn, bool enabled = true) =>
        new() { QueryKey = ["q"], QueryFn = fn, Enabled = enabled };

    [Fact]
    public void Disabled_query_does_not_fetch_and_stays_loading()
    {
        var calls = 0;
        var q = new UseQuery<string, string, int>(Options(_ => { calls++; return Task.FromResult("x"); }, enabled: false));
        // The task is complete without the loop having run, so nothing was started. Loading stays
        // true all the same: it also covers the time before any data, not just a request under
        // way.
        Assert.True(q.Fetch(1).IsCompletedSuccessfully);
        Assert.Equal(0, calls);
        Assert.True(q.IsLoading.Value);
        Assert.Null(q.Data.Value);
    }

    [Fact]
    public void Latest_started_fetch_wins_and_loading_ends_with_it()
    {
        var first = new TaskCompletionSource<string>();
        var second = new TaskCompletionSource<string>();
        var successes = new List<string?>();
        var options = Options(v => v == 1 ? first.Task : second.Task);
        options.OnSuccess = successes.Add;
        var q = new UseQuery<string, string, int>(options);
        var f1 = q.Fetch(1);
        var f2 = q.Fetch(2);
        // The newer fetch answers first. Its result is taken and loading ends, although fetch 1 is
        // still open.
        second.SetResult("second");
        _loop.RunPending();
        Assert.False(q.IsLoading.Value);
        // The late answer completes the task of fetch 1 but is otherwise dropped: Data keeps the
        // newer value and OnSuccess is not called for it.
        first.SetResult("first");
        _loop.RunPending();
        Assert.True(f1.IsCompleted && f2.IsCompleted);
        Assert.Equal("second", q.Data.Value);
        Assert.Equal(["second"], successes);
    }

    [Fact]
    public void Overtaken_fetch_keeps_loading_on_until_the_newer_one_ends()
    {
        var first = new TaskCompletionSource<string>();
        var second = new TaskCompletionSource<string>();
        var q = new UseQuery<string, string, int>(Options(v => v == 1 ? first.Task : second.Task));
        q.Fetch(1);
        q.Fetch(2);
        // Now the older fetch answers first. It was overtaken the moment fetch 2 started, so its
        // result is not stored even though nothing newer has arrived, and loading goes on for
        // fetch 2.
        first.SetResult("first");
        _loop.RunPending();
        Assert.True(q.IsLoading.Value);
        Assert.Null(q.Data.Value);
    }

    [Fact]
    public void Failure_after_success_keeps_the_data_and_the_next_fetch_clears_the_error_at_its_start()
    {
        // One good answer and one failure are ready. Once the queue is empty, the third fetch gets
        // the open task, which lets the test read the state between the start and the end of that
        // fetch.
        var answers = new Queue<Task<string>>([Task.FromResult("good"), Task.FromException<string>(new InvalidOperationException("bad"))]);
        var pending = new TaskCompletionSource<string>();
        var errors = new List<Exception>();
        var options = Options(_ => answers.Count > 0 ? answers.Dequeue() : pending.Task);
        options.OnError = errors.Add;
        var q = new UseQuery<string, string, int>(options);
        _loop.Run(q.Fetch(0));
        _loop.Run(q.Fetch(0));
        Assert.Equal("good", q.Data.Value);
        // Success and error do not exclude each other: the data of the first fetch is still held
        // while the second one has failed. Code that shows errors must therefore look at IsError
        // and not at a missing IsSuccess.
        Assert.True(q.IsSuccess.Value);
        Assert.True(q.IsError.Value);
        Assert.Equal("bad", Assert.Single(errors).Message);
        var third = q.Fetch(0);
        // The third fetch has not been answered yet, so the error was cleared by starting it and
        // not by its result. Loading is on again although older data is present.
        Assert.False(q.IsError.Value);
        Assert.True(q.IsLoading.Value);
        pending.SetResult("again");
        _loop.Run(third);
        Assert.Equal("again", q.Data.Value);
    }

    [Fact]
    public void Equal_result_still_notifies_data_subscribers()
    {
        var q = new UseQuery<string, string, int>(Options(_ => Task.FromResult("same")));
        var heard = 0;
        // Without Skip(1) the count would be 3, because the value held at subscribing is sent as
        // well. The second fetch brings an equal string and must still be heard, so equal values
        // may not be filtered out.
        using var _ = q.Data.Skip(1).Subscribe(_ => heard++);
        _loop.Run(q.Fetch(0));
        _loop.Run(q.Fetch(0));
        Assert.Equal(2, heard);
    }

    [Fact]
    public void Failing_on_success_keeps_the_data_and_records_the_failure()
    {
        var errors = new List<Exception>();
        var options = Options(_ => Task.FromResult("v"));
        // An exception from the success callback takes the same way as a failed fetch: it goes to
        // OnError and sets IsError, and the fetch task itself does not fail. The value was stored
        // before the callback ran, so it stays.
        options.OnSuccess = _ => throw new InvalidOperationException("listener");
        options.OnError = errors.Add;
        var q = new UseQuery<string, string, int>(options);
        _loop.Run(q.Fetch(0));
        Assert.Equal("v", q.Data.Value);
        Assert.True(q.IsSuccess.Value && q.IsError.Value);
        Assert.Equal("listener", Assert.Single(errors).Message);
    }

    [Fact]
    public void Value_type_query_is_successful_only_once_it_holds_a_value()
    {
        // An int has no null to mark a missing answer, and its default equals the answer used
        // here. Data is 0 before and after, so success has to depend on whether an answer was
        // stored and not on the value.
        var gate = new TaskCompletionSource<int>();
        var q = new UseQuery<int, int, int>(new UseQueryOptions<int, int, int> { QueryKey = ["v"], QueryFn = _ => gate.Task });
        Assert.False(q.IsSuccess.Value);
        var fetch = q.Fetch(0);
        Assert.False(q.IsSuccess.Value);
        gate.SetResult(0);
        _loop.Run(fetch);
        Assert.True(q.IsSuccess.Value);
        Assert.Equal(0, q.Data.Value);
    }

    [Fact]
    public void Value_type_mutation_is_not_successful_before_its_first_result()
    {
        var m = new UseMutation<long, int>(new UseMutationOptions<long, int>
        {
            MutationKey = ["mv"], MutationFn = _ => Task.FromException<long>(new InvalidOperationException("no")),
        });
        Assert.False(m.IsSuccess.Value);
        // Run does not throw, because the failure of the mutation function ends up in IsError and
        // not in the returned task. The unset long must not pass for a result.
        _loop.Run(m.Mutate(1));
        Assert.False(m.IsSuccess.Value);
        Assert.True(m.IsError.Value);
    }

    [Fact]
    public void Select_to_empty_clears_success_and_still_calls_on_success()
    {
        var calls = 0;
        // The raw answer is x, but Select turns it into null. Success follows the selected value
        // and is false, while the callback follows the fetch, which did go through.
        var options = new UseQueryOptions<string, string, int>
        {
            QueryKey = ["s"], QueryFn = _ => Task.FromResult("x"), Select = _ => null, OnSuccess = _ => calls++,
        };
        var q = new UseQuery<string, string, int>(options);
        _loop.Run(q.Fetch(0));
        Assert.False(q.IsSuccess.Value);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Loading_is_still_true_while_callbacks_run_and_a_failing_on_error_fails_the_fetch()
    {
        // Declared ahead of the options because OnError reads the query it belongs to. It is
        // assigned before the first fetch, so the callback never meets the null.
        UseQuery<string, string, int>? q = null;
        var loadingInCallback = false;
        var options = Options(_ => Task.FromException<string>(new InvalidOperationException("x")));
        options.OnError = _ =>
        {
            loadingInCallback = q!.IsLoading.Value;
            throw new InvalidOperationException("handler");
        };
        q = new UseQuery<string, string, int>(options);
        var fetch = q.Fetch(0);
        // Lets the fetch end without throwing its failure here, so that the flag set in the
        // callback can be checked first.
        _loop.RunPending();
        Assert.True(loadingInCallback);
        // OnError has no handler behind it: what it throws comes out of the fetch task in place of
        // the original x. Loading must still be switched off on this way out.
        Assert.Equal("handler", Assert.Throws<InvalidOperationException>(() => _loop.Run(fetch)).Message);
        Assert.False(q.IsLoading.Value);
    }

    /// <summary>
    /// A page source that records the cursor of each request and leaves the answering to the test.
    /// Requests are answered in the order they were made, oldest first, which is what the tests
    /// with two open requests rely on.
    /// </summary>
    private sealed class Pager
    {
        public readonly List<long?> Cursors = new();
        public readonly Queue<TaskCompletionSource<PaginatedResponse<int>>> Waiting = new();

        public Task<PaginatedResponse<int>> Fetch(long? cursor, string _)
        {
            Cursors.Add(cursor);
            var source = new TaskCompletionSource<PaginatedResponse<int>>();
            Waiting.Enqueue(source);
            return source.Task;
        }

        /// <summary>
        /// The first argument is the cursor of the following page, null for the last one, and the
        /// rest are the items, none giving an empty page. Dequeue throws if no request is waiting,
        /// so an answer to a request that was never sent fails the test.
        /// </summary>
        public void Answer(long? next, params int[] items) =>
            Waiting.Dequeue().SetResult(new PaginatedResponse<int> { data = items.ToList(), next_cursor = next });
    }

    private static UseInfiniteQuery<int, List<int>, string> Paged(Pager pager, bool enabled = true) =>
        new(new UseInfiniteQueryOptions<int, List<int>, string> { QueryKey = ["p"], QueryFn = pager.Fetch, Enabled = enabled });

    [Fact]
    public void Pages_append_in_place_until_a_page_without_next_cursor()
    {
        var pager = new Pager();
        var q = Paged(pager);
        var notified = 0;
        using var _ = q.Pages.Skip(1).Subscribe(_ => notified++);
        // Kept to show below that pages are added to this same list. A subscriber that needs the
        // earlier state has to copy it, since the list it received goes on growing.
        var list = q.Pages.Value;
        q.FetchNextPage("v");
        Assert.True(q.IsLoading.Value);
        // Page [1, 2] comes with cursor 0. Zero is a real cursor and not the end: HasNextPage is
        // true and the next request carries 0.
        pager.Answer(0, 1, 2);
        _loop.RunPending();
        Assert.True(q.HasNextPage.Value);
        q.FetchNextPage("v");
        pager.Answer(null, 3);
        _loop.RunPending();
        Assert.Same(list, q.Pages.Value);
        Assert.Equal([[1, 2], [3]], q.Pages.Value);
        Assert.Equal([null, 0L], pager.Cursors);
        Assert.False(q.HasNextPage.Value);
        // After the page with a null cursor the call completes at once and asks for nothing, so
        // the count of cursors stays at 2.
        Assert.True(q.FetchNextPage("v").IsCompleted);
        Assert.Equal(2, pager.Cursors.Count);
        Assert.Equal(2, notified);
    }

    [Fact]
    public void Disabled_or_busy_paged_query_sends_nothing()
    {
        var pager = new Pager();
        Assert.True(Paged(pager, enabled: false).FetchNextPage("v").IsCompleted);
        Assert.Empty(pager.Cursors);
        var q = Paged(pager);
        q.FetchNextPage("v");
        // The first request is still unanswered. The second call neither queues another nor waits
        // for it, but returns a completed task.
        Assert.True(q.FetchNextPage("v").IsCompleted);
        Assert.Single(pager.Cursors);
    }

    [Fact]
    public void Refetch_drops_the_late_page_of_the_old_fetch()
    {
        var pager = new Pager();
        var q = Paged(pager);
        q.FetchNextPage("v");
        q.Refetch("v");
        // Answers the request made before Refetch, so page [99] is dropped. The next answer
        // belongs to the refetch, which started without a cursor, and [1] becomes the only page.
        pager.Answer(5, 99);
        pager.Answer(7, 1);
        _loop.RunPending();
        Assert.Equal([[1]], q.Pages.Value);
        Assert.Equal([null, null], pager.Cursors);
    }

    [Fact]
    public void Reset_alone_lets_the_fetch_under_way_become_the_first_page_without_notifying()
    {
        var pager = new Pager();
        var q = Paged(pager);
        q.FetchNextPage("v");
        pager.Answer(4, 1);
        _loop.RunPending();
        q.FetchNextPage("v");
        // Counting starts after the first page is stored and the second requested, so a
        // notification at this point could only come from Reset.
        var notified = 0;
        using var _ = q.Pages.Skip(1).Subscribe(_ => notified++);
        // Unlike Refetch, Reset does not make the open request stale. The request with cursor 4
        // goes on, its page [2] becomes the first in the emptied list, and its cursor 9 is used
        // next.
        q.Reset();
        Assert.Equal(0, notified);
        Assert.True(q.IsSuccess.Value);
        Assert.Empty(q.Pages.Value);
        pager.Answer(9, 2);
        _loop.RunPending();
        Assert.Equal([[2]], q.Pages.Value);
        q.FetchNextPage("v");
        Assert.Equal([null, 4L, 9L], pager.Cursors);
    }

    [Fact]
    public void Empty_first_page_with_a_cursor_counts_as_success_and_a_failure_asks_the_same_page_again()
    {
        var pager = new Pager();
        var q = Paged(pager);
        q.FetchNextPage("v");
        // The only argument is the cursor, so this page has no items. It still counts as a
        // success, because a page was received.
        pager.Answer(3);
        _loop.RunPending();
        Assert.True(q.IsSuccess.Value && q.HasNextPage.Value);
        q.FetchNextPage("v");
        // Failed by hand, since Answer can only succeed. The cursor moves on only with a received
        // page, so the next call asks for 3 again and clears the error as it starts.
        pager.Waiting.Dequeue().SetException(new InvalidOperationException("down"));
        _loop.RunPending();
        Assert.True(q.IsError.Value);
        q.FetchNextPage("v");
        Assert.Equal([null, 3L, 3L], pager.Cursors);
        Assert.False(q.IsError.Value);
    }

    [Fact]
    public void On_success_of_a_page_sees_the_cursor_moved_and_loading_still_true()
    {
        var pager = new Pager();
        UseInfiniteQuery<int, List<int>, string>? q = null;
        (bool Loading, bool Next)? seen = null;
        q = new UseInfiniteQuery<int, List<int>, string>(new UseInfiniteQueryOptions<int, List<int>, string>
        {
            QueryKey = ["p"], QueryFn = pager.Fetch, OnSuccess = _ => seen = (q!.IsLoading.Value, q.HasNextPage.Value),
        });
        q.FetchNextPage("v");
        pager.Answer(2, 1);
        _loop.RunPending();
        // Both values were read inside OnSuccess. The cursor is already in place there, but
        // loading is still on, so a callback that asks for the next page straight away would find
        // the query busy.
        Assert.Equal((true, true), seen);
        Assert.Equal(2L, q.NextCursor);
    }

    [Fact]
    public void Mutation_without_result_records_failure_and_a_new_call_clears_it()
    {
        var errors = 0;
        var fail = true;
        var m = new UseMutation<int>(new UseMutationOptions<int>
        {
            MutationKey = ["m"],
            MutationFn = _ => fail ? Task.FromException(new InvalidOperationException("no")) : Task.CompletedTask,
            OnError = _ => errors++,
        });
        var call = m.Mutate(1);
        _loop.Run(call);
        // The task ends well although the mutation failed, so a caller who awaits it has to read
        // IsError to learn the outcome.
        Assert.True(call.IsCompletedSuccessfully);
        Assert.Equal((false, false, true), (m.IsLoading.Value, m.IsSuccess.Value, m.IsError.Value));
        Assert.Equal(1, errors);
        fail = false;
        // The gate holds the call open, so the state during a mutation can be read: loading alone,
        // with neither success nor error.
        var gate = new TaskCompletionSource();
        m = new UseMutation<int>(new UseMutationOptions<int> { MutationKey = ["m"], MutationFn = _ => gate.Task });
        var running = m.Mutate(2);
        Assert.Equal((true, false, false), (m.IsLoading.Value, m.IsSuccess.Value, m.IsError.Value));
        gate.SetResult();
        _loop.Run(running);
        Assert.True(m.IsSuccess.Value);
    }

    [Fact]
    public void Overlapping_mutations_end_loading_with_the_first_to_finish()
    {
        var a = new TaskCompletionSource();
        var b = new TaskCompletionSource();
        var m = new UseMutation<int>(new UseMutationOptions<int> { MutationKey = ["m"], MutationFn = v => v == 1 ? a.Task : b.Task });
        m.Mutate(1);
        m.Mutate(2);
        // Mutations do not overtake one another as fetches do. Whichever ends first switches
        // loading off, here while b is still open, so a false IsLoading does not prove that
        // nothing is running.
        a.SetResult();
        _loop.RunPending();
        Assert.False(m.IsLoading.Value);
    }

    [Fact]
    public void Mutation_with_result_keeps_the_earlier_result_through_a_failure()
    {
        var answers = new Queue<Task<string>>([Task.FromResult("r1"), Task.FromException<string>(new InvalidOperationException("x"))]);
        var m = new UseMutation<string, int>(new UseMutationOptions<string, int> { MutationKey = ["mr"], MutationFn = _ => answers.Dequeue() });
        _loop.Run(m.Mutate(1));
        _loop.Run(m.Mutate(2));
        // The second call fails and leaves r1 in place. As with queries, success then tells of the
        // result held and error of the latest call.
        Assert.Equal("r1", m.Data.Value);
        Assert.True(m.IsSuccess.Value && m.IsError.Value);
    }

    [Fact]
    public void Failing_on_success_of_a_mutation_leaves_both_success_and_error()
    {
        Exception? reported = null;
        var m = new UseMutation<int>(new UseMutationOptions<int>
        {
            MutationKey = ["m"], MutationFn = _ => Task.CompletedTask,
            OnSuccess = () => throw new InvalidOperationException("cb"), OnError = e => reported = e,
        });
        _loop.Run(m.Mutate(0));
        Assert.True(m.IsSuccess.Value && m.IsError.Value);
        Assert.Equal("cb", reported!.Message);
    }

    /// <summary>
    /// A null part is written as the word null and underscores inside a part are not escaped.
    /// Different lists can therefore give one key: a and b together give a_b, and so does the
    /// single part a_b.
    /// </summary>
    [Theory]
    [InlineData(new object?[] { "x", 7, null }, "x_7_null")]
    [InlineData(new object?[] { "players_leaderboard" }, "players_leaderboard")]
    [InlineData(new object?[] { "a_b" }, "a_b")]
    [InlineData(new object?[] { "a", "b" }, "a_b")]
    [InlineData(new object?[] { "null" }, "null")]
    [InlineData(new object?[0], "")]
    public void Key_parts_join_with_underscores(object?[] parts, string key) => Assert.Equal(key, QueryStore.GetKeyHash(parts));

    [Fact]
    public void Store_hands_out_one_entry_per_key_and_kind_and_checks_types()
    {
        var store = new QueryStore();
        var first = store.UseQuery(Options(_ => Task.FromResult("1")));
        // The key is taken, so the stored query comes back and the Enabled = false of these later
        // options has no effect on it.
        var again = store.UseQuery(new UseQueryOptions<string, string, int> { QueryKey = ["q"], QueryFn = _ => Task.FromResult("2"), Enabled = false });
        Assert.Same(first, again);
        Assert.True(again.Enabled.Value);
        // Both lists hash to a_b and so share one entry, which works only because their types
        // agree as well.
        var joined = store.UseQuery(new UseQueryOptions<string, string, int> { QueryKey = ["a", "b"] });
        Assert.Same(joined, store.UseQuery(new UseQueryOptions<string, string, int> { QueryKey = ["a_b"] }));
        // Queries, paged queries and mutations are kept apart, so q can name one of each without a
        // clash.
        var paged = store.UseInfiniteQuery(new UseInfiniteQueryOptions<int, List<int>, string> { QueryKey = ["q"] });
        Assert.NotNull(paged);
        // Looking up with other type arguments gives null, while UseQuery with them throws,
        // because it has to return a query and the one under this key has other types.
        Assert.Null(store.GetQuery<int, int, int>(["q"]));
        Assert.Same(first, store.GetQuery<string, string, int>(["q"]));
        Assert.Throws<InvalidOperationException>(() => store.UseQuery(new UseQueryOptions<int, int, int> { QueryKey = ["q"] }));
        var mutation = store.UseMutation(new UseMutationOptions<int> { MutationKey = ["q"] });
        Assert.Same(mutation, store.UseMutation<int>(["q"]));
        // Asking by key alone is a lookup: with types that do not match it gives null and creates
        // nothing.
        Assert.Null(store.UseMutation<string, int>(["q"]));
        Assert.Same(paged, store.GetInfiniteQuery<int, List<int>, string>(["q"]));
    }

    [Fact]
    public void Invalidate_only_warns_even_for_a_stored_query()
    {
        var store = new QueryStore();
        store.UseQuery(Options(_ => Task.FromResult("1")));
        // The call ends without throwing, so the log line is the only sign that nothing was
        // refetched.
        _loop.Run(store.InvalidateQuery("q"));
        Assert.True(_logs.Has(BackendLogLevel.Warning, "InvalidateQuery: Query with ID 'q' not found or does not support refetching."));
    }
}
