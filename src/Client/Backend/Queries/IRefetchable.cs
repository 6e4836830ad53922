namespace Client.Backend.Queries;

/// <summary>A cache entry that can fetch again without variables (for <see cref="QueryStore.InvalidateQuery"/>).</summary>
internal interface IRefetchable
{
    Task RefetchAsync();
}
