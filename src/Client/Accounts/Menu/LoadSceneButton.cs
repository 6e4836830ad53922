using Client.Session.Scenes;
using Runtime.Core;
using Button = Runtime.UIDocuments.Button;

namespace Client.Accounts.Menu;

/// <summary>One live navigation button: raises <see cref="OnCLick"/> with its scene whenever the button is clicked.</summary>
internal sealed class LoadSceneButton
{
    private readonly SceneReference _targetScene;
    private readonly Subscription _click;

    public LoadSceneButton(Button button, SceneReference targetScene)
    {
        _targetScene = targetScene;
        _click = Subscription.Of<Action>(OnClicked, h => button.Clicked += h, h => button.Clicked -= h);
    }

    public event Action<SceneReference>? OnCLick;

    private void OnClicked() => OnCLick?.Invoke(_targetScene);

    /// <summary>Removes the button's hook.</summary>
    public void Release() => _click.Dispose();
}
