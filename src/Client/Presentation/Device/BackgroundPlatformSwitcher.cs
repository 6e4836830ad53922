using Runtime.Core;

namespace Client.Presentation.Device;

/// <summary>Chooses the portrait background (the game is a portrait game on every platform).</summary>
internal sealed class BackgroundPlatformSwitcher : Component
{
    public SceneObject? portraitElements;
    public SceneObject? landscapeElements;

    protected override void Start()
    {
        if (portraitElements == null || landscapeElements == null) return;
        portraitElements.SetActive(true);
        landscapeElements.SetActive(false);
    }
}
