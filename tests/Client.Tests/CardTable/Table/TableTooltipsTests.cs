using System.Numerics;
using Client.CardTable.Cards;
using Client.CardTable.Table;
using Client.CardTable.Templates;
using Client.GamePanels.Combo;
using Client.GamePanels.Shop;
using Client.Presentation.Tooltips;
using Client.Tests.Presentation.Tooltips;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.Tests.CardTable.Table;

/// <summary>The tooltips of the table's cards under the game table's camera, in the 405 × 720 window.</summary>
public sealed class TableTooltipsTests : CardTableLoopTest
{
    private readonly Camera _camera;

    public TableTooltipsTests()
    {
        // The layout reads the window's size: the game's.
        AppWindow.SetSize(405, 720);
        TooltipFixtures.Pool();
        _camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.FieldOfView = 50f);
        _camera.Transform.Position = new Vector3(0f, 0f, GameTable.CameraDistance);
        _camera.Transform.LookAt(Vector3.Zero);
    }

    private (Vector4 Panel, Vector2 Tip) Shown(CardBase card, Vector3 rowPosition, Vector3? offset = null)
    {
        var row = TableRows.Row(null, "row", rowPosition, 0.8f);
        if (offset is { } o) row._tooltipsOffset = o;
        Assert.True(row.AddCard(card, raiseEvents: false));
        card.Transform.Position = rowPosition;
        card.PoolInfoStorage!.ShowTooltip();
        Loop.RunFrames(3);
        return card.PoolInfoStorage.currentTooltip!.View.ScreenPlace(_camera)!.Value;
    }

    // The card's idle sway moves its face, and the tip with it, by a pixel or two from the card's resting place.
    private const float Sway = 3f;

    private Vector2 Edge(CardBase card, float side) =>
        TooltipVisuals.Gui(_camera, card.Transform.Position + new Vector3(0f, side * CardTemplates.Height / 2f, 0f));

    // The hand and the layout row lie below the vertical limit: the tooltip opens above the card's upper edge; the
    // table's own zibbet row lies above it: the tooltip opens below the card's lower edge.
    [Theory]
    [InlineData(-2.7f, false)]
    [InlineData(-0.75f, false)]
    [InlineData(1.6f, true)]
    public void A_cards_tooltip_points_at_the_edge_it_opens_from(float rowY, bool reverse)
    {
        var card = rowY > 0f ? (CardBase)Zibbet("z") : Playing("p");
        var (panel, tip) = Shown(card, new Vector3(0.4f, rowY, 0f));

        Assert.Equal(reverse, card.PoolInfoStorage!.TooltipInfo.Reverse);
        var edge = Edge(card, reverse ? -1f : 1f);
        Assert.Equal(edge.X, tip.X, Sway);
        // Just clear of the card, on the side the panel opens to.
        var gap = reverse ? tip.Y - edge.Y : edge.Y - tip.Y;
        Assert.InRange(gap, 0.5f, 8f);
        Assert.True(reverse ? panel.Y > tip.Y : panel.W < tip.Y, $"the panel {panel} is on the wrong side of its tip {tip}");
    }

    [Fact]
    public void A_shop_cards_tooltip_opens_below_the_shop_panels_strip_with_its_tip_under_the_card()
    {
        var card = Zibbet("offer");
        var drop = GameTable.ShopTooltipDrop(_camera, 1f);
        var (panel, tip) = Shown(card, GameTable.ShopOpened, new Vector3(0f, -drop, TableRows.TooltipLift));

        Assert.True(card.PoolInfoStorage!.TooltipInfo.Reverse);
        float strip = ShopPanelBuilder.TopOffset + ShopPanelBuilder.Size.Y;
        Assert.InRange(tip.Y, strip, strip + 20f);
        Assert.True(panel.Y > strip, $"the panel {panel} starts under the strip, which ends at {strip}");
        Assert.Equal(Edge(card, -1f).X, tip.X, Sway);
    }

    [Fact]
    public void A_hand_cards_tooltip_opens_above_the_combination_strip()
    {
        var card = Playing("hand");
        var lift = GameTable.HandTooltipLift(_camera, 1f);
        var (panel, tip) = Shown(card, GameTable.HandPosition, new Vector3(0f, lift, TableRows.TooltipLift));

        Assert.False(card.PoolInfoStorage!.TooltipInfo.Reverse);
        // The strip's upper edge, in pixels from the window's top.
        float strip = 720f * (1f - GameTable.ComboStripHeight) - ComboDisplayBuilder.StripHeight / 2f;
        Assert.True(panel.W < strip && tip.Y < strip, $"the panel {panel} (tip {tip}) reaches into the strip, whose upper edge is at {strip}");
        Assert.Equal(Edge(card, 1f).X, tip.X, Sway);
    }
}
