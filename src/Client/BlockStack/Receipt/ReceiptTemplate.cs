/*
 * Assembles the receipt's object tree in code and returns it as a hidden model carrying a
 * FinalTextUI. Build makes the paper first, then the canvas with its labels, invoice column and
 * button, and fills FinalTextUI with references last, because the parts must exist before they can
 * be handed over. Place, Style and Label serve the fixed texts, while RuleTemplate, Gap and
 * LineTemplate describe rows that can be instantiated repeatedly in the invoice. The texts set
 * here are only starting values, as the labels themselves go to FinalTextUI.
 */
using System.Numerics;
using Client.BlockStack.Blocks;
using Client.Media.Vat;
using Client.Presentation.Text;
using Client.Session.Game;
using Client.Sound.Buttons;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Text;

namespace Client.BlockStack.Receipt;

/// <summary>
/// Builds the receipt: a paper strip whose vertex-animation clips roll it out and back, and in front of it a
/// world-space canvas with the header, date stamp, invoice lines, reward or loss mark and the claim button.
/// </summary>
public static class ReceiptTemplate
{
    /// <summary>Canvas units of the paper; the canvas stands at 1/100 world unit per canvas unit.</summary>
    public static readonly Vector2 PaperSize = new(320f, 600f);
    private const float UnitsPerWorld = 100f, LineWidth = 290f;
    private const string Ink = "#2A2723", Faded = "#7D766B";

    /// <summary>
    /// The context is passed on as it is, null included. The new model becomes a child of the
    /// parent.
    /// </summary>
    public static FinalTextUI Build(SceneObject parent, BlockSessionContext? context)
    {
        var model = new SceneObject("Receipt Model", parent);
        var paper = new SceneObject("Paper", model);
        // The renderer and both clips take this same mesh instance, so a change to the mesh
        // reaches all three.
        var mesh = ReceiptVatClips.ReceiptMesh();
        // Works out to a scale of 4 by 5: 320 / 100 / 0.8 across and 600 / 100 / 1.2 down.
        paper.Transform.LocalScale = new Vector3(PaperSize.X / UnitsPerWorld / 0.8f, PaperSize.Y / UnitsPerWorld / 1.2f, 1f);
        paper.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(Shader.Find("VAT")) { Name = "Receipt Paper", Color = Color.FromHex("#F6F1E4") };
        });
        // The order gives the clips their indices: Appear is 0 and Drop is 1. Swapping them would
        // change which clip an index selects.
        var animator = paper.AddComponent<VATAnimator>(a => a._animationClipsList = [ReceiptVatClips.Appear(mesh), ReceiptVatClips.Drop(mesh)]);

        var canvasObject = new SceneObject("Receipt Canvas", model);
        // The small offset along Z keeps the texts out of the paper's own plane, where the two
        // would compete for the same depth.
        canvasObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.02f);
        // Shrinks canvas units to world units: 320 by 600 becomes 3.2 by 6.
        canvasObject.Transform.LocalScale = new Vector3(1f / UnitsPerWorld);
        var canvas = canvasObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.WorldSize = PaperSize;
            c.ScaleFactor = 2f;
        });
        var typer = canvasObject.AddComponent<TextTyper>(t => t.charDelay = 0.004f);

        var title = Label(canvasObject, "Title", "ZIBBET BLOCK RECEIPT", new Vector2(0f, -34f), new Vector2(LineWidth, 24f), 17f, Ink, true);
        // Caption and count meet near the middle: the caption is right-aligned and ends at -40 +
        // 40 = 0, the count is left-aligned and starts at 64 - 60 = 4. Longer numbers therefore
        // grow to the right without moving the caption.
        var caption = Label(canvasObject, "Block Caption", "BLOCK", new Vector2(-40f, -62f), new Vector2(80f, 20f), 13f, Faded, true, HorizontalAlignment.Right);
        var count = Label(canvasObject, "Block Count", "0", new Vector2(64f, -62f), new Vector2(120f, 20f), 15f, Ink, true, HorizontalAlignment.Left);
        // Date and time start empty and are not in the typer's list below. Their outer edges lie
        // at -80 - 65 = -145 and 80 + 65 = 145, which is half of LineWidth on either side.
        var date = Label(canvasObject, "Date", "", new Vector2(-80f, -86f), new Vector2(130f, 18f), 12f, Faded, false, HorizontalAlignment.Left);
        var time = Label(canvasObject, "Time", "", new Vector2(80f, -86f), new Vector2(130f, 18f), 12f, Faded, false, HorizontalAlignment.Right);
        var rule = Rule(canvasObject, "Header Rule", new Vector2(0f, -102f));

        var check = new SceneObject("Check Layout", canvasObject);
        check.AddComponent<RectTransform>(r => r.Stretch());
        var invoice = new SceneObject("Invoice", check);
        var invoiceRect = invoice.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            // With the pivot on the top edge, a change of height moves only the bottom, so the
            // first line stays 110 units below the paper's top.
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -110f);
            r.SizeDelta = new Vector2(LineWidth, ReceiptInvoice.RewardHeight);
        });
        // Rows are stacked by the layout group in sibling order, so where a row is inserted
        // decides where it is printed.
        invoice.AddComponent<UILayoutGroup>(g => g.Vertical = true);
        var lineTemplate = LineTemplate("Receipt Line", bold: false);
        var boldTemplate = LineTemplate("Receipt Bold Line", bold: true);
        // The credit line and its dash are real rows from the start, not templates, and being
        // created first they take sibling places 0 and 1.
        var credit = SceneObject.Instantiate<FinalResultTemplate>(LineTemplate("Block Credit", bold: true, color: "#C23B22"), invoice);
        var creditDash = SceneObject.Instantiate(RuleTemplate(), invoice);

        var reward = new SceneObject("Reward", canvasObject);
        reward.AddComponent<RectTransform>(r => Place(r, new Vector2(0f, -458f), new Vector2(LineWidth, 30f)));
        // These labels are centred in a parent only 30 units high, hence top: false. Caption and
        // value both span the full width and stay apart by aligning to opposite edges.
        var rewardCaption = Label(reward, "Reward Caption", "REWARD", new Vector2(0f, 0f), new Vector2(LineWidth, 30f), 16f, Ink, true, HorizontalAlignment.Left, top: false);
        var rewardValue = Label(reward, "Reward Value", "0", new Vector2(0f, 0f), new Vector2(LineWidth, 30f), 18f, "#2F8F55", true,
            HorizontalAlignment.Right, top: false);
        // Lets the value contain sprites from the block atlas; Style does not set this.
        rewardValue.Sprites = BlockSprites.Atlas;
        // Takes exactly the same rectangle as Reward, so the two are alternatives. They are
        // separate objects so that one can be shown without the other.
        var wasted = new SceneObject("Wasted", canvasObject);
        wasted.AddComponent<RectTransform>(r => Place(r, new Vector2(0f, -458f), new Vector2(LineWidth, 30f)));
        var stamp = Label(wasted, "Wasted Stamp", "BLOCK LOST", new Vector2(0f, 0f), new Vector2(LineWidth, 30f), 18f, "#C23B22", true, top: false);

        var buttonObject = new SceneObject("Claim Button", canvasObject);
        // Centred at -528 and 46 high, the button covers -505 to -551; the reward row above it
        // ends at -458 - 15 = -473.
        buttonObject.AddComponent<RectTransform>(r => Place(r, new Vector2(0f, -528f), new Vector2(220f, 46f)));
        var buttonImage = buttonObject.AddComponent<UIImage>(i => i.CornerRadius = 12f);
        var button = buttonObject.AddComponent<UIButton>(b => b.TargetGraphic = buttonImage);
        // The claim plays its own sound; the button only answers the hover.
        buttonObject.AddComponent<ButtonHoverSounds>(s => s.button = button);
        var captionObject = new SceneObject("Caption", buttonObject);
        captionObject.AddComponent<RectTransform>(r => r.Stretch());
        var buttonText = captionObject.AddComponent<RichTextLabel>(l => Style(l, "", 18f, "#FFFFFF", true, HorizontalAlignment.Center));

        // Every text of the paper is typed in and erased with it.
        foreach (var text in new[] { title, caption, count, rule, rewardCaption, rewardValue, stamp }) typer.AddText(text);
        // The receipt is returned inactive, so it stays invisible until something activates the
        // model.
        model.SetActive(false);
        return model.AddComponent<FinalTextUI>(f =>
        {
            f._sessionContext = context;
            f._canvas = canvas;
            f._claimButton = button;
            f._buttonTMP = buttonText;
            f._rewards = [rewardValue];
            f._blockCountTMP = count;
            f._buttonRewardsObject = reward;
            f._wastedObjects = [wasted];
            f._invoiceContainer = invoice;
            // Equals the number of rows already in the invoice, the credit line and its dash.
            // Adding or removing a fixed row above means changing this too.
            f._siblingIndex = 2;
            f._receiptVATAnimator = animator;
            f._textTyper = typer;
            f._scrollLayoutElement = invoiceRect;
            f._checkLayoutGroup = check;
            // Rules and gaps are handed over as templates, whereas the credit's dash is already an
            // instance of its own.
            f._dashedObject = RuleTemplate();
            f._noneObject = Gap(12f);
            f._noneHalfObject = Gap(6f);
            f._finalResultTemplate = lineTemplate;
            f._finalResultBoldTemplate = boldTemplate;
            f._blocksCredit = credit;
            f._blocksCreditDash = creditDash;
            f._titleTMP = title;
            f._blockCaptionTMP = caption;
            f._rewardCaptionTMP = rewardCaption;
            f._lostStampTMP = stamp;
            f._dateText = date;
            f._timeText = time;
        });
    }

    /// <summary>
    /// Anchors to a single point, the parent's top centre or its middle, so size is the real size
    /// and not a difference from the parent's. From the top, a negative Y goes down.
    /// </summary>
    private static void Place(RectTransform r, Vector2 position, Vector2 size, bool top = true)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, top ? 1f : 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }

    /// <summary>
    /// A font name is set only for bold text; otherwise the label keeps the one it has. The colour
    /// must be a hex string.
    /// </summary>
    private static void Style(RichTextLabel l, string text, float size, string color, bool bold, HorizontalAlignment alignment)
    {
        if (bold) l.FontName = FontLibrary.BoldName;
        l.FontSize = size;
        l.Color = Color.FromHex(color);
        l.HorizontalAlignment = alignment;
        l.VerticalAlignment = VerticalAlignment.Middle;
        l.Text = text;
    }

    private static RichTextLabel Label(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        string color, bool bold, HorizontalAlignment alignment = HorizontalAlignment.Center, bool top = true)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r => Place(r, position, size, top));
        return obj.AddComponent<RichTextLabel>(l => Style(l, text, fontSize, color, bold, alignment));
    }

    private static RichTextLabel Rule(SceneObject parent, string name, Vector2 position) =>
        Label(parent, name, new string('-', 46), position, new Vector2(LineWidth, 12f), 11f, Faded, false);

    /// <summary>
    /// The root holds only the size the row takes up, and the dashes sit in a child stretched over
    /// it.
    /// </summary>
    private static Template RuleTemplate() => new("Receipt Rule", root =>
    {
        root.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(LineWidth, 12f));
        var text = new SceneObject("Rule", root);
        text.AddComponent<RectTransform>(r => r.Stretch());
        text.AddComponent<RichTextLabel>(l => Style(l, new string('-', 46), 11f, Faded, false, HorizontalAlignment.Center));
    });

    /// <summary>
    /// An empty row: nothing is drawn, and its height alone pushes the following rows down.
    /// </summary>
    private static Template Gap(float height) => new("Receipt Gap", root =>
        root.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(LineWidth, height)));

    /// <summary>
    /// Columns are placed from the row's left edge: Count covers 0 to 26, Name starts at 28, and
    /// Value ends at 190 + 100 = 290. That end matches LineWidth, so a new width needs new column
    /// numbers.
    /// </summary>
    private static Template LineTemplate(string name, bool bold, string color = Ink) => new(name, root =>
    {
        root.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(LineWidth, 18f));
        // Also caps the name's automatic sizing further down, so a short name is never larger than
        // the count and value beside it.
        var size = bold ? 13f : 12f;
        RichTextLabel Column(string column, float x, float width, HorizontalAlignment alignment)
        {
            var obj = new SceneObject(column, root);
            obj.AddComponent<RectTransform>(r =>
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
                r.Pivot = new Vector2(0f, 0.5f);
                r.AnchoredPosition = new Vector2(x, 0f);
                r.SizeDelta = new Vector2(width, 18f);
            });
            return obj.AddComponent<RichTextLabel>(l =>
            {
                Style(l, "", size, color, bold, alignment);
                l.Sprites = BlockSprites.Atlas;
            });
        }
        var count = Column("Count", 0f, 26f, HorizontalAlignment.Left);
        var line = Column("Name", 28f, 180f, HorizontalAlignment.Left);
        // A zibbet's description can be longer than the column: it shrinks to fit on its one line.
        line.Settings = line.Settings with { WordWrap = false, AutoSize = true, AutoSizeMin = 7f, AutoSizeMax = size };
        var value = Column("Value", 190f, 100f, HorizontalAlignment.Right);
        // Sits left of the columns at -6, inside the 15 unit margin of the paper, so it takes no
        // room from the texts.
        var mark = new SceneObject("Reward Mark", root);
        mark.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
            r.AnchoredPosition = new Vector2(-6f, 0f);
            r.SizeDelta = new Vector2(4f, 12f);
        });
        mark.AddComponent<UIImage>(i => i.Color = Color.FromHex("#2F8F55"));
        // Added last because it needs the finished columns and mark.
        root.AddComponent<FinalResultTemplate>(t =>
        {
            t._count = count;
            t._name = line;
            t._value = value;
            t._rewardObj = mark;
        });
    });
}
