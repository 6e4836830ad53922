/*
 * Checks how tweens end early: killed by id, by target or by a linked token, from a callback, or
 * by their own exception, and what a task waiting on them sees. Time moves only when a test calls
 * Update on the manager, so the state after each step is exact. Most tests animate one float field
 * linearly, which makes its value show how far the tween got.
 */
using Runtime.Tweens;

namespace Runtime.Tests.Tweens;

public class KillAndAwaitTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the manager starts empty and the value at 0.
    /// </summary>
    private readonly TweenManager _manager = new();
    private float _value;

    /// <summary>
    /// Linear easing makes the value proportional to elapsed time: half of a one-second tween to 1
    /// gives 0.5.
    /// </summary>
    private Tweener<float> ValueTo(float end, float duration)
        => _manager.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Theory]
    [InlineData(false, 0.5f, false)]
    [InlineData(true, 1f, true)]
    public void Kill_by_id_leaves_or_completes_the_tween(bool complete, float expectedValue, bool expectCompleteCallback)
    {
        var completed = false;
        ValueTo(1, 1).SetId("pulse").OnComplete(() => completed = true);
        _manager.Update(0.5f);
        // The return value is the number of tweens killed. Completing first moves the value to its
        // end and runs OnComplete; a plain kill leaves it at 0.5.
        Assert.Equal(1, _manager.KillById("pulse", complete));
        Assert.Equal(expectedValue, _value, 4);
        Assert.Equal(expectCompleteCallback, completed);
        // A killed tween must not write again, and by now the manager has let go of it.
        _manager.Update(0.5f);
        Assert.Equal(expectedValue, _value, 4);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void Kill_by_target_matches_only_that_target_and_ids_compare_by_value()
    {
        var material = new object();
        float other = 0;
        ValueTo(1, 1).SetTarget(material);
        _manager.To(() => other, v => other = v, 1, 1).SetId(24);
        // The tween with id 24 has another target, so it survives this call and is the one found
        // below.
        Assert.Equal(1, _manager.KillByTarget(material));
        Assert.True(_manager.IsTweening(24)); // a boxed 24 equals another boxed 24
        Assert.Equal(1, _manager.Kill(24));
        Assert.False(_manager.IsTweening(24));
    }

    [Fact]
    public void Kill_with_complete_on_an_endless_loop_completes_its_current_cycle()
    {
        ValueTo(1, 1).SetLoops(-1, LoopType.Yoyo).SetId(this);
        _manager.Update(0.4f);
        // An endless tween has no last cycle to jump to, so completing it takes the current
        // forward swing to its end value, 1.
        _manager.KillById(this, complete: true);
        Assert.Equal(1f, _value, 4);
    }

    [Fact]
    public async Task Awaiting_a_tween_completes_when_it_ends()
    {
        Tweener<float> tween = ValueTo(1, 0.5f);
        Task done = tween.AwaitCompletion();
        _manager.Update(0.25f);
        Assert.False(done.IsCompleted);
        _manager.Update(0.25f);
        // The task is finished as soon as Update returns, with no need to yield to a scheduler
        // first.
        Assert.True(done.IsCompletedSuccessfully);
        await done;
    }

    [Fact]
    public async Task Awaiting_a_killed_tween_completes_without_error()
    {
        Tweener<float> tween = ValueTo(1, 10);
        Task done = tween.AwaitCompletion();
        _manager.Update(0.1f);
        tween.Kill();
        // A kill counts as an ordinary end for AwaitCompletion: the waiter is neither cancelled
        // nor given an exception.
        Assert.True(done.IsCompletedSuccessfully);
        await done;
        // Waiting on a tween that is already dead returns a finished task, so a late waiter does
        // not hang.
        Assert.True(tween.AwaitCompletion().IsCompleted);
    }

    [Fact]
    public async Task ToTask_is_cancelled_by_its_token_but_leaves_the_tween_running()
    {
        Tweener<float> tween = ValueTo(1, 10);
        using var cts = new CancellationTokenSource();
        // The token ends only the wait. To make a token end the tween itself, use SetLink as
        // below.
        Task waiting = tween.ToTask(cts.Token);
        cts.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_linked_tween_dies_without_completing_when_its_owner_token_is_cancelled()
    {
        using var owner = new CancellationTokenSource();
        var completed = false;
        var killed = false;
        Tweener<float> tween = ValueTo(1, 1).SetLink(owner.Token).OnComplete(() => completed = true).OnKill(() => killed = true);
        _manager.Update(0.5f);
        owner.Cancel();
        // The cancelled token is acted on before time is applied: the value stays at 0.5 instead
        // of moving to 0.6, and OnKill runs without OnComplete.
        _manager.Update(0.1f);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.True(killed);
        Assert.Equal(0.5f, _value, 4);
    }

    [Fact]
    public void A_linked_tween_inside_a_sequence_stops_while_the_sequence_goes_on()
    {
        using var owner = new CancellationTokenSource();
        float other = 0;
        Sequence s = _manager.Sequence()
            .Append(ValueTo(1, 1).SetLink(owner.Token))
            .Join(_manager.To(() => other, v => other = v, 1, 1).SetEase(Ease.Linear));
        _manager.Update(0.5f);
        owner.Cancel();
        // Only the linked child freezes at 0.5; its sibling goes on to 0.75 and the sequence stays
        // active.
        _manager.Update(0.25f);
        Assert.Equal(0.5f, _value, 4);
        Assert.Equal(0.75f, other, 4);
        Assert.True(s.IsActive);
    }

    [Fact]
    public void Killing_from_inside_a_callback_is_safe()
    {
        Tweener<float>? second = null;
        float other = 0;
        // The lambda captures the variable, not its present null, and runs only during Update,
        // after the second tween has been assigned.
        ValueTo(1, 0.1f).OnComplete(() => second!.Kill());
        second = _manager.To(() => other, v => other = v, 1, 1);
        // The first tween completes in this step and kills the second while the manager is still
        // going through its tweens.
        _manager.Update(0.2f);
        Assert.False(second.IsActive);
        _manager.Update(0.2f);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void A_throwing_tween_is_killed_and_the_others_go_on()
    {
        float other = 0;
        Tweener<float> broken = _manager.To(() => 0f, _ => throw new InvalidOperationException("disposed"), 1, 1);
        _manager.To(() => other, v => other = v, 1, 1).SetEase(Ease.Linear);
        // The setter's exception does not leave Update: the tween that threw is killed, and the
        // one created after it still gets its full step.
        _manager.Update(0.5f);
        Assert.False(broken.IsActive);
        Assert.Equal(0.5f, other, 4);
    }
}
