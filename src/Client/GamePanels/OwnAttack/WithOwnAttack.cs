using System.Collections;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.GamePanels.Multiplayer;

namespace Client.GamePanels.OwnAttack;

/// <summary>
/// A view's presentations with the own attack played by <see cref="OwnAttackPresentation"/>; the received attack,
/// the zibbet effects and the defence stay with <paramref name="others"/> (none: the view returns to default).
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
        others?.ReceivedAttack(owner, attackMessage, skip) ?? Default(owner);

    public IEnumerator ZibbetEffect(MultiplayerEventsVisual owner, ZibbetCard zibbetCard) =>
        others?.ZibbetEffect(owner, zibbetCard) ?? Nothing();

    public IEnumerator OwnAttack(MultiplayerEventsVisual owner, ZibbetCard zibbetCard) => own.Run(owner, zibbetCard);

    public IEnumerator Defence(MultiplayerEventsVisual owner, IReadOnlyList<DefenceLogItem> items) =>
        others?.Defence(owner, items) ?? Default(owner);

    private static IEnumerator Default(MultiplayerEventsVisual owner)
    {
        yield return null;
        owner.ChangeStateToDefault();
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
