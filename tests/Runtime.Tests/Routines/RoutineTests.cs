/*
 * Checks when routines start, resume and end as the loop is stepped frame by frame. A test starts
 * a routine on a Host component, runs a set number of frames, then looks at the handle's IsRunning
 * or at _log, whose entries often carry Time.FrameCount. StartRoutine runs the routine up to its
 * first yield at once, so one started before the first frame logs frame 0, and the first RunFrame
 * is frame 1. Frames last 0.1 s, so durations can be counted in frames.
 */
using System.Collections;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Timing;

namespace Runtime.Tests.Routines;

public sealed class RoutineTests : LoopTest
{
    private sealed class Host : Component
    {
        /// <summary>
        /// Lets a test run its own code in the LateUpdate phase without a component class of its
        /// own.
        /// </summary>
        public Action<Host>? OnLateUpdate;

        protected override void LateUpdate() => OnLateUpdate?.Invoke(this);
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so the log starts empty.
    /// </summary>
    private readonly List<string> _log = [];

    private Host NewHost(string name = "host") => new SceneObject(name).AddComponent<Host>();

    /// <summary>
    /// Yields the same wait object after each step, so one instance must be able to serve several
    /// waits in a row.
    /// </summary>
    private IEnumerator Steps(object? wait, int steps = 3)
    {
        for (var i = 0; i < steps; i++)
        {
            _log.Add($"step{i}@{Time.FrameCount}");
            yield return wait;
        }
        _log.Add($"done@{Time.FrameCount}");
    }

    /// <summary>
    /// Each entry is the step and the frame it ran in. A wait of zero seconds still gives up the
    /// current frame, just like null.
    /// </summary>
    public static TheoryData<string, string[]> Waits => new()
    {
        { "null", ["step0@0", "step1@1", "step2@2", "done@3"] },
        { "frames3", ["step0@0", "step1@3", "step2@6", "done@9"] },
        // Frames last 0.1 s: 0.25 s is over on the third frame after the yield.
        { "seconds0.25", ["step0@0", "step1@3", "step2@6", "done@9"] },
        { "seconds0", ["step0@0", "step1@1", "step2@2", "done@3"] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Routine_resumes_when_its_wait_is_over(string wait, string[] expected)
    {
        object? instruction = wait switch
        {
            "null" => Wait.NextFrame,
            "frames3" => Wait.Frames(3),
            "seconds0.25" => Wait.Seconds(0.25f),
            _ => Wait.Seconds(0),
        };
        var routine = NewHost().StartRoutine(Steps(instruction));

        Loop.RunFrames(10);

        Assert.Equal(expected, _log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Scaled_wait_stops_with_time_scale_zero_and_realtime_wait_does_not()
    {
        Loop.RunFrame();
        var host = NewHost();
        var scaled = host.StartRoutine(Once(Wait.Seconds(0.2f)));
        var realtime = host.StartRoutine(Once(Wait.SecondsRealtime(0.2f)));
        // Set after both waits have begun, so the scaled one must follow the time scale while it
        // is already waiting.
        Time.TimeScale = 0;

        Loop.RunFrames(5);

        Assert.True(scaled.IsRunning);
        Assert.False(realtime.IsRunning);
        Time.TimeScale = 1;
        // No scaled time passed during the five frames, so the full 0.2 s, two frames, is still to
        // come.
        Loop.RunFrames(2);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void Until_resumes_on_the_first_frame_the_condition_holds()
    {
        var open = false;
        var routine = NewHost().StartRoutine(Once(Wait.Until(() => open)));
        Loop.RunFrames(3);
        Assert.True(routine.IsRunning);

        open = true;
        Loop.RunFrame();

        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData(2, 2)] // the condition ends first
    [InlineData(99, 3)] // frames last 0.1 s: the 0.25 s limit is over on the third frame
    public void While_with_a_limit_resumes_when_the_condition_ends_or_the_limit_passes(int openAt, int resumedAt)
    {
        Loop.RunFrame();
        var start = Time.FrameCount;
        // With openAt 2 the condition turns false on the second frame, before the limit. With 99
        // it stays true, so only the limit can end the wait.
        var routine = NewHost().StartRoutine(Once(Wait.While(() => Time.FrameCount - start < openAt, 0.25f)));
        var resumed = -1;
        // Stops after five frames, so a wait that doesn't end leaves resumed at −1 and fails the
        // assertion instead of looping on.
        for (var i = 1; i <= 5 && resumed < 0; i++)
        {
            Loop.RunFrame();
            if (!routine.IsRunning) resumed = i;
        }

        Assert.Equal(resumedAt, resumed);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_of_the_same_frame()
    {
        var host = NewHost();
        host.OnLateUpdate = _ => _log.Add("LateUpdate");
        Loop.AddPhaseHandler(FramePhase.Draw, () => _log.Add("Draw"));
        Loop.RunFrame();
        // Drops what the first frame logged, so the list holds just the two frames that follow.
        _log.Clear();
        host.StartRoutine(EndOfFrameTwice());

        Loop.RunFrame();
        Loop.RunFrame();

        // The second wait is yielded at the end of a frame and must last until the end of the next
        // one, so "eof2" can't follow "eof1" directly.
        Assert.Equal(["yield", "LateUpdate", "Draw", "eof1", "LateUpdate", "Draw", "eof2"], _log);

        IEnumerator EndOfFrameTwice()
        {
            _log.Add("yield");
            yield return Wait.EndOfFrame;
            _log.Add("eof1");
            yield return Wait.EndOfFrame;
            _log.Add("eof2");
        }
    }

    [Fact]
    public void Nested_routine_runs_inline_and_the_outer_one_resumes_as_soon_as_it_ends()
    {
        NewHost().StartRoutine(Outer());

        Loop.RunFrames(4);

        // The inner routine begins in the frame that yields it, and the outer one continues in the
        // frame where it ends: nesting costs no extra frame.
        Assert.Equal(["outer@0", "step0@0", "step1@1", "done@2", "outer-after@2"], _log);

        IEnumerator Outer()
        {
            _log.Add($"outer@{Time.FrameCount}");
            yield return Steps(null, 2);
            _log.Add($"outer-after@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Yielding_a_routine_handle_waits_for_that_routine()
    {
        var host = NewHost();
        var inner = host.StartRoutine(Steps(Wait.Frames(2), 1));
        host.StartRoutine(WaitFor(inner));

        Loop.RunFrames(4);

        // The inner routine waits two frames after its only step and ends in frame 2; the one
        // waiting on its handle resumes in that same frame.
        Assert.Equal(["step0@0", "done@2", "after@2"], _log);

        IEnumerator WaitFor(Routine r)
        {
            yield return r;
            _log.Add($"after@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_and_runs_their_finally_blocks()
    {
        var host = NewHost();
        var routine = host.StartRoutine(Forever());
        Loop.RunFrames(2);

        host.SceneObject.SetActive(false);

        // Checked before another frame runs: SetActive itself ends the routine and runs its
        // finally block.
        Assert.False(routine.IsRunning);
        Assert.Contains("finally", _log);
        host.SceneObject.SetActive(true);
        Loop.RunFrames(2);
        // Activating the object again doesn't bring back a routine that has ended.
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Deactivating_a_parent_ends_the_routines_of_children()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent).AddComponent<Host>();
        var routine = child.StartRoutine(Forever());

        parent.SetActive(false);

        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Destroying_the_object_ends_its_routines_at_end_of_frame()
    {
        var host = NewHost();
        var routine = host.StartRoutine(Forever());
        Loop.RunFrame();

        SceneObject.Destroy(host.SceneObject);
        // Destroy only marks the object, so the routine keeps running until the end of the coming
        // frame.
        Assert.True(routine.IsRunning);
        Loop.RunFrame();

        Assert.False(routine.IsRunning);
        var ticksAtDestroy = _log.Count(l => l == "tick");
        Loop.RunFrames(2);
        Assert.Equal(ticksAtDestroy, _log.Count(l => l == "tick"));
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_running()
    {
        var host = NewHost();
        var routine = host.StartRoutine(Forever());

        host.Enabled = false;
        Loop.RunFrames(2);

        Assert.True(routine.IsRunning);
        // One tick from the start itself and one for each of the two frames.
        Assert.Equal(3, _log.Count(l => l == "tick"));
    }

    [Fact]
    public void Stop_routine_and_stop_all_end_only_the_chosen_ones()
    {
        var host = NewHost();
        var a = host.StartRoutine(Forever());
        var b = host.StartRoutine(Forever());
        var other = NewHost("other").StartRoutine(Forever());

        host.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);

        host.StopAllRoutines();
        Assert.False(b.IsRunning);
        Assert.True(other.IsRunning);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_does_not_run()
    {
        using var capture = LogCapture.Start();
        var host = NewHost();
        host.SceneObject.SetActive(false);

        var routine = host.StartRoutine(Forever());

        Assert.False(routine.IsRunning);
        // Not even the part before the first yield has run, or "tick" would be here.
        Assert.Empty(_log);
        Assert.True(capture.Contains(LogLevel.Warning, "[Routine] Routine not started on 'host'"));
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends()
    {
        using var capture = LogCapture.Start();
        var routine = NewHost().StartRoutine(Throws());

        // The exception is caught by the loop: if it came out of RunFrame, the test would end
        // here.
        Loop.RunFrame();

        Assert.False(routine.IsRunning);
        Assert.True(capture.Contains(LogLevel.Error, "[Routine] The routine of Host on 'host' failed:"));

        static IEnumerator Throws()
        {
            // Yields first, so the exception is thrown during a frame and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }

    [Fact]
    public void Cached_waits_are_shared_by_exact_duration_and_serve_routines_at_once()
    {
        Assert.Same(Wait.CachedSeconds(0.35f), Wait.CachedSeconds(0.35f));
        Assert.NotSame(Wait.CachedSeconds(0.35f), Wait.CachedSeconds(0.350001f));

        var host = NewHost();
        var shared = Wait.CachedSeconds(0.3f);
        var first = host.StartRoutine(Once(shared));
        Loop.RunFrame();
        var second = host.StartRoutine(Once(shared));
        Loop.RunFrames(2);
        // The first routine has had three frames, 0.3 s, and the second only two. Both wait on the
        // same object, so the elapsed time has to be kept for each routine and not in the shared
        // wait.
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Loop.RunFrame();
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void Routine_started_in_update_first_runs_at_once_then_from_next_frame()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        host.OnLateUpdate = h =>
        {
            // LateUpdate runs in each frame; the check makes sure that just one routine is
            // started.
            if (Time.FrameCount == 1) h.StartRoutine(Steps(null, 1));
        };

        Loop.RunFrames(3);

        Assert.Equal(["step0@1", "done@2"], _log);
    }

    private static IEnumerator Once(object wait)
    {
        yield return wait;
    }

    /// <summary>
    /// Runs until it is stopped. The finally block runs when the enumerator is disposed, so
    /// "finally" in the log shows that the routine was cleaned up and not just dropped.
    /// </summary>
    private IEnumerator Forever()
    {
        try
        {
            while (true)
            {
                _log.Add("tick");
                yield return null;
            }
        }
        finally
        {
            _log.Add("finally");
        }
    }
}
