/*
 * Plays the block's animation data through real template objects on a clock that moves 1/60 second
 * per frame, so waits are counted in frames and no real time passes. The constructor's sound
 * listeners and the state listener added by NewBlock write to the same _log, which lets a test
 * assert the order of sounds and state changes together. Most tests take a controller from
 * NewBlock, start one of its routines and step the loop with RunUntilDone; the clip test steps a
 * bare Animator itself, and the track test only compares names. Dispose has to unhook the static
 * sound events, or later tests would still write to this log.
 */
using System.Numerics;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Animations;
using Client.GamePanels.Shake;
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.Tweens;

namespace Client.Tests.BlockStack;

/// <summary>The block model's animator from its data on a 60 Hz manual clock: triggers, reports, clip events, the loss figure.</summary>
public sealed class BlockModelAnimationTests : IDisposable
{
    /// <summary>
    /// At 60 frames a second, 30 frames are half a second and 300 frames are five seconds of
    /// animation.
    /// </summary>
    private readonly GameLoop _loop = new(new ManualFrameClock(1.0 / 60.0));
    private readonly List<string> _log = [];
    /// <summary>
    /// Both handlers are kept in fields because unsubscribing needs an equal delegate; the same
    /// lambda written again in Dispose would not match and would remove nothing.
    /// </summary>
    private readonly Action _arrive;
    private readonly Action<int> _lose;

    public BlockModelAnimationTests()
    {
        _arrive = () => _log.Add("sound BlockArrive");
        _lose = v => _log.Add("sound Lose " + v);
        SoundsEvents.OnBlockArrive += _arrive;
        SoundsEvents.OnLoseAnimation += _lose;
    }

    public void Dispose()
    {
        SoundsEvents.OnBlockArrive -= _arrive;
        SoundsEvents.OnLoseAnimation -= _lose;
        _loop.Dispose();
    }

    /// <summary>
    /// Attaches the state listener before running the first frame, so a state reported in that
    /// frame would reach _log as well. The block has no game and no view yet; tests that need them
    /// set them afterwards.
    /// </summary>
    private BlockAnimationController NewBlock()
    {
        var block = SceneObject.Instantiate<PlayingBlock>(new BlockTemplate())!;
        var controller = block.GetComponent<BlockAnimationController>()!;
        controller._stateCallbackTarget!.OnStateChanged += (state, entered) => _log.Add((entered ? "enter " : "exit ") + state);
        _loop.RunFrame();
        return controller;
    }

    /// <summary>
    /// Steps the loop until the routine ends or the limit is reached; 1200 frames are 20 seconds of
    /// clock time. A timeout gives false instead of throwing, so callers must assert the result. A
    /// routine that has already ended gives true without a frame being run.
    /// </summary>
    private bool RunUntilDone(Routine routine, int frames = 1200)
    {
        for (var i = 0; i < frames && routine.IsRunning; i++) _loop.RunFrame();
        return !routine.IsRunning;
    }

    /// <summary>
    /// Each trigger is tried on a fresh animator with no block controller on the object, so the
    /// collected events come from the clip data alone.
    /// </summary>
    [Theory]
    [InlineData("Finish")]
    [InlineData("LosePlayerMBP")]
    [InlineData("SavePlayerBP")]
    public void Every_finishing_clip_of_the_data_fires_OnAnimationFinished_once_at_its_end(string trigger)
    {
        var obj = new SceneObject("Model");
        new SceneObject("_meshTransform", obj);
        var events = new List<string>();
        var animator = obj.AddComponent<Animator>(a => a.Controller = BlockModelAnimations.Block);
        animator.EventFired += e => events.Add(e.Name);
        animator.SetTrigger(trigger);
        // A step of zero time lets the trigger take effect without advancing the clip, so the name
        // read next is that of the triggered state.
        animator.Step(0f);
        var state = animator.CurrentStateName;
        // Stops at the first step that leaves the state, or after 600 steps (10 seconds). In the
        // second case the name is unchanged and the NotEqual below fails.
        for (var i = 0; i < 600 && animator.CurrentStateName == state; i++) animator.Step(1f / 60f);

        Assert.NotEqual(state, animator.CurrentStateName);
        Assert.Equal(1, events.Count(e => e == "OnAnimationFinished"));
        // Being last in the list shows that no other event of the clip comes after the finish
        // report.
        Assert.Equal("OnAnimationFinished", events[^1]);
    }

    [Fact]
    public void The_start_reports_its_state_sounds_its_cues_then_ends_when_the_base_state_is_reported()
    {
        var controller = NewBlock();
        var routine = controller.StartRoutine(controller.StartingAnimation());

        Assert.True(RunUntilDone(routine));
        // The whole log is compared, so an additional sound or state report fails the test as much
        // as a missing or misplaced one.
        Assert.Equal(["enter Start", "sound BlockArrive", "exit Start", "enter Base"], _log);
        Assert.True(controller.IsBaseState);
        Assert.False(controller.BlockAnimator!.Enabled);
        Assert.Equal(Vector3.One, controller._model!.LocalScale);
    }

    [Fact]
    public void Re_initialising_a_block_clears_its_base_and_finished_flags()
    {
        var controller = NewBlock();
        Assert.True(RunUntilDone(controller.StartRoutine(controller.StartingAnimation())));
        // Reported by hand, since the start run has set the base flag but a finish has not been
        // played; Init then has both flags to clear and a disabled animator to enable again.
        controller.OnAnimationFinished();

        controller._playingBlock!.Init("0:x", new Client.Backend.Records.GameData(), false);

        Assert.False(controller.IsBaseState);
        Assert.False(controller.IsFinished);
        Assert.True(controller.BlockAnimator!.Enabled);
    }

    [Fact]
    public void A_won_finish_folds_the_model_without_a_figure()
    {
        var controller = NewBlock();
        Assert.True(RunUntilDone(controller.Finish(isWin: true)));
        Assert.Empty(SceneObject.FindObjectsOfType<AnimationLoseMBP>());
        // The fold flattens the model's height to a twentieth, 0.05, and does not go down to zero.
        Assert.Equal(0.05f, controller._model!.LocalScale.Y, 3);
        Assert.False(controller.BlockAnimator!.Enabled);
    }

    /// <summary>
    /// The seed goes into the figure's template, whose variants are picked at random. The
    /// assertions accept any variant from 0 to 2 and any laugh from 0 to 1, so they don't tie a
    /// seed to a particular outcome.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_lost_finish_puts_the_loss_figure_on_the_model_shakes_the_view_and_waits_for_both(int seed)
    {
        var controller = NewBlock();
        var view = new SceneObject("View").AddComponent<BlockSessionContext>();
        var shakes = new List<string>();
        view.CameraShake = new RecordingShake(shakes);
        controller._playingBlock!.SetContext(view);
        controller._animationLoseMBP = new LossFigureTemplate { Seed = seed };
        // Moves the model away from the origin; a figure left at the origin would be about 3.7
        // units off and fail the 0.01 distance check.
        controller._model!.Parent!.Position = new Vector3(1f, 2f, 3f);

        var routine = controller.Finish(isWin: false);
        // One frame is enough for the figure to appear. It has to be examined now, because it is
        // no longer alive once the routine has ended.
        _loop.RunFrame();
        var figure = Assert.Single(SceneObject.FindObjectsOfType<AnimationLoseMBP>());
        Assert.True(Vector3.Distance(controller._model.Position, figure.Transform.Position) < 0.01f);
        var variant = figure._randomLose;
        Assert.InRange(variant, 0, 2);
        Assert.InRange(figure._randomLaugh, 0, 1);

        Assert.True(RunUntilDone(routine));
        Assert.False(figure.IsAlive);
        Assert.NotEmpty(shakes);
        Assert.All(shakes, s => Assert.StartsWith("Lose", s));
        // The lose cue sounds when the run starts and again when the loss state is entered.
        Assert.Equal(2, _log.Count(l => l == "sound Lose " + variant));
        Assert.Equal(0.05f, controller._model.LocalScale.Y, 3);
    }

    [Fact]
    public void Every_track_of_the_data_finds_its_object_on_the_templates()
    {
        var block = SceneObject.Instantiate(new BlockTemplate());
        var figure = SceneObject.Instantiate(new LossFigureTemplate());
        var shield = SceneObject.Instantiate(new SaveObjectTemplate());
        foreach (var (root, controller) in new[] { (block, BlockModelAnimations.Block), (figure, BlockModelAnimations.LossFigure), (shield, BlockModelAnimations.SaveObject) })
            foreach (var track in controller.Clips.SelectMany(c => c.Tracks))
                Assert.True(root.Find(track.Path) != null, $"{controller.Name}: no '{track.Path}'");
        // Runs from the profiles to the clips: each shake profile whose name begins with "Lose"
        // must be named by some event of the loss figure.
        Assert.All(CameraShakeProfiles.Load().Select(p => p.Name).Where(n => n.StartsWith("Lose")), n => Assert.Contains(n, ShakeNames()));
    }

    /// <summary>
    /// The profile to play travels as the string parameter of the CameraShakeActivateName events.
    /// </summary>
    private static IEnumerable<string> ShakeNames() =>
        BlockModelAnimations.LossFigure.Clips.SelectMany(c => c.Events).Where(e => e.Name == "CameraShakeActivateName").Select(e => e.StringParameter!);

    [Fact]
    public void The_idle_sway_runs_only_in_the_base_state_and_glides_home_after_it()
    {
        var controller = NewBlock();
        var sway = controller._model!.SceneObject.Find("Sway")!.Transform;
        _loop.RunFrames(30);
        // Compared exactly, without a tolerance: before the start has played, the sway must not
        // have moved the object at all.
        Assert.Equal(0f, sway.LocalPosition.X);

        Assert.True(RunUntilDone(controller.StartRoutine(controller.StartingAnimation())));
        var xs = new List<float>();
        // Samples five seconds of sway. The spread must exceed 0.005 to prove movement, while each
        // sample stays between -0.031 and 0.061, a range that is not centred on zero.
        for (var i = 0; i < 300; i++)
        {
            _loop.RunFrame();
            xs.Add(sway.LocalPosition.X);
        }
        Assert.True(xs.Max() - xs.Min() > 0.005f);
        Assert.All(xs, x => Assert.InRange(x, -0.031f, 0.061f));

        // Ends the base state in mid sway; 90 frames give the offset one and a half seconds to
        // glide back to zero.
        controller.SetFinishState();
        _loop.RunFrames(90);
        Assert.Equal(0f, sway.LocalPosition.X, 4);
    }

    /// <summary>
    /// Keeps the requested profile names in order and moves nothing, so the test can check which
    /// shakes the figure asked for.
    /// </summary>
    private sealed class RecordingShake(List<string> shakes) : Client.Session.Contracts.ICameraShake
    {
        public void Shake(string shakeProfileName) => shakes.Add(shakeProfileName);
    }
}
