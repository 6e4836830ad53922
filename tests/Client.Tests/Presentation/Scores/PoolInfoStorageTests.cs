/*
 * Checks when PoolInfoStorage, attached to a card, opens and closes its pooled tooltip. Card()
 * builds the object with its pointer component, bridge and reverse anchor, and the tests then call
 * OnSelect and OnDeselect or start a value change. An open tooltip is held as a TooltipLease in
 * currentTooltip; tests keep a reference to it, because the lease still tells through IsCurrent
 * whether it was closed after the bridge has let it go.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Data;
using Runtime.Localization;
using Client.Presentation.Pointer3D;
using Client.Presentation.Scores;
using Client.Presentation.Tooltips;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Tests.Presentation.Scores;

public sealed class PoolInfoStorageTests : TextLoopTest
{
    private sealed class TestCard : CardBase
    {
        public override string ID => "test";

        /// <summary>
        /// Left empty so that the card does not alter the tooltip text set in Card().
        /// </summary>
        public override void UpdateDescription(Locale locale)
        {
        }
    }

    /// <summary>
    /// Null until the first Card() call creates it; further cards in the same test share it.
    /// </summary>
    private TooltipPool _pool = null!;

    private (TestCard Card, PoolInfoStorage Bridge, Interactable3D Pointer) Card(float y = 0f)
    {
        var map = new TooltipReplacementMap([], localization: Localization);
        _pool ??= new SceneObject("pools").AddComponent<TooltipPool>(p => p.template = TooltipViewTemplate.Create(map, CardsTextureStorage.CreateDefault().ZibbetVariantTextures));
        var obj = new SceneObject("card");
        obj.Transform.Position = new Vector3(0, y, 0);
        var pointer = obj.AddComponent<Interactable3D>();
        var bridge = obj.AddComponent<PoolInfoStorage>(b =>
            b.TooltipInfo = new TooltipInfo { TooltipCategory = TooltipCategory.PlayingCard, CardName = "Ace", Description = "11" });
        var reverse = new SceneObject("reverse anchor", obj);
        bridge._tooltipReverse = reverse.Transform;
        var card = obj.AddComponent<TestCard>();
        return (card, bridge, pointer);
    }

    /// <summary>
    /// Selecting again gives a new lease, so an old reference cannot be taken for the reopened
    /// tooltip.
    /// </summary>
    [Fact]
    public void Selecting_opens_the_tooltip_and_deselecting_closes_it()
    {
        var (_, bridge, pointer) = Card();
        pointer.OnSelect(null);
        var lease = Assert.IsType<TooltipLease>(bridge.currentTooltip);
        Assert.True(lease.IsCurrent);
        pointer.OnDeselect(null);
        Assert.Null(bridge.currentTooltip);
        Assert.False(lease.IsCurrent);
        pointer.OnSelect(null);
        Assert.NotSame(lease, bridge.currentTooltip);
    }

    /// <summary>
    /// At y = 1.5 the card is over its limit, so selecting sets Reverse and the view targets the
    /// child anchor instead of its usual place.
    /// </summary>
    [Fact]
    public void A_card_above_its_vertical_limit_opens_reversed_at_its_reverse_anchor()
    {
        var (_, bridge, pointer) = Card(y: 1.5f);
        pointer.OnSelect(null);
        Assert.True(bridge.TooltipInfo.Reverse);
        Assert.Same(bridge._tooltipReverse, bridge.currentTooltip!.View.Target);
    }

    /// <summary>
    /// The deselect arrives while the change from "11" to "12" is running. The tooltip stays until
    /// the run ends and then closes without a second deselect.
    /// </summary>
    [Fact]
    public void Deselecting_during_a_value_change_keeps_the_tooltip_until_it_ends()
    {
        var (card, bridge, pointer) = Card();
        pointer.OnSelect(null);
        var lease = bridge.currentTooltip!;
        lease.View._upgradeAnimationDuration = 0.2f;
        lease.View._upgradeAnimationAfter = 0.2f;
        var run = bridge.AnimateUpdateValue("12");
        pointer.OnDeselect(null);
        Assert.True(lease.IsCurrent);
        Loop.RunUntil(() => !run.IsRunning, 100);
        Assert.False(lease.IsCurrent);
        Assert.Equal("12", lease.View._cardValue!.Text);
        _ = card;
    }

    [Fact]
    public void A_destroyed_card_no_longer_hears_its_pointer_component()
    {
        var (card, bridge, pointer) = Card();
        // Destroys the bridge component alone, so the pointer component lives on and can still
        // raise a select that nobody should answer.
        SceneObject.Destroy(bridge);
        Loop.RunFrames(1);
        pointer.OnSelect(null);
        Assert.Null(bridge.currentTooltip);
        // The pool may keep its views, so a view passes if it is inactive or scaled below full
        // size.
        Assert.All(_pool.pool, v => Assert.True(!v.SceneObject.ActiveSelf || v.Transform.LocalScale.X < 1f));
        _ = card;
    }

    /// <summary>
    /// With no selection, the value change itself opens the tooltip and must also close it at the
    /// end.
    /// </summary>
    [Fact]
    public void A_value_change_without_an_open_tooltip_opens_it_animates_and_closes_it()
    {
        var (_, bridge, _) = Card();
        var run = bridge.AnimateUpdateValue("12");
        var lease = Assert.IsType<TooltipLease>(bridge.currentTooltip);
        Assert.True(bridge.inAnimation);
        // Set after the call, because the view is reachable only once the call has opened the
        // tooltip.
        lease.View._upgradeAnimationDuration = 0.2f;
        lease.View._upgradeAnimationAfter = 0.2f;
        Loop.RunUntil(() => !run.IsRunning, 200);
        Assert.Equal("12", lease.View._cardValue!.Text);
        Assert.False(bridge.inAnimation);
        Assert.Null(bridge.currentTooltip);
        Assert.False(lease.IsCurrent);
    }

    /// <summary>
    /// Nothing else would end the tooltip once the card and its animation are gone, so destruction
    /// has to close the lease and leave the view inactive.
    /// </summary>
    [Fact]
    public void Destroying_a_card_during_its_value_change_closes_its_tooltip()
    {
        var (_, bridge, _) = Card();
        bridge.AnimateUpdateValue("12");
        var lease = bridge.currentTooltip!;
        Assert.True(lease.IsCurrent);
        SceneObject.Destroy(bridge.SceneObject);
        Loop.RunFrames(5);
        Assert.False(lease.IsCurrent);
        Assert.False(lease.View.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Holds are counted: after two KeepClosed calls, disposing the inner one leaves one in force,
    /// so a select still opens nothing. The last dispose clears the selection, and selecting the
    /// card again then opens a tooltip.
    /// </summary>
    [Fact]
    public void A_card_kept_closed_opens_no_tooltip_until_its_last_hold_ends_and_then_gives_up_the_selection()
    {
        var events = new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var (_, bridge, pointer) = Card();
        // Selects through the event system rather than by calling OnSelect, so that there is a
        // real selection for the last hold to give up.
        events.SetSelectedGameObject(pointer.SceneObject);
        var lease = bridge.currentTooltip!;

        var outer = bridge.KeepClosed();
        var inner = bridge.KeepClosed();
        // Taking a hold also closes a tooltip that is already open.
        Assert.False(lease.IsCurrent);
        inner.Dispose();
        pointer.OnSelect(null);
        Assert.Null(bridge.currentTooltip);
        Assert.Same(pointer.SceneObject, events.CurrentSelectedObject);

        // Still selected, a tap on it would change nothing: the end of the hold gives the selection up.
        outer.Dispose();
        Assert.Null(events.CurrentSelectedObject);
        events.SetSelectedGameObject(pointer.SceneObject);
        Assert.True(bridge.currentTooltip!.IsCurrent);
    }
}
