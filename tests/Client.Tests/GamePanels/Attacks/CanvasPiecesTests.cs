/*
 * Checks the two wrappers that let attack steps animate canvas pieces as if they were scene
 * objects: DiscardPileWidget around the badge and ComboPlate around the combination plate. The
 * steps move an anchor transform in scene units, and a frame of the loop carries its position and
 * scale to the canvas piece at 100 pixels a unit. Each test therefore runs frames between changing
 * a wrapper and reading the canvas.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.GamePanels.PanelKit;
using Client.GamePanels.Attacks;
using Client.GamePanels.Combat;
using Client.GamePanels.Gameplay;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Timing;
using Color = Runtime.Rendering.Color;

namespace Client.Tests.GamePanels.Attacks;

/// <summary>The discard badge and the combination plate moved, copied, faded and destroyed as the attack steps do it.</summary>
public sealed class CanvasPiecesTests : IDisposable
{
    private readonly GameLoop _loop = new(new ManualFrameClock(0.05));
    private readonly SceneObject _canvas = PanelTestKit.Canvas();

    public void Dispose() => _loop.Dispose();

    private SceneObject Badge()
    {
        var button = PanelUi.Flat(_canvas, "Discard Button", new Vector2(0.4f, 0.1f), new Vector2(92, 28), Color.FromHex("#E07A5F"), 8f);
        var badge = PanelUi.Flat(button.SceneObject, "Discards Badge", new Vector2(1f, 1f), new Vector2(22, 18), Color.FromHex("#F5E6B8"), 9f);
        badge.RectTransform.AnchoredPosition = new Vector2(-4f, 6f);
        return badge.SceneObject;
    }

    /// <summary>
    /// Built with a size, anchor and place unlike the badge's, so a copy that matches the badge
    /// must have had them set by the widget.
    /// </summary>
    private static SceneObject LookAlike(SceneObject parent) =>
        PanelUi.Flat(parent, "Copy", new Vector2(0.5f, 0.5f), new Vector2(5, 5), Color.FromHex("#FFFFFF"), 1f).SceneObject;

    [Fact]
    public void The_badge_follows_its_anchor_in_hundred_pixel_units_and_its_copy_starts_where_it_stood()
    {
        var badge = Badge();
        var widget = new DiscardPileWidget(badge, LookAlike);
        Assert.Equal(new Vector3(-0.04f, 0.06f, 0f), widget.Transform.LocalPosition);

        // Copied before the original moves: the copy must keep (-4, 6) while the badge goes to 2.6
        // * 100 = 260.
        var copy = widget.CreateCopy();
        widget.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        widget.Transform.LocalScale = new Vector3(2.2f);
        _loop.RunFrame();

        var rect = badge.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0f, 260f), rect.AnchoredPosition);
        Assert.Equal(new Vector3(2.2f), badge.Transform.LocalScale);
        var copyRect = ((DiscardPileWidget)copy).Group.SceneObject.GetComponent<RectTransform>()!;
        Assert.Same(badge.Parent, copyRect.SceneObject.Parent);
        Assert.Equal((new Vector2(-4f, 6f), new Vector2(22, 18), new Vector2(1f, 1f)), (copyRect.AnchoredPosition, copyRect.SizeDelta, copyRect.AnchorMin));
    }

    [Fact]
    public void The_badge_burns_away_comes_back_and_its_copy_leaves_with_its_anchor()
    {
        var widget = new DiscardPileWidget(Badge(), LookAlike);
        var copy = (DiscardPileWidget)widget.CreateCopy();

        widget.PlayDisolve();
        _loop.RunFrames(12);
        // Read before PlayAppearance brings the alpha back to 1. Twelve frames of 0.05 make 0.6
        // seconds, enough for either fade to finish.
        var gone = widget.Group.Alpha;
        widget.PlayAppearance();
        _loop.RunFrames(12);
        // Taken before Destroy, so that the anchor can still be checked after the copy is gone.
        var anchor = copy.Transform.SceneObject;
        copy.Destroy();
        _loop.RunFrame();

        Assert.Equal((0f, 1f), (gone, widget.Group.Alpha));
        Assert.False(copy.Group.SceneObject.IsAlive);
        Assert.False(anchor.IsAlive);
    }

    [Fact]
    public void A_plate_copy_stands_under_the_plates_parent_at_the_asked_place_and_shows_its_combination()
    {
        var plate = new ComboPlate(ComboAnimationTemplate.Create(_canvas, "Plate"));

        var copy = (ComboPlate)plate.CreateCopy(new Vector3(-4f, 1.2f, 0f));
        copy.Init(Combination.Flush, 3f, checkChainStatus: false);
        copy.SetOpacity(1f);
        _loop.RunFrame();

        Assert.Same(_canvas, copy.Plate.SceneObject.Parent);
        var at = copy.Plate.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition;
        // (-4, 1.2) in scene units becomes (-400, 120) pixels; rounding absorbs the float error of
        // 1.2f * 100.
        Assert.Equal((-400f, 120f), (MathF.Round(at.X, 3), MathF.Round(at.Y, 3)));
        Assert.Equal("Flush", copy.Plate._comboUISection!.ComboName!.Text);
        Assert.Equal(1f, copy.Plate.CanvasGroup!.Alpha);
    }
}
