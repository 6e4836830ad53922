using System.Numerics;
using Client.Backend.Records;
using Client.GamePanels.Art;
using Client.GamePanels.Combo;
using Client.Presentation.Widgets;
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
    public static readonly Vector2 Size = new(384f, 590f);
    public const float RowHeight = 40f;
    private const float ClosedY = -760f;

    /// <summary>The rarest combinations wait on the second tab.</summary>
    public static readonly Combination[] Secrets = [Combination.FiveKind, Combination.FlushHouse, Combination.FlushFive];

    public static SessionInfoController Create(SceneObject canvas, BlockSessionContext context)
    {
        var root = PanelUi.Node(canvas, "Run Information", new Vector2(0.5f, 0.5f), Size, new Vector2(0f, ClosedY));
        PanelUi.Face(root, PanelArt.Panel);
        var slide = root.AddComponent<SlidingPanel>(p =>
        {
            p._closedPos = new Vector3(0f, ClosedY, 0f);
            p._openedPos = new Vector3(0f, 10f, 0f);
        });
        var title = PanelUi.Node(root, "Title", new Vector2(0.5f, 1f), new Vector2(300f, 44f), new Vector2(0f, -6f));
        PanelUi.Text(title, "Text", "RUN INFORMATION", 20f, PanelUi.GoldText);
        var close = PanelUi.Button(root, "Close Button", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(-10f, -12f),
            PanelArt.Button(PanelArt.Ruby), "×", 14f, Color.White);

        var main = PanelUi.Button(root, "Main Tab", new Vector2(0f, 1f), new Vector2(176f, 36f), new Vector2(12f, -54f), PanelArt.Tab(true), "");
        PanelUi.Text(main.SceneObject, "Caption", "COMBINATIONS", 14f, PanelUi.TextColor);
        var secret = PanelUi.Button(root, "Secret Tab", new Vector2(1f, 1f), new Vector2(176f, 36f), new Vector2(-12f, -54f), PanelArt.Tab(false), "");
        PanelUi.Text(secret.SceneObject, "Caption", "SECRET", 14f, PanelUi.TextColor);

        var rows = PanelUi.Node(root, "Rows", new Vector2(0.5f, 1f), new Vector2(Size.X - 24f, 460f), new Vector2(0f, -100f));
        rows.AddComponent<UILayoutGroup>(l =>
        {
            l.Vertical = true;
            l.Spacing = 4f;
        });

        var tooltipObject = PanelUi.Node(root, "Tooltip", new Vector2(0.5f, 0f), new Vector2(Size.X - 24f, 128f), new Vector2(0f, 12f));
        PanelUi.Face(tooltipObject, PanelArt.RowHover, raycast: false);
        var tipImage = PanelUi.Node(tooltipObject, "Picture", new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(12f, 0f))
            .AddComponent<UIImage>(i =>
            {
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
        var tipTitle = PanelUi.Node(tooltipObject, "Title", new Vector2(0f, 1f), new Vector2(260f, 30f), new Vector2(96f, -8f));
        var tipTitleText = PanelUi.Text(tipTitle, "Text", "", 16f, PanelUi.GoldText, TextAnchor.MiddleLeft);
        var tipBody = PanelUi.Node(tooltipObject, "Description", new Vector2(0f, 1f), new Vector2(256f, 80f), new Vector2(96f, -38f));
        var tipBodyText = PanelUi.Text(tipBody, "Text", "", 13f, PanelUi.TextColor, TextAnchor.UpperLeft, bold: false);
        var tooltip = tooltipObject.AddComponent<RunInfoTooltip>(t =>
        {
            t._panel = root.GetComponent<RectTransform>();
            t._lowY = 12f;
            t._highY = Size.Y - 100f - 128f;
            t._title = tipTitleText;
            t._description = tipBodyText;
            t._image = tipImage;
        });
        tooltipObject.SetActive(false);

        var controller = root.AddComponent<SessionInfoController>(c =>
        {
            c._sessionContext = context;
            c._panel = slide;
            c._sectionsHolder = rows;
            c._secretsCombinations = [.. Secrets];
            c.runInfoComboUISectionPrefab = holder => Row(holder, tooltip);
        });
        root.AddComponent<SessionInfoPanelUI>(p =>
        {
            p._sessionContext = context;
            p._sessionInfoController = controller;
            p.closeButton = close;
            p._mainCombosButton = main;
            p._secretCombosButton = secret;
            p._mainComboSpriteActive = p._secretComboSpriteActive = PanelArt.Tab(false);
            p._mainComboSpriteDisable = p._secretComboSpriteDisable = PanelArt.Tab(true);
            p._mainComboSpriteHover = p._secretComboSpriteHover = PanelArt.Tab(false, hover: true);
        });
        return controller;
    }

    private static RunInfoComboUISection Row(SceneObject holder, RunInfoTooltip tooltip)
    {
        var obj = new SceneObject("Combination Row", holder);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(Size.X - 24f, RowHeight));
        var background = PanelUi.Face(obj, PanelArt.RowDefault);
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
