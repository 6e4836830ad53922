/*
 * Turns watched seconds into mints and keeps both in step with the backend. Awake builds the
 * queries and mutations, then subscribes to the user data and to Seconds. AddSecond raises
 * Seconds, OnSecondsChanged reports a newly reached mint and refetches, and the reply returns
 * through OnZibbetsUserDataChanged, which overwrites both counters. These paths share Mints and
 * Seconds, and the order in which they write them decides whether a mint is reported twice.
 */
using Client.Backend.Methods;
using Client.Backend.Queries;
using Client.Backend.Records;
using Client.Session.Options;
using R3;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.Content.Store;

/// <summary>
/// The app-wide store of the zibbet content: the player's content data, the three paged lists (all zibcoins, the
/// zibcoins the player minted, the zibbets of one zibcoin) and the five content writes, all objects of the query
/// cache, plus the watch-to-mint economy: <see cref="Seconds"/> of watching earn <see cref="Mints"/>, one per
/// <see cref="MintRecharge"/> seconds, and every user-data reply resets both from the backend's count. The first
/// store created survives scene loads and lives for the run; later copies destroy themselves. Main thread only.
/// </summary>
internal sealed class ZibbetStore : Singleton<ZibbetStore>
{
    public const int MintRecharge = 30;
    public const int MaxSeconds = 90;
    /// <summary>
    /// Equals MaxSeconds / MintRecharge, 90 / 30 = 3, so the three constants have to change
    /// together.
    /// </summary>
    public const int MaxViews = 3;
    /// <summary>
    /// Awake deletes this key and OnSecondsChanged writes it, so the stored value belongs to the
    /// current run.
    /// </summary>
    public const string SecondsKey = "Zibbets.Seconds";

    protected override SingletonScope Scope => SingletonScope.Persistent;

    public QueryStore Store { get; } = QueryCache;

    /// <summary>The query cache new stores take: the process-wide one; tests give each run a fresh one.</summary>
    public static QueryStore QueryCache { get; set; } = QueryStore.Instance;

    /// <summary>
    /// The queries and mutations stay null until Awake has run CreateQueries, and on a duplicate
    /// for good.
    /// </summary>
    public UseQuery<ZibbetsUserData, ZibbetsUserData, object?> ZibbetsUserDataQuery { get; private set; } = null!;
    public UseInfiniteQuery<Zibcoin, List<Zibcoin>, object?> ZibcoinsQuery { get; private set; } = null!;
    public UseInfiniteQuery<ExtendedZibbet, List<ExtendedZibbet>, GetZibbetsParams> ZibbetsQuery { get; private set; } = null!;
    public UseInfiniteQuery<ZibcoinUserMinted, List<ZibcoinUserMinted>, GetUserMintedZibcoinsParams> UserMintedZibcoinsQuery { get; private set; } = null!;

    /// <summary>
    /// The int is the new total of mints, not a difference.
    /// </summary>
    public UseMutation<int> UpdateMintsMutation { get; private set; } = null!;
    public UseMutation<string> WatchMutation { get; private set; } = null!;
    public UseMutation<MintZibbetReqParams> MintZibbetMutation { get; private set; } = null!;
    public UseMutation<ReportZibbetReqParams> ReportZibbetMutation { get; private set; } = null!;
    public UseMutation<CreateZibbetReqData> CreateZibbetMutation { get; private set; } = null!;

    public ReactiveProperty<int> Seconds { get; } = new(0);
    public ReactiveProperty<int> Mints { get; } = new(0);

    /// <summary>The backend calls; tests put a scripted backend here before the store is created.</summary>
    public static IZibbetsApi Api { get; set; } = ZibbetsApi.Engine;

    private readonly CompositeDisposable _disposables = new();

    protected override void Awake()
    {
        base.Awake();
        // A duplicate leaves before it can delete the seconds the surviving store has saved or
        // subscribe a second time.
        if (IsDuplicate) return;
        Preferences.Store.DeleteKey(SecondsKey);
        CreateQueries();
        ZibbetsUserDataQuery.Data.Subscribe(OnZibbetsUserDataChanged).AddTo(_disposables);
        // Subscribing delivers the current value at once, so OnSecondsChanged runs here with 0,
        // writes it under the key just deleted and stops, since 0 is not above Mints.
        Seconds.Subscribe(v => OnSecondsChanged(v).Forget("[ZibbetStore] OnSecondsChanged")).AddTo(_disposables);
    }

    protected override void OnDestroy() => _disposables.Dispose();

    private void CreateQueries()
    {
        ZibbetsUserDataQuery = Store.UseQuery(new UseQueryOptions<ZibbetsUserData, ZibbetsUserData, object?>
        {
            QueryKey = ["zibbets", "user_data"],
            QueryFn = _ => FetchZibbetsUserDataAsync(),
            Enabled = false,
            OnError = LogQueryError,
        });
        // Select turns a page without data into an empty list, so readers can loop over the pages
        // without a null check.
        ZibcoinsQuery = Store.UseInfiniteQuery(new UseInfiniteQueryOptions<Zibcoin, List<Zibcoin>, object?>
        {
            QueryKey = ["zibcoins"],
            QueryFn = (cursor, _) => FetchZibcoinsAsync(cursor),
            Select = page => page.data ?? [],
            Enabled = false,
            OnError = LogQueryError,
        });
        UserMintedZibcoinsQuery = Store.UseInfiniteQuery(new UseInfiniteQueryOptions<ZibcoinUserMinted, List<ZibcoinUserMinted>, GetUserMintedZibcoinsParams>
        {
            QueryKey = ["user_minted_zibcoins"],
            QueryFn = FetchUserMintedZibcoinsAsync,
            Select = page => page.data ?? [],
            Enabled = false,
            OnError = LogQueryError,
        });
        ZibbetsQuery = Store.UseInfiniteQuery(new UseInfiniteQueryOptions<ExtendedZibbet, List<ExtendedZibbet>, GetZibbetsParams>
        {
            QueryKey = ["zibbets"],
            QueryFn = FetchZibbetsAsync,
            Select = page => page.data ?? [],
            Enabled = false,
            OnError = LogQueryError,
        });
        UpdateMintsMutation = Mutation<int>("zibbets.update_mints", a => Api.ViewZibbet(a), "Mints updated!");
        WatchMutation = Mutation<string>("zibbets.watch_zibbet", id => Api.WatchZibbet(id), "Zibbet marked as watched!");
        MintZibbetMutation = Mutation<MintZibbetReqParams>("zibbets.mint_zibbet", p => Api.MintZibbet(p), "Zibbet minted!");
        ReportZibbetMutation = Mutation<ReportZibbetReqParams>("zibbets.report_zibbet", p => Api.ReportZibbet(p), "Zibbet reported!");
        // Built without the Mutation helper because a successful create reloads two queries.
        // Neither reload is awaited, so the mutation does not wait for them.
        CreateZibbetMutation = Store.UseMutation(new UseMutationOptions<CreateZibbetReqData>
        {
            MutationKey = ["zibbets.create_zibbet"],
            MutationFn = async d => await Api.CreateZibbet(d),
            OnSuccess = () =>
            {
                ZibbetsUserDataQuery.Refetch(null).Forget("[ZibbetStore] Refetching the own zibbets");
                // The new zibcoin joins the grid the player returns to.
                ZibcoinsQuery.Refetch(null).Forget("[ZibbetStore] Refetching the zibcoins");
            },
            OnError = LogMutationError,
        });
    }

    private UseMutation<T> Mutation<T>(string key, Func<T, Task> call, string success) =>
        Store.UseMutation(new UseMutationOptions<T>
        {
            MutationKey = [key],
            MutationFn = call,
            OnSuccess = () => Log.Info(success),
            OnError = LogMutationError,
        });

    private static void LogQueryError(Exception e) => Log.Error(e.Message);

    private static void LogMutationError(Exception e) => Log.Error("Mutation error: " + e.Message);

    private static async Task<ZibbetsUserData> FetchZibbetsUserDataAsync()
    {
        // Carries over mints, unban_at and limits, so no other field of the reply reaches the
        // cached data.
        var reply = await Api.GetZibbetsUserData();
        return new ZibbetsUserData { mints = reply.mints, unban_at = reply.unban_at, limits = reply.limits };
    }

    /// <summary>
    /// A missing cursor is sent as 0, and one beyond the int range wraps round instead of throwing.
    /// </summary>
    private static async Task<PaginatedResponse<Zibcoin>> FetchZibcoinsAsync(long? cursor) =>
        await Api.GetZibcoins(cursor is { } c ? unchecked((int)c) : 0);

    private static async Task<PaginatedResponse<ZibcoinUserMinted>> FetchUserMintedZibcoinsAsync(long? cursor, GetUserMintedZibcoinsParams p)
    {
        // A fresh object leaves the caller's parameters as they were. An empty search is sent as
        // null, so the team choice can pass "" to end a search.
        var request = new GetUserMintedZibcoinsParams
        {
            cursor = cursor is { } c ? unchecked((int)c) : p.cursor,
            @public = p.@public,
            is_in_tournament = p.is_in_tournament,
            search = string.IsNullOrEmpty(p.search) ? null : p.search,
        };
        return await Api.GetUserMintedZibcoins(request);
    }

    private static async Task<PaginatedResponse<ExtendedZibbet>> FetchZibbetsAsync(long? cursor, GetZibbetsParams p)
    {
        // The cursor is written into p itself; without one, p.cursor stands as the caller set it.
        if (cursor is { } c) p.cursor = unchecked((int)c);
        return await Api.GetZibbets(p);
    }

    /// <summary>One more second of watching, up to <see cref="MaxSeconds"/>.</summary>
    public void AddSecond()
    {
        if (Seconds.Value < MaxSeconds) Seconds.Value += 1;
    }

    /// <summary>Spends one mint: tells the backend the new total, then takes a mint and its seconds away locally.</summary>
    public void SubstractMint() => SubstractMintAsync().Forget("[ZibbetStore] SubstractMint");

    private async Task SubstractMintAsync()
    {
        // With Mints 2 and Seconds 60 the backend is sent 1, then the counters become 1 and 30.
        // OnSecondsChanged sees 30 / 30 = 1, which is not above Mints, so the spent mint is not
        // reported as earned.
        await UpdateMintsMutation.Mutate(Mints.Value - 1);
        Mints.Value -= 1;
        Seconds.Value -= MintRecharge;
    }

    private async Task OnSecondsChanged(int v)
    {
        Preferences.Store.SetInt(SecondsKey, v);
        // Integer division counts full mints: 29 gives 0, 30 to 59 give 1, 90 gives 3. Going from
        // 29 to 30 with Mints 0 sends 1; seconds between two mints end at the return below.
        var m = v / MintRecharge;
        if (Mints.Value >= m) return;
        await UpdateMintsMutation.Mutate(m);
        Mints.Value = m;
        await ZibbetsUserDataQuery.Refetch(null);
    }

    private void OnZibbetsUserDataChanged(ZibbetsUserData? data)
    {
        if (data == null) return;
        var mints = data.mints ?? 0;
        // Mints goes first: otherwise a reply of 2 mints would set Seconds to 60 while Mints was
        // still 0, and OnSecondsChanged would report those mints back.
        Mints.Value = mints;
        Seconds.Value = Preferences.Store.GetInt(SecondsKey, 0);
        // Progress towards the next mint is dropped here: 45 seconds with 1 mint go back to 30.
        if (Seconds.Value != MintRecharge * mints) Seconds.Value = MintRecharge * mints;
    }
}
