/*
 * Checks when a component lets go of what it owns: disposables, event handlers and pending waits.
 * Recorder callbacks place an ownership call at a chosen lifecycle moment, while Release and
 * Recorder write into the same Calls list, so one expected array proves the order across both.
 * Take empties that list, which is why tests call it after setup to drop the startup entries.
 * SceneObject.Destroy is a request that the loop carries out, so teardown entries are read after a
 * RunFrame.
 */
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;

namespace Runtime.Tests.Core;

public sealed class OwnershipTests : RecorderTest
{
    /// <summary>
    /// Serves as a probe for leaked handlers: a field-like event is null once its last handler is
    /// removed, so Assert.Null(Ping) proves that nothing is still subscribed.
    /// </summary>
    private event Action? Ping;

    private Release Releasing(string label) => new(label, Calls);

    [Fact]
    public void Owned_disposables_go_newest_first_after_on_disable_and_just_before_on_destroy()
    {
        var obj = new SceneObject("a");
        // The ownership call sits in AfterEnable because OwnWhileEnabled keeps a disposable just
        // when the component is enabled; the configure callback runs before Awake, early enough
        // for the first OnEnable.
        var a = Add(obj, "a", r => r.AfterEnable = self => self.OwnWhileEnabled(Releasing("while-enabled")));
        a.Own(Releasing("first"));
        a.Own(Releasing("second"));
        Loop.RunFrame();
        Take();

        SceneObject.Destroy(obj);
        Loop.RunFrame();

        Assert.Equal(["while-enabled.Dispose", "a.OnDisable", "second.Dispose", "first.Dispose", "a.OnDestroy"], Take());
    }

    [Fact]
    public void Each_enable_owns_afresh_and_each_disable_releases_what_that_enable_owned()
    {
        var enables = 0;
        // The counter gives each enable its own label, so the expected list shows which enable's
        // disposable was released: enable1 by the first disable, enable2 by the second.
        var a = Add(new SceneObject("a"), "a", r => r.AfterEnable = self => self.OwnWhileEnabled(Releasing("enable" + ++enables)));
        Take();

        a.Enabled = false;
        a.Enabled = true;
        // Deactivating the object, rather than clearing Enabled, checks that this second way of
        // disabling releases the while-enabled disposables too.
        a.SceneObject.SetActive(false);

        Assert.Equal(["enable1.Dispose", "a.OnDisable", "a.OnEnable", "enable2.Dispose", "a.OnDisable"], Take());
    }

    [Fact]
    public void What_on_destroy_owns_is_released_at_once()
    {
        var obj = new SceneObject("a");
        // AfterDestroy runs inside OnDestroy, when the owned disposables have already been
        // released. Own must therefore dispose the late one itself, or nothing would.
        Add(obj, "a", r => r.AfterDestroy = self => self.Own(Releasing("late")));
        Take();

        SceneObject.Destroy(obj);
        Loop.RunFrame();

        Assert.Equal(["a.OnDisable", "a.OnDestroy", "late.Dispose"], Take());
    }

    [Fact]
    public void A_disposable_owned_while_the_owned_ones_are_released_is_not_left_behind()
    {
        var obj = new SceneObject("a");
        var a = Add(obj, "a");
        // The callback owns "inner" while the release of "outer" is under way, so the release has
        // to pick up entries added during its own run. Both must still come before OnDestroy.
        a.Own(new Release("outer", Calls, () => a.Own(Releasing("inner"))));
        Take();

        SceneObject.Destroy(obj);
        Loop.RunFrame();

        Assert.Equal(["a.OnDisable", "outer.Dispose", "inner.Dispose", "a.OnDestroy"], Take());
    }

    [Fact]
    public void Owning_while_not_enabled_disposes_at_once()
    {
        // Disabling in the configure callback means OnEnable has not run, so no later OnDisable is
        // due that could release the disposable.
        var a = Add(new SceneObject("a"), "a", r => r.Enabled = false);
        Take();

        a.OwnWhileEnabled(Releasing("early"));

        Assert.Equal(["early.Dispose"], Take());
    }

    [Fact]
    public void A_throwing_disposable_is_logged_and_the_others_are_still_released()
    {
        using var capture = LogCapture.Start();
        var obj = new SceneObject("a");
        var a = Add(obj, "a");
        a.Own(Releasing("kept"));
        // Owned last and thus released first: "kept.Dispose" can appear after it only if the
        // release carries on past the exception.
        a.Own(new Release("bad", Calls, () => throw new InvalidOperationException("boom")));
        Take();

        SceneObject.Destroy(obj);
        Loop.RunFrame();

        Assert.Equal(["a.OnDisable", "bad.Dispose", "kept.Dispose", "a.OnDestroy"], Take());
        Assert.True(capture.Contains(LogLevel.Error, "[Component] Releasing a disposable owned by Recorder on 'a' failed:"));
    }

    [Fact]
    public void Subscribe_keeps_the_handler_until_destroy_and_subscribe_while_enabled_only_while_enabled()
    {
        var owned = 0;
        var whileEnabled = 0;
        var obj = new SceneObject("a");
        // The handler is attached from AfterEnable, so it is added again on each enable and relies
        // on the disable in between to remove the previous one.
        var a = Add(obj, "a", r => r.AfterEnable = self =>
            self.SubscribeWhileEnabled<Action>(() => whileEnabled++, h => Ping += h, h => Ping -= h));
        a.Subscribe<Action>(() => owned++, h => Ping += h, h => Ping -= h);

        // Two enable cycles must not subscribe twice.
        a.Enabled = false;
        a.Enabled = true;
        Ping?.Invoke();
        a.Enabled = false;
        Ping?.Invoke();
        // The first Ping reaches both handlers, giving (1, 1); the second comes while the
        // component is disabled and reaches just the owned one, giving (2, 1).
        Assert.Equal((2, 1), (owned, whileEnabled));

        SceneObject.Destroy(obj);
        Loop.RunFrame();

        Assert.Null(Ping);
    }

    [Fact]
    public void Leaving_the_loop_unhooks_what_its_components_own_without_destroying_them()
    {
        var parent = new SceneObject("parent");
        var child = Add(new SceneObject("child", parent), "child");
        child.Subscribe<Action>(() => Calls.Add("child.Ping"), h => Ping += h, h => Ping -= h);
        Take();

        Loop.Dispose();
        Ping?.Invoke();

        Assert.Null(Ping);
        // An empty list shows that the handler did not run, and also that disposing the loop
        // called neither OnDisable nor OnDestroy on the child.
        Assert.Empty(Take());
        Assert.True(child.Alive());
    }

    [Fact]
    public void A_component_destroyed_in_its_awake_gets_no_on_enable_and_cannot_be_enabled_again()
    {
        var obj = new SceneObject("a");
        var a = Add(obj, "a", r => r.AfterAwake = self => SceneObject.Destroy(self));
        Assert.Equal(["a.Awake"], Take());

        // Toggling Enabled on a component already marked for destruction must leave no trace: the
        // next Take holds OnDestroy alone, without OnEnable or OnDisable.
        a.Enabled = false;
        a.Enabled = true;
        Loop.RunFrame();

        Assert.Equal(["a.OnDestroy"], Take());
        Assert.True(obj.Alive());
    }

    /// <summary>
    /// None of these waits can finish by itself before the owner is destroyed in the same Update,
    /// so the task can end there only through cancellation.
    /// </summary>
    public static TheoryData<string, Func<Component, Task>> Waits => new()
    {
        { "next frame", c => c.NextFrame() },
        { "frames", c => c.WaitFrames(5) },
        { "delay", c => c.Delay(10f) },
        { "unscaled delay", c => c.Delay(10f, ignoreTimeScale: true) },
        { "wait until", c => c.WaitUntil(static () => false) },
        { "wait while", c => c.WaitWhile(static () => true) },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Destroying_the_owner_ends_its_wait_with_a_quiet_cancellation(string wait, Func<Component, Task> start)
    {
        using var capture = LogCapture.Start();
        var after = false;
        Task? task = null;
        // Started in Update and destroyed in the same frame: even a one-frame wait is still pending at the destroy.
        Add(new SceneObject("owner"), "owner", r => r.OnUpdate = self =>
        {
            // Keeps a further Update from starting a second wait and replacing the task under
            // test.
            if (task != null) return;
            task = WaitThenMark(start(self));
            task.Forget("owner " + wait);
            SceneObject.Destroy(self.SceneObject);
        });

        Loop.RunFrames(3);

        Assert.NotNull(task);
        Assert.True(task.IsCanceled);
        // ThrowsAny accepts derived types such as TaskCanceledException, which Throws would
        // reject.
        Assert.ThrowsAny<OperationCanceledException>(() => task.GetAwaiter().GetResult());
        Assert.False(after);
        Assert.True(capture.Contains(LogLevel.Info, "[OperationCanceledException] owner " + wait));
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);

        // The mark is set only if the await returns normally. A cancelled wait throws at the
        // await, which skips the mark and turns this method's own task into a cancelled one.
        async Task WaitThenMark(Task waiting)
        {
            await waiting;
            after = true;
        }
    }

    [Fact]
    public void A_wait_of_a_live_owner_completes_on_the_frame_clock()
    {
        var owner = Add(new SceneObject("owner"), "owner");
        // With frames of 0.1 s, two frames reach 0.2 s and leave the delay pending; the third
        // reaches 0.3 s and completes it.
        var task = owner.Delay(0.25f);

        Loop.RunFrames(2);
        Assert.False(task.IsCompleted);
        Loop.RunFrame();

        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_wait_started_by_a_destroyed_owner_is_cancelled_at_once()
    {
        var obj = new SceneObject("owner");
        var owner = Add(obj, "owner");
        SceneObject.Destroy(obj);
        Loop.RunFrame();

        // Checked without another frame: the returned task must already be cancelled, since a
        // destroyed owner has no later teardown to end it.
        Assert.True(owner.NextFrame().IsCanceled);
    }

    /// <summary>
    /// Records its label before running the callback, so the entry exists even when the callback
    /// throws, and anything the callback disposes is listed after it.
    /// </summary>
    private sealed class Release(string label, List<string> calls, Action? during = null) : IDisposable
    {
        public void Dispose()
        {
            calls.Add(label + ".Dispose");
            during?.Invoke();
        }
    }
}
