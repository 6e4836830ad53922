using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Scenes;
using Runtime.Tasks;

namespace Client.Presentation.Widgets;

/// <summary>A canvas button that loads a scene in place of the current ones.</summary>
internal sealed class LoadSceneButtonLinker : Component
{
    public UIButton? _loadSceneButton;
    public SceneReference? _sceneToLoad;

    protected override void Start()
    {
        _loadSceneButton ??= GetComponent<UIButton>();
        if (_loadSceneButton is { } button) Subscribe<Action>(OnClick, h => button.OnClick += h, h => button.OnClick -= h);
    }

    private void OnClick() => LoadAsync().Forget("[LoadSceneButtonLinker] Load");

    private async Task LoadAsync()
    {
        if (_sceneToLoad == null) return;
        try
        {
            // The scene loader keeps its own record of loaded scenes; without one (developer scenes) load directly.
            if (SceneLoader.Instance is { IsAlive: true } loader) await loader.LoadScene(_sceneToLoad, LoadSceneMode.Single);
            else await SceneManager.LoadSceneAsync(_sceneToLoad.SceneName, LoadSceneMode.Single);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"[LoadSceneButtonLinker] Could not load scene '{_sceneToLoad.SceneName}': {e.Message}");
        }
    }
}
