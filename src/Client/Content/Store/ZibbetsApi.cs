/*
 * Forwards each content call of the store to the static backend wrappers unchanged, so the store
 * can depend on an interface that logic tests replace.
 */
using Client.Backend.Methods;
using Client.Backend.Records;

namespace Client.Content.Store;

/// <summary>The content methods through the engine's backend wrappers.</summary>
internal sealed class ZibbetsApi : IZibbetsApi
{
    /// <summary>
    /// The private constructor makes this the one instance; it holds no state, so sharing it is
    /// fine.
    /// </summary>
    public static readonly ZibbetsApi Engine = new();

    private ZibbetsApi()
    {
    }

    public async Task<ZibbetsUserData> GetZibbetsUserData() => await ZibbetsBackend.GetZibbetsUserData();
    public async Task<PaginatedResponse<Zibcoin>> GetZibcoins(int cursor) => await ZibbetsBackend.GetZibcoins(cursor);
    public async Task<PaginatedResponse<ZibcoinUserMinted>> GetUserMintedZibcoins(GetUserMintedZibcoinsParams parameters) =>
        await ZibbetsBackend.GetUserMintedZibcoins(parameters);
    public async Task<PaginatedResponse<ExtendedZibbet>> GetZibbets(GetZibbetsParams parameters) => await ZibbetsBackend.GetZibbets(parameters);
    /// <summary>
    /// ZibbetStore passes the new total of mints as the amount, not the number just earned or
    /// spent.
    /// </summary>
    public Task ViewZibbet(int amount) => ZibbetsBackend.ViewZibbet(amount);
    public Task WatchZibbet(string id) => ZibbetsBackend.WatchZibbet(id);
    public Task MintZibbet(MintZibbetReqParams parameters) => ZibbetsBackend.MintZibbet(parameters);
    public Task ReportZibbet(ReportZibbetReqParams parameters) => ZibbetsBackend.ReportZibbet(parameters);
    public Task CreateZibbet(CreateZibbetReqData data) => ZibbetsBackend.CreateZibbet(data);
}
