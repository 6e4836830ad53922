/*
 * Forwards each call to the one controller it is given and keeps no other state, so the count is
 * read afresh each time.
 */
using Client.CardTable.Hand;
using Client.Session.Game;

namespace Client.GamePanels.Gameplay;

/// <summary>The card table's hand behind the gameplay panel's buttons.</summary>
internal sealed class TableHand(PlayingHandController hand) : IGameplayHand
{
    public int SelectedCount => hand.SelectedCards.Count;

    public Task<GameActionResult> PlayHand() => hand.PlayHand(null, null, false);

    /// <summary>
    /// With CancellationToken.None the panel has no token through which to cancel a discard once
    /// started.
    /// </summary>
    public Task<GameActionResult> DiscardHand() => hand.DiscardHand(null, CancellationToken.None);

    public void SwitchSortType() => hand.SwitchSortType();
}
