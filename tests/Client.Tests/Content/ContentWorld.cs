/*
 * Swaps the process-wide hooks the content code reads, namely preferences, backend and query
 * cache, for ones owned by a test, and offers a loop that moves only when stepped. Because those
 * hooks are static, worlds must not overlap, and each has to be disposed before other code uses
 * them. A test scripts pages and failure flags on the Api, adds a store or the whole feed, steps
 * frames and then reads what was recorded. The scripted backend logs a call before it fails or
 * waits, so refused and held calls appear too.
 */
using Client.Backend.Records;
using Client.Content.Store;
using Client.Presentation.Widgets;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Storage;
using Runtime.Timing;

namespace Client.Tests.Content;

/// <summary>
/// A fresh loop on a manual 1/60 s clock with its own preference store and a content store whose backend is
/// <see cref="ScriptedZibbetsApi"/>: answers at once unless a call is held. Disposing puts the engine's backend back.
/// </summary>
internal sealed class ContentWorld : IDisposable
{
    /// <summary>
    /// A fresh GUID part names the folder, so no world reads preferences another one wrote.
    /// </summary>
    private readonly string _folder = Path.Combine(Smoke.RepoPaths.Scratch, "content", Guid.NewGuid().ToString("N")[..12]);

    public ContentWorld()
    {
        Directory.CreateDirectory(_folder);
        Prefs = new KeyValueStore(Path.Combine(_folder, "preferences.json"));
        Preferences.Use(Prefs);
        Clock = new ManualFrameClock(1.0 / 60.0);
        Loop = new GameLoop(Clock);
        PresentationElements.Register();
        Runtime.Platform.AppWindow.SetSize(405, 720);
        ZibbetStore.Api = Api;
        // A new cache per world keeps answers fetched in one test from being served in the next,
        // which would hide calls the tests count.
        ZibbetStore.QueryCache = new Client.Backend.Queries.QueryStore();
    }

    public ScriptedZibbetsApi Api { get; } = new();
    public KeyValueStore Prefs { get; }
    public ManualFrameClock Clock { get; }
    public GameLoop Loop { get; }

    public ZibbetStore AddStore()
    {
        var store = new SceneObject("ZibbetStore").AddComponent<ZibbetStore>();
        // One frame lets the component start before callers use the store.
        Loop.RunFrame();
        return store;
    }

    public void Frames(int n) => Loop.RunFrames(n);

    /// <summary>The Zibbets scene's tap counter, feed and report modal over a store, started.</summary>
    public (Client.Content.Tapping.TapController Tap, Client.Content.Feed.ZibbetFeedController Feed, Client.Content.Reports.ReportController Report) AddFeed()
    {
        AddStore();
        var parts = Client.Content.Scenes.ContentScenes.AddFeed(n => new SceneObject(n));
        Loop.RunFrames(2);
        return parts;
    }

    /// <summary>
    /// The defaults describe an unminted zibbet; a null userMinted stands for an answer without a
    /// count. Texts derive from the id, so "z0" gets description "d z0" and file id "fz0".
    /// </summary>
    public static ExtendedZibbet Zibbet(string id, string symbol = "ZIB", long? userMinted = 0, string? owner = "9") =>
        new() { id = id, token_symbol = symbol, user_minted = userMinted, owner_id = owner, description = "d " + id, file_s3_id = "f" + id };

    /// <summary>
    /// Rounds up to whole frames: 0.5 s is 30 frames and 0.51 s is 31. The small subtraction keeps
    /// floating-point noise just above a whole number from adding a frame.
    /// </summary>
    public void Seconds(double s) => Loop.RunFrames((int)Math.Ceiling(s * 60 - 1e-6));

    public void Dispose()
    {
        // The loop goes first, so whatever its teardown triggers still meets the scripted backend
        // and not the engine's.
        Loop.Dispose();
        ZibbetStore.Api = ZibbetsApi.Engine;
        ZibbetStore.QueryCache = Client.Backend.Queries.QueryStore.Instance;
        Preferences.Use(null);
        // A folder that cannot be deleted must not fail the test; it stays behind unused, because
        // later worlds pick new names.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A content backend in memory that records every call; the mint total caps at what the test allows.</summary>
internal sealed class ScriptedZibbetsApi : IZibbetsApi
{
    /// <summary>
    /// Reported by the user data call. Within this class only a successful ViewZibbet changes it;
    /// MintZibbet leaves it alone.
    /// </summary>
    public int ServerMints { get; set; }
    public bool FailView { get; set; }
    public bool FailMint { get; set; }
    public bool FailReport { get; set; }
    /// <summary>
    /// Tests compare these strings literally and by position, so a change of wording or order in a
    /// method below breaks their assertions.
    /// </summary>
    public List<string> Calls { get; } = [];
    public List<int> Views { get; } = [];
    public List<(string Id, int Amount)> Mints { get; } = [];
    public List<ReportZibbetReqParams> Reports { get; } = [];
    public List<List<ZibcoinUserMinted>> MintedPages { get; } = [];
    public List<List<ExtendedZibbet>> ZibbetPages { get; } = [];
    public List<GetUserMintedZibcoinsParams> MintedRequests { get; } = [];
    public List<CreateZibbetReqData> Creates { get; } = [];
    public bool FailCreate { get; set; }

    /// <summary>The creation quota the user data reports; none: no limits in the answer.</summary>
    public ZibbetsUserDataLimits? Limits { get; set; }

    /// <summary>When set, report calls wait for it.</summary>
    public TaskCompletionSource? HoldReport { get; set; }

    public Task<ZibbetsUserData> GetZibbetsUserData()
    {
        Calls.Add("me");
        return Task.FromResult(new ZibbetsUserData { mints = ServerMints, limits = Limits });
    }

    public Task<PaginatedResponse<Zibcoin>> GetZibcoins(int cursor)
    {
        Calls.Add("get_zibcoins " + cursor);
        return Task.FromResult(new PaginatedResponse<Zibcoin> { data = [] });
    }

    public Task<PaginatedResponse<ZibcoinUserMinted>> GetUserMintedZibcoins(GetUserMintedZibcoinsParams parameters)
    {
        Calls.Add($"me.minted search={parameters.search ?? "null"} tournament={parameters.is_in_tournament}");
        MintedRequests.Add(parameters);
        // The cursor is the page index, and null means the first. With two pages, null returns
        // page 0 with next cursor 1, and 1 returns page 1 with none. An index past the end gives
        // an empty page, so an unscripted backend answers empty lists.
        var index = parameters.cursor ?? 0;
        var page = index < MintedPages.Count ? MintedPages[index] : [];
        return Task.FromResult(new PaginatedResponse<ZibcoinUserMinted> { data = page, next_cursor = index + 1 < MintedPages.Count ? index + 1 : null });
    }

    public Task<PaginatedResponse<ExtendedZibbet>> GetZibbets(GetZibbetsParams parameters)
    {
        Calls.Add("get_zibbets " + (parameters.cursor?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "first"));
        var index = parameters.cursor ?? 0;
        var page = index < ZibbetPages.Count ? ZibbetPages[index] : [];
        return Task.FromResult(new PaginatedResponse<ExtendedZibbet> { data = page, next_cursor = index + 1 < ZibbetPages.Count ? index + 1 : null });
    }

    public Task ViewZibbet(int amount)
    {
        Calls.Add("view " + amount);
        Views.Add(amount);
        if (FailView) return Task.FromException(new InvalidOperationException("view refused"));
        // The amount replaces the total and is not added to it. A refused view returns earlier and
        // leaves the old total in place.
        ServerMints = amount;
        return Task.CompletedTask;
    }

    public Task WatchZibbet(string id)
    {
        Calls.Add("watch " + id);
        return Task.CompletedTask;
    }

    public Task MintZibbet(MintZibbetReqParams parameters)
    {
        Calls.Add($"mint {parameters.id} {parameters.amount}");
        Mints.Add((parameters.id ?? "", parameters.amount));
        return FailMint ? Task.FromException(new InvalidOperationException("mint refused")) : Task.CompletedTask;
    }

    public async Task ReportZibbet(ReportZibbetReqParams parameters)
    {
        Calls.Add($"report {parameters.id} {(int)parameters.data!.report_type}");
        Reports.Add(parameters);
        // The call is already recorded while it is held, so a test can observe it in flight.
        // FailReport is read only after the release, and the async method turns the throw into a
        // failed task.
        if (HoldReport is { } hold) await hold.Task;
        if (FailReport) throw new InvalidOperationException("report refused");
    }

    public Task CreateZibbet(CreateZibbetReqData data)
    {
        Calls.Add("create");
        Creates.Add(data);
        return FailCreate ? Task.FromException(new InvalidOperationException("create refused")) : Task.CompletedTask;
    }
}
