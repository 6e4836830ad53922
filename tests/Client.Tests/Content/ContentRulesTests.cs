using Client.Content.Coins;
using Client.Content.Feed;
using Client.Content.Store;
using Client.Content.Tapping;
using Client.Content.Teams;

namespace Client.Tests.Content;

/// <summary>The content screens' rules that need no scene: where a released drag goes, the mints bar, the bottom signal,
/// the search pushes, the stored views map and the coins the lists leave out.</summary>
public sealed class ContentRulesTests
{
    [Theory]
    [InlineData(0f, -49f, 0, 5, 0)]     // a slow drag to 49 % springs back
    [InlineData(0f, -51f, 0, 5, 1)]     // 51 % moves on
    [InlineData(0f, -50f, 0, 5, 0)]     // exactly half goes to the even slide
    [InlineData(0f, -150f, 1, 5, 2)]
    [InlineData(-1500f, -5f, 0, 5, 1)]  // a short fast flick up pages by one
    [InlineData(1500f, -95f, 1, 5, 0)]  // and down
    [InlineData(-1500f, -400f, 4, 5, 4)] // a flick up on the last slide stays on it
    [InlineData(1500f, 10f, 0, 5, 0)]   // a flick down on the first stays on it
    [InlineData(0f, -900f, 4, 5, 4)]    // never past the last slide
    public void A_released_drag_settles_on_its_slide(float velocity, float offset, int current, int count, int target) =>
        Assert.Equal(target, ZibbetFeedController.ReleaseTarget(velocity, offset, current, count));

    [Theory]
    [InlineData(40f, 0, 5, 2.5f)]   // dragging down on the first slide moves a quarter
    [InlineData(-40f, 4, 5, -2.5f)] // up on the last too
    [InlineData(-40f, 0, 5, -10f)]  // otherwise one to one
    public void Past_either_end_the_drag_moves_a_quarter(float dy, int current, int count, float percent) =>
        Assert.Equal(percent, ZibbetFeedController.DragPercent(dy, 400f, current, count), 3);

    [Fact]
    public void One_mint_and_45_seconds_fill_the_first_bar_and_half_the_second()
    {
        var bar = ZibbetFeedController.MintsBar(mints: 1, seconds: 45, count: 3);
        Assert.Equal([(100f, 1f), (50f, 1f), (0f, 0.5f)], bar);
    }

    [Theory]
    [InlineData(1000f, 500f, 500f, 500f, false, false, true, true)]   // at the bottom: one signal
    [InlineData(1000f, 500f, 500f, 500f, false, true, false, true)]   // and no second one there
    [InlineData(1000f, 500f, 449f, 500f, false, true, false, false)]  // scrolled up more than 50: re-armed
    [InlineData(1000f, 500f, 460f, 500f, false, true, false, true)]   // 40 up is not enough
    [InlineData(1000f, 500f, 500f, 500f, true, false, false, false)]  // none while loading
    [InlineData(400f, 500f, 0f, 0f, false, false, false, false)]      // content shorter than the view never pages
    public void The_bottom_signal_fires_once_per_arrival(float content, float view, float value, float high, bool loading, bool armed,
        bool push, bool after)
    {
        var (p, a) = ZibcoinFeedController.BottomSignal(content, view, value, high, loading, armed);
        Assert.Equal((push, after), (p, a));
    }

    [Theory]
    [InlineData("abc", "", true)]
    [InlineData("Select team...", "", false)]   // the placeholder queries nothing
    [InlineData("  ", "", false)]               // clearing an empty search queries nothing
    [InlineData("", "abc", true)]               // clearing a search refetches
    [InlineData(" abc ", "abc", true)]
    public void Only_real_search_changes_are_pushed(string value, string search, bool pushed) =>
        Assert.Equal(pushed, SelectTeamController.ShouldPush(value, search));

    [Theory]
    [InlineData("{\"a\":2,\"b\":3}", "a=2,b=3")]
    [InlineData("{\"a\":2,\"b\":\"x\",\"c\":1.5}", "a=2")]  // non-integer values are skipped
    [InlineData("not json", "")]                            // unreadable text starts an empty map
    [InlineData("[1,2]", "")]
    public void The_stored_views_map_reads_safely(string json, string expected)
    {
        var views = ZibbetFeedController.ReadViews(json);
        Assert.Equal(expected, string.Join(",", views.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")));
    }

    [Theory]
    [InlineData("ADS", true)]
    [InlineData("Ads", true)]
    [InlineData("ads", true)]
    [InlineData("ads2", false)]
    [InlineData("ADS1", false)]
    [InlineData(null, false)]
    public void Only_the_sponsored_symbol_is_left_out(string? symbol, bool ads) => Assert.Equal(ads, ContentUser.IsAds(symbol));

    [Theory]
    [InlineData("u1", null, false)]  // no stored token: nobody's zibbet is the player's
    [InlineData(null, "", false)]
    [InlineData("u1", "u1", true)]
    [InlineData("u1", "u2", false)]
    public void Ownership_needs_a_known_player(string? owner, string? user, bool own) => Assert.Equal(own, ContentUser.IsOwn(owner, user));

    [Theory]
    [InlineData(99, 36)]
    [InlineData(100, 28)]
    [InlineData(0, 36)]
    public void The_result_is_smaller_from_100_taps(int taps, int size) => Assert.Equal(size, TapController.ResultFontSize(taps));
}
