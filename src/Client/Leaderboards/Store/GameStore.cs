using Client.Backend.Queries;
using Client.Backend.Records;
using R3;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Leaderboards.Store;

/// <summary>
/// The app-wide holder of the six leaderboard queries of the query cache: the top-half lists of players and teams, their
/// two cutoff heights, and the full player and team leaderboards. Every query starts disabled; a screen enables one and
/// refreshes it when it needs it, and the last answers stay in the cache for the next screen. The store itself never
/// fetches. The first store created survives scene loads; later copies destroy themselves. Main thread only.
/// </summary>
internal sealed class GameStore : Singleton<GameStore>
{
    public const string PlayersHalfCutoffKey = "players_half_cutoff";
    public const string TeamsHalfCutoffKey = "teams_half_cutoff";
    public const string PlayersHalfCutoffHeightKey = "players_half_cutoff_height";
    public const string TeamsHalfCutoffHeightKey = "teams_half_cutoff_height";
    public const string PlayersLeaderboardKey = "players_leaderboard";
    public const string TeamsLeaderboardKey = "teams_leaderboard";

    protected override SingletonScope Scope => SingletonScope.Persistent;

    /// <summary>The query cache new stores take: the process-wide one; tests give each run a fresh one.</summary>
    public static QueryStore QueryCache { get; set; } = QueryStore.Instance;

    /// <summary>The backend calls; tests put a scripted backend here before the store is created.</summary>
    public static ILeaderboardApi Api { get; set; } = LeaderboardApi.Engine;

    public QueryStore Store { get; } = QueryCache;

    public UseQuery<List<PlayerLeaderboardItem>, List<PlayerLeaderboardItem>, GetLeaderboardParams?> GetTopPlayersHalfCutoff { get; private set; } = null!;
    public UseQuery<List<TeamLeaderboardItem>, List<TeamLeaderboardItem>, GetLeaderboardParams?> GetTopTeamsHalfCutoff { get; private set; } = null!;
    public UseQuery<CutoffHeightResponse, CutoffHeightResponse, GetLeaderboardParams?> GetTopPlayersHalfCutoffHeight { get; private set; } = null!;
    public UseQuery<CutoffHeightResponse, CutoffHeightResponse, GetLeaderboardParams?> GetTopTeamsHalfCutoffHeight { get; private set; } = null!;
    public UseQuery<List<PlayerLeaderboardItem>, List<PlayerLeaderboardItem>, GetLeaderboardParams?> GetPlayersLeaderboard { get; private set; } = null!;
    public UseQuery<List<TeamLeaderboardItem>, List<TeamLeaderboardItem>, GetLeaderboardParams?> GetTeamsLeaderboard { get; private set; } = null!;

    // The store adds nothing of its own; released with it.
    private readonly CompositeDisposable _disposables = new();

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        GetTopPlayersHalfCutoff = Query(PlayersHalfCutoffKey, _ => FetchTopPlayersHalfCutoff());
        GetTopTeamsHalfCutoff = Query(TeamsHalfCutoffKey, _ => FetchTopTeamsHalfCutoff());
        GetTopPlayersHalfCutoffHeight = Query(PlayersHalfCutoffHeightKey, _ => FetchTopPlayersHalfCutoffHeight());
        GetTopTeamsHalfCutoffHeight = Query(TeamsHalfCutoffHeightKey, _ => FetchTopTeamsHalfCutoffHeight());
        GetPlayersLeaderboard = Query(PlayersLeaderboardKey, FetchPlayersLeaderboard);
        GetTeamsLeaderboard = Query(TeamsLeaderboardKey, FetchTeamsLeaderboard);
    }

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        base.OnDestroy();
    }

    private UseQuery<T, T, GetLeaderboardParams?> Query<T>(string key, Func<GetLeaderboardParams?, Task<T>> fetch) =>
        Store.UseQuery(new UseQueryOptions<T, T, GetLeaderboardParams?>
        {
            QueryKey = [key],
            QueryFn = fetch,
            Enabled = false,
            OnSuccess = static _ => { },
            OnError = static e => Log.Error(e.Message),
        });

    public static Task<List<PlayerLeaderboardItem>> FetchTopPlayersHalfCutoff() => Api.GetTopPlayersHalfCutoff();

    public static Task<List<TeamLeaderboardItem>> FetchTopTeamsHalfCutoff() => Api.GetTopTeamsHalfCutoff();

    public static Task<CutoffHeightResponse> FetchTopPlayersHalfCutoffHeight() => Api.GetTopPlayersHalfCutoffHeight();

    public static Task<CutoffHeightResponse> FetchTopTeamsHalfCutoffHeight() => Api.GetTopTeamsHalfCutoffHeight();

    /// <summary>A fresh request that carries <c>top</c> only when the caller set it; otherwise it goes as null.</summary>
    public static Task<List<PlayerLeaderboardItem>> FetchPlayersLeaderboard(GetLeaderboardParams? parameters) =>
        Api.GetPlayersLeaderboard(Copy(parameters));

    public static Task<List<TeamLeaderboardItem>> FetchTeamsLeaderboard(GetLeaderboardParams? parameters) =>
        Api.GetTeamsLeaderboard(Copy(parameters));

    private static GetLeaderboardParams Copy(GetLeaderboardParams? parameters)
    {
        var request = new GetLeaderboardParams();
        if (parameters?.top is { } top) request.top = top;
        return request;
    }
}
