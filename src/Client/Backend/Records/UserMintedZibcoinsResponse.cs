namespace Client.Backend.Records;

/// <summary>One page of the zibcoins the player minted.</summary>
public sealed class UserMintedZibcoinsResponse : PaginatedResponse<ZibcoinUserMinted>;
