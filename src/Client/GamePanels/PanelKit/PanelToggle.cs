using Client.Presentation.Widgets;

namespace Client.GamePanels.PanelKit;

/// <summary>The open-or-close request of a panel that slides in over the view.</summary>
internal static class PanelToggle
{
    /// <summary>Closes an open panel and opens a closed one, then tells <paramref name="toggled"/> the new state; no panel, no change.</summary>
    public static void Toggle(SlidingPanel? panel, Action<bool>? toggled)
    {
        if (panel == null) return;
        if (panel.Opened) panel.ClosePanel();
        else panel.OpenPanel();
        toggled?.Invoke(panel.Opened);
    }
}
