using Client.Backend.Records;
using Client.Leaderboards.Chart;
using Client.Leaderboards.Prizes;
using Client.Leaderboards.Rows;
using Client.Leaderboards.Store;

namespace Client.Tests.Leaderboards;

/// <summary>The chart screen's rows, gating and buttons, on the screen the game builds over a scripted store.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class LeaderboardChartTests : IDisposable
{
    private readonly LeaderboardWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The rows as "H" (header), "S" (separator) and blocks "Rating" with ":reward" in Top 10 and "+" for the own row.</summary>
    private static string Describe(IEnumerable<LeaderboardData> rows) => string.Join(" ", rows.Select(r => r switch
    {
        TopHeaderData => "H",
        SeparatorData => "S",
        BlockData b => b.Rating + (b.Reward is { } reward ? ":" + reward : "") + (b.IsCurrentUser ? "+" : ""),
        _ => "?",
    }));

    private static List<LeaderboardItem> Items(string scores, int own = -1, bool teams = false) =>
    [
        .. scores.Split(',', StringSplitOptions.RemoveEmptyEntries).Select((s, i) => new LeaderboardItem
        {
            Name = "r" + i,
            Score = long.Parse(s, System.Globalization.CultureInfo.InvariantCulture),
            // Team rows carry no id, even the one standing where the player's would.
            Id = teams ? null : i == own ? Guid.Parse(LeaderboardWorld.UserId) : Guid.NewGuid(),
        }),
    ];

    private LeaderboardController Chart(string competition, string view, long cutoff)
    {
        _w.Api.PlayersCutoff = cutoff;
        _w.Api.TeamsCutoff = cutoff;
        var chart = _w.OpenChart();
        if (competition == "Team") chart.OnTeamClicked();
        if (view == "Top50") chart.OnTop50PercentClicked();
        if (view == "Mine") chart.OnMineClicked();
        _w.Seconds(2);
        return chart;
    }

    [Theory]
    [InlineData("Individual", "Top10", 0, "", -1, "H")]
    [InlineData("Individual", "Top50", 5, "", -1, "H")]
    [InlineData("Individual", "Mine", 5, "", -1, "")]
    [InlineData("Individual", "Top10", 0, "10,9,8,7,6,5,4,3,2,1", -1,
        "H Gold:27000 Silver:8400 Bronze:5400 Top10:3600 Top10:2100 Top10:2100 Top10:1500 Top10:1500 Top10:1200 Top10:1200")]
    // Places 10 and 11 tied: both Top 10, and the separator still stands before the eleventh block row.
    [InlineData("Individual", "Top10", 0, "20,19,18,17,16,15,14,13,12,11,11", -1,
        "H Gold:27000 Silver:8400 Bronze:5400 Top10:3600 Top10:2100 Top10:2100 Top10:1500 Top10:1500 Top10:1200 Top10:1200 S Top10:1200")]
    // Past the prize places: Regular with a reward of 0; the own row keeps its rating.
    [InlineData("Individual", "Top10", 0, "90,80,70,60,50,40,30,20,18,17,16,15,14,13,12,11,10,9", 17,
        "H Gold:27000 Silver:8400 Bronze:5400 Top10:3600 Top10:2100 Top10:2100 Top10:1500 Top10:1500 Top10:1200 Top10:1200 S Top50:1200 Top50:1200 Top50:900 Top50:900 Top50:900 Top50:900 Regular:0 Regular:0+")]
    [InlineData("Individual", "Top50", 0, "9,7,5,0", -1, "H Top50 Top50 Top50 Top50")]
    [InlineData("Individual", "Top50", 10, "9,7", -1, "H S Regular Regular")]
    // A row at the cutoff is in; a separator at every step from at-or-above to below, in received order.
    [InlineData("Individual", "Top50", 10, "12,10,9,11,3", 1, "H Top50 Top50+ S Regular Top50 S Regular")]
    [InlineData("Individual", "Mine", 10, "12,10,9", 1, "Regular Regular+ Regular")]
    [InlineData("Team", "Top10", 0, "30,20,10", 0, "H Gold:18000 Silver:5600 Bronze:3600")]
    public void The_chart_rows_follow_the_view(string competition, string view, long cutoff, string scores, int own, string expected)
    {
        var chart = Chart(competition, view, cutoff);
        chart.UpdateChart(Items(scores, own, teams: competition == "Team"));
        Assert.Equal(expected, Describe(chart.Data));
        Assert.Equal(0f, chart._scroller!.ScrollPosition);
    }

    [Fact]
    public void A_late_leaderboard_answer_in_the_top_half_view_is_drawn_against_the_cutoff_until_the_top_half_arrives()
    {
        _w.Api.PlayersCutoff = 10;
        _w.Api.PlayersTop = [LeaderboardWorld.Player("a", 30), LeaderboardWorld.Player("b", 5)];
        _w.Api.PlayersHalf = [LeaderboardWorld.Player("h1", 40), LeaderboardWorld.Player("h2", 10), LeaderboardWorld.Player("h3", 2)];
        _w.Api.TeamsTop = [LeaderboardWorld.Team("ZIB", 999)];
        var chart = _w.OpenChart();
        _w.Seconds(1);
        Assert.Equal("H Gold:27000 Silver:8400", Describe(chart.Data));
        _w.Api.Held.Add("players half");
        chart.OnTop50PercentClicked();
        _w.Seconds(1);
        // Another screen refreshes the players' list meanwhile; a teams' list is not this competition's.
        var store = GameStore.Instance!;
        _ = store.GetPlayersLeaderboard.Refetch(new GetLeaderboardParams { top = true });
        store.GetTeamsLeaderboard.Enabled.Value = true;
        _ = store.GetTeamsLeaderboard.Refetch(new GetLeaderboardParams { top = true });
        _w.Frames(3);
        Assert.Equal("H Top50 S Regular", Describe(chart.Data));
        _w.Api.Release("players half");
        _w.Seconds(1);
        Assert.Equal("H Top50 Top50 S Regular", Describe(chart.Data));
        Assert.Equal(["h1", "h2", "h3"], chart.Data.OfType<BlockData>().Select(b => b.DisplayName));
    }

    /// <summary>Interactable states as "Individual Team Top10 Top50 Mine" (1 on, 0 off).</summary>
    [Theory]
    [InlineData("Individual", "Top10", "ZIB", "01011")]
    [InlineData("Individual", "Top50", "ZIB", "01101")]
    [InlineData("Individual", "Mine", "ZIB", "01110")]
    [InlineData("Team", "Top10", "ZIB", "10011")]
    [InlineData("Team", "Top10", "", "10010")]
    [InlineData("Team", "Mine", null, "10110")]
    public void The_buttons_follow_the_competition_and_the_view(string competition, string view, string? team, string expected)
    {
        _w.Game(team);
        var chart = Chart(competition, view, 0);
        var buttons = new[] { chart._buttonIndividual, chart._buttonTeam, chart._buttonTop10, chart._buttonTop50Percent, chart._buttonMine };
        Assert.Equal(expected, string.Concat(buttons.Select(b => b!.Interactable ? '1' : '0')));
        Assert.True(chart._buttonMine!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_elimination_notice_shows_only_in_mine_for_a_game_out_of_the_tournament()
    {
        _w.Game("ZIB", tournamentAvailable: false);
        var chart = Chart("Individual", "Top10", 0);
        Assert.False(chart._eliminationContainer!.ActiveSelf);
        chart.OnMineClicked();
        _w.Seconds(2);
        Assert.True(chart._eliminationContainer.ActiveSelf);
        chart.OnTop50PercentClicked();
        _w.Seconds(2);
        Assert.False(chart._eliminationContainer.ActiveSelf);
    }

    [Fact]
    public void A_view_change_hides_the_panel_refetches_and_shows_it_again_and_the_shown_view_is_not_refetched()
    {
        var chart = Chart("Individual", "Top10", 0);
        var animation = chart._animationController!;
        _w.Api.Calls.Clear();
        chart.OnTop10Clicked();
        _w.Seconds(1);
        Assert.Empty(_w.Api.Calls);
        chart.OnMineClicked();
        _w.Frames(2);
        Assert.False(animation.IsVisible);
        Assert.Empty(_w.Api.Calls);
        // The refetch waits for the hide: the slide out (0.3 s) and the cover's fade in (0.5 s).
        _w.Seconds(0.4);
        Assert.Empty(_w.Api.Calls);
        _w.Seconds(0.2);
        Assert.Equal(["players {\"top\":false}"], _w.Api.Calls);
        _w.Seconds(1);
        Assert.True(animation.IsVisible);
        Assert.False(animation.IsAnimating);
        // The competition button always reloads.
        chart.OnIndividualClicked();
        _w.Seconds(1);
        Assert.Equal(["players {\"top\":false}", "players {\"top\":false}"], _w.Api.Calls);
    }
}
