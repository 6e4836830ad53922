using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Scenes;
using Runtime.UIDocuments;
using Button = Runtime.UIDocuments.Button;
using Runtime.Tasks;

namespace Client.Accounts.Menu;

/// <summary>
/// The bottom navigation bar of the app scenes: boosts, mine, zibbets and wallet. The open scene's button is marked
/// "active-button" and does nothing; the others fade the persistent overlay in, load their scene and fade it out.
/// A failed load fades the overlay out too and shows the failure with a retry.
/// </summary>
public sealed class AppMenuController : Component
{
    public const string ActiveClass = "active-button";

    private readonly List<LoadSceneButton> _buttons = [];

    public UIDocument? ui { get; set; }
    public SceneReference? boostsReference { get; set; }
    public SceneReference? walletReference { get; set; }
    public SceneReference? zibbetsReference { get; set; }
    public SceneReference? mineReference { get; set; }

    /// <summary>The active scene's name; the scene manager's unless replaced (tests).</summary>
    internal Func<string> ActiveSceneName { get; set; } = static () => SceneManager.ActiveScene.Name;

    /// <summary>Loads a scene; the scene loader unless replaced (tests).</summary>
    internal Func<SceneReference, Task> LoadScene { get; set; } = static scene =>
        SceneLoader.Instance is { } loader ? loader.LoadScene(scene) : Task.CompletedTask;

    /// <summary>Where a failed navigation is shown with a retry: the bar's scene's error panel.</summary>
    internal ErrorRetryPanel? ErrorPanel { get; set; }

    /// <summary>The persistent fade overlay; the app's unless replaced (tests).</summary>
    internal Func<OverlayController?> Overlay { get; set; } = static () => OverlayController.Instance;

    public void Show() => SetDisplay(DisplayStyle.Flex);

    public void Hide() => SetDisplay(DisplayStyle.None);

    protected override void Start()
    {
        UISafeArea.Calculate(ApplySafeArea);
        var root = ui?.RootVisualElement;
        if (root == null) return;
        var current = ActiveSceneName();
        AssignNav(root, "boosts", boostsReference, current);
        AssignNav(root, "mine", mineReference, current);
        AssignNav(root, "zibbets", zibbetsReference, current);
        AssignNav(root, "wallet", walletReference, current);
    }

    protected override void OnDestroy()
    {
        foreach (var button in _buttons) button.Release();
        _buttons.Clear();
    }

    internal void AssignNav(VisualElement root, string buttonName, SceneReference? targetScene, string currentScene)
    {
        if (root.Q<Button>(buttonName) is not { } button || targetScene is null) return;
        if (currentScene == targetScene.SceneName)
        {
            button.AddToClassList(ActiveClass);
            return;
        }
        var nav = new LoadSceneButton(button, targetScene);
        nav.OnCLick += scene => OnSceneButtonCLick(scene).Forget("[AppMenuController] OnSceneButtonCLick");
        _buttons.Add(nav);
    }

    internal async Task OnSceneButtonCLick(SceneReference targetScene)
    {
        var overlay = Overlay();
        try
        {
            Log.Info("Started show");
            if (overlay != null) await overlay.Show();
            Log.Info("Ended show");
            await LoadScene(targetScene);
            Log.Info("Started hide");
            if (overlay != null) await overlay.Hide();
            Log.Info("Ended hide");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception("[AppMenuController] Opening " + targetScene + " failed:", e);
            // The overlay outlives the bar's scene: left shown it would cover the screen for the rest of the run.
            await HideAfterFailure(overlay);
            ErrorPanelForFailure().Show("The " + targetScene.SceneName + " screen could not be opened: " + ErrorRetryPanel.Describe(e),
                () => OnSceneButtonCLick(targetScene));
        }
    }

    /// <summary>
    /// The bar's own panel while its scene stands; a load that failed while building the next scene has already
    /// unloaded it, so the failure goes on a panel of its own over whatever the active scene is now.
    /// </summary>
    private ErrorRetryPanel ErrorPanelForFailure()
    {
        if (ErrorPanel is { IsAlive: true } panel) return panel;
        ErrorPanel = ErrorRetryPanel.Create(SessionUi.Canvas(SceneManager.ActiveScene, "NavigationError"));
        return ErrorPanel;
    }

    private static async Task HideAfterFailure(OverlayController? overlay)
    {
        if (overlay is not { IsAlive: true }) return;
        try
        {
            await overlay.Hide();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception("[AppMenuController] Hiding the overlay after a failed navigation failed:", e);
        }
    }

    private void ApplySafeArea(SafeArea area)
    {
        if (ui?.RootVisualElement.Q("Container") is not { } container)
        {
            Log.Warning("Element Container in BottomMene not found in UI Document.");
            return;
        }
        container.Style.PaddingBottom = area.Bottom / area.Scale;
    }

    private void SetDisplay(DisplayStyle display)
    {
        if (ui != null) ui.RootVisualElement.Style.Display = display;
    }
}
