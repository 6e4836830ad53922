using System.Numerics;
using Client.Accounts.Auth;
using Client.Accounts.Settings;
using Client.Backend.Methods;
using Client.Presentation.Widgets;
using Client.Session.Scenes;
using Runtime.Resources;
using Runtime.Scenes;
using Runtime.UIDocuments;
using Client.Presentation.Localization;
using Client.Backend.Native;

namespace Client.Accounts.Scenes;

/// <summary>
/// The bootstrap scene: the engine library is initialised, then the version gate runs; only a current app activates the sign-in object, whose
/// <see cref="AuthController"/> signs in and opens the next scene. The persistent overlay and volume control are made here
/// once for the run (the desktop window's parts by the composition root).
/// </summary>
internal static class BootstrapScene
{
    public static void Build(Scene scene)
    {
        var ui = Path.Combine(AppPaths.ResourcesFolder, "ui");
        // First, so the library is initialised before the version gate and the sign-in ask anything of it.
        scene.CreateObject("EngineKit").AddComponent<EngineKitInitializer>();
        SessionUi.Camera(scene);
        var canvas = SessionUi.Canvas(scene);
        SessionUi.Label(canvas, "Title", "ZibbetGame", new Vector2(0.5f, 0.55f), new Vector2(360, 80), 46, "#F5E6B8", bold: true);
        SessionUi.Label(canvas, "Status", "Signing in…", new Vector2(0.5f, 0.42f), new Vector2(300, 30), 16, "#8C96AD");
        var errors = ErrorRetryPanel.Create(canvas);

        var overlayObject = scene.CreateObject("Overlay");
        var overlayDocument = overlayObject.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = 100;
            d.ReceivesInput = false;
            d.Document = MarkupDocument.FromFile(Path.Combine(ui, "overlay.xml"));
        });
        overlayObject.AddComponent<OverlayController>(o => o.overlay = overlayDocument);
        scene.CreateObject("GameSettings").AddComponent<GameSettings>();

        var signIn = scene.CreateObject("SignIn");
        signIn.SetActive(false);
        var unlockDocument = signIn.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = 90;
            d.ReceivesInput = false; // nothing shows the unlock modal; a hidden layer must not take the clicks of later scenes
            d.Document = MarkupDocument.FromFile(Path.Combine(ui, "unlock.xml"));
        });
        signIn.AddComponent<LocalizedDocument>();
        signIn.AddComponent<AuthController>(a =>
        {
            a.uiDocument = unlockDocument;
            a.registerReference = new SceneReference(AppScenes.Register);
            a.bootstrapReference = new SceneReference(AppScenes.Bootstrap);
            a.homeSceneReference = new SceneReference(AppScenes.Home);
            a.ErrorPanel = errors;
        });

        var gate = scene.CreateObject("AppVersion");
        var gateDocument = gate.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = 50;
            d.Document = MarkupDocument.FromFile(Path.Combine(ui, "app-version.xml"));
        });
        gate.AddComponent<LocalizedDocument>();
        gate.AddComponent<AppversionsController>(g =>
        {
            g.ui = gateDocument;
            g.SignInObject = signIn;
            g.ErrorPanel = errors;
        });
    }
}
