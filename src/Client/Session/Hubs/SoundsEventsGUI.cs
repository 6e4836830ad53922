using Runtime.Core;
using Runtime.Rendering;

namespace Client.Session.Hubs;

/// <summary>
/// Draws the sound-cue list of <see cref="SoundsEvents"/> while <see cref="showAnimationGUI"/> is on (as it is on a
/// new debug object). The hub's log switch follows the setting from the start on, also when it is changed while the
/// app runs.
/// </summary>
internal sealed class SoundsEventsGUI : Component
{
    private bool _showAnimationGUI = true;
    private bool _started;

    public bool showAnimationGUI
    {
        get => _showAnimationGUI;
        set
        {
            if (_showAnimationGUI == value) return;
            _showAnimationGUI = value;
            if (_started) SoundsEvents.SetLoggingEnabled(value);
        }
    }

    protected override void Start()
    {
        _started = true;
        SoundsEvents.SetLoggingEnabled(_showAnimationGUI);
        Subscribe<Action>(OnGui, h => DebugLabels.OnGui += h, h => DebugLabels.OnGui -= h);
    }

    protected override void OnDestroy()
    {
        if (_started) SoundsEvents.SetLoggingEnabled(false);
    }

    private void OnGui()
    {
        if (_showAnimationGUI) SoundsEvents.DrawAnimationGUI();
    }
}
