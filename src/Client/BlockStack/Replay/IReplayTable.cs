using Client.Backend.Records;

namespace Client.BlockStack.Replay;

/// <summary>
/// The card table's replay operations as the replay uses them: each acts on the view's own hand and shop and
/// sends nothing to the backend.
/// </summary>
internal interface IReplayTable
{
    bool HasShop { get; }

    void OpenShop();

    void CloseShop();

    /// <summary>A reroll shown without the backend: the balance, the reroll price and the new shop row.</summary>
    void ShowShop(ulong rerollCost, Zibbet[] zibbets, long balance);

    Task SelectToBuy(IReadOnlyCollection<string> ids);

    Task SelectToSell(IReadOnlyCollection<string> ids);

    Task Buy(long balance);

    Task Sell(long balance);

    /// <summary>The old hand goes to the trash and these cards are dealt; completes when they are.</summary>
    Task DealHand(Card[] cards, CancellationToken token);

    Task SelectInHand(IReadOnlyCollection<string> ids, CancellationToken token);

    /// <summary>Discards the selection and draws <paramref name="drawn"/> in its place; returns while it animates.</summary>
    Task Discard(List<Card> drawn, CancellationToken token);

    /// <summary>Plays the selection as this calculated block and waits for its scoring animation.</summary>
    Task Play(CalculatedBlock block, Dictionary<Combination, float> permanentCombos, CancellationToken token);

    /// <summary>The ids of the owned zibbet row of the view's player block, in slot order.</summary>
    IReadOnlyList<string> OwnedZibbetIds();

    void ReorderOwned(IReadOnlyList<string> ids);
}
