namespace Client.Content.Creation;

/// <summary>Whether a new zibbet's zibcoin is listed for everyone.</summary>
public enum ZibbetCreatePublicity
{
    Public = 0,
    Private = 1,
}
