namespace Client.Backend.Records;

/// <summary>One page of the zibcoins the player minted.</summary>
internal sealed class UserMintedZibcoinsResponse : PaginatedResponse<ZibcoinUserMinted>;
