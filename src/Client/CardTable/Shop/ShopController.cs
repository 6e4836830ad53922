/*
 * Runs the shop of one block session by keeping the shop row, the own row, two selection lists and
 * two cached prices in step with the backend's game data. Select events of watched cards reach the
 * two Process methods, which edit a list and recompute its price. BuyCards, SellCards and
 * RefreshShop claim _runningOperation through Busy, await the backend and apply its answer inside
 * AfterBackend. The answer is stored before the rows are touched, so that Resynchronise can
 * rebuild them from it after a failure. In spectator mode buying and selling make no backend call
 * and use the balance passed in.
 */
using Client.BlockStack;
using System.Globalization;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.Presentation.Widgets;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Journal;
using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;
using Client.TableView;

namespace Client.CardTable.Shop;

/// <summary>
/// The shop of one game view: the shop row with its buy selection, the sell selection on the own block's row, the
/// balance and prices for the panel, buy, sell and reroll through the backend, and the owned-order upload after
/// every change of the own row. One operation runs at a time.
/// </summary>
public sealed class ShopController : Component
{
    public SlidingPanel? _panel;
    public BlockSessionContext? _sessionContext;
    public Transform? _zibbetsHolder;
    public CardsSlotsController? _shopZibbetsController;
    public bool _opened;
    /// <summary>
    /// Both lists keep their cards in the order they were selected, which is also the order in
    /// which a purchase or sale passes the zibbets to the backend.
    /// </summary>
    private readonly List<ZibbetCard> _shopSelectedCards = new();
    private readonly List<ZibbetCard> _handSelectedCards = new();
    private long _currentCurrency;
    /// <summary>
    /// The two prices are caches, refreshed when a selection changes or a block starts. Code that
    /// changes a selection list directly has to recompute the matching price itself.
    /// </summary>
    private long _currentSellPrice;
    private long _currentBuyPrice;
    /// <summary>
    /// Lookup by uniqueId for CreateCardFromID; SynchronizeHandInShopWithLibrary refills it just
    /// before the row asks for missing cards.
    /// </summary>
    private Dictionary<string, Zibbet> _cachedZibbetDict = new();
    /// <summary>
    /// Null while no operation runs. The method that claimed it through Busy clears it in its
    /// finally block.
    /// </summary>
    private string? _runningOperation;
    private CardsSlotsController? _ownRowWatched;
    private Subscription? _ownRowSubscription;
    /// <summary>
    /// Rebuilding the rows can raise the own row's change event, whose handler may fail and ask for
    /// another rebuild; this flag ends that loop.
    /// </summary>
    private bool _resynchronising;

    public long CurrentCurrency
    {
        get => _currentCurrency;
        set => _currentCurrency = value;
    }

    public long CurrentBuyPrice => _currentBuyPrice;
    public long CurrentSellPrice => _currentSellPrice;
    public IReadOnlyList<ZibbetCard> ShopSelectedCards => _shopSelectedCards;
    public IReadOnlyList<ZibbetCard> HandSelectedCards => _handSelectedCards;
    public bool IsOpened => _opened;

    /// <summary>
    /// False without a session context as well, because a null mode equals no enum value.
    /// </summary>
    private bool Global => _sessionContext?.Mode == GameSessionController.GameMode.Game;
    private bool Spectator => _sessionContext?.Mode == GameSessionController.GameMode.Spectator;
    /// <summary>
    /// Looked up afresh on each use, since the view can move to another block; null as soon as one
    /// link of the chain is missing.
    /// </summary>
    private CardsSlotsController? OwnRow => GameView.Of(_sessionContext)?.PlayerBlock?.SlotsController;

    // The select events of the shop's cards and of the own row's cards, one subscription a card.
    private readonly KeyedSubscriptions<CardBase> _shopCards = new();
    private readonly KeyedSubscriptions<CardBase> _ownCards = new();

    private void WatchShopCard(CardBase card) =>
        _shopCards.Set<Action<CardBase, bool>>(card, ProcessShopCardSelection, h => card.OnSelectEvent += h, h => card.OnSelectEvent -= h);

    /// <summary>
    /// Keyed by card, so a card that Open meets again does not get a second handler and is not
    /// entered twice in the sell list.
    /// </summary>
    private void WatchOwnCard(CardBase card) =>
        _ownCards.Set<Action<CardBase, bool>>(card, ProcessHandCardSelection, h => card.OnSelectEvent += h, h => card.OnSelectEvent -= h);

    protected override void Awake()
    {
        Own(_shopCards);
        Own(_ownCards);
        if (_sessionContext is { } context)
            Subscribe<Action<GameData>>(OnBlockStarted, h => context.LocalGameEvents.OnBlockStarted += h, h => context.LocalGameEvents.OnBlockStarted -= h);
    }

    protected override void Start()
    {
        if (_sessionContext is not { } context) return;
        // Both events drive the same toggle, so the current value of _opened, not the event
        // raised, decides whether the panel opens or closes.
        Subscribe<Action>(ToggleState, h => context.LocalUIEvents.OnShopOpened += h, h => context.LocalUIEvents.OnShopOpened -= h);
        Subscribe<Action>(ToggleState, h => context.LocalUIEvents.OnShopClosed += h, h => context.LocalUIEvents.OnShopClosed -= h);
        WatchOwnRow();
        _cachedZibbetDict = new();
    }

    /// <summary>Sends the owned order whenever the own row changes; a later block row is watched from the next shop use.</summary>
    public void WatchOwnRow()
    {
        if (OwnRow is not { } row || ReferenceEquals(row, _ownRowWatched)) return;
        // The stack hands the own game to another pooled block now and then; the block left behind shows someone
        // else's zibbets, whose row changes must never be sent as the own order.
        _ownRowSubscription?.Dispose();
        _ownRowWatched = row;
        _ownRowSubscription = Subscribe<Action<List<CardBase>>>(UpdateLibraryOrder, h => row.OnCardsChanged += h, h => row.OnCardsChanged -= h);
    }

    public void ToggleState()
    {
        if (_opened) Close();
        else Open();
        // Open and Close leave the flag alone, so code calling them directly does not change what
        // the next toggle does.
        _opened = !_opened;
    }

    public void Open()
    {
        WatchOwnRow();
        foreach (var card in OwnRow?.GetCards() ?? [])
        {
            // A card selected before the shop watched it has already raised its event, so it is
            // entered in the sell list by hand.
            if (card.Selected) ProcessHandCardSelection(card, true);
            WatchOwnCard(card);
        }
        _panel?.OpenPanel();
    }

    public void Close()
    {
        if (_sessionContext == null)
        {
            Log.Error("No SessionContext for " + Name + "!");
            return;
        }
        if (OwnRow is not { } row)
        {
            Log.Warning("No PlayerBlock in SessionContext for " + Name + "!");
            return;
        }
        foreach (var card in row.GetCards())
        {
            // The card leaves the sell list but stays selected itself, which is why Open has to
            // look for selected cards and enter them again.
            if (card.Selected) ProcessHandCardSelection(card, false);
            _ownCards.Remove(card);
        }
        _panel?.ClosePanel();
    }

    public void OnBlockStarted(GameData gameData)
    {
        var events = _sessionContext!.LocalGameEvents;
        CurrentCurrency = gameData.balance;
        events.RaiseRerollPriceChanged(gameData.rerolls_cost, Global);
        events.RaiseBuyPriceChanged(_currentBuyPrice, Global);
        events.RaiseSellPriceChanged(_currentSellPrice, Global);
        RefreshShopInternal(gameData.shop ?? []);
        // The prices are read from the zibbets behind the selected cards, so they are taken again
        // once the shop row holds the new offer.
        _currentSellPrice = SellPrice();
        _currentBuyPrice = BuyPrice();
    }

    /// <summary>
    /// A card still listed but already deselected counts for nothing. Selected cards priced 3 and 5
    /// give 8, and an empty list gives 0. Each price is widened to long before the addition.
    /// </summary>
    private long BuyPrice() => _shopSelectedCards.Where(c => c.Selected).Sum(c => (long)c.Zibbet.price);

    private long SellPrice() => _handSelectedCards.Where(c => c.Selected).Sum(c => (long)c.Zibbet.sellPrice);

    /// <summary>Re-binds the row's cards to the new list in order, spawns the missing ones and destroys the surplus.</summary>
    public void RefreshShopInternal(IReadOnlyList<Zibbet> newZibbets)
    {
        var row = _shopZibbetsController!;
        // A snapshot from before the refresh: spawning and removing change the row, while the
        // index comparisons below need the old count. With 5 cards and 3 zibbets the first 3 cards
        // are re-bound and 2 removed; with 2 cards and 5 zibbets 2 are re-bound and 3 spawned.
        var cards = row.GetCards().OfType<ZibbetCard>().ToList();
        // Done before Init, so that no card carries a selection made for the old offer over to a
        // new zibbet.
        foreach (var card in cards.Where(c => c.Selected)) card.Deselect();
        // In these two log lines "hand" is the shop row before the refresh and "Lib" is the
        // incoming offer, not the player's own row.
        Log.Info("<color=yellow>Zibbets in hand: " + string.Join(", ", cards.Select(c => Entry(c.Zibbet))));
        Log.Info("<color=yellow>Zibbets from Lib: " + string.Join(", ", newZibbets.Select(Entry)));
        for (var k = 0; k < newZibbets.Count; k++)
        {
            if (k < cards.Count) cards[k].Init(newZibbets[k]);
            else SpawnZibbet(newZibbets[k]);
        }
        // A shorter offer leaves no stale zibbet for sale.
        foreach (var surplus in cards.Skip(newZibbets.Count))
        {
            // The handler and the list entry go before the card returns to the pool; otherwise its
            // next user would still report selections to this shop.
            _shopCards.Remove(surplus);
            _shopSelectedCards.Remove(surplus);
            row.RemoveCard(surplus, true);
            CardsSpawner.Instance?.ReturnToPool(surplus);
        }
    }

    private static string Entry(Zibbet zibbet) => zibbet.uniqueId + " + " + (zibbet.appliedEffect?.ToString() ?? "");

    public ZibbetCard SpawnZibbet(Zibbet zibbet)
    {
        var card = CardsSpawner.Instance!.SpawnZibbet(zibbet, _sessionContext, _zibbetsHolder);
        _shopZibbetsController!.AddCard(card, true, true);
        WatchShopCard(card);
        return card;
    }

    public void ProcessShopCardSelection(CardBase card, bool selected)
    {
        // Other kinds of card have no zibbet to price and are ignored. The list is changed before
        // the price is computed, because BuyPrice sums over that list.
        if (card is not ZibbetCard zibbet) return;
        if (selected) _shopSelectedCards.Add(zibbet);
        else _shopSelectedCards.Remove(zibbet);
        _currentBuyPrice = BuyPrice();
        var events = _sessionContext!.LocalGameEvents;
        events.RaiseShopSelectedCardsChanged(_shopSelectedCards.Count, Global);
        events.RaiseBuyPriceChanged(_currentBuyPrice, Global);
    }

    public void ProcessHandCardSelection(CardBase card, bool selected)
    {
        if (card is not ZibbetCard zibbet) return;
        if (selected) _handSelectedCards.Add(zibbet);
        else _handSelectedCards.Remove(zibbet);
        // Same order as for the shop row: the list first, then the price derived from it, then the
        // event carrying that price.
        _currentSellPrice = SellPrice();
        _sessionContext!.LocalGameEvents.RaiseSellPriceChanged(_currentSellPrice, Global);
    }

    /// <summary>
    /// The balance parameter is read in spectator mode only; otherwise the new balance comes from
    /// the backend's answer. An empty selection or too little currency is refused before the
    /// operation is claimed, so such a refusal has nothing to release.
    /// </summary>
    internal async Task<ShopActionResult> BuyCards(long balance)
    {
        if (Spectator)
        {
            CurrentCurrency = balance;
            // Iterates over a copy, because MoveBought deselects the card and the select handler
            // then removes it from the list.
            foreach (var card in _shopSelectedCards.ToList()) MoveBought(card);
            _shopSelectedCards.Clear();
            return Result(ShopActionResults.Success, "Buy success - Cards bought");
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>BuyCards called. SelectedCards: {0}, Currency: {1}, BuyPrice: {2}",
            _shopSelectedCards.Count, _currentCurrency, _currentBuyPrice));
        if (_shopSelectedCards.Count == 0)
        {
            Log.Info("<color=yellow>No zibbets selected for purchase.");
            return Result(ShopActionResults.NoCardsSelected, "Buy fail - No cards selected");
        }
        // An exact match is enough: a balance of 10 buys a selection priced 10. Both numbers are
        // local values, compared before the backend is asked.
        var enough = _currentCurrency >= _currentBuyPrice;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Has enough money: {0} (Currency: {1}, Required: {2})", enough, _currentCurrency, _currentBuyPrice));
        if (!enough)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Not enough currency to buy {0} cards! Need {1}, have {2}",
                _shopSelectedCards.Count, _currentBuyPrice, _currentCurrency));
            return Result(ShopActionResults.NotEnoughCurrency, "Buy fail - Not enough currency");
        }
        // Claimed outside the try block, so a call refused here cannot run the finally below and
        // release the claim of the operation that is still running.
        if (Busy("Buy") is { } busy) return busy;
        try
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Trying to buy {0} jokers", _shopSelectedCards.Count));
            // Cards and zibbets are fixed before the await. The selection can change while the
            // backend works, and the answer must be applied to exactly the cards that were sent.
            var cards = _shopSelectedCards.ToList();
            var zibbets = cards.Select(c => c.Zibbet).ToArray();
            GameData r;
            try
            {
                r = await ZibbetGame.BuyZibbets(zibbets);
            }
            catch (Exception e)
            {
                Log.Error("<color=yellow>smth went wrong buying - " + e.Message);
                // No row, balance or selection has been changed at this point, so the player can
                // try again with the same cards.
                return Result(ShopActionResults.UnhandledError, "Buy fail - " + e.Message);
            }
            return AfterBackend("buying", () =>
            {
                // Must come first: if a later step throws, the rows are rebuilt from the stored
                // game data, which by then has to include this purchase.
                Stored(r);
                _sessionContext!.LocalGameEvents.RaiseZibbetsBought(zibbets, false);
                _sessionContext.LocalGameEvents.RaiseBalanceChanged(r.balance, false);
                LocalGameStateController.Instance?.SaveShop();
                CurrentCurrency = r.balance;
                foreach (var card in cards)
                {
                    MoveBought(card);
                    _shopSelectedCards.Remove(card);
                }
                return Result(ShopActionResults.Success, "Buy success - Cards bought");
            });
        }
        finally
        {
            _runningOperation = null;
        }
    }

    /// <summary>
    /// Moves one card from the shop row to the own row. It is deselected while still watched as a
    /// shop card, so the buy list and price follow. Then the shop handler is swapped for the
    /// own-row handler, and later selections count towards selling.
    /// </summary>
    private void MoveBought(ZibbetCard card)
    {
        card.Deselect();
        _shopCards.Remove(card);
        _shopZibbetsController!.RemoveCard(card, true);
        if (OwnRow is { } row)
        {
            // Ensures the current own row is watched before the card is added, so that the row's
            // change event leads to an upload of the new order.
            WatchOwnRow();
            card.SceneObject.SetParent(row.SceneObject.Parent, keepWorldPose: true);
            row.AddCard(card, true, false);
        }
        WatchOwnCard(card);
    }

    /// <summary>
    /// Works like BuyCards but needs no currency check. As there, the balance parameter matters in
    /// spectator mode only.
    /// </summary>
    internal async Task<ShopActionResult> SellCards(long balance)
    {
        if (Spectator)
        {
            CurrentCurrency = balance;
            foreach (var card in _handSelectedCards.ToList()) DropSold(card);
            _currentSellPrice = 0;
            _sessionContext!.LocalGameEvents.RaiseSellPriceChanged(0, Global);
            OwnRowChanged();
            // DropSold does not deselect the cards, so no select event empties the list; it has to
            // be cleared here.
            _handSelectedCards.Clear();
            return Result(ShopActionResults.Success, "Sell success - Cards sold");
        }
        if (_handSelectedCards.Count == 0)
        {
            Log.Info("<color=yellow>No zibbets selected for selling.");
            return Result(ShopActionResults.NoCardsSelected, "Sell fail - No cards selected");
        }
        if (Busy("Sell") is { } busy) return busy;
        try
        {
            var cards = _handSelectedCards.ToList();
            var zibbets = cards.Select(c => c.Zibbet).ToArray();
            GameData r;
            try
            {
                r = await ZibbetGame.SellZibbets(zibbets);
            }
            catch (Exception e)
            {
                Log.Error("<color=yellow>smth went wrong selling - " + e.Message);
                return Result(ShopActionResults.UnhandledError, "Sell fail - " + e.Message);
            }
            return AfterBackend("selling", () =>
            {
                Stored(r);
                _sessionContext!.LocalGameEvents.RaiseZibbetsSold(zibbets, false);
                _sessionContext.LocalGameEvents.RaiseBalanceChanged(r.balance, false);
                LocalGameStateController.Instance?.SaveShop();
                CurrentCurrency = r.balance;
                foreach (var card in cards) DropSold(card);
                // Removes just the cards that were sent; one selected during the await stays in
                // the list and is counted in the price computed below.
                foreach (var card in cards) _handSelectedCards.Remove(card);
                // A sale names zibbets by their kind: of two alike the backend may keep the other one, so the row
                // follows what it answers as owned, or the next scoring would name a zibbet the row lacks.
                FollowOwned(r.zibbets_owned ?? []);
                // Computed after FollowOwned, because that call may still replace cards in the own
                // row.
                _currentSellPrice = SellPrice();
                _sessionContext.LocalGameEvents.RaiseSellPriceChanged(_currentSellPrice, Global);
                OwnRowChanged();
                return Result(ShopActionResults.Success, "Sell success - Cards sold");
            });
        }
        finally
        {
            _runningOperation = null;
        }
    }

    private void FollowOwned(IReadOnlyList<Zibbet> owned)
    {
        if (OwnRow is not { } row) return;
        var ids = owned.Select(z => z.uniqueId ?? "").ToList();
        // Compares sets, so order does not matter: a row of a, b against owned b, a is left alone,
        // while a row of a, c against owned a, b is synchronised. A missing id counts as an empty
        // string, as it does in the synchronisation.
        if (!row.GetCardsIDs().ToHashSet(StringComparer.Ordinal).SetEquals(ids)) SynchronizeHandInShopWithLibrary(owned.ToArray());
    }

    private void DropSold(ZibbetCard card)
    {
        // Unwatched first, so that the pooled card no longer reports its selections to the sell
        // list.
        _ownCards.Remove(card);
        OwnRow?.RemoveCard(card, false);
        CardsSpawner.Instance?.ReturnToPool(card);
    }

    private void OwnRowChanged()
    {
        if (OwnRow is { } row) UpdateLibraryOrder(row.GetCards());
    }

    /// <summary>
    /// Makes no local check of the balance; an exception from the backend call becomes the failure
    /// message, and the offer stays as it was.
    /// </summary>
    internal async Task<ShopActionResult> RefreshShop()
    {
        if (Busy("Refresh") is { } busy) return busy;
        try
        {
            GameData r;
            try
            {
                r = await ZibbetGame.RerollShop();
            }
            catch (Exception e)
            {
                return Result(ShopActionResults.UnhandledError, "Refresh fail - " + e.Message);
            }
            return AfterBackend("rerolling", () =>
            {
                Stored(r);
                var events = _sessionContext!.LocalGameEvents;
                events.RaiseBalanceChanged(r.balance, false);
                events.RaiseRerollPriceChanged(r.rerolls_cost, false);
                LocalGameStateController.Instance?.SaveShop();
                CurrentCurrency = r.balance;
                events.RaiseRerollPriceChanged(r.rerolls_cost, Global);
                // Iterates over a copy, since deselecting a card makes the handler take it out of
                // the list.
                foreach (var card in _shopSelectedCards.ToList()) card.Deselect();
                RefreshShopInternal(r.shop ?? []);
                return Result(ShopActionResults.Success, "Shop refreshed");
            });
        }
        finally
        {
            _runningOperation = null;
        }
    }

    /// <summary>
    /// Shows a reroll whose outcome the caller already knows: it makes no backend call, claims no
    /// operation and does not replace the stored game data.
    /// </summary>
    public void ManualRefresh(ulong rerollCost, Zibbet[] newZibbets, long balanceAfterReroll)
    {
        CurrentCurrency = balanceAfterReroll;
        _sessionContext!.LocalGameEvents.RaiseRerollPriceChanged(rerollCost, Global);
        RefreshShopInternal(newZibbets);
    }

    /// <summary>Sends the own row's order in game mode; a refused upload puts the rows back as the game data holds them.</summary>
    public void UpdateLibraryOrder(List<CardBase> cards)
    {
        // Outside game mode the row can change freely, for instance while a spectator view follows
        // a purchase, without anything being uploaded.
        if (!Global) return;
        try
        {
            ZibbetGame.UpdateZibbetsOrder(cards.OfType<ZibbetCard>().Select(c => c.Zibbet).ToList());
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
            Resynchronise();
        }
    }

    public Task ManualSelectToBuy(IReadOnlyCollection<string> idsToSelect) => ManualSelect(idsToSelect, _shopZibbetsController);

    public Task ManualSelectToSell(IReadOnlyCollection<string> idsToSelect) => ManualSelect(idsToSelect, OwnRow);

    public async Task ManualSelect(IReadOnlyCollection<string> idsToSelect, CardsSlotsController? slotsController)
    {
        // Cards are selected in row order, not in the order of the given ids, with a pause after
        // each one. Ids the row lacks are skipped, a missing row selects nothing, and destroying
        // the component cancels the wait.
        foreach (var card in slotsController?.GetCards() ?? [])
        {
            if (!idsToSelect.Contains(card.ID)) continue;
            card.Select();
            await FrameTask.DelaySeconds(AnimationTimings.BetweenCardsDelay, DestroyCancellationToken);
        }
    }

    public void SynchronizeHandInShopWithLibrary(Zibbet[] zibbetsOrder)
    {
        if (OwnRow is not { } row) return;
        var libraryIds = zibbetsOrder.Select(z => z.uniqueId ?? "").ToList();
        Log.Info("<color=yellow>Zibbets in library: [" + string.Join(", ", libraryIds) + "]");
        Log.Info("<color=yellow>Zibbets in hand: [" + string.Join(", ", row.GetCardsIDs()) + "]");
        _cachedZibbetDict = new();
        // Filled before SyncWithLibrary, which receives CreateCardFromID as its way to obtain
        // cards. If two zibbets share an id, the later one wins.
        foreach (var zibbet in zibbetsOrder) _cachedZibbetDict[zibbet.uniqueId ?? ""] = zibbet;
        // True when the row and the library hold the same ids in whatever order: a, b, c against
        // c, a, b is a reorder, a, b, c against a, b is not.
        var reorderOnly = row.GetCardsIDs().ToHashSet().SetEquals(libraryIds);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Reorder only: {0}", reorderOnly));
        row.SyncWithLibrary(libraryIds, CreateCardFromID, reorderOnly);
    }

    public ZibbetCard? CreateCardFromID(string id)
    {
        // Knows just the zibbets of the latest synchronisation; any other id gives null instead of
        // a card.
        if (!_cachedZibbetDict.TryGetValue(id, out var zibbet)) return null;
        var card = CardsSpawner.Instance!.SpawnZibbet(zibbet, _sessionContext, OwnRow?.SceneObject.Parent?.Transform);
        // Watched from the start, so a card created by a synchronisation can be selected for sale
        // without reopening the shop.
        WatchOwnCard(card);
        return card;
    }

    private void Stored(GameData r)
    {
        // Two holders receive the same answer: this view's context and the shared session.
        // Resynchronise reads the shared one, so leaving it out would rebuild the rows from the
        // state before the operation.
        _sessionContext!.CurrentGameData = r;
        if (GameSessionInfo.Instance is { } session) session.CurrentGameData = r;
    }

    private ShopActionResult? Busy(string operation)
    {
        // A non-null result is the refusal the caller returns as it is. Null means the claim is
        // now the caller's, who must clear _runningOperation when done. There is no await between
        // the check and the claim.
        if (_runningOperation != null)
            return Result(ShopActionResults.UnhandledError, operation + " fail - another shop operation is running");
        _runningOperation = operation;
        return null;
    }

    /// <summary>
    /// The local half of an operation the backend already made: a failure here must not leave the rows disagreeing
    /// with the game the backend holds, so it is logged and the rows are rebuilt from the session's game data.
    /// </summary>
    private ShopActionResult AfterBackend(string operation, Func<ShopActionResult> apply)
    {
        try
        {
            return apply();
        }
        catch (Exception e)
        {
            Log.Error("[ShopController] The shop went wrong after " + operation + " succeeded: " + e.Message);
            Resynchronise();
            // Still a success, because the backend has already carried out the operation and a
            // reported failure would invite the player to repeat it. The strings must match the
            // names the callers pass; "rerolling" falls to the last arm.
            return Result(ShopActionResults.Success, operation switch
            {
                "buying" => "Buy success - Cards bought",
                "selling" => "Sell success - Cards sold",
                _ => "Shop refreshed",
            });
        }
    }

    /// <summary>Own row and shop row as the session's current game data holds them.</summary>
    public void Resynchronise()
    {
        // Does nothing during a rebuild that is already under way, or when the shared session has
        // no game data to rebuild from.
        if (_resynchronising || GameSessionInfo.Instance?.CurrentGameData is not { } data) return;
        _resynchronising = true;
        try
        {
            SynchronizeHandInShopWithLibrary((data.zibbets_owned ?? []).ToArray());
            RefreshShopInternal(data.shop ?? []);
            // Set after both rows, so the balance is not updated if rebuilding either of them
            // throws.
            CurrentCurrency = data.balance;
        }
        catch (Exception e)
        {
            // Logged and not rethrown, because this method is itself called from catch blocks,
            // whose callers still have to return their result.
            Log.Error("[ShopController] The rows could not be put back from the game data: " + e.Message);
        }
        finally
        {
            _resynchronising = false;
        }
    }

    /// <summary>
    /// Derives the success flag from the code, so the two cannot contradict each other.
    /// </summary>
    private static ShopActionResult Result(ShopActionResults code, string message) => new(code == ShopActionResults.Success, message, code);
}
