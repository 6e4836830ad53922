/*
 * Assembles the deck overview in code and wires its components together. Create makes the sliding
 * frame, then the rank counters, the totals row and an empty holder for suit sections, and hands
 * these to a DeckInfoController. The controller gets Counter and Section as factories: it calls
 * the first per rank in its Awake and the second when a suit first has cards. A section in turn
 * makes its rows and tiles through the factories set here. The button component comes last because
 * it needs the finished controller.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.GamePanels.PanelKit;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Deck;

/// <summary>
/// Builds the deck overview on a canvas: a panel that slides up with the two mode buttons, a counter per rank,
/// the suit, number, face and total counters, and a section of small cards per suit.
/// </summary>
public static class DeckPanelBuilder
{
    public static readonly Vector2 Size = new(390f, 640f);
    private const float ClosedY = -780f;
    /// <summary>
    /// These sizes feed both the tile and row rectangles and the height calculation in SuitSection,
    /// so the two stay in step when a value changes here.
    /// </summary>
    private const float TileWidth = 40f, TileHeight = 50f, TileSpacing = 3f;

    private static readonly TabbedFrameLayout Layout = new("Deck Overview", Size, ClosedY, OpenedY: 20f,
        "DECK", TitleHeight: 40f, TitleTop: 4f, CloseOffset: new Vector2(-10f, -10f), CloseFontSize: 16f,
        TabHeight: 32f, TabTop: 46f, ("Full Mode", "FULL DECK"), ("Remaining Mode", "REMAINING"));

    public static DeckInfoController Create(SceneObject canvas, BlockSessionContext context)
    {
        var frame = TabbedFrame.Create(canvas, Layout);
        var root = frame.Root;

        // The width is thirteen counters of 26 with twelve gaps of 2, 362 in all. A change to the
        // counter width passed in _counterPrefab or to the spacing has to be repeated in this sum.
        var ranks = PanelUi.Node(root, "Rank Counters", new Vector2(0.5f, 1f), new Vector2(13 * 26f + 12 * 2f, 42f), new Vector2(0f, -88f));
        ranks.AddComponent<UILayoutGroup>(l => l.Spacing = 2f);

        // Four suit counters of 40, three wider ones of 64 and the six gaps of 4 between the seven
        // make 376, which fits the panel's width of 390.
        var totals = PanelUi.Node(root, "Totals", new Vector2(0.5f, 1f), new Vector2(4 * 40f + 3 * 64f + 6 * 4f, 42f), new Vector2(0f, -136f));
        totals.AddComponent<UILayoutGroup>(l => l.Spacing = 4f);
        var holders = new List<SuitHolder>();
        for (var suit = CardSuit.Spades; suit <= CardSuit.Diamonds; suit++)
        {
            var red = suit is CardSuit.Hearts or CardSuit.Diamonds;
            // Only the count label is kept: the suit symbol is fixed here, while the controller
            // rewrites the count through the holder.
            holders.Add(new SuitHolder(suit, Counter(totals, 40f, DeckCardTile.Symbol(suit), red ? Color.FromHex("#FF8A80") : PanelUi.TextColor).Count));
        }
        var numbers = Counter(totals, 64f, "NUMBERS", PanelUi.DimText).Count;
        var faces = Counter(totals, 64f, "FACES", PanelUi.DimText).Count;
        var all = Counter(totals, 64f, "ALL", PanelUi.GoldText).Count;

        // The height of 440 holds the case of four suits with two rows each: a section is then 50
        // + 3 + 50 = 103 tall, and four of them with three gaps of 6 take 430.
        var sections = PanelUi.Node(root, "Suit Sections", new Vector2(0.5f, 1f), new Vector2(366f, 440f), new Vector2(0f, -186f));
        sections.AddComponent<UILayoutGroup>(l =>
        {
            l.Vertical = true;
            l.Spacing = 6f;
        });

        // The controller's Awake reads the holders, the counter factory and the context, so they
        // are assigned in this callback and not after AddComponent returns.
        var controller = root.AddComponent<DeckInfoController>(c =>
        {
            c._sessionContext = context;
            c._panel = frame.Slide;
            c._cardsHolders = holders;
            c._numbersText = numbers;
            c._facesText = faces;
            c._allText = all;
            c._cardsCountersHolder = ranks;
            // The caption starts empty because the controller writes the rank label into it right
            // after the call.
            c._counterPrefab = parent => Counter(parent, 26f, "", PanelUi.DimText);
            c._suitSectionsHolder = sections;
            c._suitSectionPrefab = Section;
        });
        // Added after the controller, whose FullMode its Awake reads to decide which mode button
        // shows as current.
        root.AddComponent<DeckInfoPanelUI>(p =>
        {
            p._sessionContext = context;
            // Left is full mode and right is remaining mode, in the order the captions have in
            // Layout; changing one place alone would put a caption on the wrong action.
            p.fullModeButton = frame.LeftTab;
            p.remainingModeButton = frame.RightTab;
            p.closeButton = frame.Close;
            p.deckInfoController = controller;
        });
        return controller;
    }

    /// <summary>A small inset box: a caption above a count.</summary>
    private static (UILabel Rank, UILabel Count) Counter(SceneObject parent, float width, string caption, Color captionColor)
    {
        var obj = new SceneObject("Counter", parent);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(width, 42f));
        PanelUi.Face(obj, PanelArt.Inset, raycast: false);
        var top = PanelUi.Node(obj, "Caption", new Vector2(0.5f, 1f), new Vector2(width, 20f), new Vector2(0f, -2f));
        // Captions longer than two characters get the smaller font so that words such as NUMBERS
        // fit the box; an empty caption gets 13, the size its rank label then has.
        var label = PanelUi.Text(top, "Text", caption, caption.Length > 2 ? 10f : 13f, captionColor);
        var bottom = PanelUi.Node(obj, "Count", new Vector2(0.5f, 0f), new Vector2(width, 22f), new Vector2(0f, 2f));
        var count = PanelUi.Text(bottom, "Text", "0", 15f, PanelUi.TextColor);
        return (label, count);
    }

    private static SuitSection Section(SceneObject parent)
    {
        var obj = new SceneObject("Suit Section", parent);
        // The height is that of a single row to begin with; SuitSection.Initialize resizes it once
        // the number of rows is known.
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(366f, TileHeight));
        var rows = PanelUi.Stretched(obj, "Rows", left: 6f);
        rows.AddComponent<UILayoutGroup>(l =>
        {
            l.Vertical = true;
            l.Spacing = TileSpacing;
        });
        return obj.AddComponent<SuitSection>(s =>
        {
            s.HoldersParent = rows;
            s.RowHeight = TileHeight;
            s.RowSpacing = TileSpacing;
            // Called once for each row a section needs, so a second row exists only while the suit
            // has enough cards for it.
            s.HolderPrefab = holder =>
            {
                var row = new SceneObject("Row", holder);
                // With the left inset of 6 the row fills the section's 366. It has room for eight
                // tiles, 8 * 40 + 7 * 3 = 341; a ninth would need 384.
                row.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(360f, TileHeight));
                row.AddComponent<UILayoutGroup>(l => l.Spacing = TileSpacing);
                return row;
            };
            s.CardPrefab = Tile;
        });
    }

    private static DeckCardTile Tile(SceneObject row)
    {
        var obj = new SceneObject("Card", row);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(TileWidth, TileHeight));
        var face = obj.AddComponent<UIImage>(i =>
        {
            i.CornerRadius = 5f;
            i.RaycastTarget = false;
        });
        var rankNode = PanelUi.Node(obj, "Rank", new Vector2(0.5f, 1f), new Vector2(TileWidth, 26f), new Vector2(0f, -2f));
        var rank = PanelUi.Text(rankNode, "Text", "", 17f, DeckCardTile.Black);
        var suitNode = PanelUi.Node(obj, "Suit", new Vector2(0.5f, 0f), new Vector2(TileWidth, 24f), new Vector2(0f, 3f));
        var suit = PanelUi.Text(suitNode, "Text", "", 17f, DeckCardTile.Black, TextAnchor.MiddleCenter, bold: false);
        // The tile component is added last because it takes the face and the two labels built
        // above.
        return obj.AddComponent<DeckCardTile>(t =>
        {
            t._face = face;
            t._rank = rank;
            t._suit = suit;
        });
    }
}
