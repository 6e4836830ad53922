namespace Client.Session.Contracts;

/// <summary>The memory image cache's budget, as the app parameters set it at start.</summary>
internal interface IImageMemoryBudget
{
    /// <summary>Sets the budget to megabytes × 1024 × 1024 bytes and releases unused images above it.</summary>
    void SetMaxCacheSizeMB(int megabytes);
}
