/*
 * Pins down the timing rules of the tween engine: when start values are read, how delays and loops
 * use up time, which callbacks fire and when a tween leaves its manager. Most tests make a tween
 * on _value through ValueTo, move time on with Step or _manager.Update, and compare the value with
 * a hand-worked figure. Linear easing is used wherever an intermediate value is checked, so the
 * share of time passed equals the share of the distance covered. Others tween local variables
 * through getter and setter lambdas to cover vectors, rotations, colours and rectangles.
 */
using System.Numerics;
using Runtime.Tweens;

namespace Runtime.Tests.Tweens;

public class TweenerTests
{
    private readonly TweenManager _manager = new();
    private float _value;

    /// <summary>
    /// Binds the tween to _value by a getter and a setter; the getter lets the engine read the
    /// start value later than this call.
    /// </summary>
    private Tweener<float> ValueTo(float end, float duration)
        => _manager.To(() => _value, v => _value = v, end, duration);

    private void Step(int frames, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++) _manager.Update(dt);
    }

    [Fact]
    public void Start_value_is_read_when_the_tween_starts_not_when_it_is_made()
    {
        ValueTo(10, 1).SetEase(Ease.Linear);
        _value = 5;
        Step(5);
        // The start is read as 5, so half way to 10 is 7.5; reading 0 when the tween was made
        // would give 5.
        Assert.Equal(7.5f, _value, 4);
        Step(5);
        Assert.Equal(10f, _value, 4);
    }

    [Fact]
    public void Delay_waits_before_reading_the_start_and_carries_over_the_remainder()
    {
        var tween = ValueTo(1, 1).SetEase(Ease.Linear).SetDelay(0.25f);
        var started = 0;
        tween.OnStart(() => started++);
        _manager.Update(0.2f);
        Assert.Equal(0, started);
        Assert.False(tween.IsInitialized);
        // Total time is 0.5 s, of which the delay takes 0.25 s; the remaining 0.25 s already moves
        // the value in this same update.
        _manager.Update(0.3f);
        Assert.Equal(1, started);
        Assert.Equal(0.25f, _value, 4);
    }

    [Fact]
    public void Completing_fires_complete_then_kill_once_and_auto_kills()
    {
        var log = new List<string>();
        var tween = ValueTo(1, 0.3f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // Runs on to 1 s, far beyond the 0.3 s duration, so a callback that fired again would show
        // up in the log.
        Step(10);
        Assert.Equal(["complete", "kill"], log);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void Without_auto_kill_a_completed_tween_stays_and_can_restart()
    {
        var tween = ValueTo(1, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        Step(10);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        // Puts the value back to the start at once, before any further update.
        tween.Restart();
        Assert.Equal(0f, _value, 4);
        _manager.Update(0.25f);
        Assert.Equal(0.5f, _value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f)]
    [InlineData(LoopType.Incremental, 2.5f, 2.5f)]
    public void Loops_repeat_by_their_type(LoopType type, float time, float expected)
    {
        ValueTo(1, 1).SetEase(Ease.Linear).SetLoops(-1, type);
        // One update crosses several loops. At 2.5 s Restart is half way through its third run
        // (0.5), and Incremental has added two full runs (2.5). Yoyo at 1.25 s is a quarter of the
        // way back (0.75), and at 2.25 s it is going forward again (0.25).
        _manager.Update(time);
        Assert.Equal(expected, _value, 4);
    }

    [Fact]
    public void Finite_yoyo_loops_end_back_at_the_start_and_count_steps()
    {
        var steps = 0;
        var tween = ValueTo(1, 0.5f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        // 1.2 s covers both 0.5 s legs; the second runs backwards, so the value ends at 0, and
        // each leg counts as one step.
        Step(12);
        Assert.Equal(0f, _value, 5);
        Assert.Equal(2, steps);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_game_time_scale()
    {
        float scaled = 0, unscaled = 0;
        _manager.To(() => scaled, v => scaled = v, 1, 1).SetEase(Ease.Linear);
        // SetUpdate(true) makes this tween follow the second argument of Update, the unscaled
        // time, instead of the first.
        _manager.To(() => unscaled, v => unscaled = v, 1, 1).SetEase(Ease.Linear).SetUpdate(true);
        _manager.Update(0f, 0.5f); // game paused: scaled time stands still
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void Relative_and_from_values_shape_the_run()
    {
        _value = 2;
        // The end is taken as a distance from the start: 2 + 3 = 5.
        ValueTo(3, 1).SetRelative().SetEase(Ease.Linear);
        Step(10);
        Assert.Equal(5f, _value, 4);
        // From replaces the start that would be read from _value, so half way is between 10 and 0;
        // running from the current 5 would give 2.5.
        ValueTo(0, 1).From(10).SetEase(Ease.Linear);
        _manager.Update(0.5f);
        Assert.Equal(5f, _value, 4);
    }

    [Fact]
    public void Vector_quaternion_and_colour_values_interpolate()
    {
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        var colour = new Raylib_cs.Color(0, 0, 0, 255);
        _manager.To(() => position, v => position = v, new Vector3(2, 4, 6), 1).SetEase(Ease.Linear);
        _manager.To(() => rotation, v => rotation = v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 1).SetEase(Ease.Linear);
        _manager.To(() => colour, v => colour = v, new Raylib_cs.Color(200, 100, 50, 255), 1).SetEase(Ease.Linear);
        _manager.Update(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), position);
        Assert.Equal(45f, EulerAngles.FromQuaternion(rotation).Z, 2);
        Assert.Equal((byte)100, colour.R);
        Assert.Equal((byte)50, colour.G);
    }

    [Fact]
    public void Viewport_rectangles_and_runtime_colours_interpolate()
    {
        var viewport = new Runtime.Geometry.Rect(0, 0, 1, 1);
        var tint = Runtime.Rendering.Color.Black;
        _manager.To(() => viewport, v => viewport = v, new Runtime.Geometry.Rect(0.5f, 0, 0.5f, 1), 1).SetEase(Ease.Linear);
        _manager.To(() => tint, v => tint = v, Runtime.Rendering.Color.White, 1).SetEase(Ease.Linear);
        _manager.Update(0.5f);
        // X goes from 0 to 0.5 and the width from 1 to 0.5, so half way they are 0.25 and 0.75.
        Assert.Equal(new Runtime.Geometry.Rect(0.25f, 0, 0.75f, 1), viewport);
        Assert.Equal(0.5f, tint.G, 4);
    }

    [Fact]
    public void Euler_rotation_takes_the_shorter_way_or_the_written_one()
    {
        Quaternion fast = EulerAngles.ToQuaternion(new Vector3(0, 350, 0));
        Quaternion full = Quaternion.Identity;
        _manager.RotateEuler(() => fast, v => fast = v, new Vector3(0, 10, 0), 1).SetEase(Ease.Linear);
        _manager.RotateEuler(() => full, v => full = v, new Vector3(0, 360, 0), 1, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // From 350 to 10 the short way is 20 degrees through 360, so its middle faces 0.
        // FastBeyond360 keeps the written full turn, whose middle is 180 even though its two ends
        // are the same orientation.
        _manager.Update(0.5f);
        Assert.Equal(0f, EulerAngles.WrapDegrees(EulerAngles.FromQuaternion(fast).Y), 2);
        Assert.Equal(180f, EulerAngles.FromQuaternion(full).Y, 2);
    }

    [Fact]
    public void Euler_angles_round_trip_and_a_z_only_rotation_is_a_roll()
    {
        // 300 must come back as 300, not as the equivalent −60.
        var e = new Vector3(20, 130, 300);
        Vector3 back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(e));
        Assert.Equal(e.X, back.X, 2);
        Assert.Equal(e.Y, back.Y, 2);
        Assert.Equal(e.Z, back.Z, 2);
        Vector3 rolled = Vector3.Transform(Vector3.UnitX, EulerAngles.ToQuaternion(new Vector3(0, 0, 90)));
        Assert.Equal(1f, rolled.Y, 4);
    }

    [Fact]
    public void Goto_without_playing_sets_values_and_stays_paused()
    {
        var tween = ValueTo(10, 2).SetEase(Ease.Linear);
        // Without andPlay the tween is left paused at 1 s of 2 s, so the steps below do not move
        // it; Play then carries on from there to 1.5 s.
        tween.Goto(1f);
        Assert.Equal(5f, _value, 4);
        Assert.False(tween.IsPlaying);
        Step(5);
        Assert.Equal(5f, _value, 4);
        tween.Play();
        _manager.Update(0.5f);
        Assert.Equal(7.5f, _value, 4);
    }

    [Fact]
    public void Goto_into_later_loops_of_an_endless_yoyo_lands_in_phase()
    {
        var tween = ValueTo(1, 1).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        tween.Goto(2.5f % 2f, andPlay: true); // phase 0.5 of a 2-second swing there and back
        Assert.Equal(0.5f, _value, 4);
        Assert.True(tween.IsPlaying);
        // 1.5 s is half way back in the second loop and gives the same 0.5 as before;
        // CompletedLoops tells the two positions apart.
        tween.Goto(1.5f);
        Assert.Equal(0.5f, _value, 4);
        Assert.Equal(1, tween.CompletedLoops);
    }

    [Fact]
    public void Paused_tween_does_not_move_until_played()
    {
        var tween = ValueTo(1, 1).SetEase(Ease.Linear).Paused();
        Step(3);
        Assert.Equal(0f, _value);
        tween.Play();
        // Time spent paused does not count, so three steps give 0.3 rather than 0.6.
        Step(3);
        Assert.Equal(0.3f, _value, 4);
    }

    [Fact]
    public void Zero_duration_completes_on_the_first_update()
    {
        var completed = false;
        ValueTo(4, 0).OnComplete(() => completed = true);
        _manager.Update(0.016f);
        Assert.Equal(4f, _value);
        Assert.True(completed);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_delay()
    {
        var calls = 0;
        _manager.DelayedCall(0.15f, () => calls++);
        _manager.Update(0.1f);
        Assert.Equal(0, calls);
        Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Tween_made_inside_a_callback_starts_on_the_next_update()
    {
        float other = 0;
        ValueTo(1, 0.1f).OnComplete(() => _manager.To(() => other, v => other = v, 1, 1).SetEase(Ease.Linear));
        // The callback runs inside this update, and the new tween must take none of its 0.1 s;
        // otherwise the value would be 0.6 after the next one.
        _manager.Update(0.1f);
        Assert.Equal(0f, other);
        _manager.Update(0.5f);
        Assert.Equal(0.5f, other, 4);
    }
}
