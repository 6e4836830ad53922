namespace Client.Backend.Connectivity;

/// <summary>The reload and outdated prompts of the connectivity watch, with their two buttons.</summary>
public interface IConnectivityPrompts
{
    event Action ReloadClicked;
    event Action UpdateClicked;

    void SetReloadPromptVisible(bool visible);
    void SetOutdatedPromptVisible(bool visible);
}
