/*
 * Assembles the chart in one pass and hands it over closed. Add makes sure a GameStore exists,
 * lays out the canvas with its root switched off, then passes the finished parts to
 * LeaderboardController through its fields and returns that controller. From then on the
 * controller does the work: it labels and paints the view buttons, fills the list and drives the
 * animation controller made beside it. The caller opens the screen by activating the returned
 * controller's scene object, which is the root built here.
 */
using System.Numerics;
using Client.GamePanels.PanelKit;
using Client.Leaderboards.Animation;
using Client.Leaderboards.Rows;
using Client.Leaderboards.Store;
using Client.Sound.Buttons;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Scenes;
using Runtime.Scrolling;
using Color = Runtime.Rendering.Color;

namespace Client.Leaderboards.Chart;

/// <summary>
/// Builds the chart screen on a canvas of its own over everything else of the scene, its documents included: the title with the back button,
/// the competition and view buttons, the list panel that slides with the cover that fades over it, the loading line
/// and the elimination notice. The screen starts closed; <see cref="LeaderboardController"/>'s object is opened by
/// activating it.
/// </summary>
internal static class ChartScreen
{
    public const int SortOrder = 60;
    private static readonly Color Backdrop = Color.FromHex("#0B101CF7");
    /// <summary>
    /// Shared by the list frame and the cover, so a fully faded-in cover looks like an empty frame.
    /// </summary>
    private static readonly Color ListFace = Color.FromHex("#111828");

    /// <summary>The screen in <paramref name="scene"/>, closed, with the leaderboard store it reads.</summary>
    public static LeaderboardController Add(Scene scene)
    {
        // One store for the run: the first scene that holds a leaderboard makes it.
        if (SceneObject.FindObjectOfType<GameStore>(includeInactive: true) == null) scene.CreateObject("GameStore").AddComponent<GameStore>();
        // Only the store is reused between calls; the canvas and everything on it is built anew in
        // the given scene.
        var canvasObject = scene.CreateObject("Leaderboard Canvas");
        canvasObject.AddComponent<Canvas>(c =>
        {
            // The fixed sizes below, such as the 385 by 560 list frame, are laid out against this
            // resolution.
            c.ReferenceResolution = Session.Scenes.SessionUi.Reference;
            c.SortOrder = SortOrder;
            // A full screen over the game: the game's own documents (bars, feeds, overlays) stay under it.
            c.AboveDocuments = true;
        });
        var root = PanelUi.Stretched(canvasObject, "Leaderboard");
        // Closed before its children and controllers are added. The controller sits on this
        // object, so its back button closes the whole screen and leaves the canvas object active.
        root.SetActive(false);
        root.AddComponent<UIImage>(i => i.Color = Backdrop);

        var back = PanelUi.FlatButton(root, "Back Button", "", new Vector2(0.13f, 0.955f), new Vector2(82, 32), ChartButtonLook.Open, ChartButtonLook.OpenText, 14f);
        var title = PanelUi.Label(root, "Title", "", new Vector2(0.5f, 0.955f), new Vector2(200, 36), 22f, Color.FromHex("#F5E6B8"), bold: true);
        var individual = Button(root, "Individual Button", new Vector2(0.3f, 0.885f), new Vector2(150, 36));
        var team = Button(root, "Team Button", new Vector2(0.7f, 0.885f), new Vector2(150, 36));
        var top10 = Button(root, "Top10 Button", new Vector2(0.18f, 0.82f), new Vector2(122, 34), 12f);
        var top50 = Button(root, "Top50 Button", new Vector2(0.5f, 0.82f), new Vector2(122, 34), 12f);
        var mine = Button(root, "Mine Button", new Vector2(0.82f, 0.82f), new Vector2(122, 34), 12f);

        // The list's frame stays; the panel inside it slides, and the cover over it fades.
        var frame = PanelUi.Node(root, "List Frame", new Vector2(0.5f, 0f), new Vector2(385, 560), new Vector2(0f, 14f), new Vector2(0.5f, 0f));
        frame.AddComponent<UIImage>(i =>
        {
            i.Color = ListFace;
            i.CornerRadius = 14f;
        });
        // Panel, cover and loading line are added to the frame in this order: the cover has to lie
        // over the rows and the loading line over the cover.
        var panel = PanelUi.Stretched(frame, "Sliding Panel");
        var viewport = PanelUi.Stretched(panel, "List Viewport", 4f, 8f, 4f, 8f);
        viewport.AddComponent<UIRawImage>();
        var list = viewport.AddComponent<RecyclingListView>();
        var cover = PanelUi.Stretched(frame, "Cover");
        cover.AddComponent<UIImage>(i =>
        {
            i.Color = ListFace;
            i.CornerRadius = 14f;
            // The cover fills the frame even when faded out, so it must let presses and drags
            // through to the list.
            i.RaycastTarget = false;
        });
        var group = cover.AddComponent<CanvasGroup>();

        var loading = PanelUi.Label(frame, "Loading", LeaderboardTexts.Shown(LeaderboardTexts.Loading), new Vector2(0.5f, 0.5f), new Vector2(200, 30), 15f, Color.FromHex("#8C96AD"));
        var notice = PanelUi.Flat(root, "Elimination Notice", new Vector2(0.5f, 0.09f), new Vector2(365, 76), Color.FromHex("#5A1F26F2"), 12f);
        // The notice overlaps the lower end of the list and must not take its input.
        notice.RaycastTarget = false;
        var noticeText = PanelUi.Label(notice.SceneObject, "Text", LeaderboardTexts.Shown(LeaderboardTexts.Eliminated), new Vector2(0.5f, 0.5f), new Vector2(340, 64), 14f, Color.FromHex("#FFD9D2"), bold: true);
        // Wraps a long translation inside the 340 wide box.
        noticeText.Settings = noticeText.Settings with { WordWrap = true };
        notice.SceneObject.SetActive(false);

        foreach (var button in new[] { back.Button, individual, team, top10, top50, mine })
            button.SceneObject.AddComponent<ButtonSounds>();
        // The top ten and top half buttons get no caption here: theirs changes with the
        // competition, so the controller sets it.
        SetCaption(back.Button, LeaderboardTexts.Back);
        SetCaption(individual, LeaderboardTexts.Players);
        SetCaption(team, LeaderboardTexts.Teams);
        SetCaption(mine, LeaderboardTexts.Mine);
        title.Text = LeaderboardTexts.Shown(LeaderboardTexts.Title);

        var controller = root.AddComponent<LeaderboardController>(c =>
        {
            c._scroller = list;
            c._loadingSpinner = loading.SceneObject;
            c._backButton = back.Button;
            c._buttonTop10 = top10;
            c._buttonTop50Percent = top50;
            c._buttonMine = mine;
            c._buttonIndividual = individual;
            c._buttonTeam = team;
            c._eliminationContainer = notice.SceneObject;
            // These are passed as localised strings, not finished text: the controller reads and
            // shapes them whenever it builds a row or a label.
            c._top10LocalizedString = LeaderboardTexts.String(LeaderboardTexts.Top10Separator);
            c._top50LocalizedString = LeaderboardTexts.String(LeaderboardTexts.Top50Separator);
            c._top10PlayersLocalizedString = LeaderboardTexts.String(LeaderboardTexts.Top10Players);
            c._top50PlayersLocalizedString = LeaderboardTexts.String(LeaderboardTexts.Top50Players);
            c._top10TeamsLocalizedString = LeaderboardTexts.String(LeaderboardTexts.Top10Teams);
            c._top50TeamsLocalizedString = LeaderboardTexts.String(LeaderboardTexts.Top50Teams);
        });
        // The two components refer to each other, so the controller is made first and receives its
        // animation controller once that exists.
        controller._animationController = root.AddComponent<LeaderboardAnimationController>(a =>
        {
            a._slidingPanel = panel.GetComponent<RectTransform>();
            a._canvasGroup = group;
            a._leaderboardController = controller;
        });
        return controller;
    }

    /// <summary>
    /// Starts with no caption and in the open colours; the controller's UpdateButtons repaints
    /// these five by state, while the back button keeps the open look.
    /// </summary>
    private static UIButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 size, float fontSize = 14f) =>
        PanelUi.FlatButton(parent, name, "", anchor, size, ChartButtonLook.Open, ChartButtonLook.OpenText, fontSize).Button;

    private static void SetCaption(UIButton button, string entry)
    {
        // The root is already inactive when captions are set, so without includeInactive the label
        // would not be found and the button would stay blank.
        if (button.SceneObject.GetComponentInChildren<RichTextLabel>(includeInactive: true) is { } label) label.Text = LeaderboardTexts.Shown(entry);
    }
}
