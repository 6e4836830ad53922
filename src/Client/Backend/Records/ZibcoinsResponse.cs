namespace Client.Backend.Records;

/// <summary>One page of zibcoins.</summary>
internal sealed class ZibcoinsResponse : PaginatedResponse<Zibcoin>;
