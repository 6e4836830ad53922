namespace Client.Backend.Connectivity;

/// <summary>Opens an address in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the system has no opener.</summary>
    bool Open(string url);
}
