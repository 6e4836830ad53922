namespace Client.Backend.Records;

/// <summary>One page of zibbets.</summary>
internal sealed class ZibbetsResponse : PaginatedResponse<ExtendedZibbet>;
