namespace Runtime.Localization;

/// <summary>How a <see cref="TableEntryReference"/> names its entry.</summary>
public enum TableEntryReferenceKind
{
    /// <summary>Names nothing.</summary>
    Empty,
    /// <summary>By key name.</summary>
    Name,
    /// <summary>By numeric key id.</summary>
    Id,
}
