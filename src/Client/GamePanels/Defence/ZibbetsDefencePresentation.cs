using System.Collections;
using Client.Backend.Records;
using Client.BlockStack;
using Client.BlockStack.Scroller;
using Client.CardTable.Cards;
using Client.CardTable.Motion;
using Client.CardTable.Slots;
using Client.GamePanels.Combat;
using Client.GamePanels.Multiplayer;
using Client.Presentation.Localization;
using Client.Session.Hubs;
using Client.Session.Options;
using Client.Sound.Effects;
using Runtime.Logging;
using Runtime.Routines;
using Client.TableView;

namespace Client.GamePanels.Defence;

/// <summary>
/// The defence presentation: for each item of a defence log the defending zibbet's description is typed and its
/// effect on the attack zibbets shown, by the defender's catalogue id — 146 and 148 break the attack zibbets free,
/// 147 burns the attacker's zibbets, 201 destroys attack zibbets of id 144; any other shows its description only.
/// </summary>
/// <remarks>
/// A received attack's presentation may run at the same time and take cards out of the rows it shares with this
/// one: every card is looked up at the moment of its effect, and one that has gone or was hidden meanwhile is left
/// alone.
/// </remarks>
public sealed class ZibbetsDefencePresentation : IDefencePresentation
{
    public const float BurnSeconds = 3.5f;
    public const float BurnDissolveLevel = 0.3f;

    /// <summary>The zibbet row of the block that sent the attack (the previous player's), or null when it is not shown.</summary>
    public Func<MultiplayerEventsVisual, CardsSlotsController?> AttackerRow { get; set; } = StackAttackerRow;

    /// <summary>The own block's zibbet row, where a used-up defender is dissolved.</summary>
    public Func<MultiplayerEventsVisual, CardsSlotsController?> OwnRow { get; set; } = StackOwnRow;

    public IEnumerator Defence(MultiplayerEventsVisual owner, IReadOnlyList<DefenceLogItem> items) => DeffenceAnimation(owner, items, false);

    public IEnumerator DeffenceAnimation(MultiplayerEventsVisual owner, IReadOnlyList<DefenceLogItem> defenseZibbetsLogs, bool skipAnimation)
    {
        var scroller = Scroller(owner);
        if (scroller != null) yield return scroller.SpinToPlayer(-1);
        scroller?.ChangeInteractableStatus(false);
        yield return Pause(owner._standartDelay);
        owner._fadePlanes?.ChangeStateToDefense();
        owner._combatBackgroundVisual?.AnimateContrast(false);
        CombatAnimations.Instance?.StartAnimation(false);
        yield return Pause(owner._durationBP);
        var text = owner._descriptionText;
        if (text != null) text.Color = owner._defenseColorGradient;

        for (int i = 0; i < defenseZibbetsLogs.Count; i++)
        {
            var item = defenseZibbetsLogs[i];
            if (item.zibbet is { consumable: not 0 } defender && OwnRow(owner) is { } ownRow
                && ownRow.GetCards().FirstOrDefault(c => c.ID == defender.uniqueId) is { } used && Present(used))
                yield return owner.AnimateDestroyZibbet(ownRow, used);
            if (text != null && owner._textTyper is { } typer)
            {
                typer.UpdateOriginalTexts(text, Describe(item.zibbet));
                yield return typer.TypeAll();
            }
            yield return ZibbetsDeffenceAnimations(owner, item, skipAnimation);
            if (i < defenseZibbetsLogs.Count - 1)
            {
                yield return Pause(owner._delayAfterZibbetSpawned);
                owner._textTyper?.EraseAllFast();
            }
        }

        yield return Pause(owner._standartDelay);
        CombatAnimations.Instance?.EndAnimation(false, false);
        owner.ChangeStateToDefault();
    }

    public IEnumerator ZibbetsDeffenceAnimations(MultiplayerEventsVisual owner, DefenceLogItem logItem, bool skipAnimation)
    {
        switch (logItem.zibbet?.protoId)
        {
            case ZibbetIds.Unchainer or ZibbetIds.StrongUnchainer:
                return BreakFree(owner, logItem);
            case ZibbetIds.Burn:
                return Burn(owner, logItem);
            case ZibbetIds.Firewall:
                return Firewall(owner, logItem);
            default:
                return Nothing();
        }
    }

    private static IEnumerator BreakFree(MultiplayerEventsVisual owner, DefenceLogItem item)
    {
        CombatAnimations.Instance?.Throw(false);
        yield return Pause(owner._throwDelayBP);
        SoundsEvents.RaiseCombatAnimChainedHand();
        foreach (var attack in item.attackZibbets ?? [])
        {
            if (AttackRowCard(owner, attack.uniqueId) is not { } card)
            {
                Log.Error("needed zibbet not found: " + attack.uniqueId);
                continue;
            }
            card.Visuals?.SetEffect(owner._chainedEffectIndex);
            owner._blockSessionContext?.CameraShake?.Shake("Chained");
            card.AnimationVisuals?.ChainedShake();
            StartBreakFree(card);
        }
    }

    private IEnumerator Burn(MultiplayerEventsVisual owner, DefenceLogItem item)
    {
        if (AttackerRow(owner) is not { } row || owner._zibbetsAnimatedSlotsController is not { } transit) yield break;
        var ids = (item.attackZibbets ?? []).Select(z => z.uniqueId).ToHashSet();
        var burned = row.GetCards().OfType<ZibbetCard>().Where(c => ids.Contains(c.ID)).Cast<CardBase>().ToList();
        SoundsEvents.RaiseCombatAnimZibbetBurn();
        yield return owner.TransferZibbetsFromTo(row, transit, burned);
        CombatAnimations.Instance?.Telepat(false);
        foreach (var card in burned.Where(Present))
        {
            card.Visuals?.PlayDestructionAnimation(BurnDissolveLevel);
            owner._blockSessionContext?.CameraShake?.Shake("Disolve");
        }
        yield return Pause(BurnSeconds);
        var back = burned.Where(Present).ToList();
        foreach (var gone in burned.Except(back)) transit.RemoveCard(gone, raiseEvents: false);
        if (row.IsAlive && row.SceneObject.ActiveInHierarchy)
        {
            yield return owner.TransferZibbetsFromTo(transit, row, back);
        }
        else
        {
            // The attacker's block left the stack meanwhile: its row is gone, so its cards go too.
            foreach (var card in back) owner.RemoveZibbet(card, false);
        }
    }

    private static IEnumerator Firewall(MultiplayerEventsVisual owner, DefenceLogItem item)
    {
        foreach (var attack in (item.attackZibbets ?? []).Where(z => z.protoId == ZibbetIds.Raider))
        {
            if (AttackRowCard(owner, attack.uniqueId) is not { } card)
            {
                Log.Error("needed zibbet not found");
                continue;
            }
            CombatAnimations.Instance?.Telepat(false);
            if (owner._zibbetsSlotsController is { } attackRow && owner._zibbetsAnimatedSlotsController is { } transit)
                yield return owner.TransferZibbetsFromTo(attackRow, transit, [card]);
            if (!Present(card)) continue;
            SoundsEvents.RaiseCombatAnimZibbetDestroy();
            card.AnimateDestroy();
            owner._blockSessionContext?.CameraShake?.Shake("Disolve");
            SoundsEvents.RaiseCombatAnimCameraShake();
            SFXPlayer.Instance?.PlayZibbetDisappearSound();
            yield return Pause(AnimationTimings.CardDestructionTime + AnimationTimings.CardDestructionDelay + 0.2f);
            if (card.IsAlive && card.SceneObject.IsAlive && !card.SceneObject.IsDestroyRequested) owner.RemoveZibbet(card, false);
        }
    }

    /// <summary>The card fights its chains; a card made without the break-free look gets it now, on its mesh.</summary>
    private static void StartBreakFree(CardBase card)
    {
        if (card.AnimationVisuals is not { } visuals) return;
        visuals._breakFree ??= visuals.SceneObject.AddComponent<BreakFreeFX>(f =>
        {
            f.meshTransform = visuals.meshTransform;
            // Its shake turns the tilt node, so it never fights the chained shake on the shake node.
            f.shakeParent = visuals.tiltParent ?? visuals.shakeParent;
        });
        visuals.StartBreakFree();
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    private static bool Present(CardBase card) => MultiplayerEventsVisual.IsPresent(card);

    private static ZibbetCard? AttackRowCard(MultiplayerEventsVisual owner, string? uniqueId) =>
        owner.ZibbetCards.FirstOrDefault(c => c.Zibbet.uniqueId == uniqueId && Present(c));

    private static SlotsScrollController? Scroller(MultiplayerEventsVisual owner) =>
        GameView.Of(owner._blockSessionContext)?.ScrollController;

    /// <summary>The stack's own block's row, else the view's own block's.</summary>
    private static CardsSlotsController? StackOwnRow(MultiplayerEventsVisual owner)
    {
        var scroller = Scroller(owner);
        var block = scroller?.GetBlockByIndex(scroller.PlayerPosition) ?? GameView.Of(owner._blockSessionContext)?.PlayerBlock;
        return block?.SlotsController;
    }

    /// <summary>The row of the block one position below the own one in the stack: the game that sent the attack.</summary>
    private static CardsSlotsController? StackAttackerRow(MultiplayerEventsVisual owner)
    {
        var scroller = Scroller(owner);
        return scroller?.GetBlockByIndex(scroller.PlayerPosition - 1)?.SlotsController;
    }

    private static string Describe(Zibbet? zibbet) =>
        zibbet == null ? "" : CardsLocalizedDescriptionHelper.Instance?.GetDescription(zibbet) ?? "";

    private static WaitForSeconds Pause(float seconds) => Wait.Seconds(AnimationTimings.GetSeconds(seconds));
}
