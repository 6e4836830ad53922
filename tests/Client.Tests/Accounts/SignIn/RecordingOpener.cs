using Client.Backend.Connectivity;

namespace Client.Tests.Accounts.SignIn;

/// <summary>A browser that only records the addresses it was asked to open.</summary>
internal sealed class RecordingOpener : IUrlOpener
{
    public List<string> Urls { get; } = [];

    public bool Open(string url)
    {
        Urls.Add(url);
        return true;
    }
}
