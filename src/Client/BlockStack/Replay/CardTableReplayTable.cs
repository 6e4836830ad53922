/*
 * Passes the steps of a replay on to the hand, shop and own block of one view. The parts are
 * looked up through GameView at each use and not kept, so a part that appears or goes away between
 * two steps is noticed by the next one. Asynchronous operations return a completed task when their
 * part is missing, so a caller can await them without a null check.
 */
using Client.Backend.Records;
using Client.CardTable.Hand;
using Client.CardTable.Shop;
using Client.Session.Game;
using Client.TableView;

namespace Client.BlockStack.Replay;

/// <summary>The view's real hand and shop behind the replay's operations; a missing part makes its operations do nothing.</summary>
internal sealed class CardTableReplayTable(BlockSessionContext view) : IReplayTable
{
    private PlayingHandController? Hand => GameView.Of(view)?.PlayingHandController;

    private ShopController? Shop => GameView.Of(view)?.ShopController;

    private PlayingBlock? OwnBlock => GameView.Of(view)?.PlayerBlock;

    /// <summary>
    /// Tells a caller whether shop operations have any effect, which their silent no-op would
    /// otherwise hide.
    /// </summary>
    public bool HasShop => Shop != null;

    public void OpenShop() => Shop?.Open();

    public void CloseShop() => Shop?.Close();

    public void ShowShop(ulong rerollCost, Zibbet[] zibbets, long balance) => Shop?.ManualRefresh(rerollCost, zibbets, balance);

    public Task SelectToBuy(IReadOnlyCollection<string> ids) => Shop?.ManualSelectToBuy(ids) ?? Task.CompletedTask;

    public Task SelectToSell(IReadOnlyCollection<string> ids) => Shop?.ManualSelectToSell(ids) ?? Task.CompletedTask;

    public Task Buy(long balance) => Shop?.BuyCards(balance) ?? Task.CompletedTask;

    public Task Sell(long balance) => Shop?.SellCards(balance) ?? Task.CompletedTask;

    public Task DealHand(Card[] cards, CancellationToken token) => Hand?.WaitingWhileCardsGoToTrashAsync(cards, token) ?? Task.CompletedTask;

    public Task SelectInHand(IReadOnlyCollection<string> ids, CancellationToken token) =>
        Hand?.ManualSelect(ids, true, token) ?? Task.CompletedTask;

    public Task Discard(List<Card> drawn, CancellationToken token) => Hand?.DiscardHand(drawn, token) ?? Task.CompletedTask;

    public Task Play(CalculatedBlock block, Dictionary<Combination, float> permanentCombos, CancellationToken token) =>
        Hand?.PlayHandAwaitable(block, permanentCombos, false, token) ?? Task.CompletedTask;

    /// <summary>
    /// Without an own block the list is empty, never null.
    /// </summary>
    public IReadOnlyList<string> OwnedZibbetIds() => OwnBlock?.SlotsController.GetCardsIDs() ?? [];

    /// <summary>
    /// Hands over a fresh list, so reordering cannot alter the caller's ids.
    /// </summary>
    public void ReorderOwned(IReadOnlyList<string> ids) => OwnBlock?.SlotsController.ReorderCards(ids.ToList());
}
