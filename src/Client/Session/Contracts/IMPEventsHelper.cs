namespace Client.Session.Contracts;

/// <summary>Shows a pending attack or defence of the view's current game data at block start.</summary>
public interface IMPEventsHelper
{
    void ProcessBlockStart();
}
