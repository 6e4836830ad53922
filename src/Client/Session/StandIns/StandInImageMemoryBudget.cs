using Client.Session.Contracts;

namespace Client.Session.StandIns;

/// <summary>Keeps the budget until the media cache exists.</summary>
internal sealed class StandInImageMemoryBudget : IImageMemoryBudget
{
    public int MegaBytes { get; private set; }

    public void SetMaxCacheSizeMB(int megabytes) => MegaBytes = megabytes;
}
