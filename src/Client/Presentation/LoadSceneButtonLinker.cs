/*
 * Start subscribes Load to the assigned button, or to one found through GetComponent, and
 * OnDestroy unsubscribes it so that the button does not keep calling a destroyed component; a
 * click without a scene name does nothing.
 */
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Presentation;

/// <summary>A canvas button that loads a scene in place of the current ones.</summary>
public sealed class LoadSceneButtonLinker : Component
{
    public UIButton? _loadSceneButton;
    public string? _sceneToLoad;

    protected override void Start()
    {
        _loadSceneButton ??= GetComponent<UIButton>();
        if (_loadSceneButton != null) _loadSceneButton.OnClick += Load;
    }

    protected override void OnDestroy()
    {
        if (_loadSceneButton != null) _loadSceneButton.OnClick -= Load;
    }

    private void Load()
    {
        if (!string.IsNullOrEmpty(_sceneToLoad)) SceneManager.LoadSceneAsync(_sceneToLoad, LoadSceneMode.Single);
    }
}
