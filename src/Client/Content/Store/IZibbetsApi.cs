using Client.Backend.Records;

namespace Client.Content.Store;

/// <summary>The content methods the store calls; the engine's in the game, a scripted one in logic tests.</summary>
internal interface IZibbetsApi
{
    Task<ZibbetsUserData> GetZibbetsUserData();
    Task<PaginatedResponse<Zibcoin>> GetZibcoins(int cursor);
    Task<PaginatedResponse<ZibcoinUserMinted>> GetUserMintedZibcoins(GetUserMintedZibcoinsParams parameters);
    Task<PaginatedResponse<ExtendedZibbet>> GetZibbets(GetZibbetsParams parameters);
    Task ViewZibbet(int amount);
    Task WatchZibbet(string id);
    Task MintZibbet(MintZibbetReqParams parameters);
    Task ReportZibbet(ReportZibbetReqParams parameters);
    Task CreateZibbet(CreateZibbetReqData data);
}
