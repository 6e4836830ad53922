/*
 * Follows the plate that replaces an old multiplier with a new one, checking it at the boundaries
 * between its steps. AnimCoroutine shows the plate, puts a dissolving copy in place of the old
 * value, grows the new value in, pauses, and cleans up. The tests advance a clock of 0.05 s frames
 * and reset the shared animation speed in Dispose.
 */
using Client.Backend.Records;
using Client.GamePanels.Combat;
using Client.GamePanels.Combo;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Routines;
using Runtime.Timing;

namespace Client.Tests.GamePanels.Combat;

/// <summary>The multiplier replacement plate over its steps on a 20 Hz manual clock.</summary>
public sealed class ComboAnimationTests : IDisposable
{
    private const double Frame = 0.05;
    private readonly GameLoop _loop = new(new ManualFrameClock(Frame));
    private readonly ComboAnimation _plate = ComboAnimationTemplate.Create(PanelTestKit.Canvas());

    public void Dispose()
    {
        if (AnimationTimings.Config is { } config) config.AnimationSpeedInternal = 1f;
        _loop.Dispose();
    }

    private ComboUIValueSection Mult => _plate._comboUISection!.MultSection!;

    private void RunSeconds(double seconds) => _loop.RunFrames((int)Math.Round(seconds / Frame));

    [Fact]
    public void Init_shows_the_combination_and_multiplier_and_leaves_the_plate_invisible()
    {
        _plate.Init(Combination.Flush, 4f, checkChainStatus: false);
        _loop.RunFrame();
        Assert.Equal("Flush", _plate._comboUISection!.ComboName!.Text);
        Assert.Equal(4f, Mult.Value);
        Assert.Equal(0f, _plate.CanvasGroup!.Alpha);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    public void The_old_multiplier_dissolves_beside_its_copy_and_the_new_one_grows_in_then_the_plate_hides(float speed)
    {
        AnimationTimings.Config!.AnimationSpeedInternal = speed;
        // Both durations depend on the animation speed, so they must be read after it is set on
        // the line above.
        float growth = AnimationTimings.GetSeconds(AnimationTimings.SectionGrowthTime);
        float half = AnimationTimings.GetSeconds(0.5f);
        var routine = _plate.StartRoutine(_plate.AnimCoroutine(Combination.TwoPair, 2f, 1f));
        _loop.RunFrame();

        Assert.Equal(1f, _plate.CanvasGroup!.Alpha);
        Assert.Equal("Two Pair", _plate._comboUISection!.ComboName!.Text);
        Assert.Equal(0f, _plate._comboUISection.ScoreSection!.Value);
        var copy = Assert.IsType<DissolvingBox>(_plate.Copy);
        // While the copy shows the old "x2", the real multiplier box is switched off so that the
        // two do not appear together.
        Assert.False(Mult.SceneObject.ActiveSelf);
        Assert.Equal("x2", copy.GetComponent<ComboUIValueSection>()!.Text);

        RunSeconds(growth + 0.05);
        Assert.True(Mult.SceneObject.ActiveSelf);
        Assert.Same(_plate.CanvasGroup.SceneObject, copy.SceneObject.Parent);
        // The box is back but still holds the old value; it changes to 1 in the next two
        // half-second steps, during which the copy dissolves.
        Assert.Equal(2f, Mult.Value);

        RunSeconds(half + half);
        Assert.True(copy.Dissolved);
        Assert.Equal(1f, Mult.Value);

        // The last pause is not scaled: two seconds at any speed.
        RunSeconds(1.8);
        // Still running after 1.8 s and finished after 2.1 s: together the checks bracket the
        // two-second pause.
        Assert.True(routine.IsRunning);
        RunSeconds(0.3);
        Assert.False(routine.IsRunning);
        Assert.Null(_plate.Copy);
        Assert.False(copy.SceneObject.IsAlive);
        Assert.Equal(0f, _plate.CanvasGroup.Alpha);
        // The keeper must end undissolved, and the copy destroyed and forgotten, so that nothing
        // of this run is left on the plate.
        Assert.False(_plate._disolveKeeper!.Dissolved);
    }
}
