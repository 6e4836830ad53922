/*
 * Drives the content controllers through a ContentWorld: a test scripts the backend's pages and
 * failure flags, builds the scene objects, steps the clock, then reads controller state, the
 * element tree and the recorded calls. Time moves only when the test steps it, so each wait is a
 * stated number of frames or seconds. The private helpers bring a feed, tap round, report modal or
 * team choice to a settled starting point. xUnit creates an instance per test, so each has its own
 * world, while the named collection stops tests that share process-wide state from running side by
 * side.
 */
using Client.Backend.Records;
using Client.Content.Feed;
using Client.Content.Reports;
using Client.Content.Scenes;
using Client.Content.Store;
using Client.Content.Tapping;
using Client.Content.Teams;
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.UIDocuments;

namespace Client.Tests.Content;

/// <summary>The content screens on a stepped clock with a scripted backend: the feed's slides, the tap counter, the report
/// modal and the team search.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class ContentScreensTests : IDisposable
{
    private readonly ContentWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each argument is one backend page, handed out by cursor. The pages have to be scripted
    /// before the feed opens, because opening it fetches the first one; the 70 frames (about 1.2 s)
    /// let that fetch and the slide layout finish.
    /// </summary>
    private ZibbetFeedController OpenFeed(params List<ExtendedZibbet>[] pages)
    {
        _w.Api.ZibbetPages.AddRange(pages);
        var (_, feed, _) = _w.AddFeed();
        feed.Open(new Zibcoin { id = "c1", token_symbol = "ZIB" });
        _w.Frames(70);
        return feed;
    }

    [Fact]
    public void The_feed_keeps_five_slides_attached_around_the_current_one_and_one_slide_per_id()
    {
        // Eleven entries go in: z0 to z8, a second z2 and one "Ads" coin. The repeat and the
        // sponsored one are dropped, which leaves nine.
        var zibbets = Enumerable.Range(0, 9).Select(i => ContentWorld.Zibbet("z" + i)).ToList();
        zibbets.Insert(4, ContentWorld.Zibbet("z2"));              // the same id again
        zibbets.Insert(6, ContentWorld.Zibbet("a1", symbol: "Ads")); // and the sponsored coin
        var feed = OpenFeed(zibbets);
        Assert.Equal(9, feed.zibbets.Count);
        Assert.Equal(["z0", "z1", "z2"], feed.FeedContainer!.Children.Cast<ZibbetSlide>().Select(s => s.id));
        // The window is the current slide and up to two on each side: 5 gives 3 to 7. At index 0
        // it was cut to three slides, and 99 is clamped to the last index, 8, which gives 6 to 8.
        feed.UpdateSlides(5);
        Assert.Equal([3, 4, 5, 6, 7], feed.FeedContainer.Children.Cast<ZibbetSlide>().Select(s => s.index));
        Assert.Equal(5, feed.currentSlideIndex);
        feed.UpdateSlides(99);
        Assert.Equal([6, 7, 8], feed.FeedContainer.Children.Cast<ZibbetSlide>().Select(s => s.index));
    }

    [Theory]
    [InlineData(0L, "9", false)]
    [InlineData(3L, "9", true)]   // minted before
    [InlineData(null, "9", false)] // no count: not minted
    public void A_slide_is_built_minted_when_the_player_minted_it(long? userMinted, string owner, bool minted)
    {
        var feed = OpenFeed([ContentWorld.Zibbet("z0", userMinted: userMinted, owner: owner)]);
        var slide = Assert.Single(feed.zibbets);
        Assert.Equal(minted, slide.minted);
        Assert.Equal(minted ? DisplayStyle.None : DisplayStyle.Flex, slide.Bucket!.Style.Display);
        // The null-conditional makes a missing report button and a detached one count alike, so a
        // minted slide passes either way, while an unminted slide needs the button attached to a
        // panel.
        Assert.Equal(minted, slide.ReportButton?.Panel == null);
    }

    [Fact]
    public void A_slide_counts_three_seconds_then_stops_and_the_views_are_kept()
    {
        var feed = OpenFeed([ContentWorld.Zibbet("z0"), ContentWorld.Zibbet("z1")]);
        var slide = feed.zibbets[0];
        var seen = new List<int>();
        // Five seconds are stepped, longer than the three that count, so a counter that failed to
        // stop would show up as a 4 in the list. Only changes of value are recorded.
        for (var f = 0; f < 60 * 5; f++)
        {
            _w.Frames(1);
            if (seen.Count == 0 || seen[^1] != slide.seconds) seen.Add(slide.seconds);
        }
        // Leading zeros are skipped because the first second may or may not have been counted
        // while the feed was opening.
        Assert.Equal([1, 2, 3], seen.SkipWhile(s => s == 0));
        Assert.False(slide.IsWatching);
        Assert.Equal(3, feed.ZibbetViews["z0"]);
        Assert.Equal(3, ZibbetStore.Instance!.Seconds.Value % 30);
        // The views map is read from the preferences after Close, as one JSON object. z1 was never
        // the current slide, so it has no entry.
        feed.Close();
        Assert.Equal("{\"z0\":3}", _w.Prefs.GetString(ZibbetFeedController.ViewsKey));
    }

    [Fact]
    public void Closing_with_no_views_writes_nothing()
    {
        var feed = OpenFeed([]);
        feed.Close();
        // HasKey is checked rather than the text, since a stored empty map would also be a write.
        Assert.False(_w.Prefs.HasKey(ZibbetFeedController.ViewsKey));
    }

    /// <summary>
    /// The callback receives the final tap count and returns a finished task, so the round has
    /// nothing to wait for after handing over. The list shows both how often it ran and with what.
    /// </summary>
    private (TapController Tap, List<int> Finished) StartTapRound()
    {
        var (tap, _, _) = _w.AddFeed();
        var finished = new List<int>();
        tap.Init(t =>
        {
            finished.Add(t);
            return Task.CompletedTask;
        });
        return (tap, finished);
    }

    /// <summary>
    /// Sends the events straight to the tapper without stepping a frame in between, which is how a
    /// test puts several taps into one frame. The position comes from the laid-out bounds, so
    /// frames must have run first.
    /// </summary>
    private static void Tap(TapController tap, int times = 1)
    {
        for (var i = 0; i < times; i++)
            tap.Tapper!.SendEvent(new PointerDownEvent { Position = tap.Tapper.WorldBound.Center });
    }

    [Fact]
    public void Taps_count_from_go_to_the_end_of_the_countdown_one_per_frame()
    {
        // Three taps fall in the count-in and add nothing, two in one frame add one, and a tap in
        // the next frame makes 2. The tap after the countdown is ignored, so the label and the
        // callback both still report 2.
        var (tap, finished) = StartTapRound();
        _w.Frames(30);
        Tap(tap, 3); // during the count-in: not counted
        _w.Seconds(3.0);
        Assert.True(tap.IsCounting);
        Tap(tap, 2); // two in one frame count as one
        _w.Frames(1);
        Tap(tap);
        Assert.Equal(2, tap.taps);
        Assert.Equal(2, tap.CoinParticles!.ParticleCount);
        _w.Seconds(16.2);
        Assert.False(tap.IsCounting);
        Tap(tap);
        Assert.Equal("2", tap.LabelText);
        Assert.Equal(36f, tap.Label!.Style.FontSize);
        _w.Seconds(2.0);
        Assert.Equal([2], finished);
        Assert.False(tap.IsRunning);
        Assert.Equal("", tap.LabelText);
    }

    [Fact]
    public void A_round_without_taps_hands_over_0()
    {
        var (_, finished) = StartTapRound();
        // The waits of the test above add up to 21.7 s for a whole round, so 22 s is enough to see
        // it end.
        _w.Seconds(22);
        Assert.Equal([0], finished);
    }

    [Fact]
    public void Init_during_a_run_starts_a_second_run_beside_it()
    {
        var (tap, finished) = StartTapRound();
        _w.Seconds(5);
        // The first round is 5 s old here and is not cancelled. The 25 s that follow outlast both
        // rounds, so two hand-overs are expected; their values are not checked.
        tap.Init(t =>
        {
            finished.Add(100 + t);
            return Task.CompletedTask;
        });
        _w.Seconds(25);
        Assert.Equal(2, finished.Count);
    }

    [Fact]
    public void A_failed_mint_keeps_the_slide_minted_and_fetches_the_players_mints_again()
    {
        // Both settings must precede OpenFeed, because the player's mints are read while the feed
        // starts.
        _w.Api.ServerMints = 1;
        _w.Api.FailMint = true;
        var feed = OpenFeed([ContentWorld.Zibbet("z0"), ContentWorld.Zibbet("z1")]);
        var slide = feed.zibbets[0];
        Assert.Equal(1, feed.mints);
        slide.Bucket!.SendEvent(new PointerDownEvent { Position = slide.Bucket.WorldBound.Center });
        // Clearing the log after the press leaves only calls from the tap round onwards, so a "me"
        // found after the mint entry is a fresh fetch and not the one made at opening.
        _w.Api.Calls.Clear();
        _w.Seconds(23);
        Assert.True(slide.minted);
        // Nobody taps during the 23 s, so the round hands over 0 and the mint is sent with that
        // amount.
        Assert.Equal(("z0", 0), Assert.Single(_w.Api.Mints));
        var mint = _w.Api.Calls.IndexOf("mint z0 0");
        Assert.Contains("me", _w.Api.Calls.Skip(mint + 1));
        Assert.Equal(0, feed.mints); // the scripted backend took the spend; the engine keeps its credit for a later mint
    }

    private ReportController ReportWith(string id)
    {
        var (_, _, report) = _w.AddFeed();
        report.Show(id);
        _w.Frames(30);
        return report;
    }

    /// <summary>
    /// Buttons are named after their enum value. Report is called directly with the button instead
    /// of through a click, then half a second passes for the change of screen.
    /// </summary>
    private void PickReason(ReportController report, ZibbetReportType reason)
    {
        var button = report.ModalElement!.Q<CustomButton>(reason.ToString())!;
        report.Report(reason, button);
        _w.Frames(30);
    }

    [Theory]
    [InlineData("Dislike", 1)]
    [InlineData("ChildOrAnimalAbuse", 6)]
    public void A_report_runs_start_submit_dismiss_and_sends_its_reason(string reasonName, int sent)
    {
        var reason = Enum.Parse<ZibbetReportType>(reasonName);
        var report = ReportWith("z7");
        Assert.Equal("start", report.Screen);
        Assert.Equal(6, report.StartScreen!.Q("Content")!.ChildCount);
        PickReason(report, reason);
        Assert.Equal("submit", report.Screen);
        Assert.Equal(ReportButton.reportButtons.Single(b => b.reason == reason).title, report.SubmitLabel!.Text);
        // The task is discarded and frames are stepped instead, because the loop runs only when
        // this thread steps it; blocking on the task could wait for frames that never come.
        _ = report.SubmitReport();
        _w.Frames(30);
        Assert.Equal("dismiss", report.Screen);
        Assert.Equal($"report z7 {sent}", Assert.Single(_w.Api.Calls, c => c.StartsWith("report", StringComparison.Ordinal)));
        // Hiding the modal element itself, not the controller, also has to return to the start
        // screen and clear the chosen title.
        report.ModalElement!.Hide();
        _w.Frames(30);
        Assert.Equal("start", report.Screen);
        Assert.Equal("", report.SubmitLabel!.Text);
    }

    [Fact]
    public void A_failed_report_leaves_submit_disabled_with_Failed_also_for_the_next_zibbet()
    {
        _w.Api.FailReport = true;
        var report = ReportWith("z1");
        PickReason(report, ZibbetReportType.Advertising);
        _ = report.SubmitReport();
        _w.Frames(10);
        Assert.Equal("submit", report.Screen);
        Assert.Equal("Failed", report.SubmitButton!.text);
        Assert.False(report.SubmitButton.EnabledSelf);
        report.Hide();
        _w.Frames(30);
        report.Show("z2");
        _w.Frames(30);
        // Picking a reason for z2 reaches the submit screen again but nothing is submitted, so the
        // text and the disabled state seen below are those left by z1.
        PickReason(report, ZibbetReportType.Dislike);
        Assert.Equal("submit", report.Screen);
        Assert.Equal("Failed", report.SubmitButton.text);
        Assert.False(report.SubmitButton.EnabledSelf);
    }

    [Fact]
    public void Submitting_without_a_reason_only_dims_the_button()
    {
        var report = ReportWith("z1");
        _ = report.SubmitReport();
        _w.Frames(5);
        Assert.Equal(0.6f, report.SubmitButton!.Style.Opacity);
        Assert.DoesNotContain(_w.Api.Calls, c => c.StartsWith("report", StringComparison.Ordinal));
    }

    /// <summary>
    /// Any minted pages must be scripted before this call, since the opening query goes out during
    /// its 1.2 s. Callers can then count on exactly one recorded call.
    /// </summary>
    private SelectTeamController TeamChoice()
    {
        _w.AddStore();
        var team = ContentScenes.AddTeamChoice(n => new SceneObject(n), null);
        team.SceneObject.SetActive(true);
        _w.Seconds(1.2);
        return team;
    }

    [Fact]
    public void Typing_abc_then_abcd_within_a_second_searches_once_for_abcd()
    {
        _w.Api.MintedPages.Add([new ZibcoinUserMinted { id = "c1", token_symbol = "ZIB", owner_id = "9" }]);
        var team = TeamChoice();
        Assert.Equal(["me.minted search=null tournament=True"], _w.Api.Calls);
        // Each change restarts a one-second wait. "abc" would be due at 1.0 s, but "abcd" at 0.5 s
        // moves that to 1.5 s: nothing is sent by 1.4 s, and one query is by 1.6 s.
        team.SearchField!.Value = "abc";
        _w.Seconds(0.5);
        team.SearchField.Value = "abcd";
        _w.Seconds(0.9);
        Assert.Single(_w.Api.Calls);
        _w.Seconds(0.2);
        Assert.Equal("me.minted search=abcd tournament=True", _w.Api.Calls[^1]);
        Assert.Equal(2, _w.Api.Calls.Count);
        team.SearchField.Value = "";
        _w.Seconds(1.1);
        Assert.Equal("me.minted search=null tournament=True", _w.Api.Calls[^1]); // an emptied search asks for all
        Assert.Equal(3, _w.Api.Calls.Count);
    }

    [Fact]
    public void The_placeholder_comes_back_on_an_empty_field_and_leaves_on_focus()
    {
        var team = TeamChoice();
        Assert.Equal(SelectTeamController.PlaceholderText, team.SearchField!.Value);
        Assert.Equal(0.3f, team.SearchField.Style.Opacity);
        team.OnFocus();
        Assert.Equal("", team.SearchField.Value);
        Assert.Equal(1f, team.SearchField.Style.Opacity);
        team.OnBlur();
        Assert.Equal(SelectTeamController.PlaceholderText, team.SearchField.Value);
        // Waiting longer than the one-second search delay proves that no query was pending; the
        // single call is the opening one.
        _w.Seconds(1.5);
        Assert.Single(_w.Api.Calls); // the placeholder searched nothing
    }

    [Fact]
    public void The_team_list_shows_owner_marks_on_own_coins_only_and_no_ads()
    {
        _w.Api.MintedPages.Add(
        [
            new ZibcoinUserMinted { id = "c1", token_symbol = "ZIB", owner_id = "9", total_supply = 12 },
            new ZibcoinUserMinted { id = "c2", token_symbol = "ADS", owner_id = "9" },
            new ZibcoinUserMinted { id = "c3", token_symbol = "ADS1", owner_id = "9" },
        ]);
        // The sponsored filter compares the whole symbol, so ADS disappears and ADS1 stays as the
        // second row.
        var team = TeamChoice();
        var rows = team.ZibcoinsContainer!.Children.ToList();
        Assert.Equal(["ZIB", "ADS1"], rows.Select(r => r.Q<Label>("Token")!.Text));
        Assert.Equal("12", rows[0].Q<Label>("Supply")!.Text);
        Assert.All(rows, r => Assert.Null(r.Q("Owner"))); // no stored token: no coin is the player's
    }

    [Fact]
    public void Confirming_no_team_logs_the_approval_and_leaves_the_team_empty()
    {
        var team = TeamChoice();
        // A team is set beforehand so that the null read at the end shows it was cleared, not
        // merely never set.
        Client.Session.Game.GameSessionInfo.SelectedTeam = "OLD";
        using var logs = Runtime.Logging.LogCapture.Start();
        team.BackButton!.SendEvent(new ClickEvent());
        _w.Frames(5);
        Assert.Equal(SelectTeamController.NoTeam, team.PickModal!.Q<Label>("TokenName")!.Text);
        team.OnZibcoinConfirm();
        Assert.Null(Client.Session.Game.GameSessionInfo.SelectedTeam);
        // The line must end right after the space, which shows that no team name was logged.
        Assert.Contains(logs.Lines, l => l.EndsWith("You approved zibcoin ", StringComparison.Ordinal));
    }
}
