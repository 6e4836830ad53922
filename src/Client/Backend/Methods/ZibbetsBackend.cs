/*
 * Wraps the web-app backend's calls for creating, listing, minting, claiming and reporting zibbets
 * and zibcoins. Each method builds its JSON parameters and hands them to BackendCall, except
 * GetZibbetsUserData, which uses the inherited AsyncRequest to get at the raw text. Calls with a
 * typed answer pass a node to BackendCall.Async; calls without one pass already serialized text to
 * AsyncNoResult. The two zibcoin lists also go through RequirePage before their items are counted.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Client.Backend.Records;
using Client.Backend.Native;

namespace Client.Backend.Methods;

/// <summary>Content methods of the web-app backend ("backend.zibbets."). Stateless, no retry.</summary>
internal sealed class ZibbetsBackend : EngineKit
{
    /// <summary>
    /// A static class could not derive from EngineKit, so this private constructor is what keeps
    /// others from creating instances.
    /// </summary>
    private ZibbetsBackend()
    {
    }

    public static async Task<CommonZibbet> CreateZibbet(CreateZibbetReqData data)
    {
        // Only the type name of the request is logged, not its content.
        BackendLog.Info(string.Format(CultureInfo.InvariantCulture, "Create zibbet data {0}", data.GetType().Name));
        var created = await BackendCall.Async<CommonZibbet>("backend.zibbets.create_zibbet", BackendJson.ToNode(data));
        BackendLog.Info("Created zibbet " + created.id + " named " + created.zibcoin_id);
        return created;
    }

    public static async Task<S3PresignedUrl> GetZibbetS3UploadPresignedUrl(GetZibbetS3UploadPresignedUrlData data)
    {
        var url = await BackendCall.Async<S3PresignedUrl>("backend.zibbets.get_zibbet_s3_upload", BackendJson.ToNode(data));
        // Keep the URL out of this log line: a presigned URL grants its access to whoever holds
        // it.
        BackendLog.Info("Got zibbet S3 upload");
        return url;
    }

    public static async Task<ZibbetsUserDataResponse> GetZibbetsUserData()
    {
        const string method = "backend.zibbets.me";
        var text = await AsyncRequest(method, "{}");
        // Logged before parsing, so the text of an answer that fails to parse can still be read in
        // the log.
        BackendLog.Info("Got user zibbet data " + text);
        return BackendJson.Parse<ZibbetsUserDataResponse>(text, BackendCall.Context(method));
    }

    public static async Task<ZibcoinsResponse> GetZibcoins(int cursor)
    {
        // RequirePage must run before the log line below, which counts page.data without a null
        // check. With 20 items and no next cursor the log reads "Got 20 zibcoins, next_cursor=".
        var page = RequirePage<ZibcoinsResponse, Zibcoin>(await BackendCall.Async<ZibcoinsResponse>("backend.zibbets.get_zibcoins",
            new JsonObject { ["cursor"] = cursor }), "backend.zibbets.get_zibcoins");
        BackendLog.Info(string.Format(CultureInfo.InvariantCulture, "Got {0} zibcoins, next_cursor={1}",
            page.data!.Count, page.next_cursor?.ToString(CultureInfo.InvariantCulture) ?? ""));
        return page;
    }

    public static async Task<UserMintedZibcoinsResponse> GetUserMintedZibcoins(GetUserMintedZibcoinsParams parameters)
    {
        var page = RequirePage<UserMintedZibcoinsResponse, ZibcoinUserMinted>(await BackendCall.Async<UserMintedZibcoinsResponse>("backend.zibbets.me.minted",
            BackendJson.ToNode(parameters)), "backend.zibbets.me.minted");
        BackendLog.Info(string.Format(CultureInfo.InvariantCulture, "got {0} user minted zibcoins, next_cursor={1}",
            page.data!.Count, page.next_cursor?.ToString(CultureInfo.InvariantCulture) ?? ""));
        return page;
    }

    public static Task<ZibcoinResponse> GetZibcoin(string id) =>
        BackendCall.Async<ZibcoinResponse>("backend.zibbets.get_zibcoin", new JsonObject { ["id"] = id });

    public static Task<RefuseZibcoinResponse> RefuseZibcoin(string id) =>
        BackendCall.Async<RefuseZibcoinResponse>("backend.zibbets.refuse_zibcoin", new JsonObject { ["id"] = id });

    /// <summary>
    /// The answer is returned as parsed, without the RequirePage check.
    /// </summary>
    public static Task<ZibbetsResponse> GetZibbets(GetZibbetsParams parameters) =>
        BackendCall.Async<ZibbetsResponse>("backend.zibbets.get_zibbets", BackendJson.ToNode(parameters));

    public static Task<UnclaimedZibbetsResponse> GetUnclaimedZibbets() =>
        BackendCall.Async<UnclaimedZibbetsResponse>("backend.zibbets.get_unclaimed_zibbets", BackendCall.Empty());

    public static Task<ZibbetResponse> GetZibbet(string id) =>
        BackendCall.Async<ZibbetResponse>("backend.zibbets.get_zibbet", new JsonObject { ["id"] = id });

    public static Task ViewZibbet(int amount) =>
        BackendCall.AsyncNoResult("backend.zibbets.view_zibbet", BackendJson.Serialize(new JsonObject { ["amount"] = amount }));

    public static Task WatchZibbet(string id) =>
        BackendCall.AsyncNoResult("backend.zibbets.watch_zibbet", BackendJson.Serialize(new JsonObject { ["id"] = id }));

    /// <summary>
    /// The id stays at the top level while the amount is nested, as in
    /// {"id":"z1","data":{"amount":2}}. The text is built once, so the log shows exactly what is
    /// sent. As the method is not async, a failure while building it is thrown at the call and not
    /// through the task.
    /// </summary>
    public static Task MintZibbet(MintZibbetReqParams parameters)
    {
        var text = BackendJson.Serialize(new JsonObject
        {
            ["id"] = parameters.id, ["data"] = new JsonObject { ["amount"] = parameters.amount },
        });
        BackendLog.Info("MintZibbet " + text);
        return BackendCall.AsyncNoResult("backend.zibbets.mint_zibbet", text);
    }

    public static Task ReportZibbet(ReportZibbetReqParams parameters) =>
        BackendCall.AsyncNoResult("backend.zibbets.report_zibbet", BackendJson.Serialize(parameters));

    /// <summary>
    /// Here the id is nested, as in {"data":{"id":"z1"}}, whereas watching and deleting send it at
    /// the top level.
    /// </summary>
    public static Task ClaimZibbet(string id) =>
        BackendCall.AsyncNoResult("backend.zibbets.claim_zibbet",
            BackendJson.Serialize(new JsonObject { ["data"] = new JsonObject { ["id"] = id } }));

    public static Task DeleteZibbet(string id) =>
        BackendCall.AsyncNoResult("backend.zibbets.delete_zibbet", BackendJson.Serialize(new JsonObject { ["id"] = id }));

    /// <summary>
    /// Turns a missing list into a BackendParseException that names the method, instead of a null
    /// reference later in the caller. An empty list passes. Callers must name both type arguments,
    /// because TItem appears only in the constraint and cannot be inferred.
    /// </summary>
    private static T RequirePage<T, TItem>(T page, string method) where T : PaginatedResponse<TItem> =>
        page.data is null ? throw new BackendParseException(BackendCall.Context(method), typeof(T), "the page has no \"data\" list") : page;
}
