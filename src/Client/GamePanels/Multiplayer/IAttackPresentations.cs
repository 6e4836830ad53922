using System.Collections;
using Client.Backend.Records;
using Client.CardTable.Cards;

namespace Client.GamePanels.Multiplayer;

/// <summary>
/// The presentations that run on the attack state: a received attack, the effect of one attack zibbet and the own
/// attack (a defence has its own, <see cref="IDefencePresentation"/>). Each is a frame-stepped routine of the attack
/// component; each ends with <see cref="MultiplayerEventsVisual.ChangeStateToDefault"/>.
/// </summary>
public interface IAttackPresentations
{
    IEnumerator ReceivedAttack(MultiplayerEventsVisual owner, AttackMessage attackMessage, bool skip);

    IEnumerator ZibbetEffect(MultiplayerEventsVisual owner, ZibbetCard zibbetCard);

    IEnumerator OwnAttack(MultiplayerEventsVisual owner, ZibbetCard zibbetCard);
}
