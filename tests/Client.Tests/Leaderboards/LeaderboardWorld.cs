/*
 * Gives the leaderboard tests a game loop they step by hand and a backend they script.
 * LeaderboardWorld puts its ScriptedLeaderboardApi and a new query cache into the static
 * GameStore, so whatever the store and the screens ask for ends up in Answer, which records the
 * call, may hold it, and then fails or returns the test's list. Tests fill the lists before
 * opening a screen, because a call picks its list when it is made. As the GameStore fields are
 * static, only one world may be alive at a time, and it must be disposed.
 */
using System.Text.Json;
using Client.Backend.Records;
using Client.Leaderboards.Chart;
using Client.Leaderboards.Document;
using Client.Leaderboards.Store;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Timing;

namespace Client.Tests.Leaderboards;

/// <summary>
/// A fresh loop on a manual 1/60 s clock with a leaderboard store over <see cref="ScriptedLeaderboardApi"/> and a query
/// cache of its own; the chart and document screens are the scenes' own builds. Disposing puts the engine's backend back.
/// </summary>
internal sealed class LeaderboardWorld : IDisposable
{
    /// <summary>
    /// The screens report this id as the signed-in user; pass it to Player to make a row that
    /// belongs to them.
    /// </summary>
    public const string UserId = "2f1c0b52-6a3e-4f7a-9d11-0c9e8b7a6f54";

    public LeaderboardWorld()
    {
        Clock = new ManualFrameClock(1.0 / 60.0);
        Loop = new GameLoop(Clock);
        PresentationElements.Register();
        Runtime.Platform.AppWindow.SetSize(405, 720);
        // Set before any store or screen exists, so that none of them can reach the engine's
        // backend first.
        GameStore.Api = Api;
        GameStore.QueryCache = new Client.Backend.Queries.QueryStore();
    }

    public ScriptedLeaderboardApi Api { get; } = new();
    public ManualFrameClock Clock { get; }
    public GameLoop Loop { get; }
    public GameSessionInfo? Session { get; private set; }

    public GameStore AddStore()
    {
        var store = new SceneObject("GameStore").AddComponent<GameStore>();
        // One frame runs before the store is handed out, so the loop has already processed it
        // once.
        Loop.RunFrame();
        return store;
    }

    /// <summary>A current game for the screens (none: no game), with its team and tournament flag.</summary>
    public void Game(string? team, bool tournamentAvailable = true)
    {
        // The address "own" can't match a row made by Player, whose addresses all start with "0:".
        Session = new GameSessionInfo { CurrentGameData = new GameData { address = "own", team = team, tournamentAvailable = tournamentAvailable } };
    }

    /// <summary>The chart screen built as the game builds it, opened, with its first answers in.</summary>
    public LeaderboardController OpenChart()
    {
        var chart = ChartScreen.Add(SceneManager.ActiveScene);
        // The id is in place before the screen is activated, so its first load can already tell
        // which row is the user's.
        chart.UserId = () => UserId;
        chart.SceneObject.SetActive(true);
        Frames(3);
        return chart;
    }

    public LeaderBoardController OpenDocument()
    {
        var screen = DocumentScreen.Add(SceneManager.ActiveScene);
        screen.UserId = () => UserId;
        screen.SceneObject.SetActive(true);
        Frames(3);
        return screen;
    }

    public void Frames(int n) => Loop.RunFrames(n);

    /// <summary>
    /// Rounds up to whole frames: 0.5 s runs 30 and 0.51 s runs 31. The small subtraction keeps a
    /// floating-point remainder just above a whole number from adding a frame.
    /// </summary>
    public void Seconds(double s) => Loop.RunFrames((int)Math.Ceiling(s * 60 - 1e-6));

    /// <summary>
    /// Without an id the row gets a random one, so it does not pass for the signed-in user.
    /// </summary>
    public static PlayerLeaderboardItem Player(string name, long height, string? id = null) =>
        new() { username = name, height = height, game_address = "0:" + name, auth_user_id = id is null ? Guid.NewGuid() : Guid.Parse(id) };

    public static TeamLeaderboardItem Team(string name, long total) => new() { team = name, total_height = total };

    public void Dispose()
    {
        // Session is null when the test never called Game.
        Session?.Deactivate();
        Loop.Dispose();
        GameStore.Api = LeaderboardApi.Engine;
        GameStore.QueryCache = Client.Backend.Queries.QueryStore.Instance;
    }
}

/// <summary>A leaderboard backend in memory that records every call with its parameters; a held call waits for the test.</summary>
internal sealed class ScriptedLeaderboardApi : ILeaderboardApi
{
    public List<PlayerLeaderboardItem> PlayersTop { get; set; } = [];
    public List<PlayerLeaderboardItem> PlayersMine { get; set; } = [];
    public List<PlayerLeaderboardItem> PlayersHalf { get; set; } = [];
    public List<TeamLeaderboardItem> TeamsTop { get; set; } = [];
    public List<TeamLeaderboardItem> TeamsMine { get; set; } = [];
    public List<TeamLeaderboardItem> TeamsHalf { get; set; } = [];
    public long PlayersCutoff { get; set; }
    public long TeamsCutoff { get; set; }
    /// <summary>
    /// Read after the hold, so a call already waiting fails too if this is set before its release.
    /// </summary>
    public bool Fail { get; set; }
    /// <summary>
    /// Names are added before any hold or failure, so this lists calls made, not calls answered.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>Calls named here wait until <see cref="Release"/>.</summary>
    public HashSet<string> Held { get; } = [];

    /// <summary>
    /// One entry for each call now waiting; the same name can be here several times.
    /// </summary>
    private readonly List<(string Name, TaskCompletionSource Gate)> _waiting = [];

    public void Release(string name)
    {
        // The name leaves Held first, so calls made from now on pass straight through. The loop
        // runs over a copy because it removes entries from the list.
        Held.Remove(name);
        foreach (var w in _waiting.Where(w => w.Name == name).ToList())
        {
            _waiting.Remove(w);
            w.Gate.SetResult();
        }
    }

    private async Task<T> Answer<T>(string name, T value)
    {
        Calls.Add(name);
        if (Held.Contains(name))
        {
            // Continuations run asynchronously so that the held call does not resume inside
            // Release, in the middle of its loop.
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiting.Add((name, gate));
            await gate.Task;
        }
        if (Fail) throw new InvalidOperationException(name + " failed");
        return value;
    }

    /// <summary>
    /// Only an explicit top of false gives the Mine list; true and null both give the top. The
    /// parameters become part of the recorded name, fields included, so Held and Release need that
    /// exact text.
    /// </summary>
    public Task<List<PlayerLeaderboardItem>> GetPlayersLeaderboard(GetLeaderboardParams parameters) =>
        Answer("players " + JsonSerializer.Serialize(parameters, new JsonSerializerOptions { IncludeFields = true }), parameters.top == false ? PlayersMine : PlayersTop);

    public Task<List<TeamLeaderboardItem>> GetTeamsLeaderboard(GetLeaderboardParams parameters) =>
        Answer("teams " + JsonSerializer.Serialize(parameters, new JsonSerializerOptions { IncludeFields = true }), parameters.top == false ? TeamsMine : TeamsTop);

    public Task<List<PlayerLeaderboardItem>> GetTopPlayersHalfCutoff() => Answer("players half", PlayersHalf);
    public Task<List<TeamLeaderboardItem>> GetTopTeamsHalfCutoff() => Answer("teams half", TeamsHalf);
    public Task<CutoffHeightResponse> GetTopPlayersHalfCutoffHeight() => Answer("players cutoff", new CutoffHeightResponse { min_top_half_height = PlayersCutoff });
    public Task<CutoffHeightResponse> GetTopTeamsHalfCutoffHeight() => Answer("teams cutoff", new CutoffHeightResponse { min_top_half_height = TeamsCutoff });
}
