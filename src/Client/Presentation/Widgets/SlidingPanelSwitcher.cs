/*
 * Opens one panel of a list and closes the others, remembering its index so that SwitchNext can
 * step on from it. Start opens the configured panel if its index is valid.
 */
using Client.Session.Contracts;
using Runtime.Core;

namespace Client.Presentation.Widgets;

/// <summary>Keeps one of several sliding panels open.</summary>
public sealed class SlidingPanelSwitcher : Component
{
    public List<SlidingPanel> _slidingPanels = [];
    public SlidingPanel? _panel;
    public int _startPanelIndex;
    private int _currentPanelIndex;

    public IReadOnlyList<SlidingPanel> SlidingPanels => _slidingPanels;
    public int CurrentPanelIndex => _currentPanelIndex;

    protected override void Start()
    {
        if (_startPanelIndex >= 0 && _startPanelIndex < _slidingPanels.Count) SwitchToPanel(_slidingPanels[_startPanelIndex]);
    }

    public void SwitchToPanel(SlidingPanel? panel)
    {
        var index = panel == null ? -1 : _slidingPanels.IndexOf(panel);
        // Null or a panel outside the list changes nothing, not even the current index.
        if (index < 0) return;
        foreach (var other in _slidingPanels)
            if (!ReferenceEquals(other, panel) && other.Opened) other.ClosePanel();
        // An already open panel is left alone, so it does not slide or raise its state event
        // again.
        if (!panel!.Opened) panel.OpenPanel();
        _currentPanelIndex = index;
    }

    public void SwitchToDebugPanel() => SwitchToPanel(_panel);

    public void SwitchNext()
    {
        if (_slidingPanels.Count == 0) return;
        _slidingPanels[_currentPanelIndex].ClosePanel();
        // Wraps around: after index 2 of three panels comes index 0.
        _currentPanelIndex = (_currentPanelIndex + 1) % _slidingPanels.Count;
        _slidingPanels[_currentPanelIndex].OpenPanel();
    }
}
