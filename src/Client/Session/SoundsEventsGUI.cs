using Runtime.Core;
using Runtime.Rendering;

namespace Client.Session;

/// <summary>Draws the sound-cue list of <see cref="SoundsEvents"/> while <see cref="showAnimationGUI"/> is on.</summary>
public sealed class SoundsEventsGUI : Component
{
    public bool showAnimationGUI;

    protected override void Start()
    {
        SoundsEvents.SetLoggingEnabled(showAnimationGUI);
        DebugLabels.OnGui += OnGui;
    }

    protected override void OnDestroy()
    {
        DebugLabels.OnGui -= OnGui;
        SoundsEvents.SetLoggingEnabled(false);
    }

    private void OnGui()
    {
        if (showAnimationGUI) SoundsEvents.DrawAnimationGUI();
    }
}
