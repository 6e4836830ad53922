/*
 * Creates the run information panel in its closed position and connects its parts. The tabbed
 * frame comes first, then the rows' holder and the tooltip, because the controller's row factory
 * needs both. The panel UI comes last, since it is handed the finished controller along with the
 * frame's buttons. The returned controller is the caller's handle on the panel; the rows
 * themselves are made only when the factory is called.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.GamePanels.PanelKit;
using Client.GamePanels.Combo;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.RunInfo;

/// <summary>
/// Builds run information on a canvas: a panel that slides up over the view with its title, close button, the two
/// tabs, a row per combination and the tooltip shown while a row is pressed.
/// </summary>
public static class RunInfoPanelBuilder
{
    /// <summary>
    /// Must stay declared above Layout, which reads it: static fields are initialised in textual
    /// order, and Layout would otherwise get a zero size.
    /// </summary>
    public static readonly Vector2 Size = new(384f, 590f);
    public const float RowHeight = 40f;
    /// <summary>
    /// The frame is placed by its centre, so when closed its top edge lies at -760 + 295 = -465
    /// from the canvas centre.
    /// </summary>
    private const float ClosedY = -760f;

    private static readonly TabbedFrameLayout Layout = new("Run Information", Size, ClosedY, OpenedY: 10f,
        "RUN INFORMATION", TitleHeight: 44f, TitleTop: 6f, CloseOffset: new Vector2(-10f, -12f), CloseFontSize: 14f,
        TabHeight: 36f, TabTop: 54f, ("Main Tab", "COMBINATIONS"), ("Secret Tab", "SECRET"));

    /// <summary>The rarest combinations wait on the second tab.</summary>
    public static readonly Combination[] Secrets = [Combination.FiveKind, Combination.FlushHouse, Combination.FlushFive];

    public static SessionInfoController Create(SceneObject canvas, BlockSessionContext context)
    {
        var frame = TabbedFrame.Create(canvas, Layout);
        var root = frame.Root;

        // The tabs end at 54 + 36 = 90, so starting at 100 leaves a gap of 10. Ten rows need 10 *
        // 40 + 9 * 4 = 436 of the 460 units; an eleventh would need 480.
        var rows = PanelUi.Node(root, "Rows", new Vector2(0.5f, 1f), new Vector2(Size.X - 24f, 460f), new Vector2(0f, -100f));
        rows.AddComponent<UILayoutGroup>(l =>
        {
            l.Vertical = true;
            l.Spacing = 4f;
        });

        var tooltipObject = PanelUi.Node(root, "Tooltip", new Vector2(0.5f, 0f), new Vector2(Size.X - 24f, 128f), new Vector2(0f, 12f));
        // The tooltip can lie over the rows, so its face must not catch the pointer: the pressed
        // row would lose it.
        PanelUi.Face(tooltipObject, PanelArt.RowHover, raycast: false);
        var tipImage = PanelUi.Node(tooltipObject, "Picture", new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(12f, 0f))
            .AddComponent<UIImage>(i =>
            {
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
        // The text column starts at 96: the picture's inset of 12, its width of 72 and another 12
        // of space.
        var tipTitle = PanelUi.Node(tooltipObject, "Title", new Vector2(0f, 1f), new Vector2(260f, 30f), new Vector2(96f, -8f));
        var tipTitleText = PanelUi.Text(tipTitle, "Text", "", 16f, PanelUi.GoldText, TextAnchor.MiddleLeft);
        var tipBody = PanelUi.Node(tooltipObject, "Description", new Vector2(0f, 1f), new Vector2(256f, 80f), new Vector2(96f, -38f));
        var tipBodyText = PanelUi.Text(tipBody, "Text", "", 13f, PanelUi.TextColor, TextAnchor.UpperLeft, bold: false);
        var tooltip = tooltipObject.AddComponent<RunInfoTooltip>(t =>
        {
            t._panel = root.GetComponent<RectTransform>();
            t._lowY = 12f;
            // The tooltip's y is the height of its bottom edge above the panel's. Here that is 590
            // - 100 - 128 = 362, which puts its top at 490, level with the top of the rows.
            t._highY = Size.Y - 100f - 128f;
            t._title = tipTitleText;
            t._description = tipBodyText;
            t._image = tipImage;
        });
        tooltipObject.SetActive(false);

        var controller = root.AddComponent<SessionInfoController>(c =>
        {
            c._sessionContext = context;
            c._panel = frame.Slide;
            c._sectionsHolder = rows;
            // Spread into a new collection, so that changes the controller makes to its own cannot
            // reach the public Secrets array.
            c._secretsCombinations = [.. Secrets];
            // The factory captures the single tooltip, so the rows it makes all share it.
            c.runInfoComboUISectionPrefab = holder => Row(holder, tooltip);
        });
        root.AddComponent<SessionInfoPanelUI>(p =>
        {
            p._sessionContext = context;
            p._sessionInfoController = controller;
            p.closeButton = frame.Close;
            p._mainCombosButton = frame.LeftTab;
            p._secretCombosButton = frame.RightTab;
            // The sprite names follow the button's state, not the tab's: the tab that can be
            // clicked is the "active" one and gets the plain slate face, while the current tab is
            // "disabled" and gets the gold one.
            p._mainComboSpriteActive = p._secretComboSpriteActive = PanelArt.Tab(false);
            p._mainComboSpriteDisable = p._secretComboSpriteDisable = PanelArt.Tab(true);
            p._mainComboSpriteHover = p._secretComboSpriteHover = PanelArt.Tab(false, hover: true);
        });
        return controller;
    }

    /// <summary>
    /// Builds an empty row; its name, icon and multiplier are placeholders until InitSection fills
    /// them.
    /// </summary>
    private static RunInfoComboUISection Row(SceneObject holder, RunInfoTooltip tooltip)
    {
        var obj = new SceneObject("Combination Row", holder);
        // Only the size is set here, because the layout group on the holder places the rows.
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(Size.X - 24f, RowHeight));
        var background = PanelUi.Face(obj, PanelArt.RowDefault);
        // The icon lets the pointer through, so a press on it reaches the row's background.
        var icon = PanelUi.Node(obj, "Icon", new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(8f, 0f)).AddComponent<UIImage>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var name = PanelUi.Node(obj, "Name", new Vector2(0f, 0.5f), new Vector2(230f, RowHeight), new Vector2(50f, 0f));
        var nameText = PanelUi.Text(name, "Text", "", 16f, Color.White, TextAnchor.MiddleLeft);
        var mult = PanelUi.Node(obj, "Multiplier", new Vector2(1f, 0.5f), new Vector2(80f, RowHeight), new Vector2(-14f, 0f));
        var multText = PanelUi.Text(mult, "Text", "x1", 18f, PanelUi.GoldText, TextAnchor.MiddleRight);
        // The chain lies over the multiplier the attack holds, so the dimmed name stays readable.
        var chain = PanelUi.Chain(mult, new Vector2(92f, 34f));
        // The visual and the section share the same name label, so a change to how either colours
        // it affects the other.
        var visual = obj.AddComponent<ComboUIVisual>(v =>
        {
            v._chain = chain;
            v._comboName = nameText;
        });
        return obj.AddComponent<RunInfoComboUISection>(s =>
        {
            s._comboUIVisual = visual;
            s._comboName = nameText;
            s._comboMult = multText;
            s._comboIcon = icon;
            s._backgroundImage = background;
            s._backgroundDefault = PanelArt.RowDefault;
            s._backgroundHover = PanelArt.RowHover;
            s._backgroundChained = PanelArt.RowChained;
            s._tooltip = tooltip;
        });
    }
}
