/*
 * Tests GameplayPanelUI with a fake hand and fake coins, so that clicks can be counted and coins
 * land on known frames. The constructor wires buttons, labels and fakes into the panel, and tests
 * push values in through its update methods or the context's events. Selection has no event in the
 * fake hand, so a frame must run before the buttons reflect it. Formatting depends on the current
 * culture, which is set to invariant for each test and put back in Dispose.
 */
using System.Collections;
using System.Globalization;
using Client.GamePanels.Gameplay;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Timing;

namespace Client.Tests.GamePanels.Gameplay;

/// <summary>The gameplay bar: compact balance, its coin count-up, the buttons' states and the spectator's dead clicks.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class GameplayPanelUITests : IDisposable
{
    private readonly GameLoop _loop = new(new ManualFrameClock(0.1));
    /// <summary>
    /// Captured by the initializer, before the constructor body switches to the invariant culture,
    /// so Dispose restores the culture that was there before the test.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly BlockSessionContext _context;
    private readonly FakeHand _hand = new();
    private readonly FakeCoins _coins = new();
    private readonly GameplayPanelUI _panel;
    private readonly List<string> _readouts = new();

    public GameplayPanelUITests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _context = new SceneObject("view").AddComponent<BlockSessionContext>();
        _panel = new SceneObject("panel").AddComponent<GameplayPanelUI>(p =>
        {
            p._sessionContext = _context;
            p._coinsParticlesManage = _coins;
            p.Hand = _hand;
            p.playButton = Button("play");
            p.discardButton = Button("discard");
            p.openShopButton = Button("shop");
            p.showDeckButton = Button("deck");
            p.switchSortTypeButton = Button("sort");
            p.openSessionInfoButton = Button("info");
            p.balanceText = Label("balance");
            p.remainingDiscardsText = Label("discards");
        });
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _loop.Dispose();
    }

    private static UIButton Button(string name) => new SceneObject(name).AddComponent<UIButton>();

    private static RichTextLabel Label(string name) => new SceneObject(name).AddComponent<RichTextLabel>();

    private sealed class FakeHand : IGameplayHand
    {
        public int SelectedCount { get; set; }
        public int Plays, Discards, Sorts;
        /// <summary>
        /// Returned by both PlayHand and DiscardHand, so a test can choose the result the panel
        /// receives after a click.
        /// </summary>
        public GameActionResults Answer = GameActionResults.Success;

        public Task<GameActionResult> PlayHand()
        {
            Plays++;
            return Task.FromResult(new GameActionResult(true, "", Answer));
        }

        public Task<GameActionResult> DiscardHand()
        {
            Discards++;
            return Task.FromResult(new GameActionResult(true, "", Answer));
        }

        public void SwitchSortType() => Sorts++;
    }

    private sealed class FakeCoins : ICoinsParticles
    {
        public int Arrivals = 8;
        public event Action? OnParticleCollisionAction;

        /// <summary>
        /// An event without subscribers is null, hence the fallback to 0. The count shows whether
        /// the panel has unsubscribed.
        /// </summary>
        public int Listeners => OnParticleCollisionAction?.GetInvocationList().Length ?? 0;

        public void Arrive() => OnParticleCollisionAction?.Invoke();

        /// <summary>
        /// Yields before each coin, so one coin lands per frame and none lands during the call that
        /// starts the routine. With Arrivals at 3 the routine ends after three coins, short of the
        /// eight that a full count-up takes.
        /// </summary>
        public IEnumerator Play()
        {
            for (var i = 0; i < Arrivals; i++)
            {
                yield return null;
                OnParticleCollisionAction?.Invoke();
            }
        }
    }

    /// <summary>
    /// One decimal at most, with halves rounded away from zero: 1050 is 1.05 thousand and shows
    /// 1.1K. The unit is picked before rounding, so 999,950 is 999.95 thousand and shows 1000K, not
    /// 1M. long.MinValue is listed because its absolute value does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(0L, "", "0")]
    [InlineData(999L, "", "999")]
    [InlineData(1000L, "", "1K")]
    [InlineData(1500L, "", "1.5K")]
    [InlineData(1050L, "", "1.1K")]
    [InlineData(2_000_000L, "", "2M")]
    [InlineData(-1500L, "", "-1.5K")]
    [InlineData(999_950L, "", "1000K")]
    [InlineData(long.MaxValue, "", "9.2Qi")]
    [InlineData(long.MinValue, "", "-9.2Qi")]
    [InlineData(1500L, "de-DE", "1,5K")]
    public void The_balance_shows_in_compact_form_with_the_cultures_separator(long balance, string culture, string text)
    {
        CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        Assert.Equal(text, GameplayPanelUI.GetCorrectBalance(balance));
    }

    /// <summary>
    /// The rise is 1800 - 1000 = 800, so each coin adds 100. Eight coins reach 1.8K by steps; with
    /// three the text stops at 1.3K and jumps to the exact balance when the coins end.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { "1.1K", "1.2K", "1.3K", "1.4K", "1.5K", "1.6K", "1.7K", "1.8K" })]
    [InlineData(3, new[] { "1.1K", "1.2K", "1.3K", "1.8K" })]
    public void A_rise_after_a_played_layout_counts_up_an_eighth_per_coin_and_ends_on_the_exact_balance(int arrivals, string[] shown)
    {
        _coins.Arrivals = arrivals;
        _panel.UpdateBalanceDisplay(1000);
        _loop.RunFrames(1);

        _panel.UpdateBalanceWithParticles(1800);
        // The limit of 40 frames keeps a count-up that never ends from hanging the test; the
        // assert after the loop then fails.
        for (var i = 0; i < 40 && (_panel.WaitingAnimation || _readouts.Count == 0); i++)
        {
            // A balance from the hub during the count-up is dropped.
            _context.LocalGameEvents.RaiseBalanceChanged(5, false);
            _loop.RunFrames(1);
            // Stores a text when it differs from the last one, so idle frames add nothing. The
            // first reading is stored whatever it is, so the first coin must land within the first
            // frame, or 1K would head the list.
            if (_readouts.Count == 0 || _readouts[^1] != _panel.balanceText!.Text) _readouts.Add(_panel.balanceText!.Text);
        }

        Assert.False(_panel.WaitingAnimation);
        Assert.Equal(shown, _readouts);
    }

    [Fact]
    public void A_count_up_stopped_by_disabling_the_bar_lets_go_of_the_coins_and_shows_later_balances()
    {
        _panel.UpdateBalanceDisplay(1000);
        _loop.RunFrames(1);
        _panel.UpdateBalanceWithParticles(1800);
        // Three frames land at most three of the eight coins, so the bar is switched off in the
        // middle of the count-up.
        _loop.RunFrames(3);
        Assert.True(_panel.WaitingAnimation);

        _panel.SceneObject.SetActive(false);
        _panel.SceneObject.SetActive(true);
        _loop.RunFrames(1);

        Assert.Equal(0, _coins.Listeners);
        Assert.False(_panel.WaitingAnimation);
        Assert.Equal("1.8K", _panel.balanceText!.Text);
        // A late coin must change nothing now that the panel has unsubscribed. The next balance
        // event must get through, which it would not if the panel still believed it was counting.
        _coins.Arrive();
        _context.LocalGameEvents.RaiseBalanceChanged(2500, false);
        Assert.Equal("2.5K", _panel.balanceText!.Text);
    }

    [Fact]
    public void A_drop_updates_at_once_and_an_equal_text_starts_no_count_up()
    {
        _panel.UpdateBalanceDisplay(1000);
        // 1040 is 1.04 thousand and shows 1K, the same text as 1000, so there is nothing to count
        // up. The fall to 300 is written without running a frame.
        _panel.UpdateBalanceWithParticles(1040);
        Assert.False(_panel.WaitingAnimation);
        _panel.UpdateBalanceWithParticles(300);
        Assert.False(_panel.WaitingAnimation);
        Assert.Equal("300", _panel.balanceText!.Text);
    }

    [Theory]
    [InlineData(2, 3, true, true)]
    [InlineData(2, 0, true, false)]
    [InlineData(0, 3, false, false)]
    public void Selection_and_remaining_discards_set_what_can_be_pressed(int selected, int discards, bool play, bool discard)
    {
        // Discarding needs both a selection and a remaining discard, while playing needs the
        // selection alone; the three cases cover both, no discards, and no selection.
        _panel.UpdateRemainingDiscardsDisplay(discards);
        _hand.SelectedCount = selected;
        _loop.RunFrames(1);

        Assert.Equal(play, _panel.playButton!.Interactable);
        Assert.Equal(discard, _panel.discardButton!.Interactable);
        Assert.Equal(discards.ToString(CultureInfo.InvariantCulture), _panel.remainingDiscardsText!.Text);
    }

    [Theory]
    [InlineData(GameSessionController.GameMode.Game, 1)]
    [InlineData(GameSessionController.GameMode.Spectator, 0)]
    public void Clicks_drive_the_hand_and_the_hub_except_in_a_spectator_view(GameSessionController.GameMode mode, int expected)
    {
        var shops = 0;
        _context.LocalUIEvents.OnShopOpened += () => shops++;
        _context.Mode = mode;
        // A selected card and two discards make play and discard available, so the zeros in the
        // spectator case come from the mode.
        _hand.SelectedCount = 1;
        _panel.UpdateRemainingDiscardsDisplay(2);
        _loop.RunFrames(1);

        _panel.playButton!.Click();
        _panel.discardButton!.Click();
        _panel.switchSortTypeButton!.Click();
        _panel.openShopButton!.Click();
        _loop.RunFrames(1);

        Assert.Equal([expected, expected, expected, expected], new[] { _hand.Plays, _hand.Discards, _hand.Sorts, shops });
    }

    [Theory]
    [InlineData(GameState.WaitingForPlayerInput, true)]
    [InlineData(GameState.ShowingBlockResult, false)]
    public void Shop_and_deck_buttons_answer_only_while_the_game_waits_for_the_player(GameState state, bool enabled)
    {
        _context.State = state;
        Assert.Equal(enabled, _panel.openShopButton!.Enabled);
        Assert.Equal(enabled, _panel.showDeckButton!.Enabled);
        // The sort button is enabled in both states, unlike the shop and deck buttons.
        Assert.True(_panel.switchSortTypeButton!.Enabled);
    }

    [Fact]
    public void An_unknown_result_code_is_logged_as_an_error_and_plays_nothing()
    {
        using var logs = Runtime.Logging.LogCapture.Start();
        // C# lets a cast put any number of the underlying type into an enum. The fake hand hands
        // this one back from PlayHand, so the panel meets it after the click.
        _hand.Answer = (GameActionResults)299;
        _hand.SelectedCount = 1;
        _loop.RunFrames(1);
        _panel.playButton!.Click();
        _loop.RunFrames(1);
        Assert.True(logs.Contains(Runtime.Logging.LogLevel.Error, "[GameplayPanelUI] unknown result code"));
    }
}
