/*
 * Checks in which frame and on which thread awaited frame tasks finish. The test drives the loop
 * by hand: it starts a wait, runs frames with Loop.RunFrame or RunFrames, and reads the task's
 * state between them, so checks on either side of the last frame pin when it completes. Worker
 * ties a wait to a component's life, and LogCapture shows what Forget and the loop's queue report
 * when nobody awaits a failure.
 */
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;
using Runtime.Timing;

namespace Runtime.Tests.Tasks;

public sealed class FrameTaskTests : LoopTest
{
    private sealed class Worker : Component
    {
        public readonly List<string> Events = [];

        /// <summary>
        /// The catch turns cancellation into an event, so the returned task ends successfully even
        /// then. Time.FrameCount is read when the continuation runs, which can be a later frame
        /// than the cancellation.
        /// </summary>
        public async Task WaitLongAsync()
        {
            try
            {
                await FrameTask.Delay(60_000, DestroyCancellationToken);
                Events.Add("finished");
            }
            catch (OperationCanceledException)
            {
                Events.Add($"cancelled@{Time.FrameCount}");
            }
        }
    }

    [Fact]
    public void Continuation_after_next_frame_runs_on_the_main_thread_in_the_main_loop_queue_phase()
    {
        // Resume runs on the caller only as far as its await, so these stay null and 0 until a
        // frame runs the continuation.
        FramePhase? phase = null;
        var thread = 0;
        var task = Resume();
        Assert.False(task.IsCompleted);

        Loop.RunFrame();

        Assert.True(task.IsCompleted);
        Assert.Equal(FramePhase.MainLoopQueue, phase);
        Assert.Equal(Loop.MainThreadId, thread);

        async Task Resume()
        {
            await FrameTask.NextFrame();
            phase = Loop.CurrentPhase;
            thread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>
    /// At 0.1 s a frame, 250 ms is still short after two frames (0.2 s) and done after the third
    /// (0.3 s). A delay of 0 still takes one frame: RunFrames(0) runs none, and the task must be
    /// incomplete then.
    /// </summary>
    [Theory]
    [InlineData(250, 0.1, 3)]
    [InlineData(100, 0.1, 1)]
    [InlineData(0, 0.1, 1)]
    [InlineData(1000, 1.0 / 60, 60)]
    public void Delay_is_counted_on_frame_time(int milliseconds, double frameSeconds, int framesUntilDone)
    {
        Clock.FrameSeconds = frameSeconds;
        var delay = FrameTask.Delay(milliseconds);

        Loop.RunFrames(framesUntilDone - 1);
        Assert.False(delay.IsCompleted);
        Loop.RunFrame();

        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void Scaled_delay_waits_while_time_is_paused_and_unscaled_delay_does_not()
    {
        // Scaled time stands still at 0, while the unscaled delay needs the five frames to add up
        // to at least 0.3 s.
        Time.TimeScale = 0;
        var scaled = FrameTask.DelaySeconds(0.3f);
        var unscaled = FrameTask.DelaySeconds(0.3f, ignoreTimeScale: true);

        Loop.RunFrames(5);

        Assert.False(scaled.IsCompleted);
        Assert.True(unscaled.IsCompletedSuccessfully);
    }

    [Fact]
    public void Frames_completes_after_exactly_that_many_frames()
    {
        var task = FrameTask.Frames(3);
        Loop.RunFrames(2);
        Assert.False(task.IsCompleted);
        Loop.RunFrame();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Wait_until_completes_on_the_first_frame_the_condition_holds()
    {
        var ready = false;
        var task = FrameTask.WaitUntil(() => ready);
        Loop.RunFrames(3);
        Assert.False(task.IsCompleted);

        ready = true;
        Loop.RunFrame();

        Assert.True(task.IsCompletedSuccessfully);
        // A condition that already holds gives a finished task without any frame being run.
        Assert.True(FrameTask.WaitUntil(() => true).IsCompletedSuccessfully);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_awaited_delay()
    {
        var worker = new SceneObject("worker").AddComponent<Worker>();
        var task = worker.WaitLongAsync();
        Loop.RunFrames(2);

        SceneObject.Destroy(worker.SceneObject);
        Loop.RunFrame();
        Loop.RunFrame();

        Assert.True(task.IsCompletedSuccessfully);
        // Cancelled at the end of frame 3; the continuation ran on the main loop at the start of frame 4.
        Assert.Equal(["cancelled@4"], worker.Events);
    }

    [Fact]
    public void Await_of_a_destroyed_owner_ends_quietly_through_forget()
    {
        using var capture = LogCapture.Start();
        var worker = new SceneObject("worker").AddComponent<Worker>();
        // Nothing awaits this delay, so Forget has to observe its cancellation, which is logged as
        // Info and not as an Error.
        FrameTask.Delay(60_000, worker.DestroyCancellationToken).Forget("Worker.Wait");

        SceneObject.Destroy(worker.SceneObject);
        Loop.RunFrames(2);

        Assert.True(capture.Contains(LogLevel.Info, "[OperationCanceledException] Worker.Wait"));
        Assert.False(capture.Contains(LogLevel.Error, "Worker.Wait"));
    }

    [Fact]
    public void Forget_logs_a_failure_with_the_operation_name()
    {
        using var capture = LogCapture.Start();

        // Fail suspends at NextFrame before it throws, so Forget gets a task still running and
        // logs the exception once the frame makes it fail.
        Fail().Forget("Shop.Buy");
        Loop.RunFrame();

        Assert.True(capture.Contains(LogLevel.Error, "[FrameTask] Shop.Buy failed:"));
        Assert.True(capture.Contains("not enough coins"));

        static async Task Fail()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("not enough coins");
        }
    }

    [Fact]
    public void Completion_from_another_thread_resumes_the_awaiter_on_the_main_loop()
    {
        var source = FrameTask.CreateCompletionSource<string>();
        var resumedOn = 0;
        string? reply = null;
        var task = AwaitReply();

        var engineThread = new Thread(() => source.SetResult("{\"ok\":true}"));
        engineThread.Start();
        engineThread.Join();
        // SetResult has returned by the time Join does, so a null reply proves the awaiter did not
        // run inline on engineThread.
        Assert.Null(reply);

        Loop.RunFrame();

        Assert.Equal("{\"ok\":true}", reply);
        Assert.Equal(Loop.MainThreadId, resumedOn);
        Assert.True(task.IsCompletedSuccessfully);

        async Task AwaitReply()
        {
            reply = await source.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Switch_to_main_thread_from_the_thread_pool_continues_in_the_next_frame()
    {
        var resumedOn = 0;
        var task = Task.Run(async () =>
        {
            await FrameTask.SwitchToMainThread();
            resumedOn = Environment.CurrentManagedThreadId;
        });
        // The pool thread posts at its own pace, and a frame run before the continuation is queued
        // would leave the task incomplete. The timeout makes the test fail instead of hang.
        Assert.True(SpinWait.SpinUntil(() => Loop.SynchronizationContext.PendingCount > 0, TimeSpan.FromSeconds(10)));

        Loop.RunFrame();

        Assert.True(task.IsCompleted);
        Assert.Equal(Loop.MainThreadId, resumedOn);
    }

    [Fact]
    public void Switch_to_main_thread_on_the_main_thread_continues_at_once()
    {
        var awaiter = FrameTask.SwitchToMainThread().GetAwaiter();
        Assert.True(awaiter.IsCompleted);
    }

    [Fact]
    public void Cancelling_the_token_fails_the_wait_with_operation_cancelled()
    {
        using var cts = new CancellationTokenSource();
        var task = FrameTask.Frames(10, cts.Token);

        // No frame follows: cancelling must end the pending wait by itself, and a wait begun with
        // a cancelled token is cancelled from the start.
        cts.Cancel();

        Assert.True(task.IsCanceled);
        Assert.True(FrameTask.NextFrame(cts.Token).IsCanceled);
    }

    [Fact]
    public void Posts_from_other_threads_run_in_order_on_the_main_loop_and_a_failing_one_is_logged()
    {
        using var capture = LogCapture.Start();
        var ran = new List<(int Item, int Thread)>();
        var poster = new Thread(() =>
        {
            Loop.SynchronizationContext.Post(() => ran.Add((1, Environment.CurrentManagedThreadId)));
            // Placed between the two good posts to show that one exception does not stop the rest
            // of the queue in that frame.
            Loop.SynchronizationContext.Post(() => throw new InvalidOperationException("bad callback"));
            Loop.SynchronizationContext.Post(() => ran.Add((2, Environment.CurrentManagedThreadId)));
        });
        poster.Start();
        poster.Join();

        Loop.RunFrame();

        Assert.Equal([(1, Loop.MainThreadId), (2, Loop.MainThreadId)], ran);
        Assert.True(capture.Contains(LogLevel.Error, "[MainLoop] A queued continuation failed:"));
    }

    [Fact]
    public void An_endless_yield_loop_does_not_freeze_the_frame()
    {
        var spins = 0;
        var cts = new CancellationTokenSource();
        _ = Spin();

        Loop.RunFrame();
        Loop.RunFrame();
        cts.Cancel();

        // Spin counts 1 in the call itself, before its first yield, so 2 needs at least one resume
        // in the two frames. Each yield posts again, so a queue drained until empty would never
        // let RunFrame return.
        Assert.InRange(spins, 2, 100);

        async Task Spin()
        {
            while (!cts.IsCancellationRequested)
            {
                spins++;
                await Task.Yield();
            }
        }
    }
}
