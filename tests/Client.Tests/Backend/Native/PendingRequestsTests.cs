/*
 * Checks when a wait for open requests ends: when the answer comes, as a result or as a failure
 * from another thread, or when the given time runs out.
 */
using Client.Backend.Native;

namespace Client.Tests.Backend.Native;

public sealed class PendingRequestsTests
{
    /// <summary>
    /// Only a bound against hanging: the waits that use it are expected to end as soon as nothing
    /// is left to wait for.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(1);

    private static void AnswerOnOtherThread(PendingRequests pending, string id)
    {
        var thread = new Thread(() =>
        {
            Assert.True(pending.TryTake(id, out var completion));
            completion.SetResult("answer " + id);
        });
        thread.Start();
    }

    [Fact]
    public void Waiting_ends_with_the_answers_and_a_request_never_answered_is_waited_for_once()
    {
        var pending = new PendingRequests();
        Assert.True(pending.WaitForAnswers(Long));

        Assert.True(pending.TryAdd("1", out var first));
        AnswerOnOtherThread(pending, "1");
        Assert.True(pending.WaitForAnswers(Long));
        Assert.True(first.Task.IsCompletedSuccessfully);

        Assert.True(pending.TryAdd("2", out var never));
        // Nobody answers request 2, so a zero timeout gives up at once and reports that with
        // false.
        Assert.False(pending.WaitForAnswers(TimeSpan.Zero));
        // Given up on: neither this wait nor one for a later request waits for it again.
        Assert.True(pending.WaitForAnswers(Long));
        Assert.True(pending.TryAdd("3", out var third));
        AnswerOnOtherThread(pending, "3");
        Assert.True(pending.WaitForAnswers(Long));
        Assert.True(third.Task.IsCompletedSuccessfully);
        Assert.False(never.Task.IsCompleted);
        // The one left is request 2. Giving up ends the waiting for it but does not remove it,
        // while 1 and 3 left through TryTake.
        Assert.Equal(1, pending.Count);
    }

    [Fact]
    public void A_failed_answer_ends_the_wait_without_throwing()
    {
        var pending = new PendingRequests();
        Assert.True(pending.TryAdd("1", out var completion));
        new Thread(() =>
        {
            // The completion handed out here can be ignored, because the test already holds the
            // one from TryAdd.
            pending.TryTake("1", out _);
            completion.SetException(new InvalidOperationException("refused"));
        }).Start();
        Assert.True(pending.WaitForAnswers(Long));
        Assert.True(completion.Task.IsFaulted);
    }
}
