/*
 * Opens the document leaderboard over a scripted API, calls its button handlers directly, and
 * reads the outcome from the element tree. Describe reduces the list to a short string, so that
 * templates, prizes and the divider can be compared in one assertion. Handlers are started without
 * awaiting them, because their waits move on only when the test steps the world's time. Steps of
 * 0.3 seconds or more cover a handler's 200 ms wait and the redraw after it.
 */
using Client.Backend.Records;
using Client.Leaderboards.Chart;
using Client.Leaderboards.Document;
using Client.Leaderboards.Prizes;
using Client.Leaderboards.Store;
using Runtime.UIDocuments;

namespace Client.Tests.Leaderboards;

/// <summary>The document leaderboard: its rows from templates, the dividers, the handlers' steps and what each answer draws.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class LeaderBoardDocumentTests : IDisposable
{
    private readonly LeaderboardWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The list as its rows' template kinds ("gold", "me", …) with the prize when one shows, "|" for a divider.</summary>
    private static string Describe(LeaderBoardController screen) => string.Join(" ", screen.ListContainer!.Children.Select(e =>
    {
        if (e.Name == "Divider") return "|";
        // The kind is what follows "lb-row-" in the first such class, so a row of class
        // "lb-row-gold" with the prize "$27,000" reads "gold:$27,000". A missing or empty prize
        // label adds nothing, and a child that is neither a divider nor a classed row makes First
        // throw.
        var kind = e.GetClasses().First(c => c.StartsWith("lb-row-", StringComparison.Ordinal))["lb-row-".Length..];
        var prize = e.Q<Label>("Prize")?.Text is { Length: > 0 } p ? ":" + p : "";
        return kind + prize;
    }));

    /// <summary>
    /// Names follow the position in the input: "9,8" gives p0 with 9 and p1 with 8. The row at
    /// index own gets the user's id; the default of -1 matches no index, so no row is the player's.
    /// </summary>
    private static List<PlayerLeaderboardItem> Players(string scores, int own = -1) =>
    [
        .. scores.Split(',').Select((s, i) => LeaderboardWorld.Player("p" + i, long.Parse(s, System.Globalization.CultureInfo.InvariantCulture), i == own ? LeaderboardWorld.UserId : null)),
    ];

    [Fact]
    public void Top_ten_rows_take_their_rating_templates_with_prizes_and_the_divider_stands_before_the_eleventh()
    {
        // The two scores of 70 tie for places three and four and split their prizes evenly: (5,400
        // + 3,600) / 2 = 4,500, both in bronze. The scores of 10 tie across places ten and eleven,
        // so the eleventh row is still top10 although the divider precedes it. The own row stands
        // second and stays silver instead of turning into "me".
        _w.Api.PlayersTop = Players("90,80,70,70,60,50,40,30,20,10,10,9,8,7,6,5,4", own: 1);
        var screen = _w.OpenDocument();
        _w.Frames(3);
        Assert.Equal("gold:$27,000 silver:$8,400 bronze:$4,500 bronze:$4,500 top10:$2,100 top10:$2,100 top10:$1,500 top10:$1,500 top10:$1,200 top10:$1,200 | top10:$1,200 " +
                     "top50:$1,200 top50:$900 top50:$900 top50:$900 top50:$900 regular", Describe(screen));
        Assert.Equal("p0", screen.ListContainer![0].Q<Label>("Token")!.Text);
        Assert.Equal("90", screen.ListContainer[0].Q<Label>("Place")!.Text);
        Assert.Equal(1f, screen.ListContainer.Style.Opacity);
    }

    /// <summary>
    /// In the first case the scores sort to 60, 50, 40, 30, 20. The own row, index 2 of the input,
    /// is the 60 and comes first, and the divider follows the 50 because a score equal to the
    /// cutoff is still inside. A cutoff of 0 leaves no row below it and so no divider; with 100
    /// both rows are below and the divider leads. Mine draws no divider, even with 40 under a
    /// cutoff of 50.
    /// </summary>
    [Theory]
    // Every view goes through the allocation, so the rows come sorted by score.
    [InlineData("Top50", 50, "30,50,60,40,20", 2, "me regular | regular regular regular")]
    [InlineData("Top50", 0, "30,20", -1, "regular regular")]
    [InlineData("Top50", 100, "30,20", -1, "| regular regular")]
    [InlineData("Mine", 50, "60,50,40", 0, "me regular regular")]
    public void Outside_the_top_ten_rows_are_plain_or_the_own_and_the_divider_marks_the_cutoff(string view, long cutoff, string scores, int own, string expected)
    {
        _w.Game("ZIB");
        _w.Api.PlayersCutoff = cutoff;
        // Both views are scripted with the same rows, so a different result can only come from the
        // view that was chosen.
        _w.Api.PlayersHalf = Players(scores, own);
        _w.Api.PlayersMine = Players(scores, own);
        var screen = _w.OpenDocument();
        _ = view == "Mine" ? screen.OnMineClicked() : screen.OnTop50Clicked();
        _w.Seconds(0.5);
        Assert.Equal(expected, Describe(screen));
    }

    [Fact]
    public void A_handler_hides_and_tops_the_list_waits_200_ms_then_clears_it_and_fetches()
    {
        _w.Api.PlayersTop = Players("9,8");
        var screen = _w.OpenDocument();
        // Opening the document has already sent requests; clearing them leaves only what the
        // handler asks for.
        _w.Api.Calls.Clear();
        _ = screen.OnTop50Clicked();
        _w.Frames(1);
        Assert.Equal(0f, screen.ListContainer!.Style.Opacity);
        Assert.Equal(2, screen.ListContainer.ChildCount);
        // One frame and 0.15 seconds are still short of 200 ms, so the two old rows stand, hidden,
        // and nothing has been requested. The further 0.1 seconds pass the mark.
        _w.Seconds(0.15);
        Assert.Equal(2, screen.ListContainer.ChildCount);
        Assert.Empty(_w.Api.Calls);
        _w.Seconds(0.1);
        Assert.Equal(["players half"], _w.Api.Calls);
        // The view shown already: nothing. The competition shown already: its Top 10 again.
        _w.Api.Calls.Clear();
        _ = screen.OnTop50Clicked();
        _w.Seconds(0.3);
        Assert.Empty(_w.Api.Calls);
        _ = screen.OnIndividualClicked();
        _w.Seconds(0.3);
        Assert.Equal(["players {\"top\":true}"], _w.Api.Calls);
        Assert.Equal(RatingType.Top10, screen.ChartMode);
    }

    [Fact]
    public void Each_answer_is_drawn_only_in_its_own_competition_and_the_top_half_only_in_its_view()
    {
        _w.Api.PlayersTop = Players("9,8");
        _w.Api.TeamsTop = [LeaderboardWorld.Team("ZIB", 100), LeaderboardWorld.Team("MOON", 50), LeaderboardWorld.Team("FROG", 10)];
        _w.Api.PlayersHalf = Players("7,6,5,4");
        var screen = _w.OpenDocument();
        Assert.Equal("gold:$27,000 silver:$8,400", Describe(screen));
        // Lists another screen asks for: a team list in players mode, a top-half list in Top 10.
        var store = GameStore.Instance!;
        // The query is enabled first, since a disabled one sends nothing and the check below would
        // then pass without any answer having arrived.
        store.GetTeamsLeaderboard.Enabled.Value = true;
        _ = store.GetTeamsLeaderboard.Refetch(new GetLeaderboardParams { top = true });
        store.GetTopPlayersHalfCutoff.Enabled.Value = true;
        _ = store.GetTopPlayersHalfCutoff.Refetch(null);
        _w.Frames(3);
        Assert.Equal("gold:$27,000 silver:$8,400", Describe(screen));
        _ = screen.OnTeamClicked();
        // Now the list changes to teams, and the three scores 100, 50 and 10 take the team prizes
        // for places one to three.
        _w.Seconds(0.3);
        Assert.Equal("gold:$18,000 silver:$5,600 bronze:$3,600", Describe(screen));
    }

    [Fact]
    public void Without_a_team_the_me_button_is_dimmed_in_teams_and_the_notice_shows_only_after_mine()
    {
        _w.Game(null, tournamentAvailable: false);
        var screen = _w.OpenDocument();
        var root = screen.document!.RootVisualElement;
        var me = root.Q("Me")!;
        var notice = screen.EliminationContainer!;
        // The fallback of -1 keeps an opacity that was never set from passing as the expected 0.
        // The notice starts transparent and 50 above its place; after Mine it stands at 1 and 0.
        Assert.Equal((0f, -50f), (notice.Style.Opacity ?? -1f, notice.Style.Top!.Value.Value));
        _ = screen.OnTeamClicked();
        _w.Seconds(0.3);
        Assert.Equal(0.3f, me.Style.Opacity);
        Assert.False(me.EnabledSelf);
        _ = screen.OnIndividualClicked();
        _w.Seconds(0.3);
        Assert.True(me.EnabledSelf);
        _ = screen.OnMineClicked();
        _w.Seconds(0.3);
        Assert.Equal((1f, 0f), (notice.Style.Opacity ?? -1f, notice.Style.Top!.Value.Value));
        _ = screen.OnTop10Clicked();
        // A single frame is enough here: the notice goes at the click and doesn't wait for the
        // list's 200 ms.
        _w.Frames(1);
        Assert.Equal(0f, notice.Style.Opacity);
    }

    [Fact]
    public void The_panel_settings_take_the_low_density_reference_and_the_competition_buttons_show_their_state()
    {
        var screen = _w.OpenDocument();
        Assert.Equal(LeaderBoardController.LowDensityDPI, screen.document!.PanelSettings!.ReferenceDpi);
        var root = screen.document.RootVisualElement;
        Assert.Equal(1f, root.Q("Individual")!.Q("BackActive")!.Style.Opacity);
        Assert.Equal(0f, root.Q("Team")!.Q("BackActive")!.Style.Opacity);
        Assert.Equal(screen.yellowButtonColor, root.Q("Team")!.Q<Label>()!.Style.Color);
        // Compares the total of the controller's prizes with the total of PrizeTables.
        Assert.Equal(Prizes(), LeaderBoardController.Prizes.Sum(p => p.Amount));
    }

    private static int Prizes() => PrizeTables.Prizes.Sum(p => p.Amount);
}
