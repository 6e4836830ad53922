using System.Text.Json.Nodes;
using Client.Accounts.Tokens;
using Client.Backend.Config;
using Client.Backend.Methods;
using Client.Backend.Native;
using Client.Backend.Records;
using Client.Leaderboards.Chart;
using Client.Leaderboards.Document;
using Client.Leaderboards.Rows;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;
using Runtime.Timing;

namespace Client.DevTools;

/// <summary>
/// Plays the leaderboards through at fixed frames (60 a second), each step waiting for its answers, so fixed-step runs
/// shoot every state: the chart's players' Top 10 (frame 150) and its end with the ties and the own row (200), the top half
/// at its cutoff (380), Mine after the tournament's check marked the game out (520), the own team's Mine (640) and the
/// teams' Top 10 (760), then the document screen's Top 10 (900) and Top 50 % (1020). The engine's world takes the boards
/// scenario with a check on command. Each step logs a "[LeaderboardTour] …" line.
/// </summary>
internal sealed class LeaderboardTourController : Component
{
    public const string Scenario = "boards;check:command";
    public const int ChartFrame = 60, Top10Shot = 150, EndFrame = 160, Top50Frame = 210, Top50Shot = 380, MineFrame = 390, MineShot = 520,
        TeamFrame = 530, TeamTop10Frame = 650, DocumentFrame = 770, DocumentTop50Frame = 910;

    /// <summary>The guest's id: the same name on the boards every run.</summary>
    private static readonly Guid GuestId = new("6c1b7e0a-54f3-4d7e-9a1e-2f5b8c3d9e41");

    public GameSessionInfoHolder? Session;
    public LeaderboardController? Chart;
    public LeaderBoardController? Document;

    protected override void Start() => Run().Forget("[LeaderboardTourController] Run");

    private async Task Run()
    {
        // The world reads its scenario when the engine starts: the boards and a check on command, unless a run names others.
        if (LaunchEnvironment.Current.WorldScenario is null) Environment.SetEnvironmentVariable(LaunchEnvironment.WorldScenarioVariable, Scenario);
        Environment.SetEnvironmentVariable("ZIBBET_ENGINE_DEV", "1");
        if (!EngineKitInitializer.Initialize())
        {
            Log.Error("[LeaderboardTour] the engine did not start");
            return;
        }
        var info = Session!.Info;
        var pair = await AuthBackend.GuestAuth(GuestId);
        AuthBackend.SetJwtAuth(pair);
        JwtStorage.Save(pair);
        var game = await ZibbetGame.StartGame("0:0004", null);
        info.LocalGameAddress = game.address;
        // The boards leave their lowest team for the player's game.
        var teams = await GameBackend.GetTeamsLeaderboard(new GetLeaderboardParams { top = true });
        _team = teams.LastOrDefault()?.team ?? "";
        await SetOwnGame(150, _team);
        Log.Info($"[LeaderboardTour] Own game at height 150 for {_team}");

        await Until(ChartFrame, () => true);
        Chart!.SceneObject.SetActive(true);
        await Until(Top10Shot - 30, () => Chart.Data.Count > 1);
        Log.Info("[LeaderboardTour] Chart Top 10");
        await Until(EndFrame, () => true);
        Chart._scroller!.ScrollPosition = Chart._scroller.MaxScroll;
        Log.Info("[LeaderboardTour] Chart Top 10, its end");

        await Until(Top50Frame, () => true);
        Chart.OnTop50PercentClicked();
        await Until(0, () => Chart.Data.Count > 0 && Chart.Data[0] is TopHeaderData { Text.Length: > 0 } && Chart.ChartMode == RatingType.Top50
            && Chart.Data.OfType<SeparatorData>().Count() > 1 && Chart._animationController is { IsAnimating: false, IsVisible: true });
        var separator = Chart.Data.ToList().FindIndex(d => d is SeparatorData and not TopHeaderData);
        Chart._scroller.ScrollPosition = Chart._scroller.OffsetOf(separator) - 220f;
        Log.Info("[LeaderboardTour] Chart Top 50 % at its cutoff");

        await Until(MineFrame, () => true);
        // Below the cutoff at a height no other game holds, so the neighbourhood around it is the same every run.
        var games = await ZibbetGame.GetTopGames(10_000);
        var cutoff = (await GameBackend.GetTopPlayersHalfCutoffHeight()).min_top_half_height;
        var taken = games.Where(g => g.address != info.LocalGameAddress).Select(g => g.height).ToHashSet();
        var low = Enumerable.Range(1, (int)Math.Max(1, cutoff - 1)).Select(h => (ulong)h).Where(h => !taken.Contains(h)).DefaultIfEmpty(2UL).Max();
        await SetOwnGame(low, _team);
        try
        {
            var check = await BackendCall.Async<JsonObject>("zibbetgame._debug_tournament_check", BackendCall.Empty());
            Log.Info($"[LeaderboardTour] Tournament check: {check.ToJsonString()}");
        }
        catch (Exception e)
        {
            Log.Warning("[LeaderboardTour] Tournament check refused: " + e.Message);
        }
        info.CurrentGameData = await ZibbetGame.GetGame(info.LocalGameAddress);
        Chart.OnMineClicked();
        await Until(0, () => Chart.ChartMode == RatingType.Mine && Chart.Data.OfType<BlockData>().Any(b => b.IsCurrentUser)
            && Chart._animationController is { IsAnimating: false, IsVisible: true });
        var own = Chart.Data.ToList().FindIndex(d => d is BlockData { IsCurrentUser: true });
        Chart._scroller.ScrollPosition = Chart._scroller.OffsetOf(own) - 200f;
        Log.Info("[LeaderboardTour] Chart Mine");

        await Until(TeamFrame, () => true);
        Chart.OnTeamClicked();
        Log.Info("[LeaderboardTour] Chart Team, Mine");
        await Until(TeamTop10Frame, () => true);
        Chart.OnTop10Clicked();
        Log.Info("[LeaderboardTour] Chart Team, Top 10");

        await Until(DocumentFrame, () => true);
        Chart.SceneObject.SetActive(false);
        Document!.SceneObject.SetActive(true);
        Log.Info("[LeaderboardTour] Document Top 10");
        await Until(DocumentTop50Frame, () => Document.ListContainer is { ChildCount: > 0 });
        Document.OnTop50Clicked().Forget("[LeaderboardTour] Document Top 50");
        // The top half's divider brought into view once the list is laid out.
        await Until(0, () => Document.ListContainer is { ChildCount: > 0 } list && list[0].ClassListContains("lb-row-regular")
            && list.Children.FirstOrDefault(e => e.Name == "Divider") is { WorldBound.Height: > 0 });
        var divider = Document.ListContainer!.Children.First(e => e.Name == "Divider");
        var scroll = Document.document!.RootVisualElement.Q<Runtime.UIDocuments.ScrollView>()!;
        scroll.VerticalScroller.Value = divider.WorldBound.Y - scroll.WorldBound.Y - 260f;
        Log.Info($"[LeaderboardTour] Document Top 50 % at frame {Time.FrameCount}, scrolled to {scroll.VerticalScroller.Value:0} of {scroll.VerticalScroller.HighValue:0}");
    }

    private string _team = "";


    private async Task SetOwnGame(ulong height, string team)
    {
        var info = Session!.Info;
        info.CurrentGameData = await BackendCall.Async<GameData>("zibbetgame._debug_set_game_data", new JsonObject
        {
            ["balance"] = 20,
            ["address"] = info.LocalGameAddress,
            ["height"] = height,
            ["team"] = team,
            ["zibbets_owned"] = new JsonArray(),
            ["zibbets_permanent"] = new JsonArray(),
            ["hand"] = new JsonArray(),
        });
    }

    /// <summary>Waits for frame <paramref name="frame"/> and then for <paramref name="ready"/>.</summary>
    private async Task Until(int frame, Func<bool> ready)
    {
        while (Time.FrameCount < frame) await NextFrame();
        while (!ready()) await NextFrame();
    }
}
