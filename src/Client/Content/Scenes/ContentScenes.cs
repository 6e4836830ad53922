using Client.Accounts.Scenes;
using Client.Content.Coins;
using Client.Content.Creation;
using Client.Content.Cropper;
using Client.Content.Feed;
using Client.Content.Reports;
using Client.Content.Store;
using Client.Content.Tapping;
using Client.Content.Teams;
using Client.Presentation.Widgets;
using Client.Session.Boot;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Resources;
using Runtime.Scenes;
using Runtime.UIDocuments;
using Client.Presentation.Localization;
using Runtime.Tasks;

namespace Client.Content.Scenes;

/// <summary>
/// The scenes that hold the content screens: the menu's "Zibbets" scene (the zibcoin grid, the feed over it with its
/// report modal, the tap counter over both, and the app menu bar) and the entry scene, whose team choice is the
/// minted-zibcoin list. Each adds a content store; the first one created lives for the run.
/// </summary>
internal static class ContentScenes
{
    public const int GridOrder = 0;
    public const int FeedOrder = 30;

    /// <summary>Joins the developer's parts to the team choice's object; the composition root sets it.</summary>
    public static Action<SceneObject>? TeamChoiceDeveloperParts { get; set; }
    public const int TapOrder = 40;
    public const int CreateButtonOrder = 20;
    public const int CreationOrder = 50;

    /// <summary>The creation wizard's scene, loaded over the zibbet screens by the create button.</summary>
    public const string CreationScene = "ZibbetCreate";

    private static string Ui(string file) => Path.Combine(AppPaths.ResourcesFolder, "ui", file);

    private static MarkupDocument Markup(string file) => MarkupDocument.FromFile(Ui(file));

    /// <summary>The content store's object; a copy in a later scene destroys itself.</summary>
    public static ZibbetStore AddStore(Scene scene) => scene.CreateObject("ZibbetStore").AddComponent<ZibbetStore>();

    public static void BuildZibbets(Scene scene)
    {
        PresentationElements.Register();
        SessionUi.Camera(scene);
        AddStore(scene);

        var (_, feed, _) = AddFeed(scene.CreateObject);
        var grid = AddGrid(scene.CreateObject, feed);
        AddCreateButton(scene.CreateObject);
        // The grid's exit leads home, where the menu bar's "Mine" goes too.
        grid.ExitRequested += () => SceneLoader.Instance?.LoadScene(new SceneReference(AppMenuBar.Mine)).Forget("[ContentScenes] LoadScene");
        // A failed navigation from the bar is shown on a canvas over the documents.
        AppMenuBar.Add(scene, SessionUi.Canvas(scene));
    }

    /// <summary>The tap counter, the feed and its report modal, each object made by <paramref name="create"/>.</summary>
    public static (TapController Tap, ZibbetFeedController Feed, ReportController Report) AddFeed(Func<string, SceneObject> create)
    {
        var tapObject = create("TapCounter");
        var tapDocument = tapObject.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = TapOrder;
            d.Document = Markup("tap-counter.xml");
        });
        var tap = tapObject.AddComponent<TapController>(t => t.document = tapDocument);
        tapObject.AddComponent<LocalizedDocument>();

        var feedObject = create("ZibbetFeed");
        var feedDocument = feedObject.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = FeedOrder;
            d.Document = Markup("zibbet-feed.xml");
        });
        // The slides and the report modal live in the feed's document: its texts follow the locale with them.
        feedObject.AddComponent<LocalizedDocument>();
        var report = feedObject.AddComponent<ReportController>(r => r.document = feedDocument);
        var feed = feedObject.AddComponent<ZibbetFeedController>(f =>
        {
            f.uiZibbetFeedRoot = feedDocument;
            f.zibbetSlideUxml = Markup("zibbet-slide.xml");
            f.modalReportController = report;
            f.tapController = tap;
        });
        return (tap, feed, report);
    }

    /// <summary>The zibcoin grid opening <paramref name="feed"/>.</summary>
    public static ZibcoinFeedController AddGrid(Func<string, SceneObject> create, ZibbetFeedController feed)
    {
        var gridObject = create("Zibcoins");
        var gridDocument = gridObject.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = GridOrder;
            d.Document = Markup("zibcoins.xml");
        });
        var grid = gridObject.AddComponent<ZibcoinFeedController>(c =>
        {
            c.document = gridDocument;
            c.zibcoinTemplate = Markup("zibcoin-cell.xml");
            c.zibbetFeedController = feed;
        });
        gridObject.AddComponent<ZibcoinController>(c => c.uiDocument = gridDocument);
        gridObject.AddComponent<LocalizedDocument>();
        return grid;
    }

    /// <summary>The create button over the grid (under the feed), opening the creation scene.</summary>
    public static ZibbetCreateButtonController AddCreateButton(Func<string, SceneObject> create)
    {
        var buttonObject = create("ZibbetCreateButton");
        var document = buttonObject.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = CreateButtonOrder;
            d.Document = Markup("zibbet-create-button.xml");
            CreationTexts.Localize(d.RootVisualElement);
        });
        return buttonObject.AddComponent<ZibbetCreateButtonController>(c =>
        {
            c.document = document;
            c.zibbetCreateReference = new SceneReference(CreationScene);
        });
    }

    /// <summary>The creation scene: the wizard's document with its host and five steps on one object.</summary>
    public static ZibbetCreateController BuildCreation(Scene scene)
    {
        AddStore(scene);
        return AddCreation(scene.CreateObject);
    }

    /// <summary>The wizard's object, made by <paramref name="create"/>.</summary>
    public static ZibbetCreateController AddCreation(Func<string, SceneObject> create)
    {
        PresentationElements.Register();
        ImageCropper.Register();
        var wizard = create("ZibbetCreate");
        wizard.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = CreationOrder;
            d.Document = Markup("zibbet-create.xml");
            CreationTexts.Localize(d.RootVisualElement);
        });
        var host = wizard.AddComponent<ZibbetCreateController>();
        host.stepStartController = wizard.AddComponent<StepStartController>(s => s.zibbetCreateController = host);
        host.stepMediaController = wizard.AddComponent<StepMediaController>(s => s.zibbetCreateController = host);
        host.stepPosterController = wizard.AddComponent<StepPosterController>(s => s.zibbetCreateController = host);
        host.stepDetailsController = wizard.AddComponent<StepDetailsController>(s =>
        {
            s.zibbetCreateController = host;
            s.zibcoinTemplate = Markup("zibbet-create-coin.xml");
            s.CreateNew = CreationTexts.Get("create_new");
        });
        host.stepSubmittingController = wizard.AddComponent<StepSubmittingController>(s => s.zibbetCreateController = host);
        return host;
    }

    /// <summary>The team choice of <paramref name="entry"/>, hidden until the entry point shows it.</summary>
    public static SelectTeamController AddTeamChoice(Func<string, SceneObject> create, GameEntryPoint? entry)
    {
        var teamObject = create("SelectTeam");
        var teamDocument = teamObject.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = 10;
            d.Document = Markup("select-team.xml");
        });
        teamObject.AddComponent<LocalizedDocument>();
        var controller = teamObject.AddComponent<SelectTeamController>(c =>
        {
            c.document = teamDocument;
            c.buttonTemplate = Markup("team-row.xml");
            c._gameEntryPoint = entry;
        });
        TeamChoiceDeveloperParts?.Invoke(teamObject);
        teamObject.SetActive(false);
        return controller;
    }

    /// <summary>The entry scene: finds the player's game, and without one lets them choose a team first.</summary>
    public static void BuildEntry(Scene scene, SceneReference next)
    {
        PresentationElements.Register();
        SessionUi.Camera(scene);
        AddStore(scene);
        var canvas = SessionUi.Canvas(scene);
        canvas.AddComponent<GameSessionInfoHolder>();
        SessionUi.Label(canvas, "Status", "Finding your game…", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(300, 30), 16, "#8C96AD");
        var entry = canvas.AddComponent<GameEntryPoint>(e => e._nextScene = next);

        entry._teamSelectionScreen = AddTeamChoice(scene.CreateObject, entry).SceneObject;
        entry.ErrorPanel = ErrorRetryPanel.Create(canvas);
        Session.Connectivity.InternetCheckerComponent.AddTo(scene);
    }
}
