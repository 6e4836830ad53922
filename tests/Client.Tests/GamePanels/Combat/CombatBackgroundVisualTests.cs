/*
 * Checks how the combat background's contrast fades in over time, drops out at once, and decides
 * whether the mesh is drawn. Each test starts the change with AnimateContrast and advances a
 * manual clock in steps of 0.05 s.
 */
using System.Numerics;
using Client.GamePanels.Combat;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.Tests.GamePanels.Combat;

public sealed class CombatBackgroundVisualTests : IDisposable
{
    private const double Frame = 0.05;
    private readonly GameLoop _loop = new(new ManualFrameClock(Frame));
    private readonly CombatBackgroundVisual _background =
        CombatStage.Background(new SceneObject("view"), Vector3.Zero, new Vector2(4f, 6f));

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// Rounding matters because a quotient such as 0.6 / 0.05 may land just below 12 in floating
    /// point, and truncating it would lose a frame.
    /// </summary>
    private void RunSeconds(double seconds) => _loop.RunFrames((int)Math.Round(seconds / Frame));

    [Fact]
    public void Showing_fades_the_contrast_up_from_zero_to_its_maximum()
    {
        _background._animationDuration = 0.5f;
        _background.AnimateContrast(true);
        _loop.RunFrame();
        // One frame covers a tenth of the 0.5 s fade, so the value must lie strictly between the
        // ends.
        Assert.InRange(_background.Contrast, 0.01f, _background._maxContrast - 0.01f);
        RunSeconds(0.6);
        Assert.Equal(_background._maxContrast, _background.Contrast, 3);
    }

    [Fact]
    public void Hiding_drops_the_contrast_to_zero_at_once_even_while_a_show_still_runs()
    {
        _background._animationDuration = 1f;
        _background.AnimateContrast(true);
        RunSeconds(0.3);
        _background.AnimateContrast(false);
        Assert.Equal(0f, _background.Contrast);
        // This runs past the end of the 1 s show, so a fade left running would have raised the
        // contrast again.
        RunSeconds(1.2);
        Assert.Equal(0f, _background.Contrast);
    }

    [Fact]
    public void The_clear_background_is_not_drawn_and_showing_draws_it_from_the_first_faded_frame()
    {
        var renderer = _background.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.Visible);
        _background.AnimateContrast(true);
        _loop.RunFrame();
        Assert.True(renderer.Visible);
        _background.AnimateContrast(false);
        Assert.False(renderer.Visible);
    }
}
