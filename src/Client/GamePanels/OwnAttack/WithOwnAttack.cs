using System.Collections;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.GamePanels.Multiplayer;

namespace Client.GamePanels.OwnAttack;

/// <summary>
/// A view's presentations with the own attack played by <see cref="OwnAttackPresentation"/>; the received attack and
/// the zibbet effects stay with <paramref name="others"/> (none: the component's own plain ones).
/// </summary>
public sealed class WithOwnAttack(IAttackPresentations? others, OwnAttackPresentation own) : IAttackPresentations
{
    public OwnAttackPresentation Own => own;

    /// <summary>Gives <paramref name="visual"/> the own attack on top of whatever presentations it already has.</summary>
    public static OwnAttackPresentation Install(MultiplayerEventsVisual visual, OwnAttackPresentation? own = null)
    {
        own ??= new OwnAttackPresentation();
        visual.Presentations = new WithOwnAttack(visual.Presentations, own);
        return own;
    }

    public IEnumerator ReceivedAttack(MultiplayerEventsVisual owner, AttackMessage attackMessage, bool skip) =>
        others?.ReceivedAttack(owner, attackMessage, skip) ?? owner.FillAttackRow(attackMessage);

    public IEnumerator ZibbetEffect(MultiplayerEventsVisual owner, ZibbetCard zibbetCard) =>
        others?.ZibbetEffect(owner, zibbetCard) ?? Nothing();

    public IEnumerator OwnAttack(MultiplayerEventsVisual owner, ZibbetCard zibbetCard) => own.Run(owner, zibbetCard);

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
