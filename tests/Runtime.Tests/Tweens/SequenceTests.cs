/*
 * Checks sequences, which place tweens, pauses and callbacks on one timeline and drive them as a
 * single tween. Helpers A and B create linear tweens on two fields, so the fields show where the
 * timeline stands after each manual Update. Items must be added before the sequence first runs,
 * and a tween placed in a sequence is from then on moved by it and not by the manager. Tests that
 * use a sequence after its end turn auto-kill off.
 */
using Runtime.Tweens;

namespace Runtime.Tests.Tweens;

public class SequenceTests
{
    private readonly TweenManager _manager = new();
    private float _a;
    private float _b;

    /// <summary>
    /// Linear, so the field shows directly what fraction of the tween has played.
    /// </summary>
    private Tweener<float> A(float end, float duration) => _manager.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> B(float end, float duration) => _manager.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Splits the time into many small updates, while tests that call Update once with a large step
    /// check that passed items are not skipped.
    /// </summary>
    private void Step(int frames, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++) _manager.Update(dt);
    }

    [Fact]
    public void Append_join_and_insert_place_items_on_the_timeline()
    {
        Sequence s = _manager.Sequence()
            .Append(A(1, 1))           // 0 .. 1
            .Join(B(1, 0.5f))          // 0 .. 0.5
            .AppendInterval(0.5f)      // 1 .. 1.5
            .Append(A(0, 1))           // 1.5 .. 2.5
            .Insert(3f, B(3, 1));      // 3 .. 4
        // The length is the end of the last item, 3 + 1, and includes the empty gap before it.
        Assert.Equal(4f, s.Duration, 4);
        _manager.Update(0.25f);
        Assert.Equal(0.25f, _a, 4);
        Assert.Equal(0.5f, _b, 4);
        _manager.Update(1f);            // 1.25: in the interval
        Assert.Equal(1f, _a, 4);
        Assert.Equal(1f, _b, 4);
        _manager.Update(0.75f);         // 2.0
        Assert.Equal(0.5f, _a, 4);
        _manager.Update(1.5f);          // 3.5: the inserted tween starts from b's value then
        // At 3.5 the step has passed the end of the second A tween, which still lands on 0. B is
        // half-way from 1, where its first tween left it, to 3.
        Assert.Equal(0f, _a, 4);
        Assert.Equal(2f, _b, 4);
        Step(10);
        Assert.Equal(3f, _b, 4);
        Assert.False(s.IsActive);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void Appended_callbacks_fire_once_each_in_order_even_with_big_steps()
    {
        var log = new List<string>();
        _manager.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(A(1, 0.5f))
            .AppendCallback(() => log.Add("middle"))
            .Append(A(0, 0.5f))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("complete"));
        // Three steps reach 0.9 s and cross the callbacks at 0 and 0.5; the smaller steps then
        // pass the end at 1 s and run on beyond it without firing anything twice.
        Step(3, 0.3f);
        Step(10, 0.05f);
        Assert.Equal(["start", "middle", "end", "complete"], log);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_backwards_and_end_at_the_start()
    {
        var passes = 0;
        Sequence s = _manager.Sequence()
            .Append(A(1, 1))
            .InsertCallback(0.5f, () => passes++)
            .SetLoops(2, LoopType.Yoyo);
        _manager.Update(1.25f);
        // 1.25 s is 0.25 s into the backward pass, so the value has fallen from 1 to 0.75. The
        // callback at 0.5 is met again at 1.5 s.
        Assert.Equal(0.75f, _a, 4);
        Step(10);
        Assert.Equal(0f, _a, 4);
        Assert.Equal(2, passes); // once forward, once on the way back
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Restart_loops_rewind_children_to_their_start_values()
    {
        var starts = 0;
        _manager.Sequence()
            .AppendCallback(() => starts++)
            .Append(A(1, 0.5f))
            .Append(B(1, 0.5f))
            .SetLoops(3, LoopType.Restart);
        // A cycle lasts 1 s, so this is 0.25 s into the second one: A is half-way again, B is back
        // at its start value although the first cycle left it at 1, and the opening callback has
        // run twice.
        _manager.Update(1.25f);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(0f, _b, 4);
        Assert.Equal(2, starts);
        // Two more seconds pass the end of the third and last cycle, where the values stay at
        // their ends.
        Step(20);
        Assert.Equal(3, starts);
        Assert.Equal(1f, _a, 4);
        Assert.Equal(1f, _b, 4);
    }

    [Fact]
    public void Paused_sequence_goto_sets_values_without_playing_or_firing_callbacks()
    {
        var fired = 0;
        Sequence s = _manager.Sequence()
            .Append(A(2, 1))
            .AppendCallback(() => fired++)
            .Append(B(2, 1))
            .SetAutoKill(false)
            .Paused();
        // The jump passes the whole first tween and half of the second. It also passes the
        // callback at 1 s, which stays silent because the time was set and not played.
        s.Goto(1.5f);
        Assert.Equal(2f, _a, 4);
        Assert.Equal(1f, _b, 4);
        Assert.Equal(0, fired);
        Assert.False(s.IsPlaying);
        // Still paused, so updates do not move it from 1.5 of 2 s, a fraction of 0.75.
        Step(5);
        Assert.Equal(1f, _b, 4);
        Assert.Equal(0.75f, s.ElapsedPercentage(includeLoops: false), 4);
    }

    [Fact]
    public void Elapsed_fraction_without_loops_is_the_position_in_the_current_cycle()
    {
        Sequence s = _manager.Sequence().Append(A(1, 2)).SetLoops(-1, LoopType.Restart);
        // Five seconds on a two-second cycle are two whole cycles and one second, which is half of
        // the third.
        _manager.Update(5f);
        Assert.Equal(0.5f, s.ElapsedPercentage(includeLoops: false), 4);
        Assert.Equal(2, s.CompletedLoops);
        // The position that a rebuild keeps: duration without loops × fraction without loops.
        Assert.Equal(1f, s.TotalDuration(includeLoops: false) * s.ElapsedPercentage(includeLoops: false), 4);
    }

    [Fact]
    public void Rewind_and_complete_move_to_the_ends()
    {
        var done = 0;
        Sequence s = _manager.Sequence().Append(A(1, 1)).Append(B(1, 1)).SetAutoKill(false).OnComplete(() => done++);
        _manager.Update(1.5f);
        // Rewinding restores the start values of both children and also pauses, so Complete below
        // starts from a stopped sequence.
        s.Rewind();
        Assert.Equal(0f, _a, 4);
        Assert.Equal(0f, _b, 4);
        Assert.False(s.IsPlaying);
        s.Complete();
        Assert.Equal(1f, _a, 4);
        Assert.Equal(1f, _b, 4);
        Assert.Equal(1, done);
        // Restart rewinds and plays, so half a second later the first tween is half-way and the
        // second has not begun. This works after completion because auto-kill is off.
        s.Restart();
        _manager.Update(0.5f);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(0f, _b, 4);
    }

    [Fact]
    public void Nested_sequences_and_inner_loops_are_timed_inside_the_parent()
    {
        Sequence inner = _manager.Sequence().Append(B(1, 0.5f).SetLoops(2, LoopType.Yoyo));
        _manager.Sequence().Append(A(1, 1)).Append(inner);
        // The inner sequence lasts 1 s, two swings of 0.5 s, and starts at 1. At 1.75 its second
        // swing is half-way back, so B is 0.5.
        _manager.Update(1.75f);
        Assert.Equal(1f, _a, 4);
        Assert.Equal(0.5f, _b, 4);
        Step(10);
        Assert.Equal(0f, _b, 4);
    }

    [Fact]
    public void Nested_tweens_are_no_longer_driven_by_the_manager()
    {
        Tweener<float> a = A(1, 1);
        _manager.Sequence().AppendInterval(1).Append(a);
        // This falls inside the opening interval. If the manager still drove the tween as well, A
        // would already be 0.5; the count of 1 is the sequence alone.
        _manager.Update(0.5f);
        Assert.Equal(0f, _a);
        Assert.True(a.IsNested);
        Assert.Equal(1, _manager.Count);
    }

    [Fact]
    public void Adding_to_a_started_sequence_or_nesting_endless_loops_is_refused()
    {
        Sequence s = _manager.Sequence().Append(A(1, 1));
        // An endless loop has no length, so nothing could be placed after it, and it is refused as
        // soon as it is appended.
        Assert.Throws<ArgumentException>(() => _manager.Sequence().Append(B(1, 1).SetLoops(-1)));
        // The first update starts the sequence, which fixes its timeline; later additions throw.
        _manager.Update(0.1f);
        Assert.Throws<InvalidOperationException>(() => s.Append(B(1, 1)));
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children()
    {
        Tweener<float> a = A(1, 1);
        var killed = false;
        a.OnKill(() => killed = true);
        Sequence s = _manager.Sequence().Append(a);
        _manager.Update(0.5f);
        // The kill reaches the child and runs its OnKill, but does not complete it: A stays at 0.5
        // through the next update.
        s.Kill();
        Assert.True(killed);
        Assert.False(a.IsActive);
        _manager.Update(0.5f);
        Assert.Equal(0.5f, _a, 4);
    }

    [Fact]
    public void A_nearly_endless_inner_loop_keeps_its_timing_far_from_the_start()
    {
        // Per-character waves nest tweens looping int.MaxValue times; the sequence then lasts for years.
        Sequence s = _manager.Sequence()
            .Insert(0.2f, A(1, 0.5f).SetLoops(int.MaxValue, LoopType.Yoyo))
            .SetAutoKill(false);
        // The inner time of 1000.25 s is 2000.5 swings of 0.5 s. An even number of whole swings
        // means a forward one is under way, half done. The position in the swing must survive the
        // large number of loops.
        s.Goto(0.2f + 0.25f + 1000f, andPlay: true); // 1000 s is 2000 half-swings: back in phase
        Assert.Equal(0.5f, _a, 3);
        // The remaining half of that swing brings A to its peak.
        _manager.Update(0.25f);
        Assert.Equal(1f, _a, 3);
        // int.MaxValue swings of 0.5 s are about 1.07e9 s, so the length must not overflow or be
        // cut short.
        Assert.True(s.TotalDuration(includeLoops: false) > 1e8f);
    }

    [Fact]
    public void A_sequence_ease_remaps_its_whole_timeline()
    {
        _manager.Sequence().Append(A(1, 1)).SetEase(Ease.InQuad);
        // Half of the time eases to 0.5² = 0.25 of the timeline, and the linear child shows that
        // position directly.
        _manager.Update(0.5f);
        Assert.Equal(0.25f, _a, 4);
    }
}
