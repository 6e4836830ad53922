using Client.Session.Contracts;

namespace Client.Media.Caches;

/// <summary>The memory image cache as the budget the app parameters set at start.</summary>
internal sealed class SessionImageBudget : IImageMemoryBudget
{
    public void SetMaxCacheSizeMB(int megabytes) => SessionImageLoader.SetMaxCacheSizeMB(megabytes);
}
