/*
 * Drives the client's game wrappers against a fresh in-memory engine for each test: the
 * constructor starts it and Dispose stops it. Each test first signs in as a new guest and starts a
 * game, since the later calls act on that player's game. Loop carries each task to its end, and
 * the tests then check returned records, session state, raised events and retry counts.
 */
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Backend.Connectivity;
using Client.Backend.Records;
using Client.BlockStack;
using Client.Session.Hubs;
using Client.Backend.Native;

namespace Client.Tests.Backend.Methods;

/// <summary>The game core's wrappers against the embedded engine's real rules, headless on the manual loop.</summary>
public sealed class EmbeddedEngineEndToEndTests : BackendFixture
{
    /// <summary>
    /// Game events in the order they were raised, as text, so a later assert can look for an exact
    /// entry such as "bought 2".
    /// </summary>
    private readonly List<string> _events = new();

    public EmbeddedEngineEndToEndTests()
    {
        EmbeddedTestEngine.Start();
        // The engine answers on its own thread: the clock moves only when no answer is outstanding.
        // Requests left unanswered by earlier tests stay pending for ever (no time limit): count only this test's.
        var leftOver = EngineKit.PendingCount;
        // With 3 requests left over, one new request makes the count 4 and holds the clock until
        // it is back at 3.
        Loop.InFlight = () => EngineKit.PendingCount > leftOver;
    }

    public override void Dispose()
    {
        // Stop also clears the static engine, so Instance throws until the next Start.
        EmbeddedTestEngine.Stop();
        base.Dispose();
    }

    [Fact]
    public void Guest_plays_a_whole_block_through_every_game_wrapper()
    {
        // The handlers are held in variables so that the finally block can detach the very same
        // delegates; the events are static and would otherwise keep calling into this instance
        // during later tests.
        Action<GameData> deck = _ => _events.Add("deck");
        Action<int> discards = n => _events.Add("discards " + n);
        Action<Zibbet[]> bought = z => _events.Add("bought " + z.Length);
        Action<Zibbet[]> sold = z => _events.Add("sold " + z.Length);
        Action<Zibbet[]> order = _ => _events.Add("order");
        Action<long> balance = b => _events.Add("balance " + b);
        Action<ulong> reroll = _ => _events.Add("reroll price");
        Action updated = () => _events.Add("updated");
        GameEvents.OnDeckChanged += deck;
        GameEvents.OnRemainingDiscardsChanged += discards;
        GameEvents.OnZibbetsBought += bought;
        GameEvents.OnZibbetsSold += sold;
        GameEvents.OnZibbetsOrderChanged += order;
        GameEvents.OnBalanceChanged += balance;
        GameEvents.OnRerollPriceChanged += reroll;
        GameEvents.GameDataUpdatedBySendMessage += updated;
        try
        {
            Play();
        }
        finally
        {
            GameEvents.OnDeckChanged -= deck;
            GameEvents.OnRemainingDiscardsChanged -= discards;
            GameEvents.OnZibbetsBought -= bought;
            GameEvents.OnZibbetsSold -= sold;
            GameEvents.OnZibbetsOrderChanged -= order;
            GameEvents.OnBalanceChanged -= balance;
            GameEvents.OnRerollPriceChanged -= reroll;
            GameEvents.GameDataUpdatedBySendMessage -= updated;
        }
    }

    private void Play()
    {
        Assert.True(EngineKit.Init(EngineConfig.From(NetworkConfigUrls.Node, NetworkConfigUrls.Game, NetworkConfigUrls.Web)));
        // The tokens from the guest sign-in have to be installed before StartGame, which acts for
        // the signed-in player.
        AuthBackend.SetJwtAuth(Loop.Run(AuthBackend.GuestAuth(Guid.NewGuid())));

        var game = Loop.Run(ZibbetGame.StartGame("0:0004", null));
        // The local address is set here by the test, whereas StartGame has already put its result
        // into CurrentGameData, as the next assert checks by reference.
        Session.LocalGameAddress = game.address;
        Assert.Same(game, Session.CurrentGameData);
        Assert.Equal("0:0004", game.zibcoinAddress);
        Assert.NotEmpty(game.hand!);

        // A developer top-up of the balance so the shop is affordable whatever the shop offers.
        game = Loop.Run(ZibbetGame._DebugSetGameData(1000, game.height, [], [], game.hand!));
        // Puts the topped-up game into the session, so that it and the local variable agree before
        // the discard.
        Session.CurrentGameData = game;

        var discarded = game.hand!.Take(2).ToList();
        var afterDiscard = Loop.Run(ZibbetGame.DiscardHand(discarded));
        // Throwing away two cards in one call uses up one discard, not two.
        Assert.Equal(game.discards!.unspent - 1, afterDiscard.discards!.unspent);
        Assert.DoesNotContain(afterDiscard.hand!, c => discarded.Any(d => d.uniqueId == c.uniqueId));
        Assert.Contains("deck", _events);
        Assert.Contains("discards " + afterDiscard.discards.unspent, _events);

        // The two cheapest offers keep the total low against the balance of 1000; the shop must
        // offer at least two for the purchase, the reordering and the sale below.
        var cheapest = afterDiscard.shop!.OrderBy(z => z.price).Take(2).ToList();
        Assert.Equal(2, cheapest.Count);
        var afterBuy = Loop.Run(ZibbetGame.BuyZibbets(cheapest));
        Assert.Equal(2, afterBuy.zibbets_owned!.Count);
        Assert.True(afterBuy.balance < afterDiscard.balance);
        Assert.Contains("bought 2", _events);
        Assert.Contains("balance " + afterBuy.balance, _events);

        var reversed = afterBuy.zibbets_owned.AsEnumerable().Reverse().ToList();
        // This wrapper returns its result directly, so no Loop.Run is needed. Reversing two
        // zibbets is enough to show that the engine keeps the order it was sent.
        var afterOrder = ZibbetGame.UpdateZibbetsOrder(reversed);
        Assert.Equal(reversed.Select(z => z.protoId), afterOrder.zibbets_owned!.Select(z => z.protoId));
        Assert.Contains("order", _events);

        var afterSell = Loop.Run(ZibbetGame.SellZibbets([afterOrder.zibbets_owned![0]]));
        Assert.Single(afterSell.zibbets_owned!);
        Assert.Contains("sold 1", _events);

        var afterReroll = Loop.Run(ZibbetGame.RerollShop());
        Assert.Equal(afterSell.rerolls + 1, afterReroll.rerolls);
        // The price charged is the one shown before the reroll: a balance of 900 with rerolls_cost
        // 5 must leave 895. The cast is needed because the cost is unsigned and the balance
        // signed.
        Assert.Equal(afterSell.balance - (long)afterSell.rerolls_cost, afterReroll.balance);
        Assert.Contains("reroll price", _events);
        Assert.Same(afterReroll, Session.CurrentGameData);

        var layout = afterReroll.hand!.Take(5).ToList();
        var combo = ZibbetGame.GetLayoutCombo(layout);
        var best = ZibbetGame.GetBestCombo(layout, null);
        var bestWithZibbets = ZibbetGame.GetBestCombo(layout, afterReroll.zibbets_permanent);
        var permanent = ZibbetGame.GetPermanentCombos();
        Assert.True(permanent.ContainsKey(combo.combination));
        // For the same five cards, passing the permanent zibbets must not change which combination
        // counts as best.
        Assert.Equal(best.combination, bestWithZibbets.combination);

        // Play until a block is won: each play sends its game message, whose reply restores the game.
        var before = Session.CurrentGameData!;
        GameData next;
        var plays = 0;
        // Runs at most 20 plays: the counter rises only while the height is unchanged, and the
        // loop ends as soon as a block is won. If no play wins, the height assert after the loop
        // fails.
        do
        {
            var current = Session.CurrentGameData!;
            layout = current.hand!.OrderByDescending(c => c.value).Take(5).ToList();
            // Drops the entry of the previous play, so that the wait below does not end on an old
            // message.
            _events.Remove("updated");
            var played = Loop.Run(ZibbetGame.PlayLayout(layout, new PlayingBlock(null).ToAttackRecipient()));
            var block = played.calculatedBlock!;
            Assert.Equal(layout.Select(c => c.uniqueId), block.layout!.Select(c => c.uniqueId));
            // PlayLayout leaves the session without a game; CurrentGameData stays null until the
            // reply to the game message fills it, so current was read beforehand.
            Assert.Null(Session.CurrentGameData);
            // Only a finalized block hands its balance on; after any other play the value is 0.
            Assert.Equal(block.finalized ? block.balance : 0, Session.BalanceAfterPlayLayout);
            // Waits for both the restored game and its event, since the play's own task finishes
            // before the reply has been handled.
            Loop.Drive(() => Session.CurrentGameData is not null && _events.Contains("updated"));
            next = Session.CurrentGameData!;
            // The reply carries a dealt hand: the played cards were replaced.
            Assert.NotEqual(current.hand!.Select(c => c.uniqueId), next.hand!.Select(c => c.uniqueId));
        }
        while (next.height == before.height && ++plays < 20);
        // One won block raises the height by exactly one; the asserts after it check that the new
        // block starts with a full hand and all discards unspent.
        Assert.Equal(before.height + 1, next.height);
        Assert.True(next.limit >= before.limit);
        Assert.Equal(next.handSize, next.hand!.Count);
        Assert.Equal(next.discards!.available, next.discards.unspent);
        Assert.Equal(0, NetworkRetryService.GetFailureCount());
    }

    [Fact]
    public void Lost_connection_of_the_engine_is_retried_and_a_refusal_is_not()
    {
        AuthBackend.SetJwtAuth(Loop.Run(AuthBackend.GuestAuth(Guid.NewGuid())));
        var game = Loop.Run(ZibbetGame.StartGame("0:0004", null));
        // Two injected failures are followed by a success on the third attempt. The wrapper has to
        // hide both, and the reroll must be counted once, not three times.
        EmbeddedTestEngine.Instance.Host.Services.Faults.FailNext("zibbetgame.reroll_shop", 2);
        var rerolled = Loop.Run(ZibbetGame.RerollShop());
        Assert.Equal(game.rerolls + 1, rerolled.rerolls);
        // One wait of 1500 comes before each of the two retries.
        Assert.Equal([1500, 1500], Loop.RequestedDelays);
        Assert.True(Logs.Has(BackendLogLevel.Warning, "Attempt 2 failed for RerollShop: connection lost:"));

        // Whether the rerolled shop holds anything above the balance depends on the offer, so the
        // refusal is checked only when such a zibbet exists.
        var tooExpensive = rerolled.shop!.Where(z => z.price > rerolled.balance).Take(1).ToList();
        if (tooExpensive.Count == 1)
        {
            var e = Assert.Throws<EngineException>(() => Loop.Run(ZibbetGame.BuyZibbets(tooExpensive)));
            Assert.Equal(EngineErrorKind.Refusal, e.Kind);
            // Still the two delays from the reroll: the refusal was thrown without waiting for
            // another attempt.
            Assert.Equal(2, Loop.RequestedDelays.Count);
        }
        Assert.Equal(0, NetworkRetryService.GetFailureCount());
    }

    [Fact]
    public void Connection_lost_three_times_parks_the_game_call_until_the_backend_answers_again()
    {
        AuthBackend.SetJwtAuth(Loop.Run(AuthBackend.GuestAuth(Guid.NewGuid())));
        var game = Loop.Run(ZibbetGame.StartGame("0:0004", null));
        var failed = 0;
        var recovered = 0;
        NetworkRetryService.OnConnectionFailed += () => failed++;
        NetworkRetryService.OnConnectionRecovered += () => recovered++;
        // Enough failures to outlast the retries of all three LoadGame calls below.
        EmbeddedTestEngine.Instance.Host.Services.Faults.FailNext("zibbetgame.load_game", 12);
        for (var i = 0; i < 2; i++) Assert.Throws<EngineException>(() => Loop.Run(ZibbetGame.LoadGame(game.address)));
        // The first two calls give up and throw, but this third one is queued instead. Its task
        // stays open, so the test drives the loop until the queue count is 1 rather than running
        // the task to its end.
        var parked = ZibbetGame.LoadGame(game.address);
        Loop.Drive(() => NetworkRetryService.GetQueuedOperationsCount() == 1);
        Assert.False(parked.IsCompleted);
        Assert.Equal(1, failed);
        Assert.Equal(1, NetworkRetryService.GetQueuedOperationsCount());

        // The fault is set for load_game alone, so this other call gets through. Its success
        // signals recovery, which releases the parked call to finish with the right game.
        Loop.Run(ZibbetGame.GetGame(null));
        Assert.Equal(game.address, Loop.Run(parked).address);
        Assert.Equal(1, recovered);
    }

    private static class NetworkConfigUrls
    {
        public const string Node = "https://node.tesmora.net";
        public const string Game = "http://127.0.0.1:47630/api";
        public const string Web = "http://127.0.0.1:47630/api";
    }
}
