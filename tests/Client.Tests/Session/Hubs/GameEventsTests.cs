/*
 * Pins down how events travel from a view's LocalGameEvents to the static GameEvents hub. A raise
 * calls the view's own listeners first and goes on to the static hub only when its flag is true.
 * The tests note the calls in lists or counters and compare contents and order. Listeners on the
 * static hub would outlive a test, so they are removed in a finally block, while those on a local
 * hub go with it.
 */
using Client.Backend.Records;
using Client.Session.Hubs;

namespace Client.Tests.Session.Hubs;

public sealed class GameEventsTests
{
    [Fact]
    public void Raise_without_listeners_does_nothing()
    {
        var hub = new LocalGameEvents();
        // With forwarding on, this covers the empty local event and the way through the static hub
        // in one call.
        hub.RaiseBlockStarting(true);
        hub.RaiseShowResultsScreen(true);
        GameEvents.RaiseShowResultsScreen();
    }

    [Fact]
    public void Per_view_raise_without_forwarding_leaves_static_listeners_untouched()
    {
        var hub = new LocalGameEvents();
        var local = new List<int>();
        var global = new List<int>();
        Action<int> onLocal = local.Add;
        Action<int> onGlobal = global.Add;
        hub.OnRemainingDiscardsChanged += onLocal;
        GameEvents.OnRemainingDiscardsChanged += onGlobal;
        try
        {
            // The two values tell the raises apart: 2 must stay local, 3 must arrive in both
            // lists.
            hub.RaiseRemainingDiscardsChanged(2, raiseGlobalEvent: false);
            hub.RaiseRemainingDiscardsChanged(3, raiseGlobalEvent: true);
            Assert.Equal([2, 3], local);
            Assert.Equal([3], global);
        }
        finally
        {
            GameEvents.OnRemainingDiscardsChanged -= onGlobal;
        }
    }

    [Fact]
    public void Forwarded_block_start_reaches_static_balance_listeners_twice_around_the_static_block_start()
    {
        var hub = new LocalGameEvents();
        var order = new List<string>();
        // The lambdas are held in variables because unsubscribing needs the same delegate; a
        // lambda written out again would be another one and leave the listener on the static hub.
        Action<GameData> localStart = _ => order.Add("local start");
        Action<long> localBalance = b => order.Add("local balance " + b);
        Action<GameData> globalStart = _ => order.Add("global start");
        Action<long> globalBalance = b => order.Add("global balance " + b);
        hub.OnBlockStarted += localStart;
        hub.OnBalanceChanged += localBalance;
        GameEvents.OnBlockStarted += globalStart;
        GameEvents.OnBalanceChanged += globalBalance;
        try
        {
            hub.RaiseBlockStarted(new GameData { balance = 500 }, raiseGlobalEvent: true);
            // Starting a block also raises the balance on each hub. The local balance raise
            // forwards itself, giving the first global 500; then the static block start follows
            // and raises the static balance again. A static balance listener must therefore cope
            // with hearing the same value twice for one block.
            Assert.Equal(["local start", "local balance 500", "global balance 500", "global start", "global balance 500"], order);
        }
        finally
        {
            GameEvents.OnBlockStarted -= globalStart;
            GameEvents.OnBalanceChanged -= globalBalance;
        }
    }

    [Fact]
    public void Listener_subscribed_twice_is_called_twice_and_each_unsubscription_removes_one()
    {
        var hub = new LocalGameEvents();
        var calls = 0;
        Action listener = () => calls++;
        hub.OnRewardsClaimed += listener;
        hub.OnRewardsClaimed += listener;
        // The counter goes 2, 3, 3: two subscriptions, then one left, then none.
        hub.RaiseRewardsClaimed(false);
        Assert.Equal(2, calls);
        hub.OnRewardsClaimed -= listener;
        hub.RaiseRewardsClaimed(false);
        Assert.Equal(3, calls);
        hub.OnRewardsClaimed -= listener;
        // One removal more than there were subscriptions; it has no effect and does not throw.
        hub.OnRewardsClaimed -= listener;
        hub.RaiseRewardsClaimed(false);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Unsubscription_removes_the_latest_subscription()
    {
        var hub = new LocalGameEvents();
        var order = new List<string>();
        Action a = () => order.Add("a");
        Action b = () => order.Add("b");
        hub.OnBlockStarting += a;
        hub.OnBlockStarting += b;
        hub.OnBlockStarting += a;
        // The list is a, b, a. Taking out the last a leaves a, b; taking out the first would give
        // b, a.
        hub.OnBlockStarting -= a;
        hub.RaiseBlockStarting(false);
        Assert.Equal(["a", "b"], order);
    }

    [Fact]
    public void A_raise_works_on_the_list_as_it_stood_when_it_began()
    {
        var hub = new LocalGameEvents();
        var order = new List<string>();
        Action late = () => order.Add("late");
        Action added = () => order.Add("added");
        // Changes the list while it is being raised: late is removed but still called in this
        // round, and added has to wait for the next.
        Action first = () =>
        {
            order.Add("first");
            hub.OnHandAnimationStarted -= late;
            hub.OnHandAnimationStarted += added;
        };
        hub.OnHandAnimationStarted += first;
        hub.OnHandAnimationStarted += late;
        hub.RaiseHandAnimationStarted(false);
        Assert.Equal(["first", "late"], order);
        order.Clear();
        // Without this, first would run again in the second raise and subscribe added once more.
        hub.OnHandAnimationStarted -= first;
        hub.RaiseHandAnimationStarted(false);
        Assert.Equal(["added"], order);
    }

    [Fact]
    public void A_failing_listener_ends_the_raise_and_the_forwarding()
    {
        var hub = new LocalGameEvents();
        var later = 0;
        var global = 0;
        Action<Card[]> fails = _ => throw new InvalidOperationException("listener");
        Action<Card[]> after = _ => later++;
        Action<Card[]> onGlobal = _ => global++;
        hub.OnHandPlayed += fails;
        hub.OnHandPlayed += after;
        GameEvents.OnHandPlayed += onGlobal;
        try
        {
            // The exception leaves the raise at the first listener, so neither the second local
            // listener nor the forwarding is reached. An uncaught error in one view's listener
            // thus also cuts off the static ones.
            Assert.Throws<InvalidOperationException>(() => hub.RaiseHandPlayed([], raiseGlobalEvent: true));
            Assert.Equal(0, later);
            Assert.Equal(0, global);
        }
        finally
        {
            GameEvents.OnHandPlayed -= onGlobal;
        }
    }

    [Fact]
    public void Every_event_forwards_its_payload_to_the_static_hub()
    {
        var hub = new LocalGameEvents();
        var heard = new List<string>();
        var game = new GameData();
        var block = new CalculatedBlock();
        // Compares references: the static hub must hand on the very object that was raised, and an
        // equal copy would show up as "?".
        Action<GameData> deck = g => heard.Add(ReferenceEquals(g, game) ? "deck" : "?");
        Action<CalculatedBlock> finalized = b => heard.Add(ReferenceEquals(b, block) ? "finalized" : "?");
        Action<ulong> reroll = p => heard.Add("reroll " + p);
        Action<long> sell = p => heard.Add("sell " + p);
        Action sent = () => heard.Add("sent");
        GameEvents.OnDeckChanged += deck;
        GameEvents.OnBlockFinalized += finalized;
        GameEvents.OnRerollPriceChanged += reroll;
        GameEvents.OnSellPriceChanged += sell;
        GameEvents.GameDataUpdatedBySendMessage += sent;
        try
        {
            hub.RaiseDeckChanged(game, true);
            hub.RaiseBlockFinalized(block, true);
            hub.RaiseRerollPriceChanged(4, true);
            hub.RaiseSellPriceChanged(-2, true);
            hub.RaiseSendMessageCallback(true);
            // All the listeners write to one list, so this checks the payloads, a single call for
            // each raise, and that each arrives before the next raise begins.
            Assert.Equal(["deck", "finalized", "reroll 4", "sell -2", "sent"], heard);
        }
        finally
        {
            GameEvents.OnDeckChanged -= deck;
            GameEvents.OnBlockFinalized -= finalized;
            GameEvents.OnRerollPriceChanged -= reroll;
            GameEvents.OnSellPriceChanged -= sell;
            GameEvents.GameDataUpdatedBySendMessage -= sent;
        }
    }
}
