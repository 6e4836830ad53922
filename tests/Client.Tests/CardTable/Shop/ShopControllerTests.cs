/*
 * Drives a ShopController through buying, selling, rerolling and reordering against a scripted
 * backend. The constructor builds one game's data, an own row and a shop row, then starts the
 * block so that the controller fills the shop. Tests script a reply, select cards, run the
 * operation by pumping frames until its task ends, and check result codes, events, rows and
 * recorded calls. Order updates go through a separate synchronous handler, which FakeSync wraps
 * around the one already installed.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack;
using Client.CardTable.Cards;
using Client.CardTable.Shop;
using Client.CardTable.Table;
using Client.Session.Game;
using Client.Session.Shared;
using Client.Tests.CardTable.Hand;
using Client.Tests.Session;
using Runtime.Core;
using Client.Tests.TableView;

namespace Client.Tests.CardTable.Shop;

public sealed class ShopControllerTests : IDisposable
{
    private readonly HandWorld _h = new();
    private readonly ShopController _shop;
    private readonly Client.CardTable.Slots.CardsSlotsController _own;
    private readonly GameData _data;

    /// <summary>
    /// Order matters here: the own row is filled and handed to the PlayingBlock before the
    /// controller exists, and OnBlockStarted comes last, once the context, rows and game data it
    /// works with are in place.
    /// </summary>
    public ShopControllerTests()
    {
        _data = SessionWorld.Game();
        // The prices are chosen against this balance: s1 + s2 cost 4 + 6 = 10, exactly affordable,
        // while s1 + s3 cost 13 and are refused.
        _data.balance = 10;
        _data.rerolls_cost = 3;
        _data.shop = [Z("s1", 4), Z("s2", 6), Z("s3", 9)];
        _data.zibbets_owned = [Z("o1", 1), Z("o2", 1)];
        _h.World.Info.CurrentGameData = _data;
        _own = TableRows.Row(null, "Own Row", new Vector3(0f, 1f, 0f), 0.7f, lights: true);
        foreach (var z in _data.zibbets_owned) _own.AddCard(CardsSpawner.Instance!.SpawnZibbet(z, _h.World.Context), false, true);
        _h.World.Context.View().PlayerBlock = new PlayingBlock(_data, _own);
        var shopRow = TableRows.Row(null, "Shop Row", new Vector3(0f, -1f, 0f), 0.7f, lights: true);
        // The initializer sets the context and the shop row as part of adding the component,
        // before the first frame runs.
        _shop = new SceneObject("Shop").AddComponent<ShopController>(s =>
        {
            s._sessionContext = _h.World.Context;
            s._shopZibbetsController = shopRow;
        });
        _h.World.Frames(1);
        _shop.OnBlockStarted(_data);
        // The order call is answered both in the backend table and in the synchronous handler, so
        // neither route lacks a reply.
        _h.World.Backend["zibbetgame.update_zibbets_order"] = _ => (SessionWorld.Json(_data), null);
        FakeSync("zibbetgame.update_zibbets_order", SessionWorld.Json(_data));
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Canned replies by method name. The handler reads this map at call time, so setting a method
    /// again changes the reply it gives.
    /// </summary>
    private readonly Dictionary<string, string> _sync = new();

    /// <summary>
    /// Each call adds another layer over the previous handler. A method found in the map is
    /// answered by the outermost layer and recorded once there; other methods fall through to the
    /// earlier handler, which must therefore exist.
    /// </summary>
    private void FakeSync(string method, string json)
    {
        _sync[method] = json;
        var before = Client.Tests.Backend.FakeEngine.SyncHandler;
        Client.Tests.Backend.FakeEngine.SyncHandler = (m, d) =>
        {
            _h.World.Calls.Add((m, d));
            return _sync.TryGetValue(m, out var j) ? Client.Tests.Backend.FakeEngine.Data(null, j) : before!(m, d);
        };
    }

    /// <summary>
    /// The default protoId makes zibbets alike in kind unless told otherwise, which the sale of one
    /// of two alike relies on. Integer division gives a sell price of 3 for a price of 4, and 1 for
    /// a price of 1.
    /// </summary>
    private static Zibbet Z(string id, uint price, uint protoId = 7) => new() { uniqueId = id, price = price, sellPrice = price / 2 + 1, protoId = protoId, typ = ZibbetVariant.Tesmora };

    /// <summary>
    /// Single makes a missing or duplicated id fail here rather than later in the test.
    /// </summary>
    private ZibbetCard ShopCard(string id) => _shop._shopZibbetsController!.GetCards().OfType<ZibbetCard>().Single(c => c.ID == id);

    /// <summary>
    /// Applies the change to a clone, so a scripted reply can differ from the game data the
    /// controller currently holds.
    /// </summary>
    private GameData After(Action<GameData> change)
    {
        var r = SessionWorld.Clone(_data);
        change(r);
        return r;
    }

    /// <summary>
    /// The operations advance with the world's frames, so the task is pumped rather than awaited.
    /// GetResult rethrows a failure as its own exception, not wrapped in an AggregateException.
    /// </summary>
    private Client.Session.Game.ShopActionResult Run(Task<Client.Session.Game.ShopActionResult> task)
    {
        _h.World.RunUntil(() => task.IsCompleted, 3000);
        return task.GetAwaiter().GetResult();
    }

    public enum Case { BuyExact, BuyShort, BuyNone, BuyFails, SellOne, SellNone, SellFails, Reroll, RerollFails, WhileAnotherRuns }

    [Theory]
    [InlineData(Case.BuyExact, true, "Buy success - Cards bought", 200)]
    [InlineData(Case.BuyShort, false, "Buy fail - Not enough currency", 400)]
    [InlineData(Case.BuyNone, false, "Buy fail - No cards selected", 402)]
    [InlineData(Case.BuyFails, false, "Buy fail - no such zibbet", 500)]
    [InlineData(Case.SellOne, true, "Sell success - Cards sold", 200)]
    [InlineData(Case.SellNone, false, "Sell fail - No cards selected", 402)]
    [InlineData(Case.SellFails, false, "Sell fail - no such zibbet", 500)]
    [InlineData(Case.Reroll, true, "Shop refreshed", 200)]
    [InlineData(Case.RerollFails, false, "Refresh fail - no such zibbet", 500)]
    [InlineData(Case.WhileAnotherRuns, false, "Refresh fail - another shop operation is running", 500)]
    public void Shop_operations_answer_with_their_codes_and_messages(Case c, bool success, string message, int code)
    {
        var fails = c is Case.BuyFails or Case.SellFails or Case.RerollFails;
        // One reply serves all three operations: either the error text, which must reappear in the
        // message after the operation's prefix, or game data with a zero balance.
        foreach (var method in new[] { "zibbetgame.buy_zibbet", "zibbetgame.sell_zibbet", "zibbetgame.reroll_shop" })
            _h.World.Backend[method] = _ => fails ? (null, "no such zibbet") : (SessionWorld.Json(After(r => r.balance = 0)), null);
        Runtime.Core.StaticResets.ResetAll();
        if (c is Case.BuyExact) { ShopCard("s1").Select(); ShopCard("s2").Select(); }
        if (c is Case.BuyShort) { ShopCard("s1").Select(); ShopCard("s3").Select(); }
        if (c is Case.BuyFails) ShopCard("s1").Select();
        if (c is Case.SellOne or Case.SellFails) { _shop.Open(); _own.GetCards()[0].Select(); }

        Client.Session.Game.ShopActionResult result;
        // The held reroll keeps the first operation open, so the second must be turned down at
        // once. The final check on the first task proves that they really overlapped.
        if (c is Case.WhileAnotherRuns)
        {
            _h.HeldMethods.Add("zibbetgame.reroll_shop");
            var first = _shop.RefreshShop();
            result = Run(_shop.RefreshShop());
            Assert.False(first.IsCompleted);
        }
        else
        {
            result = Run(c switch
            {
                Case.BuyExact or Case.BuyShort or Case.BuyNone or Case.BuyFails => _shop.BuyCards(0),
                Case.SellOne or Case.SellNone or Case.SellFails => _shop.SellCards(0),
                _ => _shop.RefreshShop(),
            });
        }

        Assert.Equal((success, message, code), (result.Success, result.Message, (int)result.Result));
    }

    /// <summary>
    /// Covers a whole purchase of two cards, from the local and global events to the rows, the
    /// order calls and the saved reroll count.
    /// </summary>
    [Fact]
    public void A_buy_journals_the_shop_raises_its_events_locally_moves_the_cards_and_sends_the_owned_order_for_each()
    {
        // Only the balance and rerolls differ in this reply; its shop and owned lists are
        // unchanged, so the new row contents checked below come from moving the cards, not from
        // these lists.
        var r = After(d => { d.balance = 0; d.rerolls = 4; });
        _h.World.Backend["zibbetgame.buy_zibbet"] = _ => (SessionWorld.Json(r), null);
        var local = new List<string>();
        var global = new List<string>();
        var events = _h.World.Context.LocalGameEvents;
        events.OnZibbetsBought += z => local.Add("bought " + z.Length);
        events.OnBalanceChanged += b => local.Add("balance " + b);
        // This event is static and outlives the test, so the handler is removed in the finally
        // block to keep it from hearing later tests.
        Client.Session.Hubs.GameEvents.OnZibbetsBought += OnBought;
        void OnBought(Zibbet[] z) => global.Add("bought " + z.Length);
        // The journal must exist before the purchase to store the reply's reroll count, which is
        // read back from the store at the end.
        var journal = new SceneObject("Journal").AddComponent<Client.Session.Journal.LocalGameStateController>(j => j.SessionContext = _h.World.Context);
        ShopCard("s1").Select();
        ShopCard("s2").Select();

        try
        {
            var result = Run(_shop.BuyCards(0));
            Assert.True(result.Success);
        }
        finally
        {
            Client.Session.Hubs.GameEvents.OnZibbetsBought -= OnBought;
        }

        // The order is part of the check: the purchase is announced before the new balance.
        Assert.Equal(["bought 2", "balance 0"], local);
        Assert.Equal(["bought 2"], global);
        Assert.Equal(["o1", "o2", "s1", "s2"], _own.GetCardsIDs());
        Assert.Equal(["s3"], _shop._shopZibbetsController!.GetCardsIDs());
        // Two cards were bought and the owned order is sent once for each of them, not once for
        // the whole purchase.
        Assert.Equal(2, _h.World.Calls.Count(x => x.Method == "zibbetgame.update_zibbets_order"));
        Assert.Equal(0, _shop.CurrentBuyPrice);
        Assert.Equal(0L, _shop.CurrentCurrency);
        Assert.Equal(4, _h.World.Store.GetInt(Client.Session.Journal.GameStringDefines.SavedRerolls, -1));
        _ = journal;
    }

    [Fact]
    public void A_reroll_with_fewer_zibbets_destroys_the_surplus_shop_cards()
    {
        _h.World.Backend["zibbetgame.reroll_shop"] = _ => (SessionWorld.Json(After(d => d.shop = [Z("n1", 2)])), null);
        // Taken before the reroll, since the row can no longer supply this card once it has been
        // removed.
        var stale = ShopCard("s3");

        Assert.True(Run(_shop.RefreshShop()).Success);
        _h.World.Frames(1);

        Assert.Equal(["n1"], _shop._shopZibbetsController!.GetCardsIDs());
        Assert.False(stale.IsAlive);
    }

    [Fact]
    public void A_refused_owned_order_puts_the_own_row_back_as_the_game_data_holds_it()
    {
        _sync["zibbetgame.update_zibbets_order"] = "";
        var before = Client.Tests.Backend.FakeEngine.SyncHandler!;
        // This layer sits outside the FakeSync one, so the refusal wins for the order call and
        // other methods still reach the earlier handler.
        Client.Tests.Backend.FakeEngine.SyncHandler = (m, d) => m == "zibbetgame.update_zibbets_order" ? Client.Tests.Backend.FakeEngine.Error(null, "order refused") : before(m, d);
        _shop.WatchOwnRow();

        // Reordering the row raises no change event, so the new order is passed to
        // UpdateLibraryOrder explicitly. The game data still holds o1, o2, the order the refusal
        // must restore.
        _own.ReorderCards(["o2", "o1"]);
        _shop.UpdateLibraryOrder(_own.GetCards());

        Assert.Equal(["o1", "o2"], _own.GetCardsIDs());
    }

    [Fact]
    public void A_sale_of_one_of_two_alike_zibbets_leaves_the_row_with_the_one_the_backend_kept()
    {
        // Both owned zibbets are of one kind; the backend sells by kind and keeps the second, which was selected.
        var after = After(d => d.zibbets_owned = [Z("o2", 1)]);
        _h.World.Backend["zibbetgame.sell_zibbet"] = _ => (SessionWorld.Json(after), null);
        // The order reply must also describe the state after the sale; the one set in the
        // constructor still lists both zibbets.
        FakeSync("zibbetgame.update_zibbets_order", SessionWorld.Json(after));
        _shop.Open();
        _own.GetCards()[1].Select();

        Assert.True(Run(_shop.SellCards(0)).Success);
        _h.World.Frames(1);

        // The selected card was o2, yet it stays: the row follows the reply's owned list rather
        // than the selection.
        Assert.Equal(["o2"], _own.GetCardsIDs());
    }
}
