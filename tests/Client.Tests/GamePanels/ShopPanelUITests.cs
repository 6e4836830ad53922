/*
 * Tests the shop panel's buttons, prices and animations against a fake shop that counts its calls
 * and a fake attack presentation. The constructor wires both fakes and a sound recorder into a
 * newly built panel and runs one frame. Money is set on the fake shop, while selection, prices and
 * opening arrive as events of the session context, as the panel would hear them in play. Clicks go
 * through the panel's own handlers, and frames are run before results are read so that awaited
 * shop calls can finish. Outcomes show in the call counters, the recorded sounds and the sprite a
 * button displays.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack;
using Client.GamePanels.PanelKit;
using Client.GamePanels.Shop;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.GamePanels.Multiplayer;
using Client.Presentation.Animation;
using Client.Presentation.Text;
using Runtime.Effects;
using Client.Tests.CardTable;
using Client.Tests.TableView;

namespace Client.Tests.GamePanels;

public sealed class ShopPanelUITests : CardTableLoopTest
{
    private readonly FakeShop _shop = new();
    private readonly RecordedSounds _sounds = new();
    private readonly BlockSessionContext _context;
    private readonly FakeAttacks _attacks = new();
    private readonly ShopPanelUI _panel;

    public ShopPanelUITests()
    {
        _context = PanelTestKit.Context();
        _context.MultiplayerEventsVisual = _attacks;
        _panel = ShopPanelBuilder.Create(PanelTestKit.Canvas(), _context, _shop);
        _panel.Sounds = _sounds;
        // Short waits before and after a reroll let the whole animation end within the few frames
        // that the reroll test runs.
        _panel.RerollLeadSeconds = 0.2f;
        _panel.RerollTailSeconds = 0.2f;
        Loop.RunFrames(1);
    }

    /// <summary>
    /// Replaces the whole own row with count new zibbets. No event is raised here, so a test must
    /// raise one or click before the panel can be expected to react.
    /// </summary>
    private void Own(int count) =>
        _context.View().PlayerBlock = new PlayingBlock(null, Row(Enumerable.Range(0, count).Select(i => (Client.CardTable.Cards.CardBase)Zibbet("o" + i)).ToArray()));

    /// <summary>
    /// Only announces a selection and its price; no cards are actually picked. The price comes
    /// last, so the button state is read after both values are known.
    /// </summary>
    private void Select(int count, long price)
    {
        _context.LocalGameEvents.RaiseShopSelectedCardsChanged(count, false);
        _context.LocalGameEvents.RaiseBuyPriceChanged(price, false);
    }

    /// <summary>
    /// The limit applies to owned plus selected: 5 + 2 = 7 passes, 6 + 2 = 8 is refused, and 0 + 8
    /// is refused even with an empty row. Owning seven with nothing selected still reaches the
    /// shop.
    /// </summary>
    [Theory]
    [InlineData(6, 2, false)]
    [InlineData(5, 2, true)]
    [InlineData(7, 0, true)]
    [InlineData(0, 7, true)]
    [InlineData(0, 8, false)]
    public void A_purchase_goes_to_the_shop_only_while_the_owned_zibbets_stay_within_seven(int owned, int selected, bool reachesShop)
    {
        _shop.CurrentCurrency = 100;
        Own(owned);
        Select(selected, 10);
        var swungWhenRefused = new List<int>();
        // The refusal event carries the number of owned zibbets, which is why the refused case
        // expects a list holding just that count.
        _panel.OnOwnedLimitRefused += swungWhenRefused.Add;

        _panel.OnBuyClicked();
        Loop.RunFrames(2);

        Assert.Equal(reachesShop ? 1 : 0, _shop.Buys);
        Assert.Equal(reachesShop ? [] : [owned], swungWhenRefused);
        Assert.Equal(reachesShop ? _panel._buyButtonActiveSprite : _panel.buyButton!.SpriteState.DisabledSprite, ShopPanelUI.Shown(_panel.buyButton));
        Assert.Equal(reachesShop ? ["buy"] : ["not enough money"], _sounds.Played);
    }

    [Fact]
    public void While_the_shop_stands_open_the_balance_breathes_and_the_buy_caption_waves_and_both_rest_once_it_closes()
    {
        // The pulse scales the parent of the balance text, not the text object itself.
        var balance = _panel.balanceText!.SceneObject.Parent!.Transform;
        var caption = _panel.buyButton!.SceneObject.GetComponentsInChildren<TextVisuals>().Single();
        var rest = balance.LocalScale;
        Loop.RunFrames(5);
        Assert.Equal(rest, balance.LocalScale);
        // A caption that has never waved may have no sequence at all, so null counts as resting.
        Assert.False(caption.CurrentSequence?.IsPlaying ?? false);

        _context.LocalUIEvents.RaiseShopOpened();
        Loop.RunFrames(3);
        Assert.NotEqual(rest, balance.LocalScale);
        Assert.True(caption.CurrentSequence?.IsPlaying);

        _context.LocalUIEvents.RaiseShopClosed();
        Loop.RunFrames(1);
        Assert.Equal(rest, balance.LocalScale);
        Assert.False(caption.CurrentSequence?.IsPlaying ?? false);
    }

    [Fact]
    public void The_shop_logo_breathes_and_glows_while_the_shop_stands_open_and_settles_once_it_closes()
    {
        var logo = _panel.SceneObject.GetComponentsInChildren<ZibbetShopLogoAnimation>().Single();
        var glow = logo.GetComponent<UIEffect>()!;
        Loop.RunFrames(5);
        Assert.Equal(Vector3.One, logo.Transform.LocalScale);
        Assert.Equal(0f, glow.Progress);

        _context.LocalUIEvents.RaiseShopOpened();
        Loop.RunFrames(10);
        Assert.True(logo.Transform.LocalScale.X > 1f);
        // The lower bound proves that the glow has started, and the upper one that it does not
        // pass the end value of its preset.
        Assert.InRange(glow.Progress, 0.01f, DissolvePresets.ZibbetShopAnimation.To);

        _context.LocalUIEvents.RaiseShopClosed();
        Loop.RunFrames(10);
        // The scale is compared to three decimals because it may settle with a small rounding
        // error, while the glow must return to exactly zero.
        Assert.Equal(1f, logo.Transform.LocalScale.X, 3);
        Assert.Equal(0f, glow.Progress);
    }

    [Fact]
    public void A_sale_that_frees_room_under_the_limit_shows_the_buy_button_ready_at_once()
    {
        _shop.CurrentCurrency = 100;
        Own(7);
        Select(1, 10);
        // 7 owned + 1 selected = 8, so the button is disabled although the money suffices.
        Assert.Equal(_panel.buyButton!.SpriteState.DisabledSprite, ShopPanelUI.Shown(_panel.buyButton));

        // The sold zibbet has left the own row when the shop reports the sell price of what is still selected.
        Own(6);
        // The sell price event alone must make the panel judge the buy button again: 6 + 1 = 7 now
        // fits, with no new selection or buy price event.
        _context.LocalGameEvents.RaiseSellPriceChanged(0, false);
        Assert.Equal(_panel._buyButtonActiveSprite, ShopPanelUI.Shown(_panel.buyButton));
    }

    [Theory]
    [InlineData(0, "0<sprite=16>", false)]
    [InlineData(1, "1<sprite=15>", true)]
    [InlineData(15, "15<sprite=15>", true)]
    public void The_sell_price_takes_the_active_icon_and_colour_only_above_zero(long price, string text, bool active)
    {
        _context.LocalGameEvents.RaiseSellPriceChanged(price, false);

        Assert.Equal(text, _panel.sellPriceText!.Text);
        Assert.Equal(active ? _panel._activeButtonColor : _panel._inactiveButtonColor, _panel.sellPriceText.Color);
        Assert.Equal(active ? _panel._sellButtonActiveSprite : _panel._sellButtonInactiveSprite, ShopPanelUI.Shown(_panel.sellButton));
    }

    /// <summary>
    /// With nothing selected the price is 0 and the money 4, so only the empty selection disables
    /// the button; with five items at 9 the money falls short and the other sprite is due.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(5, 9, true)]
    public void A_disabled_buy_button_tells_an_empty_selection_from_short_money(long count, long price, bool moneyShort)
    {
        _shop.CurrentCurrency = 4;
        Select((int)count, price);

        var expected = moneyShort ? _panel._buyButtonNotEnoughMoneySprite : _panel._buyButtonNoItemSelectedSprite;
        Assert.Equal(expected, ShopPanelUI.Shown(_panel.buyButton));
    }

    public enum Action { Buy, Sell }

    [Theory]
    [InlineData(Action.Buy)]
    [InlineData(Action.Sell)]
    public void A_second_click_while_one_is_awaited_starts_no_call_and_sounds_not_enough_money(Action action)
    {
        _shop.CurrentCurrency = 100;
        Select(1, 10);
        // Leaves the first call unfinished, so the second click arrives while the panel is still
        // awaiting the answer.
        _shop.Hold = true;
        Click(action);
        Click(action);
        Loop.RunFrames(2);

        Assert.Equal(1, action == Action.Buy ? _shop.Buys : _shop.Sells);
        // The only sound so far comes from the refused second click; the first click stays silent
        // until its result arrives.
        Assert.Equal(["not enough money"], _sounds.Played);

        // Finishing the held call must unlock the button again, which the third click proves by
        // raising the counter to 2.
        _shop.Release(new ShopActionResult(true, "ok", ShopActionResults.Success));
        Loop.RunFrames(2);
        Click(action);
        Loop.RunFrames(2);
        Assert.Equal(2, action == Action.Buy ? _shop.Buys : _shop.Sells);
    }

    private void Click(Action action)
    {
        if (action == Action.Buy) _panel.OnBuyClicked();
        else _panel.OnSellClicked();
    }

    /// <summary>
    /// Buying answers all the listed failures with the refusal sound, while selling stays silent on
    /// 400 and 401. An empty string means that no sound is expected and is filtered out before the
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(200, "buy", "sell")]
    [InlineData(400, "not enough money", "")]
    [InlineData(401, "not enough money", "")]
    [InlineData(402, "not enough money", "not enough money")]
    [InlineData(500, "not enough money", "not enough money")]
    public void Result_codes_answer_with_their_sounds(int number, string buySound, string sellSound)
    {
        var code = (ShopActionResults)number;
        _shop.Answer = new ShopActionResult(code == ShopActionResults.Success, "answer", code);
        // Nothing is selected or owned here, yet the click still reaches the shop, so the sound
        // depends on the answer's code alone.
        _panel.OnBuyClicked();
        Loop.RunFrames(2);
        _panel.OnSellClicked();
        Loop.RunFrames(2);

        Assert.Equal(new[] { buySound, sellSound }.Where(s => s.Length > 0), _sounds.Played);
        // Buy and sell both succeed on 200, but only the sale may notify the attack presentation,
        // hence 1 and not 2.
        Assert.Equal(code == ShopActionResults.Success ? 1 : 0, _attacks.Sold);
    }

    [Fact]
    public void An_opponent_attack_holds_selling_until_the_state_moves_on()
    {
        _attacks.Raise(MultiplayerEventState.OpponentAttack);
        _panel.OnSellClicked();
        Loop.RunFrames(2);
        Assert.Equal(0, _shop.Sells);

        _attacks.Raise(MultiplayerEventState.Default);
        _panel.OnSellClicked();
        Loop.RunFrames(2);
        Assert.Equal(1, _shop.Sells);
        // A state that the method does not handle must throw rather than silently leave the button
        // as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => _panel.SwitchSellBtnEnabled((MultiplayerEventState)4));
    }

    [Fact]
    public void The_buy_lock_of_an_attack_shows_the_chain_and_refuses_with_a_sound_only()
    {
        _shop.CurrentCurrency = 100;
        Select(1, 10);
        Assert.False(_panel.buyButtonChain!.ActiveSelf);

        _panel.ChangeBuyButtonState(false);
        Assert.True(_panel.buyButtonChain.ActiveSelf);
        Assert.Equal(_panel.buyButton!.SpriteState.DisabledSprite, ShopPanelUI.Shown(_panel.buyButton));

        // ChangeBuyButtonState above drives the look; this makes ZibbetApplied answer true for the
        // hand lock, so the click is tested with the attack in force.
        _attacks.Applied = Client.Backend.Records.ZibbetIds.HandLock;
        _panel.OnBuyClicked();
        Loop.RunFrames(2);
        Assert.Equal(0, _shop.Buys);
        Assert.Equal(["not enough money"], _sounds.Played);

        _panel.ChangeBuyButtonState(true);
        Assert.Equal((false, _panel._buyButtonActiveSprite), (_panel.buyButtonChain.ActiveSelf, ShopPanelUI.Shown(_panel.buyButton)));
    }

    [Fact]
    public void A_reroll_with_too_little_money_only_sounds_and_clicks_during_a_reroll_are_ignored()
    {
        _context.LocalGameEvents.RaiseRerollPriceChanged(5, false);
        _shop.CurrentCurrency = 4;
        _panel.OnRerollClicked();
        Loop.RunFrames(2);
        Assert.Equal((0, false), (_shop.Rerolls, _panel.inRerollAnimation));
        Assert.Equal(["not enough money"], _sounds.Played);

        // Money equal to the price is enough: 5 against 5 starts the reroll, where 4 was refused.
        _shop.CurrentCurrency = 5;
        _panel.OnRerollClicked();
        Loop.RunFrames(1);
        // Lands during the lead time, while the first reroll is running; the final count of 1
        // shows that it was dropped, not queued.
        _panel.OnRerollClicked();
        Assert.True(_panel.inRerollAnimation);
        Loop.RunFrames(10);
        Assert.Equal((1, false), (_shop.Rerolls, _panel.inRerollAnimation));
    }

    [Fact]
    public void A_spectator_view_ignores_the_clicks_but_its_displays_follow_the_events()
    {
        // The mode changes after the panel is built, so the handlers have to look at it when
        // clicked rather than remember it from creation.
        _context.Mode = GameSessionController.GameMode.Spectator;
        var closed = 0;
        _context.LocalUIEvents.OnShopClosed += () => closed++;
        _panel.OnBuyClicked();
        _panel.OnSellClicked();
        _panel.OnRerollClicked();
        _panel.OnCloseClicked();
        _context.LocalGameEvents.RaiseBalanceChanged(42, false);
        Loop.RunFrames(2);

        Assert.Equal((0, 0, 0, 0), (_shop.Buys, _shop.Sells, _shop.Rerolls, closed));
        Assert.Equal("<sprite=0>42", _panel.balanceText!.Text);
    }

    private sealed class FakeShop : IShopPanelActions
    {
        private TaskCompletionSource<ShopActionResult>? _held;

        public long CurrentCurrency { get; set; }
        public int Buys { get; private set; }
        public int Sells { get; private set; }
        public int Rerolls { get; private set; }
        public bool Hold { get; set; }
        public ShopActionResult Answer { get; set; } = new(true, "ok", ShopActionResults.Success);

        public void Release(ShopActionResult result)
        {
            // Cleared before the result is set, because continuations can run inside SetResult and
            // may call the shop again; such a call must be answered at once.
            Hold = false;
            _held?.SetResult(result);
        }

        /// <summary>
        /// Without Hold the task is already complete. With Hold each call stores a new source, so
        /// Release completes only the latest one.
        /// </summary>
        private Task<ShopActionResult> Next()
        {
            if (!Hold) return Task.FromResult(Answer);
            _held = new TaskCompletionSource<ShopActionResult>();
            return _held.Task;
        }

        public Task<ShopActionResult> BuyCards(long balance)
        {
            Buys++;
            return Next();
        }

        public Task<ShopActionResult> SellCards(long balance)
        {
            Sells++;
            return Next();
        }

        public Task<ShopActionResult> RefreshShop()
        {
            Rerolls++;
            return Next();
        }
    }

    private sealed class FakeAttacks : IMultiplayerEventsVisual, IShopAttackPresentation
    {
        public event Action<MultiplayerEventState>? OnCurrentStateChanged;
        public uint Applied { get; set; }
        public int Sold { get; private set; }
        public ushort DiscardsOffset { get; set; }

        public void Raise(MultiplayerEventState state) => OnCurrentStateChanged?.Invoke(state);

        public void ZibbetSold() => Sold++;

        public void SetAffectedData(IReadOnlyList<Card> cards, uint protoId)
        {
        }

        /// <summary>
        /// Answers true only for the id stored in Applied and supplies no zibbet object in either
        /// case.
        /// </summary>
        public bool ZibbetApplied(uint protoId, out Zibbet? zibbet)
        {
            zibbet = null;
            return protoId == Applied;
        }
    }
}
