using System.Collections;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.GamePanels.Combat;
using Client.GamePanels.Multiplayer;
using Runtime.Routines;

namespace Client.GamePanels.Attacks;

/// <summary>The received attack: the zibbets are thrown into the attack row, then an applied attack shows their effects.</summary>
public sealed partial class AttackPresentations
{
    public IEnumerator ReceivedAttack(MultiplayerEventsVisual owner, AttackMessage attackMessage, bool skip)
    {
        var zibbets = attackMessage.zibbets ?? [];
        if (zibbets.Count == 0) yield break;

        // A pending attack is shown on the dealt hand: the block start may ask for it while the cards still come in.
        var hand = Hand(owner);
        if (hand != null) yield return Wait.While(() => hand.IsDealing);
        foreach (var card in hand?.SelectedCards.ToList() ?? []) card.Deselect();
        foreach (var card in HandCards(owner)) card.CanBeSelected = false;
        if (Scroller(owner) is { } scroller) yield return scroller.SpinToPlayer(-1);

        Scroller(owner)?.ChangeInteractableStatus(false);
        // Cards dealt while the stack spun answer no clicks either.
        foreach (var card in HandCards(owner)) card.CanBeSelected = false;
        var affected = owner.AffectedCardIds();
        foreach (var card in HandCards(owner).Where(c => affected.Contains(c.ID)))
        {
            card.Card.disabled = true;
            card.CanBeSelected = false;
        }

        // The combat figures are optional: a scene without them shows the attack without the fight.
        var figures = CombatAnimations.Instance;
        if (!skip)
        {
            owner._fadePlanes?.ChangeStateToOpponentAttack();
            owner._combatBackgroundVisual?.AnimateContrast(false);
            figures?.StartAnimation(true);
            yield return Pause(_durationBP);
        }

        var cards = new List<ZibbetCard>();
        foreach (var zibbet in zibbets)
        {
            if (!skip)
            {
                figures?.Throw(true);
                yield return Pause(_throwDelayBP);
            }
            var card = owner.AddZibbet(zibbet);
            card.Visuals?.SetLightColor(0f, null, true);
            cards.Add(card);
        }

        if (attackMessage.applied)
        {
            owner._fadePlanes?.ChangeStateToOpponentAttack();
            owner._combatBackgroundVisual?.AnimateContrast(false);
            yield return Pause(1.5f);
            yield return Effects(owner, cards.Where(c => c.Zibbet.protoId is not (ZibbetIds.ComboBan or ZibbetIds.FlippedCards)), 0.5f);
        }
        else
        {
            // A pending attack shows only what acts at once: the face-down deal.
            yield return Effects(owner, cards.Where(c => c.Zibbet.protoId == ZibbetIds.FlippedCards), 0f);
        }

        if (!skip)
        {
            yield return Pause(_throwDelayBP);
            figures?.EndAnimation(true, true);
        }
        RestoreSelectable(owner);
        owner.ChangeStateToDefault();
    }

    /// <summary>The effects one after another; a step that cut the attack short (a forced play) ends the row.</summary>
    private IEnumerator Effects(MultiplayerEventsVisual owner, IEnumerable<ZibbetCard> cards, float pauseBefore)
    {
        foreach (var card in cards.ToList())
        {
            if (pauseBefore > 0f) yield return Pause(pauseBefore);
            yield return ZibbetEffect(owner, card);
            if (!owner.forceSkipAnimation) continue;
            owner.forceSkipAnimation = false;
            yield break;
        }
    }

}
