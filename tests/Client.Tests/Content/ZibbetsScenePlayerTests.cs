/*
 * Plays long sessions through pointer input: clicks, drags and wheel turns aimed at elements, each
 * followed by a wait for the state it should lead to. OpenZibbetsScene walks a fresh app to the
 * Zibbets scene, where the tests begin. Results are read from the controllers and also through
 * Data, which asks the same run's engine directly. Steps build on one another, so later numbers
 * depend on the mints, taps and slides that came before them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Client.Accounts.Menu;
using Client.Content.Teams;
using Client.Presentation.Widgets;
using Runtime.Canvas;
using Client.Accounts.Scenes;
using Client.Content.Coins;
using Client.Content.Feed;
using Client.Content.Reports;
using Client.Content.Tapping;
using Client.Session.Scenes;
using Client.Tests.Scenes;
using Runtime.UIDocuments;

namespace Client.Tests.Content;

/// <summary>A player in the whole app, in-process on the fixed step: the menu's Zibbets, the grid, a coin's feed, watching,
/// swiping, a tap-to-mint and a report.</summary>
public sealed class ZibbetsScenePlayerTests
{
    private static SceneFixture OpenZibbets(SceneRunOptions? options = null) => OpenZibbetsScene(options);

    /// <summary>A fresh app walked from home to the menu's Zibbets scene.</summary>
    internal static SceneFixture OpenZibbetsScene(SceneRunOptions? options = null)
    {
        // The caller owns the returned app and has to dispose it, which the tests do with a using
        // declaration.
        var app = new SceneFixture(options);
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        var menu = app.UntilFound<AppMenuController>(120);
        app.Step(30);
        app.Click(menu.ui!.RootVisualElement.Q("zibbets")!);
        app.Until(() => app.SceneName == AppMenuBar.Zibbets, 300, "the Zibbets scene");
        return app;
    }

    [Fact]
    public void A_player_browses_the_grid_opens_a_feed_watches_mints_and_reports()
    {
        using var app = OpenZibbets();
        var grid = app.UntilFound<ZibcoinFeedController>(60);
        app.Until(() => grid.Feed!.ChildCount > 0, 300, "the grid's rows");
        app.Step(10);
        var rows = grid.Feed!.Children.ToList();
        Assert.All(rows, r => Assert.Equal(ZibcoinFeedController.RowName, r.Name));
        // The last row is left out because an odd number of coins leaves one alone there: 19 coins
        // make nine full rows and a row of one.
        Assert.All(rows.Take(rows.Count - 1), r => Assert.Equal(2, r.ChildCount));
        var symbols = rows.SelectMany(r => r.Children).Select(c => c.Q<Label>("Token")!.Text).ToList();
        Assert.DoesNotContain(symbols, s => s.Equals("ads", StringComparison.OrdinalIgnoreCase));

        var feed = app.UntilFound<ZibbetFeedController>(10);
        app.Click(rows[0].Children[0]);
        app.Until(() => feed.zibbets.Count > 0, 120, "the feed's slides");
        var first = feed.zibbets[0];
        // The wait polls its condition many times for each second, so a value is added only when
        // it differs from the last one. Polls of 0, 0, 1, 1, 2, 3 are kept as 0, 1, 2, 3, and a
        // skipped second would show as a gap.
        var counted = new List<int>();
        app.Until(() =>
        {
            if (counted.Count == 0 || counted[^1] != first.seconds) counted.Add(first.seconds);
            return first.seconds == 3;
        }, 400, "three watched seconds");
        Assert.Equal([0, 1, 2, 3], counted);
        // The next click aims at a button inside the feed, so the test first waits until the
        // feed's root accepts the pointer.
        app.Until(() => feed.Root!.PickingMode == PickingMode.Position, 120, "the feed taking the pointer");

        var tap = app.UntilFound<TapController>(10);
        app.Click(first.Bucket!);
        app.Until(() => tap.LabelText == "GO!", 400, "the count-in's GO!");
        app.Until(() => tap.IsCounting, 120, "the counting");
        // Each click is held for a single frame to fit all twelve into the counting, which runs
        // for a limited time.
        for (var i = 0; i < 12; i++) app.Click(tap.Tapper!, holdFrames: 1);
        var taps = tap.taps;
        Assert.Equal(12, taps);
        app.Until(() => !tap.IsRunning, 1400, "the end of the tap round");
        Assert.True(first.minted);
        app.Step(10);
        // The engine must hold the same 12 that the tapper counted. The player began with one
        // mint, so the spend leaves 0, and three watched seconds are too few to earn another.
        Assert.Equal(12, Data(app, "backend.zibbets.get_zibbet", $"{{\"id\":\"{first.id}\"}}")!["user_minted"]!.GetValue<long>());
        Assert.Equal(0, Data(app, "backend.zibbets.me")!["mints"]!.GetValue<int>());

        // A slow drag of 30 % springs back; a flick pages; the wheel pages.
        var middle = DocumentAim.AimAt(feed.ZibbetFeed!);
        // The drag is measured against the container's own height, so it stays 30 % of a slide at
        // any window size. Subtracting from y moves the pointer up, towards the next slide.
        var h = feed.FeedContainer!.ResolvedStyle.Height;
        app.DragAt(middle, middle - new Vector2(0, 0.3f * h), steps: 60);
        app.Until(() => !feed.isAnimating, 120, "the spring back");
        Assert.Equal(0, feed.currentSlideIndex);
        Assert.Equal(0f, feed.containerPercentOffset, 2);
        // Speed decides here: 90 points in 3 steps is 30 points a step, while the drag before it
        // spread its distance over 60 steps and did not page.
        app.DragAt(middle, middle - new Vector2(0, 90), steps: 3);
        app.Until(() => !feed.isAnimating, 120, "the flick's slide");
        Assert.Equal(1, feed.currentSlideIndex);
        app.MoveTo(middle);
        app.Wheel(-1);
        app.Until(() => !feed.isAnimating && feed.currentSlideIndex == 2, 120, "the wheel's slide");
        // Each slide moves the container by -100 percent, so resting on index 2 means an offset of
        // -200.
        Assert.Equal(-200f, feed.containerPercentOffset, 2);

        // A report of the resting slide reaches the dismiss screen.
        var report = app.UntilFound<ReportController>(10);
        // Index 2 is the slide the flick and the wheel have just brought to rest, so its report
        // button is the one on screen. Its id is then used to look the report up in the engine.
        var slide = feed.zibbets[2];
        app.Click(slide.ReportButton!);
        app.Step(40);
        app.Click(report.ModalElement!.Q<CustomButton>("Dislike")!.innerButton);
        app.Until(() => report.Screen == "submit", 60, "the submit screen");
        app.Step(30);
        app.Click(report.SubmitButton!.innerButton);
        app.Until(() => report.Screen == "dismiss", 120, "the dismiss screen");
        Assert.True(Data(app, "backend.zibbets.get_zibbet", $"{{\"id\":\"{slide.id}\"}}")!["user_reported"]!.GetValue<bool>());
        Assert.Equal(1, app.LinesContaining("ReportController: Report called with reason: Dislike"));
        app.Step(30);
        app.Click(report.DismissScreen!.Q<CustomButton>("DismissButton")!.innerButton);
        app.Step(40);

        // Before the next game the minted zibcoin is the team to pick.
        app.Click(feed.Root!.Q("CloseButtonContainer")!.Q<Button>()!);
        app.Until(() => !feed.IsOpen, 120, "the feed closed");
        var menu = app.UntilFound<AppMenuController>(10);
        app.Click(menu.ui!.RootVisualElement.Q("mine")!);
        app.Until(() => app.SceneName == AppScenes.Home, 300, "the home scene");
        app.Click(app.UntilFound<UIButton>(120, b => b.SceneObject.Name == "Play"));
        app.Until(() => app.SceneName == AppScenes.Entry, 300, "the entry scene");
        var teams = app.UntilFound<SelectTeamController>(300);
        // The slide's title is the coin's symbol. It links the minted zibbet to its row in the
        // team list and, at the end, to the team stored in the game.
        var symbol = first.Title;
        app.Until(() => teams.ZibcoinsContainer!.Children.Any(r => r.Q<Label>("Token")!.Text == symbol), 200, "the minted zibcoin listed");
        var row = teams.ZibcoinsContainer!.Children.First(r => r.Q<Label>("Token")!.Text == symbol);
        app.Click(row);
        app.Step(30);
        // The modal shows the symbol in upper case, while the list row and the stored team keep
        // its own spelling.
        Assert.Equal(symbol.ToUpperInvariant(), teams.PickModal!.Q<Label>("TokenName")!.Text);
        app.Click(teams.PickModal.Q<CustomButton>("ButtonConfirm")!.innerButton);
        app.Step(30);
        app.Click(teams.ConfirmModal!.Q<CustomButton>("ButtonConfirm")!.innerButton);
        app.Until(() => app.SceneName == AppScenes.Game, 300, "the game scene");
        Assert.Equal(symbol, Data(app, "zibbetgame.get_game")!["team"]!.GetValue<string>());
        Assert.Equal(1, app.LinesContaining("You approved zibcoin "));
    }

    [Fact]
    public void Scrolling_to_the_bottom_of_a_long_grid_brings_the_next_page_once()
    {
        using var app = OpenZibbets(new SceneRunOptions { ExtraCoins = 30 });
        var grid = app.UntilFound<ZibcoinFeedController>(60);
        // The feed's children are rows, so the coins are counted by adding up the children of each
        // row.
        int Listed() => grid.Feed!.Children.Sum(r => r.ChildCount);
        app.Until(() => Listed() > 0, 300, "the first page");
        app.Step(10);
        Assert.Equal(19, Listed()); // the first page of 20 without "ADS"
        app.MoveTo(DocumentAim.AimAt(grid.Feed!));
        void ToBottom()
        {
            // Turning stops within half a unit of the end, which allows for float rounding. The
            // limit of 80 turns keeps a list that never reaches its end from looping forever; the
            // wait after it then fails instead.
            for (var i = 0; i < 80 && grid.Scroll!.VerticalScroller.Value < grid.Scroll.VerticalScroller.HighValue - 0.5f; i++) app.Wheel(-3);
            for (var i = 0; i < 4; i++) app.Wheel(-3); // more turns at the bottom ask for nothing more
        }
        ToBottom();
        app.Until(() => Listed() == 39, 120, "the second page");
        app.Step(30);
        // One such line is logged for each page, so two lines mean that the extra turns at the
        // bottom requested nothing.
        Assert.Equal(2, app.LinesContaining("zibcoins, next_cursor="));
        ToBottom();
        // The pages add up as 19 + 20 = 39 and then 39 + 3 = 42.
        app.Until(() => Listed() == 42, 120, "the last page");
        ToBottom();
        app.Step(30);
        Assert.Equal(3, app.LinesContaining("zibcoins, next_cursor="));

        // A new page has to fill the half-empty row before it adds others. Rows built page by page
        // would be 10 + 10 + 2 = 22.
        Assert.Equal(21, grid.Feed!.ChildCount); // 42 coins, two to a row
    }

    [Fact]
    public void Watching_ten_zibbets_earns_a_mint_that_mints_a_zibbet_and_makes_its_coin_a_team()
    {
        using var app = OpenZibbets();
        var grid = app.UntilFound<ZibcoinFeedController>(60);
        app.Until(() => grid.Feed!.ChildCount > 0, 300, "the grid's rows");
        app.Step(10);
        var feed = app.UntilFound<ZibbetFeedController>(10);
        app.Click(grid.Feed!.Children[0].Children[1]);
        app.Until(() => feed.zibbets.Count > 0 && feed.Root!.PickingMode == PickingMode.Position, 200, "the feed open");
        Assert.Equal(1, Data(app, "backend.zibbets.me")!["mints"]!.GetValue<int>());
        // Ten slides of three seconds give 30 seconds, the price of one mint, which takes the
        // player from 1 to 2.
        for (var k = 0; k < 10; k++)
        {
            var slide = feed.zibbets[feed.currentSlideIndex];
            // Paging before the third second would leave the total below 30, and the mint awaited
            // after the loop would not come.
            app.Until(() => slide.seconds == 3, 300, $"three seconds on slide {k}");
            app.MoveTo(DocumentAim.AimAt(feed.ZibbetFeed!));
            app.Wheel(-1);
            app.Until(() => !feed.isAnimating, 60, "the next slide");
        }
        app.Until(() => feed.mints == 2, 120, "the earned mint");
        Assert.Equal(2, Data(app, "backend.zibbets.me")!["mints"]!.GetValue<int>());

        var tap = app.UntilFound<TapController>(10);
        // The zibbet minted is the one after the ten watched slides, where the last wheel turn
        // left the feed.
        var minting = feed.zibbets[feed.currentSlideIndex];
        app.Click(minting.Bucket!);
        app.Until(() => tap.IsCounting, 400, "the counting");
        for (var i = 0; i < 5; i++) app.Click(tap.Tapper!, holdFrames: 1);
        app.Until(() => !tap.IsRunning, 1400, "the end of the tap round");
        app.Step(5);
        Assert.Equal(5, Data(app, "backend.zibbets.get_zibbet", $"{{\"id\":\"{minting.id}\"}}")!["user_minted"]!.GetValue<long>());
        // The tap round spent one of the two mints.
        Assert.Equal(1, Data(app, "backend.zibbets.me")!["mints"]!.GetValue<int>());
        var teams = Data(app, "backend.zibbets.me.minted", "{\"is_in_tournament\":true}")!["data"]!.AsArray();
        Assert.Contains(teams, t => t!["token_symbol"]!.GetValue<string>() == minting.Title);
        // Data fails the test on an error envelope, so getting past this call already shows that
        // the engine accepts the coin as a team.
        var game = Data(app, "zibbetgame.start_game", $"{{\"zibcoin_address\":\"{Client.Session.Game.GameSessionController.StartZibcoinAddress}\",\"team\":\"{minting.Title}\"}}");
        Assert.NotNull(game);
    }

    /// <summary>The data of an engine call made as the run's player.</summary>
    internal static JsonNode? Data(SceneFixture app, string method, string json = "{}")
    {
        // The call goes straight to the engine, so the answer does not depend on what the screens
        // have loaded. An error in the envelope fails the test here, and callers need to check
        // only the data.
        var envelope = Client.Backend.Native.EngineKit.ReadEnvelope(app.Engine.Call(method, json), method);
        Assert.Null(envelope.error);
        return JsonNode.Parse(Client.Backend.Native.EngineKit.DataText(envelope));
    }
}
