using Client.Backend.Bridge;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Shop;
using Client.CardTable.Slots;
using Client.Session.Game;
using Client.Session.Shared;
using Runtime.Core;

namespace Client.CardTable.Table;

/// <summary>
/// Stands in for the own block until the block stack exists: fills the own zibbet row from each block's game data
/// and, like the block, sends the owned order whenever the row changes (so a change also sent by the shop is sent twice).
/// </summary>
public sealed class StandInOwnBlock : Component
{
    public BlockSessionContext? SessionContext { get; set; }
    public ShopController? Shop { get; set; }
    public CardsSlotsController? Row { get; set; }

    protected override void Start()
    {
        if (SessionContext is { } context)
            Subscribe<Action<GameData>>(OnBlockStarted, h => context.LocalGameEvents.OnBlockStarted += h, h => context.LocalGameEvents.OnBlockStarted -= h);
        if (Row is { } row)
            Subscribe<Action<List<CardBase>>>(SendOrder, h => row.OnCardsChanged += h, h => row.OnCardsChanged -= h);
    }

    private void OnBlockStarted(GameData data) => Shop?.SynchronizeHandInShopWithLibrary((data.zibbets_owned ?? []).ToArray());

    private void SendOrder(List<CardBase> cards)
    {
        if (SessionContext?.Mode != GameSessionController.GameMode.Game) return;
        try
        {
            ZibbetGame.UpdateZibbetsOrder(cards.OfType<ZibbetCard>().Select(c => c.Zibbet).ToList());
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
        }
    }
}
