using Client.Backend.Connectivity;
using Client.Session.Boot;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Session.Connectivity;

/// <summary>
/// The connectivity watch placed in a scene: builds its prompts on the scene's canvas layer at Awake, starts the
/// watch at Start and ends it with the scene. Reload loads the active scene again by its build index.
/// </summary>
internal sealed class InternetCheckerComponent : Component
{
    public const string ObjectName = "Internet Checker";

    /// <summary>Places the watch in <paramref name="scene"/> (the entry and game scenes each have one).</summary>
    public static InternetCheckerComponent AddTo(Scene scene) => scene.CreateObject(ObjectName).AddComponent<InternetCheckerComponent>();

    public float SuccessCheckInterval { get; set; } = 10;
    public float FailCheckInterval { get; set; } = 3;

    public InternetChecker? Checker { get; private set; }
    public ConnectivityPromptsCanvas? Prompts { get; private set; }

    protected override void Awake()
    {
        Prompts = new ConnectivityPromptsCanvas(SceneObject);
        Checker = new InternetChecker(Prompts, ReloadScene, AppServices.IsCurrentPlatformOutdated)
        {
            _successCheckInterval = SuccessCheckInterval,
            _failCheckInterval = FailCheckInterval,
        };
    }

    protected override void Start() => Checker?.Start();

    protected override void OnDestroy() => Checker?.OnDestroy();

    private static void ReloadScene() => SceneManager.LoadSceneAsync(SceneManager.ActiveScene.BuildIndex, LoadSceneMode.Single);
}
