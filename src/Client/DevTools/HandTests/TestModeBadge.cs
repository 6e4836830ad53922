using Client.Backend.Methods;
using Runtime.Core;

namespace Client.DevTools.HandTests;

/// <summary>The developer badge that stands on screen while the backend client is in test mode.</summary>
public sealed class TestModeBadge : Component
{
    public SceneObject? badge;

    protected override void Awake() =>
        Subscribe<Action<bool>>(Show, h => GameTestRunner.TestModeChanged += h, h => GameTestRunner.TestModeChanged -= h);

    protected override void Start() => Show(ZibbetGame.InTestMode);

    private void Show(bool on) => badge?.SetActive(on);
}
