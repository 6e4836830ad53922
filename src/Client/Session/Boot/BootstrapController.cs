using System.Numerics;
using Client.Backend.Bridge;
using Client.Backend.Config;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Resources;
using Runtime.Storage;

namespace Client.Session.Boot;

/// <summary>
/// The bootstrap scene until sign-in exists: initialise the engine library, sign in as the device's guest (a
/// guest id kept in the encrypted store, so the same player comes back), hand the token pair to the library
/// and open the entry scene. A failure shows an error with a retry.
/// </summary>
internal sealed class BootstrapController : Component
{
    public const string SecureStoreFileName = "secure_prefs.json";

    public SceneReference? _nextScene;
    public ErrorRetryPanel? ErrorPanel { get; set; }

    protected override void Start() => _ = Run();

    private async Task Run()
    {
        try
        {
            if (!EngineKitInitializer.Initialize()) throw new InvalidOperationException("The game engine did not start.");
            var jwt = await AuthBackend.GuestAuth(GuestId());
            AuthBackend.SetJwtAuth(jwt);
            Log.Info("[BootstrapController] Signed in as a guest");
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
            ErrorPanel?.Show("Signing in failed: " + ErrorRetryPanel.Describe(e), Run);
            return;
        }
        if (_nextScene != null && SceneLoader.Instance is { } loader) _ = loader.LoadScene(_nextScene);
    }

    private static Guid GuestId()
    {
        using var store = new EncryptedKeyValueStore(Path.Combine(AppPaths.DataFolder, SecureStoreFileName));
        var key = AppConfig.GuestIdKey;
        if (Guid.TryParse(store.GetString(key, ""), out var id)) return id;
        id = Guid.NewGuid();
        store.SetString(key, id.ToString("D"));
        store.Flush();
        return id;
    }

    public static void Build(Runtime.Scenes.Scene scene, SceneReference next)
    {
        SessionUi.Camera(scene);
        var canvas = SessionUi.Canvas(scene);
        SessionUi.Label(canvas, "Title", "ZibbetGame", new Vector2(0.5f, 0.55f), new Vector2(360, 80), 46, "#F5E6B8", bold: true);
        SessionUi.Label(canvas, "Status", "Signing in…", new Vector2(0.5f, 0.42f), new Vector2(300, 30), 16, "#8C96AD");
        var errors = ErrorRetryPanel.Create(canvas);
        canvas.AddComponent<BootstrapController>(c =>
        {
            c._nextScene = next;
            c.ErrorPanel = errors;
        });
    }
}
