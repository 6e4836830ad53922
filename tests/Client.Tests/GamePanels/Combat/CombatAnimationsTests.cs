/*
 * Plays the red and green combat figures through their moves and checks the animator states, their
 * visibility and their speed. The constructor builds both figures with a seeded random source and
 * runs one frame; a test then lets the hide at start pass, starts a figure, triggers a move and
 * samples states frame by frame. Animation speed lives in shared static settings, so Dispose puts
 * it back to 1 for the tests that follow.
 */
using System.Numerics;
using Client.GamePanels.Combat;
using Client.Session.Options;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Timing;

namespace Client.Tests.GamePanels.Combat;

/// <summary>The two combat figures from their data on a 60 Hz manual clock: moves, hiding, the pace at fast-forward.</summary>
public sealed class CombatAnimationsTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly GameLoop _loop = new(new ManualFrameClock(Frame));
    private readonly CombatAnimations _combat;

    public CombatAnimationsTests()
    {
        _combat = CombatStage.Figures(new SceneObject("view"), new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f));
        _combat.Random = new Random(7);
        _loop.RunFrame();
    }

    public void Dispose()
    {
        if (AnimationTimings.Config is { } config) config.AnimationSpeedInternal = 1f;
        _loop.Dispose();
    }

    /// <summary>
    /// Showing and hiding switch the parent object, so visibility is read there and not on the
    /// figure itself.
    /// </summary>
    private SceneObject Parent(bool red) => (red ? _combat._redMBP : _combat._greenMBP)!.SceneObject.Parent!;

    private Animator Animator(bool red) => (red ? _combat._redMBP : _combat._greenMBP)!.Animator!;

    /// <summary>
    /// Rounding up guarantees that at least the requested time passes.
    /// </summary>
    private void RunSeconds(double seconds) => _loop.RunFrames((int)Math.Ceiling(seconds / Frame));

    /// <summary>The states a figure passes through while the loop runs, without repeats.</summary>
    private List<string> StatesDuring(bool red, double seconds)
    {
        var seen = new List<string>();
        for (int i = 0; i < (int)Math.Ceiling(seconds / Frame); i++)
        {
            _loop.RunFrame();
            // Only neighbouring repeats are dropped, so a state the figure returns to later is
            // listed again. Frames without a state name are skipped.
            if (Animator(red).CurrentStateName is { } state && (seen.Count == 0 || seen[^1] != state)) seen.Add(state);
        }
        return seen;
    }

    [Fact]
    public void Both_figures_are_hidden_a_tenth_of_a_second_after_start()
    {
        Assert.True(Parent(true).ActiveSelf);
        RunSeconds(CombatAnimations.HideOnStartDelay + 0.05);
        Assert.False(Parent(true).ActiveSelf);
        Assert.False(Parent(false).ActiveSelf);
    }

    public static TheoryData<bool, string, string[]> Moves => new()
    {
        // figure red?, move, states passed after the start has settled
        { false, "throw", ["ThrowA", "Ready"] },
        { false, "telepat", ["Telepat", "Ready"] },
        { false, "end with taunt", ["EndAnim"] },
        { true, "end with taunt", ["Taunt", "EndAnim"] },
        { true, "end", ["EndAnim"] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_move_plays_its_states_and_the_green_figure_never_taunts(bool red, string move, string[] expected)
    {
        // The hide scheduled at start has to be over first; otherwise it could fall due after
        // StartAnimation has shown the figure.
        RunSeconds(0.2);
        _combat.StartAnimation(red);
        Assert.True(Parent(red).ActiveSelf);
        Assert.Equal(["StartAnim", "Ready"], StatesDuring(red, 0.7));

        // The default arm serves "end with taunt", so a new move name in the table needs its own
        // arm or it will silently run as that one.
        Action act = move switch
        {
            "throw" => () => _combat.Throw(red),
            "telepat" => () => _combat.Telepat(red),
            "end" => () => _combat.EndAnimation(red, false),
            _ => () => _combat.EndAnimation(red, true),
        };
        act();
        Assert.Equal(expected, StatesDuring(red, 1.6));
    }

    [Fact]
    public void The_red_throw_draws_either_variant()
    {
        RunSeconds(0.2);
        _combat.StartAnimation(true);
        RunSeconds(0.7);
        var throws = new HashSet<string>();
        // Twelve draws from the seeded source must yield both variants. The state is read one
        // frame after the trigger, and 0.9 s then lets the throw finish before the next.
        for (int i = 0; i < 12; i++)
        {
            _combat.Throw(true);
            _loop.RunFrame();
            throws.Add(Animator(true).CurrentStateName!);
            RunSeconds(0.9);
        }
        Assert.Equal(["ThrowA", "ThrowB"], throws.Order());
    }

    [Fact]
    public void Figures_hide_the_end_delay_after_the_end_state_and_a_new_start_before_it_keeps_them_shown()
    {
        RunSeconds(0.2);
        _combat.StartAnimation(false);
        RunSeconds(0.7);
        // A second start while the figure is already shown must leave no hide behind, so the
        // figure is checked after more than a full end delay.
        _combat.StartAnimation(false);
        RunSeconds(_combat.EndDelay + 0.7);
        Assert.True(Parent(false).ActiveSelf);

        _combat.EndAnimation(false, false);
        // The two checks bracket the delay: still shown 0.1 s before it is up, hidden 0.1 s after.
        RunSeconds(_combat.EndDelay - 0.1);
        Assert.True(Parent(false).ActiveSelf);
        RunSeconds(0.2);
        Assert.False(Parent(false).ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Both_animators_run_at_the_animation_speed(float speed)
    {
        AnimationTimings.Config!.AnimationSpeedInternal = speed;
        // One frame has to run before the new speed shows up in the animators, both as a parameter
        // and as their own speed.
        _loop.RunFrame();
        foreach (var red in new[] { true, false })
        {
            Assert.Equal(speed, Animator(red).GetFloat(CombatAnimations.AnimSpeedFloat));
            Assert.Equal(speed, Animator(red).Speed);
        }
    }
}
