/*
 * Checks what a shown tooltip looks like: highlight backgrounds, variant colours and the show
 * animation. Each test opens tooltips through a pool and then reads the view's own parts, or asks
 * the loop's TweenManager for tweens by the shared ShowAnimationId. Tweens exist as soon as
 * ShowTooltip returns, so the animation tests run no frames, while the highlight is read after a
 * few.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Data;
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Presentation.Tooltips;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Tweens;

namespace Client.Tests.Presentation.Tooltips;

public sealed class TooltipVisualsTests : TextLoopTest
{
    /// <summary>
    /// The one rule matches "+3" only before " Mult", so a description can hold the same token both
    /// with and without a highlight.
    /// </summary>
    private TooltipPool Pool(CardsTextureStorage? looks = null)
    {
        var map = new TooltipReplacementMap(
            [new FormattingIndex { Type = FormattingType.Blue, Pattern = @"\+3(?= Mult)" }], localization: Localization);
        return new SceneObject("pools").AddComponent<TooltipPool>(p => p.template = TooltipViewTemplate.Create(map, (looks ?? CardsTextureStorage.CreateDefault()).ZibbetVariantTextures));
    }

    private static Transform Anchor() => new SceneObject("anchor").Transform;

    [Fact]
    public void The_highlight_sits_behind_the_formatted_occurrence_not_the_first()
    {
        var view = Pool().ShowTooltip(Anchor(), new TooltipInfo { TooltipCategory = TooltipCategory.Zibbet, Description = "+3 Chips, +3 Mult" }, null, Vector3.Zero).View;
        Loop.RunFrames(3);
        var background = Assert.Single(view.ActiveBackgrounds);
        var label = view._zibbetDescription!;
        var (first, _) = TextWordPositionHelper.GetBoundsForToken(label, 0, "+3");
        var (second, size) = TextWordPositionHelper.GetBoundsForToken(label, 1, "+3");
        // The measured centre is relative to the label. Adding the label's position and
        // subtracting that of the backgrounds' parent gives the point in the space where the
        // background is placed.
        Vector3 expected = label.Transform.LocalPosition - view._backgroundParent!.LocalPosition + second!.Value;
        Assert.Equal(expected.X, background.Transform.LocalPosition.X, 3);
        // If both tokens had the same X, the position check above could not tell them apart.
        Assert.NotEqual(first!.Value.X, second.Value.X);
        // Despite its name, _sizeAdditive is a factor: the token's width is multiplied by it.
        Assert.Equal(size!.Value.X * view._sizeAdditive.X, background.Transform.LocalScale.X, 3);
        Assert.Equal(view._additiveColor, background.Material!.Color);
    }

    [Fact]
    public void A_variant_without_a_look_falls_back_to_the_first_look()
    {
        // The only look belongs to BlockKeeper, so asking for Tesmora finds no match and the first
        // entry's colour is used.
        var looks = new CardsTextureStorage { ZibbetVariantTextures = [new(ZibbetVariant.BlockKeeper, null, Color.FromHex("#123456"))] };
        var view = Pool(looks).ShowTooltip(Anchor(), new TooltipInfo { TooltipCategory = TooltipCategory.Zibbet, ZibbetVariant = ZibbetVariant.Tesmora, Description = "d" }, null, Vector3.Zero).View;
        Assert.Equal(Color.FromHex("#123456"), view._variantBackground!.Material!.Color);
    }

    [Fact]
    public void Hiding_one_tooltip_completes_the_show_animations_of_every_open_one()
    {
        var pool = Pool();
        var info = new TooltipInfo { TooltipCategory = TooltipCategory.PlayingCard, CardName = "Ace", Description = "11" };
        var a = pool.ShowTooltip(Anchor(), info, null, Vector3.Zero);
        var b = pool.ShowTooltip(Anchor(), new TooltipInfo { TooltipCategory = TooltipCategory.PlayingCard, CardName = "King", Description = "10" }, null, Vector3.Zero);
        // Tweens must exist before the hide, or finding none afterwards would prove nothing.
        Assert.NotEmpty(TweenManager.For(Loop).TweensById(TooltipVisuals.ShowAnimationId));
        // The animations of all open tooltips share one id and are completed by it. No frame has
        // run, so the other tooltip can be at full scale only because its tween was completed and
        // not merely stopped.
        pool.HideTooltip(a);
        Assert.Empty(TweenManager.For(Loop).TweensById(TooltipVisuals.ShowAnimationId));
        Assert.Equal(Vector3.One, b.View._cardName!.Transform.LocalScale);
    }

    [Fact]
    public void The_show_animation_shakes_every_active_element_under_a_part_but_not_the_part()
    {
        var pool = Pool();
        // The first show uses the view at index 0. The children are attached beforehand because
        // the animation picks its targets during ShowTooltip.
        var view = pool.pool[0];
        var part = view._cardName!.SceneObject;
        var icon = new SceneObject("icon");
        icon.SetParent(part);
        var hidden = new SceneObject("hidden");
        hidden.SetParent(part);
        hidden.SetActive(false);
        var grandChild = new SceneObject("grand child");
        grandChild.SetParent(icon);
        pool.ShowTooltip(Anchor(), new TooltipInfo { TooltipCategory = TooltipCategory.PlayingCard, CardName = "Ace", Description = "11" }, null, Vector3.Zero);
        // Duplicates are kept on purpose: a part that was also shaken would appear twice, and the
        // final check for a single entry would fail.
        var shaken = TweenManager.For(Loop).TweensById(TooltipVisuals.ShowAnimationId).Select(t => t.Target).ToList();
        Assert.Contains(icon.Transform, shaken);
        Assert.Contains(grandChild.Transform, shaken);
        Assert.DoesNotContain(hidden.Transform, shaken);
        // The part itself only scales in.
        Assert.Single(shaken, t => ReferenceEquals(t, part.Transform));
    }
}
