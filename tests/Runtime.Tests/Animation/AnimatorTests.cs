/*
 * Drives one small controller through the animator and checks states, events, parameters and
 * poses. The constructor builds a model with one child and joins state reports and clip events in
 * a shared log, so a test can check their order against each other. Most tests set a trigger and
 * call Step with exact times; one runs the loop to see what a disabled animator does. The last
 * test feeds broken controller data to the parser.
 */
using System.Numerics;
using Runtime.Animation;
using Runtime.Core;

namespace Runtime.Tests.Animation;

/// <summary>The state machine stepped by hand: triggers, reports, events, clip ends, parameters and poses.</summary>
public class AnimatorTests : LoopTest
{
    /// <summary>
    /// Rise lasts one second and lifts Mesh from y = -2 to 0, with events at 0, 0.5 and 1. Pick
    /// chooses one of three clips by Variant and leaves for Base at the clip's end if Variant is
    /// above 0.5.
    /// </summary>
    private const string Json = """
        {
          "name": "test",
          "defaultState": "Idle",
          "floats": { "Variant": 0 },
          "states": [
            { "name": "Idle", "clip": "Idle" },
            { "name": "Start", "clip": "Rise", "report": "Start" },
            { "name": "Base", "clip": "Idle", "report": "Base" },
            { "name": "Pick", "clips": ["A", "B", "C"], "clipParameter": "Variant" },
            { "name": "Spin", "clip": "Spin" }
          ],
          "transitions": [
            { "from": "*", "to": "Start", "trigger": "Start" },
            { "from": "*", "to": "Pick", "trigger": "Pick" },
            { "from": "*", "to": "Spin", "trigger": "Spin" },
            { "from": "Start", "to": "Base", "onClipEnd": true },
            { "from": "Pick", "to": "Base", "onClipEnd": true, "conditions": [{ "parameter": "Variant", "mode": "greater", "threshold": 0.5 }] }
          ],
          "clips": [
            { "name": "Idle", "length": 1, "loop": true },
            { "name": "Rise", "length": 1, "tracks": [{ "path": "Mesh", "property": "position", "linear": true, "keys": [[0, 0, -2, 0], [1, 0, 0, 0]] }],
              "events": [{ "time": 0, "name": "Arrive" }, { "time": 0.5, "name": "Half", "string": "mid" }, { "time": 1, "name": "OnAnimationFinished" }] },
            { "name": "A", "length": 0.2, "events": [{ "time": 0.2, "name": "A" }] },
            { "name": "B", "length": 0.2, "events": [{ "time": 0.2, "name": "B" }] },
            { "name": "C", "length": 0.2, "events": [{ "time": 0.2, "name": "C" }] },
            { "name": "Spin", "length": 0.4, "loop": true, "events": [{ "time": 0.1, "name": "Tick" }] }
          ]
        }
        """;

    /// <summary>
    /// Reporter and Receiver both write to this list, which is what makes the order of state
    /// changes and events visible.
    /// </summary>
    private readonly List<string> _log = [];
    private readonly Animator _animator;
    private readonly SceneObject _mesh;

    public AnimatorTests()
    {
        var root = new SceneObject("Model");
        // The child's name has to match the path "Mesh" of the track in Rise, or the pose would
        // reach nothing.
        _mesh = new SceneObject("Mesh", root);
        _animator = root.AddComponent<Animator>(a => a.Controller = AnimatorController.FromJson(Json, "test"));
        root.AddComponent<Receiver>(r => r.Log = _log);
        // Two states have a reporter; entering or leaving Idle, Pick or Spin therefore leaves no
        // line in the log.
        _animator.AddStateBehaviour("Start", new Reporter(_log));
        _animator.AddStateBehaviour("Base", new Reporter(_log));
    }

    [Fact]
    public void Trigger_enters_its_state_reports_it_then_fires_its_events_in_time_order_and_leaves_at_the_clip_end()
    {
        _animator.Step(0.1f);
        _animator.SetTrigger("Start");
        // The step that takes the trigger also advances the clip, so the time runs 0.3, 0.6 and
        // 1.1. These pass the events at 0, 0.5 and 1 in turn, and by the last step the state has
        // changed to Base.
        _animator.Step(0.3f);
        _animator.Step(0.3f);
        _animator.Step(0.5f);
        _animator.Step(0.1f);

        Assert.Equal(["enter Start", "event Arrive", "event Half mid", "event OnAnimationFinished", "exit Start", "enter Base"], _log);
        // Entering the state used the trigger up; if it stayed set, the transition from any state
        // would start again.
        Assert.False(_animator.IsTriggerSet("Start"));
        Assert.Equal("Base", _animator.CurrentStateName);
    }

    [Fact]
    public void Clip_tracks_pose_the_named_child()
    {
        _animator.SetTrigger("Start");
        _animator.Step(0.5f);
        // Halfway between the keys y = -2 and y = 0 a linear track gives -1.
        Assert.Equal(new Vector3(0f, -1f, 0f), _mesh.Transform.LocalPosition);
        // The time is now well past the clip's end, where the last key holds.
        _animator.Step(2f);
        Assert.Equal(Vector3.Zero, _mesh.Transform.LocalPosition);
    }

    [Fact]
    public void A_pose_held_still_does_not_mark_its_transform_moved()
    {
        _animator.SetTrigger("Start");
        _animator.Step(2f);
        // The step of two seconds has brought the mesh to its last key, so from here on each step
        // would write the same pose and must leave the version alone.
        var version = _mesh.Transform.Version;
        _animator.Step(0.1f);
        _animator.Step(0.1f);
        Assert.Equal(version, _mesh.Transform.Version);
    }

    [Fact]
    public void A_disabled_animator_keeps_its_trigger_until_it_runs_again()
    {
        _animator.Enabled = false;
        _animator.SetTrigger("Start");
        // The loop runs a frame but does not step a disabled component, so the trigger is neither
        // used nor lost.
        Loop.RunFrame();
        Assert.Empty(_log);
        Assert.True(_animator.IsTriggerSet("Start"));

        _animator.Enabled = true;
        Loop.RunFrame();
        Loop.RunFrame();
        Assert.Equal("Start", _animator.CurrentStateName);
        // Half is missing from the log because the two frames together stay under 0.5 seconds.
        Assert.Equal(["enter Start", "event Arrive"], _log);
    }

    /// <summary>
    /// The parameter serves as an index into the clips: 0 is A and 2 is C, and 7 is held to the
    /// last one.
    /// </summary>
    [Theory]
    [InlineData(0f, "A")]
    [InlineData(1f, "B")]
    [InlineData(2f, "C")]
    [InlineData(7f, "C")]
    public void A_float_parameter_picks_the_clip_of_a_tree_state(float variant, string fired)
    {
        _animator.SetFloat("Variant", variant);
        _animator.SetTrigger("Pick");
        // The first step enters Pick, the second goes past its end at 0.2 and the third gives the
        // transition time to happen. With Variant at 0 its condition fails and the state stays.
        _animator.Step(0.1f);
        _animator.Step(0.3f);
        _animator.Step(0.1f);
        Assert.Contains("event " + fired, _log);
        Assert.Equal(variant > 0.5f ? "Base" : "Pick", _animator.CurrentStateName);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_every_lap_and_never_finishes()
    {
        _animator.SetTrigger("Spin");
        _animator.Step(0.05f);
        // From 0.05 to 1.05 the clip of 0.4 seconds passes its event at 0.1, 0.5 and 0.9. One step
        // longer than two laps must therefore fire it three times.
        _animator.Step(1.0f);
        Assert.Equal(3, _log.Count(l => l == "event Tick"));
        Assert.False(_animator.IsClipFinished);
    }

    [Fact]
    public void Speed_scales_the_clip_time()
    {
        _animator.Speed = 2f;
        _animator.SetTrigger("Start");
        // 0.25 seconds at double speed are 0.5 seconds of clip time.
        _animator.Step(0.25f);
        Assert.Equal(0.5f, _animator.StateTime, 4);
    }

    /// <summary>
    /// The rows break one reference each: the default state, the clip of a state, the target of a
    /// transition and the property of a track.
    /// </summary>
    [Theory]
    [InlineData("""{ "defaultState": "X", "states": [{ "name": "A" }] }""", "default state 'X'")]
    [InlineData("""{ "states": [{ "name": "A", "clip": "Nope" }] }""", "unknown clip 'Nope'")]
    [InlineData("""{ "states": [{ "name": "A" }], "transitions": [{ "from": "A", "to": "B" }] }""", "unknown state 'B'")]
    [InlineData("""{ "states": [{ "name": "A" }], "clips": [{ "name": "c", "tracks": [{ "property": "colour", "keys": [[0,0,0,0]] }] }] }""", "unknown property 'colour'")]
    public void Bad_controller_data_names_the_source_and_the_fault(string json, string fault)
    {
        var e = Assert.Throws<FormatException>(() => AnimatorController.FromJson(json, "bad.json"));
        Assert.Contains("bad.json", e.Message);
        Assert.Contains(fault, e.Message);
    }

    private sealed class Reporter(List<string> log) : AnimatorStateBehaviour
    {
        public override void OnStateEnter(Animator animator, string stateName) => log.Add("enter " + stateName);
        public override void OnStateExit(Animator animator, string stateName) => log.Add("exit " + stateName);
    }

    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        /// <summary>
        /// The constructor replaces this list with the shared one; the empty default keeps the
        /// receiver usable without it.
        /// </summary>
        public List<string> Log = [];

        /// <summary>
        /// An event without a string would leave a blank at the end, which TrimEnd removes: "event
        /// Arrive" but "event Half mid".
        /// </summary>
        public void OnAnimationEvent(AnimationEvent animationEvent) =>
            Log.Add(("event " + animationEvent.Name + " " + animationEvent.StringParameter).TrimEnd());
    }
}
