/*
 * Tests the automatic hand tests: an AutoTests component with its configs, next to a
 * GameTestRunner whose SetGameData is replaced by a local function that records the games it
 * builds. Some tests deal a block and let the harness select and play the cards a config names.
 * Others raise the end of the hand animation, or call StartNextTest, and follow the launches to
 * the end of the run. Harness builds the two components, and DealtBlock deals and waits for the
 * processing.
 */
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.DevTools.HandTests;
using Client.Session.Hubs;
using Client.Tests.CardTable.Hand;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Tests.DevTools.HandTests;

public sealed class AutoTestsTests : IDisposable
{
    private readonly HandWorld _h = new();
    private readonly List<GameData> _written = [];

    public void Dispose()
    {
        // Both flags are static and outlive the test, so they are switched off here for whatever
        // runs next.
        ZibbetGame.InTestMode = false;
        Client.DevTools.DeveloperOptions.HandsPlayedByHarness = false;
        _h.Dispose();
    }

    private static GameTestConfig Config(string name, params string[] played) =>
        new() { name = name, testHand = HandWorld.Cards(8).ToArray(), testPlayedLayoutIDs = [.. played] };

    private (AutoTests Tests, GameTestRunner Runner) Harness(params GameTestConfig[] tests)
    {
        var root = new SceneObject("Harness");
        // The delegate returns a finished task, so a launch has no real wait for its game data.
        // Each game is also kept in _written, which lets a test count launches and compare
        // instances.
        var runner = root.AddComponent<GameTestRunner>(r => r.SetGameData = (balance, _, _, _, hand) =>
        {
            var data = new GameData { address = "own", balance = balance, hand = [.. hand] };
            _written.Add(data);
            return Task.FromResult(data);
        });
        var auto = root.AddComponent<AutoTests>(a =>
        {
            a._folderName = "no-such-folder";
            a.Tests = [.. tests];
            a._sessionContext = _h.World.Context;
        });
        _h.World.Frames(1);
        return (auto, runner);
    }

    private void DealtBlock(AutoTests auto)
    {
        _h.Deal(HandWorld.Cards(8));
        _h.World.Context.ScrollEvents.RaiseStartingAnimationFinished();
        // Processing may still be null right after the event, so the pattern waits until there is
        // a task and it has ended, whether it succeeded or failed.
        _h.World.RunUntil(() => auto.Processing is { IsCompleted: true });
    }

    /// <summary>Hooks the harness with the first test running, deals a block and returns the log of its processing.</summary>
    private LogCapture PlayFirstTest(GameTestConfig config)
    {
        var (auto, _) = Harness(config);
        auto.StartAutoTests();
        // The index is set by hand because no launch has taken place. Without it the dealt block
        // would play nothing, as the test of a block before the first launch shows.
        auto._currentTest = 0;
        // Capture starts before the deal so that no message is missed, and the caller disposes it.
        var capture = LogCapture.Start();
        DealtBlock(auto);
        return capture;
    }

    [Fact]
    public void A_test_selects_its_cards_in_the_dealt_hand_and_plays_them()
    {
        _h.HeldMethods.Add("zibbetgame.play_layout");
        using var capture = PlayFirstTest(Config("pair", "h2", "h5"));
        Assert.Contains(capture.Entries, e => e.Message == "[AutoTests] Test 'pair': Hand played");
        Assert.Contains(_h.World.Calls, c => c.Method == "zibbetgame.play_layout" && c.Data.Contains("h2") && c.Data.Contains("h5"));
    }

    [Fact]
    public void An_empty_selection_is_answered_no_cards_selected()
    {
        var empty = GameTestConfig.FromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "DevTools", "HandTests", "empty-selection.json")), "empty-selection");
        Assert.Empty(empty.testPlayedLayoutIDs);
        using var capture = PlayFirstTest(empty);
        Assert.Contains(capture.Entries, e => e.Message == "[AutoTests] Test 'empty-selection': No cards selected");
    }

    [Fact]
    public void A_card_missing_from_the_hand_ends_the_test_with_the_hand_ids_and_plays_nothing()
    {
        _h.HeldMethods.Add("zibbetgame.play_layout");
        using var capture = PlayFirstTest(Config("missing", "h1", "zz"));
        Assert.Contains(capture.Entries, e => e.Message == "CCCARDS: [h7, h6, h5, h4, h3, h2, h1, h0]");
        Assert.Contains(capture.Entries, e => e.Message == "Not found card - zz");
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("card zz is not in the hand"));
        Assert.DoesNotContain(_h.World.Calls, c => c.Method == "zibbetgame.play_layout");
        // Ids are handled in the config's order, so h1 was selected before zz was looked up, and
        // it stays selected after the test ends.
        Assert.Contains(_h.Card("h1"), _h.Hand.SelectedCards);
    }

    [Fact]
    public void A_block_dealt_before_the_first_launch_plays_nothing()
    {
        var (auto, _) = Harness(Config("pair", "h2"));
        auto.StartAutoTests();
        DealtBlock(auto);
        Assert.Empty(_h.Hand.SelectedCards);
    }

    /// <summary>
    /// Two configs take three events: the first two each launch a test, and the third finds none
    /// left and ends the run.
    /// </summary>
    [Fact]
    public void Each_scoring_end_launches_the_next_test_in_test_mode_until_the_end_switches_it_off()
    {
        var (auto, runner) = Harness(Config("first"), Config("second"));
        // This is the address SetGameData gives its games, so the game written last can be found
        // as the current one.
        _h.World.Info.LocalGameAddress = "own";
        var starts = 0;
        void Count() => starts++;
        // The event is static, so the handler is removed in the finally block; left in place, it
        // would go on counting in later tests.
        GameEvents.OnBlockStarting += Count;
        try
        {
            using var capture = LogCapture.Start();
            GameEvents.RaiseHandAnimationFinished();
            _h.World.Frames(2);
            Assert.True(ZibbetGame.InTestMode);
            Assert.Same(auto.Tests[0], runner.testConfig);
            Assert.Same(_written[^1], _h.World.Info.CurrentGameData);
            Assert.Contains(capture.Entries, e => e.Message == "Тест запущен с конфигурацией: first");
            GameEvents.RaiseHandAnimationFinished();
            _h.World.Frames(2);
            Assert.True(ZibbetGame.InTestMode);
            Assert.Equal(2, starts);
            Assert.DoesNotContain(capture.Entries, e => e.Message == "End of auto tests");
            GameEvents.RaiseHandAnimationFinished();
            // No frame runs after the third event, so the run ends inside the event call itself.
            // The message is second to last because one more entry is logged after it.
            Assert.Equal("End of auto tests", capture.Entries[^2].Message);
            Assert.False(ZibbetGame.InTestMode);
            Assert.Equal(2, _written.Count);
        }
        finally
        {
            GameEvents.OnBlockStarting -= Count;
        }
    }

    [Fact]
    public void Without_tests_the_next_test_ends_the_run_at_once_and_without_a_config_the_runner_refuses()
    {
        var (auto, runner) = Harness();
        using var capture = LogCapture.Start();
        auto.StartNextTest();
        Assert.Contains(capture.Entries, e => e.Message == "End of auto tests");
        runner.testConfig = null;
        // Without a config the runner logs an error and returns a task that is already complete,
        // and test mode stays off.
        Assert.True(runner.LaunchTest().IsCompleted);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message == "Не выбрана конфигурация теста!");
        Assert.False(ZibbetGame.InTestMode);
    }
}
