namespace Client.Session.Contracts;

/// <summary>The view's switcher of sliding panels (the presentation kit implements it).</summary>
public interface ISlidingPanelSwitcher
{
    /// <summary>Index of the open panel.</summary>
    int CurrentPanelIndex { get; }
}
