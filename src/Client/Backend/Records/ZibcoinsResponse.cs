namespace Client.Backend.Records;

/// <summary>One page of zibcoins.</summary>
public sealed class ZibcoinsResponse : PaginatedResponse<Zibcoin>;
