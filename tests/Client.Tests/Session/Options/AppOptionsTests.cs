/*
 * Checks how command-line arguments become options, and how verbose log switches are applied. Most
 * tests parse an argument array and compare the resulting properties; malformed input must throw
 * an ArgumentException that names the option. Only the verbose switches touch static state, so
 * that test undoes them itself.
 */
using Client.Session.Boot;
using Client.Session.Options;
using Client.Session.Shared;

namespace Client.Tests.Session.Options;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read_and_screenshots_at_frames_accumulate()
    {
        var options = AppOptions.Parse([
            "--headless", "--frames", "200", "--screenshot", "a/last.png", "--screenshot-at", "10:a/ten.png",
            "--screenshot-at", "20:C:/x.png", "--data-dir", "d", "--scene", "TablePreview", "--fixed-step", "--await-attack", "8",
        ]);
        Assert.Equal(8, options.AwaitAttackSeconds);
        Assert.True(options.Headless);
        Assert.True(options.FixedStep);
        Assert.Equal(200, options.Frames);
        Assert.Equal("a/last.png", options.ScreenshotPath);
        // Only the first colon separates frame and path, so the drive colon in "20:C:/x.png" stays
        // in the path.
        Assert.Equal([(10, "a/ten.png"), (20, "C:/x.png")], options.ScreenshotsAt);
        Assert.Equal("d", options.DataDirectory);
        Assert.Equal("TablePreview", options.SceneName);
    }

    /// <summary>
    /// The rows cover a missing value, numbers out of range, an empty half beside the colon, lists
    /// without a usable entry, and blank paths. An option is refused instead of falling back to a
    /// default.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot-at", "0:x.png")]
    [InlineData("--screenshot-at", "5:")]
    [InlineData("--screenshot-at", ":x.png")]
    [InlineData("--await-attack", "0")]
    [InlineData("--verbose")]
    [InlineData("--verbose", ",")]
    [InlineData("--window")]
    [InlineData("--seed-game", "100")]
    [InlineData("--seed-game", ":1,2")]
    [InlineData("--seed-game", "-5:1")]
    [InlineData("--seed-game", "100:1,x")]
    [InlineData("--seed-game", "100:-1")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    public void Malformed_options_are_refused_with_the_option_named(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
        Assert.Contains(args[0], e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_longer_than_another_instance_takes_is_refused_not_dropped()
    {
        // The prefix has 23 characters, so this link has 8215 and exceeds the 8192 named in the
        // message. The one below has 8023 and is taken unchanged.
        var link = "tesmora.zibbetgame://x/" + new string('a', 8192);
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse([link]));
        Assert.Contains("8192", e.Message, StringComparison.Ordinal);
        Assert.Equal("tesmora.zibbetgame://x/" + new string('a', 8000), AppOptions.Parse(["tesmora.zibbetgame://x/" + new string('a', 8000)]).DeepLink);
    }

    [Fact]
    public void Of_two_links_the_first_is_opened_and_the_second_named_as_not_opened()
    {
        // The option between the links shows that links are recognised wherever they stand and do
        // not end the parsing.
        var options = AppOptions.Parse(["tesmora.zibbetgame://first", "--headless", "tesmora.zibbetgame://second"]);
        Assert.Equal("tesmora.zibbetgame://first", options.DeepLink);
        Assert.Equal(["tesmora.zibbetgame://second"], options.IgnoredLinks);
    }

    [Theory]
    [InlineData("250:1,2,3,8,10", 250, new uint[] { 1, 2, 3, 8, 10 })]
    [InlineData("0:", 0, new uint[0])]
    [InlineData("40: 7 , 9", 40, new uint[] { 7, 9 })]
    public void A_game_seed_gives_the_balance_and_the_owned_zibbets_in_order(string text, long balance, uint[] owned)
    {
        var seed = AppOptions.Parse(["--seed-game", text]).SeedGame!;
        Assert.Equal(balance, seed.Balance);
        Assert.Equal(owned, seed.Owned);
    }

    [Fact]
    public void Verbose_classes_accumulate_from_comma_lists_with_or_without_brackets()
    {
        // Brackets and spaces are stripped from the names, a repeated option adds to the list, and
        // "*" is kept as written.
        var options = AppOptions.Parse(["--verbose", "SceneLoader, [TweenManager]", "--verbose", "*"]);
        Assert.Equal(["SceneLoader", "TweenManager", "*"], options.VerboseClasses);
    }

    [Fact]
    public void Verbose_switches_come_from_the_options_and_the_environment()
    {
        try
        {
            AppShell.ApplyVerboseSwitches(["SceneLoader"], "AudioMixer, Journal");
            Assert.True(Runtime.Logging.Log.IsVerbose("SceneLoader"));
            Assert.True(Runtime.Logging.Log.IsVerbose("AudioMixer"));
            Assert.True(Runtime.Logging.Log.IsVerbose("Journal"));
            Assert.False(Runtime.Logging.Log.IsVerbose("TweenManager"));
        }
        finally
        {
            // Verbose switches are static and would stay on for later tests.
            foreach (var name in new[] { "SceneLoader", "AudioMixer", "Journal" }) Runtime.Logging.Log.SetVerbose(name, false);
        }
    }

    [Fact]
    public void No_options_open_the_window_until_it_is_closed()
    {
        var options = AppOptions.Parse([]);
        Assert.False(options.Headless);
        // Frames is 0 when the option is absent, which is why an explicit "--frames 0" is refused
        // above.
        Assert.Equal(0, options.Frames);
        Assert.Empty(options.ScreenshotsAt);
        Assert.Null(options.SeedGame);
    }
}
