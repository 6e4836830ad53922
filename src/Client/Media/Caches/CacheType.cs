namespace Client.Media.Caches;

/// <summary>The disk folder of a picture load.</summary>
public enum CacheType
{
    /// <summary>The size-bounded temporary folder, deleted at quit.</summary>
    Temporary = 0,

    /// <summary>The "Permanent" folder under the data folder, never trimmed.</summary>
    Permanent = 1,
}
