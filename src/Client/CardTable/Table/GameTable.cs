using System.Numerics;
using Client.CardTable.Templates;
using Client.GamePanels.Combo;
using Client.GamePanels.Shop;
using Client.Presentation.Tooltips;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.CardTable.Table;

/// <summary>
/// Where the card table's parts stand in the game view: the camera, the deck, the played layout, the hand, the stack
/// behind them and the shop in front; the view builder places them.
/// </summary>
public static class GameTable
{
    public const float CameraDistance = 9f;
    public static readonly Vector3 DeckPosition = new(-1.9f, -1.7f, 0f);
    // The shop is the front-most layer of the view: over the stack and the table's rows, seen and reached first.
    public const float ShopDepth = 1.4f;
    // The block stack stands behind the table and above its hand: its blocks' fronts and fade planes stay behind
    // every row of cards, so they neither hide nor darken them and the pointer's ray meets the cards first.
    // The played layout lies in the felt between the stack and the hand, above the deck.
    public static readonly Vector3 LayoutPosition = new(0f, -0.75f, 0f);
    // The hand stands clear above the gameplay bar and right of the deck, so a raised card meets neither; its cards
    // overlap by less than a third of a card, each over its left neighbour, so every corner index shows.
    public static readonly Vector3 HandPosition = new(0.33f, -2.45f, 0f);
    public const float HandSpacing = 0.42f;
    public const float HandHalfWidth = 1.6f;
    /// <summary>The combination strip's height on the canvas (a fraction from the bottom): between the layout and the hand.</summary>
    public const float ComboStripHeight = 0.31f;
    public static readonly Vector3 StackPosition = new(0f, 1.25f, -2.2f);
    public static readonly Vector3 ShopOpened = new(0f, 3.0f, ShopDepth);
    public static readonly Vector3 ShopClosed = new(6f, 3.0f, ShopDepth);

    // A selected shop card is lifted and grown: its tooltip anchor (the card's lower edge) stands this far below the row.
    private const float SelectedShopCardLowerEdge = 0.4f;
    private const float ShopTooltipMargin = 6f;
    private const float HandTooltipMargin = 4f;

    /// <summary>
    /// The shop row's tooltips open downwards, right where the shop panel's strip of buttons is drawn over the scene;
    /// they open below the strip instead, the tip's point just under its lower edge. In the tooltip frame's units.
    /// </summary>
    internal static float ShopTooltipDrop(Camera camera, float canvasScale)
    {
        var frame = new TooltipFrame(camera, TooltipFrame.DepthOf(camera, ShopOpened), TooltipPool.DefaultScreenHalfWidth);
        float anchor = frame.ToFrame(ShopOpened - new Vector3(0f, SelectedShopCardLowerEdge, 0f)).Y;
        float stripEdge = Screen.Height - (ShopPanelBuilder.TopOffset + ShopPanelBuilder.Size.Y + ShopTooltipMargin) * canvasScale;
        return MathF.Max(0f, anchor - frame.ScreenToFrame(new Vector2(Screen.Width / 2f, stripEdge)).Y);
    }

    /// <summary>
    /// The hand's tooltips open upwards, right where the combination strip is drawn over the scene, which hid their
    /// lower lines; they open above the strip instead. In the tooltip frame's units.
    /// </summary>
    internal static float HandTooltipLift(Camera camera, float canvasScale)
    {
        var handTop = HandPosition + new Vector3(0f, CardTemplates.Height / 2f, 0f);
        var frame = new TooltipFrame(camera, TooltipFrame.DepthOf(camera, handTop), TooltipPool.DefaultScreenHalfWidth);
        float anchor = frame.ToFrame(handTop).Y;
        float stripTop = Screen.Height * ComboStripHeight + (ComboDisplayBuilder.StripHeight / 2f + HandTooltipMargin) * canvasScale;
        return MathF.Max(0f, frame.ScreenToFrame(new Vector2(Screen.Width / 2f, stripTop)).Y - anchor);
    }
}
