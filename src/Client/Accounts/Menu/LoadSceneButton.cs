using Client.Session.Scenes;
using Button = Runtime.UIDocuments.Button;

namespace Client.Accounts.Menu;

/// <summary>One live navigation button: raises <see cref="OnCLick"/> with its scene whenever the button is clicked.</summary>
internal sealed class LoadSceneButton
{
    private readonly SceneReference _targetScene;
    private readonly Button _button;

    public LoadSceneButton(Button button, SceneReference targetScene)
    {
        _button = button;
        _targetScene = targetScene;
        _button.Clicked += OnClicked;
    }

    public event Action<SceneReference>? OnCLick;

    private void OnClicked() => OnCLick?.Invoke(_targetScene);

    /// <summary>Removes the button's hook.</summary>
    public void Release() => _button.Clicked -= OnClicked;
}
