namespace Client.Backend.Records;

/// <summary>One page of zibbets.</summary>
public sealed class ZibbetsResponse : PaginatedResponse<ExtendedZibbet>;
