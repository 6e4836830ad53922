using Client.Backend.Records;
using System.Collections;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Scroller;
using Client.CardTable.Cards;
using Client.CardTable.Data;
using Client.CardTable.Slots;
using Client.GamePanels.Multiplayer;
using Client.Session.Hubs;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Routines;
using Color = Runtime.Rendering.Color;
using Client.Session.Shared;
using Client.TableView;

namespace Client.GamePanels.OwnAttack;

/// <summary>
/// The player's own attack on the next player, the one whose block lies directly above the own block: the attack
/// zibbet flies from the own zibbet row to that block's attacked-cards row and the target's zibbets are marked. The
/// instant attack (142) chains the zibbets chosen when the layout was sent; the picking attack (203) first lets the
/// player click the enemy zibbet to hit. The backend has already decided the attack and its target: this only shows
/// it, so the pick changes nothing the backend sees. The routines run on the view's attack component.
/// </summary>
public sealed class OwnAttackPresentation
{
    public const uint PickedTargetZibbet = 203;
    public const string PickPrompt = "Select opponent Zibbet to attack!";
    public const string ChainedShake = "Chained";

    private static readonly Color TargetLight = new(1f, 0f, 0f, 1f);

    /// <summary>Flare and light of the picked enemy zibbet while the attack aims at it.</summary>
    public Color RedColor { get; set; } = new(2.4f, 0.25f, 0.2f, 1f);

    /// <summary>The combat figures, asked at each move (the scene's single instance by default); none leaves the moves out.</summary>
    public Func<ICombatFigures?> Figures { get; set; } = () => SceneCombatFigures.Current;

    /// <summary>The block stack of the attacking view; by default the view's scroller.</summary>
    public Func<MultiplayerEventsVisual, IOwnAttackStack?> Stack { get; set; } = DefaultStack;

    public BlockLook Look { get; set; } = BlockLook.Default;

    /// <summary>The picking attack waits for a click on one of these enemy zibbets (the prompt is up).</summary>
    public event Action<IReadOnlyList<ZibbetCard>>? OnPickAwaited;

    /// <summary>The player picked this enemy zibbet.</summary>
    public event Action<ZibbetCard>? OnPicked;

    /// <summary>The attack card has landed on the block above and the hit is shown.</summary>
    public event Action<ZibbetCard>? OnHitShown;

    private static IOwnAttackStack? DefaultStack(MultiplayerEventsVisual owner) =>
        GameView.Of(owner._blockSessionContext)?.ScrollController is { } scroller ? new ScrollerAttackStack(scroller) : null;

    private static float Pause(float seconds) => AnimationTimings.GetSeconds(seconds);

    /// <summary>The whole own attack with <paramref name="zibbetCard"/>; the scoring animation waits for its end.</summary>
    public IEnumerator Run(MultiplayerEventsVisual owner, ZibbetCard zibbetCard) => AttackPlayer(owner, zibbetCard);

    public IEnumerator AttackPlayer(MultiplayerEventsVisual owner, ZibbetCard zibbetCard)
    {
        var stack = Stack(owner);
        var target = stack?.GetBlockByIndex(stack.PlayerPosition + 1);
        if (stack == null || target == null || !CheckAttackConditions(owner, zibbetCard)) yield break;
        var enemyZibbets = EnemyZibbets(target);
        if (enemyZibbets.Count == 0) yield break;

        owner.CurrentState = MultiplayerEventState.Attack;
        yield return stack.SpinToOwnBlock();
        stack.ChangeInteractableStatus(false);
        var ownRow = stack.GetBlockByIndex(stack.PlayerPosition)?.SlotsController
            ?? GameView.Of(owner._blockSessionContext)?.PlayerBlock?.SlotsController;

        if (zibbetCard.Zibbet.protoId == PickedTargetZibbet)
            yield return PickedAttack(owner, zibbetCard, target, enemyZibbets, ownRow);
        else
            yield return FlyingAttack(owner, zibbetCard, ownRow);
    }

    private IEnumerator FlyingAttack(MultiplayerEventsVisual owner, ZibbetCard zibbetCard, CardsSlotsController? ownRow)
    {
        owner._fadePlanes?.ChangeStateToAttack();
        owner._combatBackgroundVisual?.AnimateContrast(false);
        Figures()?.StartAnimation(true);
        yield return Wait.Seconds(Pause(owner._durationBP));

        zibbetCard.CanBeSelected = false;
        Figures()?.Telepat(true);
        yield return Wait.Seconds(Pause(owner._telepatDelayBP));
        var transit = owner._zibbetsAnimatedSlotsController;
        if (transit != null && ownRow != null)
        {
            yield return owner.TransferZibbetsFromTo(ownRow, transit, [zibbetCard]);
            yield return Wait.Seconds(Pause(owner._standartDelay));
        }
        Figures()?.Telepat(true);
        yield return Wait.Seconds(Pause(owner._telepatDelayBP));
        if (AttackedRow(owner) is { } attacked && (transit ?? ownRow) is { } from)
            yield return owner.TransferZibbetsFromTo(from, attacked, [zibbetCard]);

        yield return ZibbetsAttackAnimations(owner, zibbetCard);
        OnHitShown?.Invoke(zibbetCard);
        yield return EndFigures();
        owner.ChangeStateToDefault();
    }

    private IEnumerator PickedAttack(MultiplayerEventsVisual owner, ZibbetCard zibbetCard, PlayingBlock target,
        IReadOnlyList<ZibbetCard> enemyZibbets, CardsSlotsController? ownRow)
    {
        var planes = owner._fadePlanes;
        yield return Wait.Seconds(Pause(1f));
        zibbetCard.Select();
        zibbetCard.CanBeSelected = false;
        if (planes?.MaterialBottom is { } bottom)
        {
            planes.AnimateColor(bottom, Look.fadePlaneColorAttack);
            planes.AnimateMask(bottom, true);
        }
        yield return Wait.Seconds(Pause(owner._durationBP));

        owner.selectedZibbet = null;
        // The tap that picks also selects the card it lands on, which would open its tooltip over the block above
        // for the whole hit: the enemies' tooltips stay shut from the prompt until the attack has ended.
        var shut = enemyZibbets.Select(card => card.PoolInfoStorage?.KeepClosed()).OfType<IDisposable>().ToList();
        try
        {
            var clicks = enemyZibbets.Select(card => Subscription.Of<Action<CardBase>>(clicked => ProcessEnemyZibbetSelection(owner, clicked),
                h => card.OnClickEvent += h, h => card.OnClickEvent -= h)).ToList();
            try
            {
                if (owner._descriptionText is { } prompt && owner._textTyper is { } typer)
                {
                    prompt.Color = owner._attackColorGradient;
                    prompt.Text = ScreenTexts.Get(PickPrompt);
                    typer.AddText(prompt);
                    typer.UpdateOriginalTexts(prompt, prompt.Text);
                    yield return typer.TypeAll();
                }
                planes?.AnimateTopContrast(0f);
                yield return Wait.Seconds(Pause(Look.fadePlanesAnimationDuration));

                target.PlayingBlockVisuals?.SetLightColorWithAnim(TargetLight, 1f);
                if (planes != null)
                {
                    planes.SwitchTopLayer(true);
                    planes.AnimateTopContrast(Look.fadePlaneContrast.X);
                    if (planes.MaterialTop is { } top)
                    {
                        planes.AnimateColor(top, Look.fadePlaneColorAttack);
                        planes.AnimateMask(top, true);
                    }
                }
                yield return Wait.Seconds(Pause(Look.fadePlanesAnimationDuration));

                // The pick may take as long as the player likes.
                OnPickAwaited?.Invoke(enemyZibbets);
                while (owner.selectedZibbet == null) yield return null;
                var picked = owner.selectedZibbet;
                OnPicked?.Invoke(picked);
                picked.CanBeSelected = true;
                // The light first: setting it stops every tween of the card's material, the flare's too.
                picked.Visuals?.SetLightColor(1f, RedColor, withAnim: true);
                picked.Visuals?.SetFlareColor(RedColor);
                zibbetCard.CanBeSelected = true;
                yield return null;

                zibbetCard.Deselect();
                zibbetCard.CanBeSelected = false;
                picked.Select();
                picked.CanBeSelected = false;
            }
            finally
            {
                foreach (var click in clicks) click.Dispose();
            }
            if (owner._textTyper is { } eraser) yield return eraser.EraseAll();

            yield return ZibbetsAttackAnimations(owner, zibbetCard, ownRow);
            OnHitShown?.Invoke(zibbetCard);
            yield return EndFigures();

            if (planes?.MaterialBottom is { } bottomAgain)
            {
                planes.AnimateColor(bottomAgain, Look.fadePlaneColorDefault);
                planes.AnimateMask(bottomAgain, false);
            }
            yield return Wait.Seconds(Pause(Look.fadePlanesAnimationDuration));
            planes?.AnimateTopContrast(0f);
            if (planes?.MaterialTop is { } topAgain)
            {
                planes.AnimateColor(topAgain, Look.fadePlaneColorDefault);
                planes.AnimateMask(topAgain, false);
            }
            target.PlayingBlockVisuals?.SetLightColorWithAnim(Look._blockEnemyLightColor, Look._blockLightStrength.X);
            yield return Wait.Seconds(Pause(Look.fadePlanesAnimationDuration));
            planes?.SwitchTopLayer(false);
            planes?.AnimateTopContrast(Look.fadePlaneContrast.X);
            yield return Wait.Seconds(Pause(Look.fadePlanesAnimationDuration));
            owner.ChangeStateToDefault();
        }
        finally
        {
            foreach (var hold in shut) hold.Dispose();
        }
    }

    private IEnumerator EndFigures()
    {
        if (Figures() is not { } figures) yield break;
        figures.EndAnimation(true, false);
        yield return Wait.Seconds(figures.EndDelay);
    }

    /// <summary>The hit on the block above: 142 chains the chosen zibbets, 203 sends the card at the picked one.</summary>
    public IEnumerator ZibbetsAttackAnimations(MultiplayerEventsVisual owner, ZibbetCard zibbetCard) =>
        ZibbetsAttackAnimations(owner, zibbetCard, null);

    private IEnumerator ZibbetsAttackAnimations(MultiplayerEventsVisual owner, ZibbetCard zibbetCard, CardsSlotsController? ownRow)
    {
        var stack = Stack(owner);
        var target = stack?.GetBlockByIndex(stack.PlayerPosition + 1);
        if (stack == null || target == null) yield break;
        switch (zibbetCard.Zibbet.protoId)
        {
            case ZibbetIds.InstantAttack:
                Figures()?.Throw(true);
                yield return Wait.Seconds(Pause(owner._throwDelayBP));
                var targets = owner.InstantAttackTargets;
                // Targets are prototype ids: every enemy zibbet of a targeted id is marked.
                foreach (var card in EnemyZibbets(target).Where(c => targets.Contains(c.Zibbet.protoId))) Chain(owner, card);
                break;
            case PickedTargetZibbet:
                Figures()?.Throw(true);
                yield return Wait.Seconds(Pause(owner._throwDelayBP));
                Figures()?.Telepat(true);
                yield return Wait.Seconds(Pause(owner._telepatDelayBP));
                ownRow ??= stack.GetBlockByIndex(stack.PlayerPosition)?.SlotsController;
                if (ownRow != null && target.AttackedCardsHolder is { } attacked)
                    yield return owner.TransferZibbetsFromTo(ownRow, attacked, [zibbetCard]);
                if (owner.selectedZibbet is { IsAlive: true } picked)
                {
                    picked.CanBeSelected = false;
                    yield return null;
                    picked.Deselect();
                    picked.CanBeSelected = false;
                    Chain(owner, picked);
                    SoundsEvents.RaiseCombatAnimChainedOpponent();
                    if (CardsTextureStorage.Current.GetVariantTexture(picked.Zibbet.typ) is { } look)
                    {
                        picked.Visuals?.SetLightColor(0f, look.LightColor, withAnim: true);
                        picked.Visuals?.SetFlareColor(look.FlareColor);
                    }
                }
                yield return Wait.Seconds(Pause(owner._throwDelayBP));
                break;
        }
    }

    private static void Chain(MultiplayerEventsVisual owner, ZibbetCard card)
    {
        card.Visuals?.SetEffect(owner._chainedEffectIndex);
        owner._blockSessionContext?.CameraShake?.Shake(ChainedShake);
        card.AnimationVisuals?.ChainedShake();
    }

    /// <summary>False only for the instant attack when no target was chosen as the layout was sent.</summary>
    public static bool CheckAttackConditions(MultiplayerEventsVisual owner, ZibbetCard zibbetCard) =>
        zibbetCard.Zibbet.protoId != ZibbetIds.InstantAttack || owner.InstantAttackTargets.Count > 0;

    /// <summary>A click on an enemy zibbet during the pick: a zibbet card becomes the pick, anything else is ignored.</summary>
    public static void ProcessEnemyZibbetSelection(MultiplayerEventsVisual owner, CardBase clicked)
    {
        if (clicked is ZibbetCard zibbet) owner.selectedZibbet = zibbet;
    }

    private static List<ZibbetCard> EnemyZibbets(PlayingBlock target) => target.SlotsController.GetCards().OfType<ZibbetCard>().ToList();

    private CardsSlotsController? AttackedRow(MultiplayerEventsVisual owner)
    {
        var stack = Stack(owner);
        return stack?.GetBlockByIndex(stack.PlayerPosition + 1)?.AttackedCardsHolder;
    }
}
