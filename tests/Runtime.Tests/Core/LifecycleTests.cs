/*
 * Checks when component callbacks run, and in which order, as the game loop advances. Add attaches
 * recorders that write to one shared list, and Take returns that list and empties it, so each
 * assertion covers only the calls since the previous Take. Awake and OnEnable come as soon as a
 * component is added to an active object outside a template build, while Start, Update and
 * LateUpdate need a frame. Destroy only marks its target, and the teardown callbacks follow at the
 * end of the next frame to finish.
 */
using Runtime.Core;
using Runtime.Logging;

namespace Runtime.Tests.Core;

public sealed class LifecycleTests : RecorderTest
{
    [Fact]
    public void Callbacks_run_in_lifecycle_order_across_frames()
    {
        var obj = new SceneObject("a");
        Add(obj, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());

        Loop.RunFrame();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take());

        Loop.RunFrame();
        Assert.Equal(["a.Update", "a.LateUpdate"], Take());

        SceneObject.Destroy(obj);
        // Destroy has only marked the object: it stays alive, with no callbacks, until the frame
        // below ends.
        Assert.True(obj.Alive());
        Assert.Empty(Take());

        Loop.RunFrame();
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Take());
        Assert.False(obj.Alive());

        Loop.RunFrame();
        Assert.Empty(Take());
    }

    [Fact]
    public void Object_destroyed_during_another_update_gets_no_more_updates_and_dies_at_end_of_frame()
    {
        var victim = new SceneObject("victim");
        bool? victimAliveInLateUpdate = null;
        var killer = new SceneObject("killer");
        // The killer awoke first, so it updates first and the victim's update of this frame is skipped.
        Add(killer, "k", r => r.OnUpdate = _ => { if (Time() == 2) SceneObject.Destroy(victim); });
        Add(victim, "v");
        // In frame 1 the expression yields null, so ??= stores nothing; in frame 2 it stores
        // whether the victim is still alive after being marked in Update.
        killer.GetComponent<Recorder>()!.OnLateUpdate = _ => victimAliveInLateUpdate ??= Time() == 2 ? victim.Alive() : null;
        Loop.RunFrame();
        Take();

        Loop.RunFrame();

        // The victim has neither Update nor LateUpdate here, and its teardown waits until the
        // killer's LateUpdate has run.
        Assert.Equal(["k.Update", "k.LateUpdate", "v.OnDisable", "v.OnDestroy"], Take());
        Assert.True(victimAliveInLateUpdate);
        Assert.False(victim.Alive());
        Assert.False(victim.GetComponent<Recorder>().Alive());
    }

    [Fact]
    public void Self_destroy_in_update_skips_own_late_update()
    {
        var obj = new SceneObject("a");
        Add(obj, "a", r => r.OnUpdate = self => SceneObject.Destroy(self.SceneObject));
        Take();

        Loop.RunFrame();

        Assert.Equal(["a.Start", "a.Update", "a.OnDisable", "a.OnDestroy"], Take());
    }

    [Fact]
    public void Object_created_during_update_awakes_at_once_and_starts_next_frame()
    {
        var spawner = new SceneObject("spawner");
        Add(spawner, "s", r => r.OnUpdate = _ =>
        {
            // The frame check limits this to a single child, as the callback runs in each frame.
            if (Time() == 1) Add(new SceneObject("child"), "c");
        });
        Take();

        Loop.RunFrame();
        // The child awakes inside Add, between the spawner's two callbacks. The Start step of this
        // frame is already over, so the child gets no Start, Update or LateUpdate yet.
        Assert.Equal(["s.Start", "s.Update", "c.Awake", "c.OnEnable", "s.LateUpdate"], Take());

        Loop.RunFrame();
        Assert.Equal(["c.Start", "s.Update", "c.Update", "s.LateUpdate", "c.LateUpdate"], Take());
    }

    [Fact]
    public void Object_created_by_an_await_continuation_starts_in_the_same_frame()
    {
        // The method runs up to its await and returns; the rest resumes during the second frame
        // below.
        _ = SpawnAfterAFrame();
        Loop.RunFrame();
        Assert.Empty(Take());

        Loop.RunFrame();

        // The continuation resumes before the Start step, so the new object goes through a full
        // frame at once, unlike one spawned from Update.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], Take());

        async Task SpawnAfterAFrame()
        {
            await Runtime.Tasks.FrameTask.Frames(2);
            Add(new SceneObject("c"), "c");
        }
    }

    [Fact]
    public void Inactive_object_does_not_update_and_resumes_when_activated()
    {
        var obj = new SceneObject("a");
        Add(obj, "a");
        Loop.RunFrame();
        Take();

        obj.SetActive(false);
        Loop.RunFrames(3);
        Assert.Equal(["a.OnDisable"], Take());

        obj.SetActive(true);
        Loop.RunFrame();
        // Start is missing because it ran in the first frame, and reactivation does not repeat it.
        Assert.Equal(["a.OnEnable", "a.Update", "a.LateUpdate"], Take());
    }

    [Fact]
    public void Disabled_component_does_not_update_and_gets_start_once_enabled()
    {
        var obj = new SceneObject("a");
        var recorder = Add(obj, "a", r => r.Enabled = false);
        // Awake depends on the object being active, not on the component being enabled, so only
        // OnEnable is held back.
        Assert.Equal(["a.Awake"], Take());

        Loop.RunFrames(2);
        Assert.Empty(Take());

        recorder.Enabled = true;
        Assert.Equal(["a.OnEnable"], Take());
        Loop.RunFrame();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_awake_waits_for_first_activation()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent);
        Add(child, "c");
        // The child's own flag is on, but the inactive parent holds back even Awake until the
        // first activation.
        Assert.Empty(Take());
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Take());

        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], Take());
    }

    [Fact]
    public void Template_build_sets_fields_before_awake_and_awakes_before_instantiate_returns()
    {
        var template = new Template("Card", root =>
        {
            var r = Add(root, "root");
            // Awake is held back until the build callback returns, which is why the recorder sees
            // this label there although Add was given "root".
            r.Label = "configured";
            var face = new SceneObject("Face", root);
            Add(face, "face");
        });

        var instance = SceneObject.Instantiate(template);

        Assert.Equal("Card", instance.Name);
        Assert.Equal("configured", instance.GetComponent<Recorder>()!.SeenInAwake);
        Assert.Equal(["configured.Awake", "configured.OnEnable", "face.Awake", "face.OnEnable"], Take());
        Assert.NotNull(instance.Find("Face"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        Add(parent, "p");
        Add(child, "c");
        Take();

        SceneObject.Destroy(parent);
        Loop.RunFrame();

        // The whole tree is disabled before the first OnDestroy, and the parent goes before the
        // child in both rounds.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], Take());
        Assert.False(child.Alive());
        Assert.Empty(SceneObjectFinder());
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_time()
    {
        var obj = new SceneObject("plate");
        Add(obj, "p");
        Loop.RunFrame();

        // Two frames of scaled time must stay below 0.25 s and a third must reach it, as steps of
        // 0.1 s would: 0.2, then 0.3.
        SceneObject.Destroy(obj, 0.25f);
        Loop.RunFrames(2);
        Assert.True(obj.Alive());
        Loop.RunFrame();

        Assert.False(obj.Alive());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var obj = new SceneObject("a");
        var recorder = Add(obj, "a");
        Take();

        SceneObject.Destroy(recorder);
        Loop.RunFrame();

        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Take());
        Assert.True(obj.Alive());
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.False(recorder.Alive());
    }

    [Fact]
    public void Destroy_cancels_the_destroy_token_after_on_destroy()
    {
        var obj = new SceneObject("a");
        var recorder = Add(obj, "a");
        // Taken before the destruction, so the test can watch a token that was already handed out
        // as well as one read afterwards.
        var token = recorder.DestroyCancellationToken;

        SceneObject.Destroy(obj);
        Assert.False(token.IsCancellationRequested);
        Loop.RunFrame();

        Assert.True(token.IsCancellationRequested);
        Assert.True(recorder.DestroyCancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void Quit_calls_on_application_quit_on_live_components()
    {
        Add(new SceneObject("a"), "a");
        Loop.RunFrame();
        Take();
        var quitting = 0;
        Loop.Quitting += () => quitting++;

        // The request comes first so that Run returns instead of looping on.
        Loop.RequestQuit();
        Loop.Run();
        // Quitting is raised once across Run and this call together, so ending the loop a second
        // time must not repeat the callbacks.
        Loop.Quit();

        Assert.Equal(["a.OnApplicationQuit"], Take());
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_frame_goes_on()
    {
        using var capture = LogCapture.Start();
        // The failing recorder is added first, so its exception comes before the other's update
        // and would stop it if it escaped.
        Add(new SceneObject("bad"), "bad", r => r.OnUpdate = _ => throw new InvalidOperationException("boom"));
        Add(new SceneObject("good"), "good");
        Take();

        Loop.RunFrame();

        Assert.Contains("good.Update", Take());
        Assert.True(capture.Contains(LogLevel.Error, "[GameLoop] Recorder.Update on 'bad' failed:"));
    }

    [Fact]
    public void Phase_handlers_run_in_the_documented_frame_order()
    {
        var order = new List<string>();
        // Each pass of the loop has its own phase variable, so each handler records the phase it
        // was registered for.
        foreach (var phase in Enum.GetValues<FramePhase>())
            Loop.AddPhaseHandler(phase, () => order.Add(phase.ToString()));
        Add(new SceneObject("a"), "a", r =>
        {
            r.OnStart = _ => order.Add("component.Start");
            r.OnUpdate = _ => order.Add("component.Update");
            r.OnLateUpdate = _ => order.Add("component.LateUpdate");
        });

        Loop.RunFrame();

        // Within a phase the component callbacks come before the added handlers: "component.Start"
        // precedes "Start". Routines and tweens run after Update and before LateUpdate, so
        // LateUpdate sees their results.
        Assert.Equal(
            ["Input", "MainLoopQueue", "component.Start", "Start", "component.Update", "Update", "Routines", "Tweens",
                "component.LateUpdate", "LateUpdate", "Draw", "EndOfFrame"],
            order);
    }

    [Fact]
    public void Removed_phase_handler_no_longer_runs()
    {
        var runs = 0;
        var registration = Loop.AddPhaseHandler(FramePhase.Draw, () => runs++);
        Loop.RunFrame();
        registration.Dispose();
        Loop.RunFrame();

        Assert.Equal(1, runs);
    }

    [Fact]
    public void Phase_handler_changes_take_effect_from_the_next_run_of_the_phase()
    {
        var order = new List<string>();
        // Declared before it is assigned because the handler below disposes its own registration;
        // by the time the handler runs, the variable is set.
        IDisposable? first = null;
        Action second = () => order.Add("second");
        first = Loop.AddPhaseHandler(FramePhase.Update, () =>
        {
            order.Add("first");
            Loop.AddPhaseHandler(FramePhase.Update, second);
            first!.Dispose();
        });

        Loop.RunFrame();
        // The handler added during this run of the phase is not called until the next one.
        Assert.Equal(["first"], order);
        Loop.RunFrame();
        // In the second frame the first handler is gone, so nothing adds "second" again and it
        // appears once.
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void Disposing_a_registration_twice_removes_only_its_own_handler()
    {
        var runs = 0;
        Action handler = () => runs++;
        var once = Loop.AddPhaseHandler(FramePhase.Draw, handler);
        // The same delegate is registered twice, so a removal that searched by delegate would let
        // the repeated Dispose take this registration too.
        Loop.AddPhaseHandler(FramePhase.Draw, handler);

        once.Dispose();
        once.Dispose();
        Loop.RunFrame();

        Assert.Equal(1, runs);
    }

    /// <summary>
    /// The frame count is 1 during the first RunFrame, which lets a callback act in one chosen
    /// frame.
    /// </summary>
    private static int Time() => Runtime.Timing.Time.FrameCount;

    /// <summary>
    /// Inactive objects are included, so an empty result means the recorders are gone and not
    /// merely switched off.
    /// </summary>
    private static List<Recorder> SceneObjectFinder() => SceneObject.FindObjectsOfType<Recorder>(includeInactive: true);

    [Fact]
    public void Object_destroyed_before_its_first_frame_never_starts()
    {
        var obj = new SceneObject("a");
        Add(obj, "a");
        SceneObject.Destroy(obj);
        Take();
        Loop.RunFrame();
        // Awake and OnEnable had already run, so their counterparts still come, but the pending
        // destruction cancels Start.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Take());
    }

    [Fact]
    public void Object_destroyed_by_another_start_gets_no_start_nor_update()
    {
        var b = new SceneObject("b");
        var a = new SceneObject("a");
        // Object b is created first so that this callback can capture it, yet a starts first,
        // because its recorder is added first.
        Add(a, "a", r => r.OnStart = _ => SceneObject.Destroy(b));
        Add(b, "b");
        Take();
        Loop.RunFrame();
        // Marked during a's Start, b loses its own Start and Update in the same frame and is torn
        // down when that frame ends.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "b.OnDisable", "b.OnDestroy"], Take());
    }

    [Fact]
    public void Quit_reaches_disabled_and_deactivated_components_but_not_destroyed_ones()
    {
        Add(new SceneObject("off"), "off", r => r.Enabled = false);
        var hidden = new SceneObject("hidden");
        Add(hidden, "hidden");
        var gone = new SceneObject("gone");
        Add(gone, "gone");
        Loop.RunFrame();
        hidden.SetActive(false);
        SceneObject.Destroy(gone);
        // Completes the destruction of "gone", and the Take after it drops the disable and destroy
        // calls so that only the quit calls remain.
        Loop.RunFrame();
        Take();

        Loop.Quit();

        Assert.Equal(["off.OnApplicationQuit", "hidden.OnApplicationQuit"], Take());
    }

    /// <summary>
    /// Instantiates another template from within its own Awake and logs before and after, so the
    /// nested awakes can be placed between the two entries.
    /// </summary>
    private sealed class Spawner : Component
    {
        public List<string> Calls = [];
        public Template? Spawn;

        protected override void Awake()
        {
            Calls.Add("spawner.Awake begins");
            SceneObject.Instantiate(Spawn!);
            Calls.Add("spawner.Awake ends");
        }
    }

    [Fact]
    public void Instantiate_inside_an_awake_awakes_only_its_own_tree_before_returning()
    {
        var inner = new Template("Inner", root => Add(root, "inner"));
        var outer = new Template("Outer", root =>
        {
            // The spawner's list is replaced by the test's shared one, which puts its entries and
            // those of the recorders in a single order.
            root.AddComponent<Spawner>(s => { s.Calls = Calls; s.Spawn = inner; });
            Add(new SceneObject("Sibling", root), "sibling");
        });

        SceneObject.Instantiate(outer);

        // The inner tree is awake before the nested Instantiate returns, while the outer sibling
        // still waits for the spawner's Awake to finish.
        Assert.Equal(
            ["spawner.Awake begins", "inner.Awake", "inner.OnEnable", "spawner.Awake ends", "sibling.Awake", "sibling.OnEnable"],
            Take());
    }

    [Fact]
    public void An_inactive_object_activated_during_a_build_awakes_when_the_build_ends()
    {
        var waiting = new SceneObject("waiting");
        waiting.SetActive(false);
        // Added while the object is inactive, so its Awake is still outstanding when the build
        // activates it.
        Add(waiting, "waiting");
        var template = new Template("Activator", root =>
        {
            Add(root, "activator");
            waiting.SetActive(true);
        });

        SceneObject.Instantiate(template);

        // Activation during the build only queues the object: it awakes after the template's own
        // tree, but before Instantiate returns.
        Assert.Equal(["activator.Awake", "activator.OnEnable", "waiting.Awake", "waiting.OnEnable"], Take());
        Loop.RunFrame();
        Assert.Contains("waiting.Start", Take());
    }
}
