/*
 * Plays two whole sessions on the engine's boards scenario with 40 bots and checks what the
 * leaderboards show against the engine's own numbers. Each test drives a SceneFixture: it clicks a
 * button, lets app.Until step the game until a condition holds or its limit runs out, then asserts
 * on the screen's data. The chart test also rewrites the player's game in the engine and copies
 * the answer into GameSessionInfo.Instance, so that both sides agree before the next click. Each
 * wait names something that only the new view has, because the old rows can still be there just
 * after a click. GameStore.QueryCache is static and is swapped for the length of each test.
 */
using System.Text.Json.Nodes;
using Client.Backend.Methods;
using Client.Backend.Native;
using Client.Backend.Records;
using Client.Leaderboards.Chart;
using Client.Leaderboards.Document;
using Client.Leaderboards.Rows;
using Client.Leaderboards.Store;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Tests.Content;
using Client.Tests.Scenes;
using Runtime.Canvas;
using Runtime.UIDocuments;

namespace Client.Tests.Leaderboards;

/// <summary>
/// A player on the engine's boards scenario opens the leaderboards as the game offers them, through the real pointer
/// on the fixed step: the chart from the in-game menu, the document screen from home.
/// </summary>
public sealed class LeaderboardSceneTests : IDisposable
{
    /// <summary>
    /// Both tests need this scenario: the exact ratings, ties and prizes they expect come from its
    /// heights.
    /// </summary>
    private const string Boards = "boards;check:command";

    // The query cache outlives scenes by design; each run here starts on a world of its own, so it starts with an empty cache.
    public LeaderboardSceneTests() => GameStore.QueryCache = new Client.Backend.Queries.QueryStore();

    /// <summary>
    /// The cache is static, so the shared instance goes back in; otherwise later tests would read
    /// what this world cached.
    /// </summary>
    public void Dispose() => GameStore.QueryCache = Client.Backend.Queries.QueryStore.Instance;

    /// <summary>
    /// Turns rows into one comparable line: "Regular:0+" is a Regular block with reward 0 that
    /// belongs to the player, while a null reward leaves out the colon and number. The header is
    /// matched before the separator because a header row is a SeparatorData too.
    /// </summary>
    private static string Describe(IEnumerable<LeaderboardData> rows) => string.Join(" ", rows.Select(r => r switch
    {
        TopHeaderData => "H",
        SeparatorData => "S",
        BlockData b => b.Rating + (b.Reward is { } reward ? ":" + reward : "") + (b.IsCurrentUser ? "+" : ""),
        _ => "?",
    }));

    /// <summary>The player's game set through the engine's developer call; the client's copy follows, as at its next block.</summary>
    private static void SetOwnGame(SceneFixture app, ulong height, string team)
    {
        // Instance is set only once a game session exists, so call this after EnterTheGame.
        var info = GameSessionInfo.Instance!;
        var answer = JsonNode.Parse(app.Engine.Call("zibbetgame._debug_set_game_data", new JsonObject
        {
            ["balance"] = 20, ["address"] = info.LocalGameAddress, ["height"] = height, ["team"] = team,
            ["zibbets_owned"] = new JsonArray(), ["zibbets_permanent"] = new JsonArray(), ["hand"] = new JsonArray(),
        }.ToJsonString()))!;
        info.CurrentGameData = BackendJson.Parse<GameData>(answer["data"]!.ToJsonString(), "test");
    }

    /// <summary>
    /// Takes the last entry of the engine's top list of teams; an empty list makes Last throw.
    /// </summary>
    private static string LowestTeam(SceneFixture app) =>
        JsonNode.Parse(app.Engine.Call("zibbetgame.get_teams_leaderboard", """{"top": true}"""))!["data"]!.AsArray().Last()!["team"]!.GetValue<string>();

    private static UIButton Button(SceneFixture app, string name) => app.UntilFound<UIButton>(120, b => b.SceneObject.Name == name);

    [Fact]
    public void The_chart_from_the_in_game_menu_shows_the_ties_the_cutoff_the_own_neighbourhood_and_the_teams()
    {
        using var app = new SceneFixture(new SceneRunOptions { WorldScenario = Boards, Bots = 40 });
        app.EnterTheGame();
        var team = LowestTeam(app);
        // A height of 150 leaves the player outside the prizes, which gives the "Regular:0+" row
        // expected below.
        SetOwnGame(app, 150, team);
        app.Click(Button(app, "Menu Button"));
        app.Click(Button(app, ChartEntry.ButtonName));
        var chart = app.UntilFound<LeaderboardController>(60);
        // Ten blocks above the separator, seven below it and three around the own row make 20, so
        // the wait ends only when the last part is in too.
        app.Until(() => chart.Data.OfType<BlockData>().Count() >= 20, 300, "the players' Top 10");
        // Tied rows split the prizes of their places: third and fourth get (5400 + 3600) / 2 =
        // 4500 each, and places 16 and 17 share one prize of 900 as 450 each. The row after S is
        // still Top10 because it ties with the row above and takes the rating of the first tied
        // place.
        Assert.Equal("H Gold:27000 Silver:8400 Bronze:4500 Bronze:4500 Top10:2100 Top10:2100 Top10:1500 Top10:1500 Top10:1200 Top10:1200 S Top10:1200 " +
                     "Top50:1200 Top50:900 Top50:900 Top50:900 Top50:450 Top50:450 Regular:0 Regular:0+ Regular:0", Describe(chart.Data));
        var list = chart._scroller!;
        // The list made views only for what it shows; the wheel brings the own row in, coloured as the player's.
        Assert.True(list.ActiveCellViews.Count <= 12, $"{list.ActiveCellViews.Count} views bound");
        // Turns the wheel at most 20 times; if the own row has not come into view by then, the
        // Single below throws.
        for (var i = 0; i < 20 && !list.ActiveCellViews.Any(v => v is BlockCellView { Block.IsCurrentUser: true }); i++) app.Wheel(-3f, list);
        var own = list.ActiveCellViews.OfType<BlockCellView>().Single(v => v.Block!.IsCurrentUser);
        Assert.Equal(RowLooks.Self, own.AppliedColoring);
        Assert.StartsWith("[Block] ", own.SceneObject.Name);

        var panel = chart._animationController!;
        app.Click(chart._buttonTop50Percent!);
        // The panel has to be seen leaving before its return is awaited, since a visible, resting
        // panel is also the state before the click.
        app.Until(() => !panel.IsVisible, 30, "the panel sliding out");
        app.Until(() => panel._slidingPanel!.AnchoredPosition.Y < -900f, 60, "the panel away");
        app.Until(() => panel is { IsVisible: true, IsAnimating: false } && chart.ChartMode == RatingType.Top50, 240, "the panel back with the top half");
        var cutoff = JsonNode.Parse(app.Engine.Call("zibbetgame.get_top_players_half_cutoff_height"))!["data"]!["min_top_half_height"]!.GetValue<long>();
        var rows = chart.Data.ToList();
        // The header is left out because it also counts as a SeparatorData; found at index 0, it
        // would make rows[separator - 1] go out of range.
        var separator = rows.FindIndex(r => r is SeparatorData and not TopHeaderData);
        Assert.True(((BlockData)rows[separator - 1]).Height >= (ulong)cutoff && ((BlockData)rows[separator + 1]).Height < (ulong)cutoff);
        // The top half shows no prizes at all: the reward is null here, not the 0 of an unpaid row
        // in the Top 10.
        Assert.All(rows.OfType<BlockData>(), b => Assert.Null(b.Reward));

        // Below the top half at the check: out of the tournament, and Mine says so.
        SetOwnGame(app, 2, team);
        app.Engine.Call("zibbetgame._debug_tournament_check");
        // The check changes the game inside the engine only, so the client's copy is read again
        // before the flag is tested.
        GameSessionInfo.Instance!.CurrentGameData = BackendJson.Parse<GameData>(
            JsonNode.Parse(app.Engine.Call("zibbetgame.get_game", """{"address": null}"""))!["data"]!.ToJsonString(), "test");
        Assert.False(GameSessionInfo.Instance.CurrentGameData!.tournamentAvailable);
        app.Click(chart._buttonMine!);
        // Asking for height 2 keeps the wait from ending on rows loaded while the player still
        // stood at 150.
        app.Until(() => chart.ChartMode == RatingType.Mine && chart.Data.OfType<BlockData>().Any(b => b is { IsCurrentUser: true, Height: 2 }), 240, "the own neighbourhood");
        Assert.DoesNotContain(chart.Data, r => r is SeparatorData);
        Assert.True(chart._eliminationContainer!.ActiveInHierarchy);
        Assert.Equal(2UL, chart.Data.OfType<BlockData>().Single(b => b.IsCurrentUser).Height);

        app.Click(chart._buttonTeam!);
        // Switching to teams keeps the Mine mode chosen before. The wait also asks for a resting
        // panel, so the next click does not fall into the slide.
        app.Until(() => chart.CompetitionMode == Client.Leaderboards.Prizes.CompetitionType.Team && chart.Data.OfType<BlockData>().Any(b => b.DisplayName == team)
            && panel is { IsVisible: true, IsAnimating: false }, 240, "the own team's Mine");
        // Even the player's own team is not marked as the current user; that mark is for player
        // rows.
        Assert.All(chart.Data.OfType<BlockData>(), b => Assert.False(b.IsCurrentUser));
        app.Click(chart._buttonTop10!);
        // More than one row means that there is at least one team besides the header.
        app.Until(() => chart.ChartMode == RatingType.Top10 && chart.Data.Count > 1 && panel is { IsVisible: true, IsAnimating: false }, 240, "the teams' Top 10");
        Assert.StartsWith("H Gold:", Describe(chart.Data));

        app.Click(chart._backButton!);
        app.Step(2);
        Assert.False(chart.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_document_screen_from_home_shows_the_top_ten_the_top_half_and_the_teams()
    {
        using var app = new SceneFixture(new SceneRunOptions { WorldScenario = Boards, Bots = 40 });
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        app.Click(Button(app, DocumentEntry.ButtonName));
        var screen = app.UntilFound<LeaderBoardController>(60);
        var root = screen.document!.RootVisualElement;
        app.Until(() => screen.ListContainer!.ChildCount >= 20, 300, "the players' Top 10");
        // Reads each row's kind from its style class: "lb-row-" has 7 characters, so "lb-row-gold"
        // becomes "gold". A child that is neither the divider nor styled this way makes First
        // throw.
        string Kinds() => string.Join(" ", screen.ListContainer!.Children.Take(12).Select(e => e.Name == "Divider" ? "|" : e.GetClasses().First(c => c.StartsWith("lb-row-", StringComparison.Ordinal))[7..]));
        Assert.Equal("gold silver bronze bronze top10 top10 top10 top10 top10 top10 | top10", Kinds());
        // The container holds no header, so index 2 is the third place, with its half of the tied
        // 5400 and 3600.
        Assert.Equal("$4,500", screen.ListContainer![2].Q<Label>("Prize")!.Text);
        // Without a current game the Me button is out of the layout.
        Assert.Equal(DisplayStyle.None, root.Q("Me")!.Style.Display);

        app.Click(root.Q("Top50")!);
        // The Top 10 list starts with a gold row, so a regular first row proves that the list was
        // really replaced.
        app.Until(() => screen.ChartMode == RatingType.Top50 && screen.ListContainer!.ChildCount > 20
            && screen.ListContainer[0].ClassListContains("lb-row-regular") && screen.ListContainer.Children.Any(e => e.Name == "Divider"), 240, "the top half");
        Assert.DoesNotContain(screen.ListContainer!.Children, e => e.Q<Label>("Prize") is not null);

        app.Click(root.Q("Team")!);
        app.Until(() => screen.CompetitionMode == Client.Leaderboards.Prizes.CompetitionType.Team && screen.ListContainer!.ChildCount > 0
            && screen.ListContainer[0].ClassListContains("lb-row-gold"), 240, "the teams");
        // The two teams of equal totals share the first two team prizes.
        Assert.Equal(["$11,800", "$11,800"], screen.ListContainer!.Children.Take(2).Select(e => e.Q<Label>("Prize")!.Text));
        app.Click(root.Q("BackButton")!);
        app.Step(2);
        Assert.False(screen.SceneObject.ActiveSelf);
    }
}
