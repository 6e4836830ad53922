/*
 * Plays an attack zibbet's effect as a coroutine: ZibbetEffect lights the card, runs the step that
 * EffectTable holds for its protoId, then dims the card again. The steps animate hand cards,
 * discards, limit, combination plates, balance or own zibbets, using the affected cards, zibbets
 * and combinations recorded on the MultiplayerEventsVisual they are given. Cards may disappear
 * during a pause, so Present is asked again after waiting and before a card is touched. A step can
 * also set forceSkipAnimation on the owner, which makes ZibbetEffect leave out its closing.
 */
using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.GamePanels.Combat;
using Client.GamePanels.Multiplayer;
using Client.Session.Hubs;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Tweens;
using Runtime.Tasks;

namespace Client.GamePanels.Attacks;

/// <summary>The effect of one attack zibbet on the victim's table: the card's opening, the step of its id, the closing.</summary>
public sealed partial class AttackPresentations
{
    /// <summary>Raised with the attack zibbet's id when its own step begins, after the card's opening.</summary>
    public event Action<uint>? OnEffectStep;

    /// <summary>
    /// Runs opening, step and closing in turn, each waited for before the next. A card that is gone
    /// during the opening's first frame ends the effect; one that goes later loses only its own
    /// animation, as the step still runs for the rest of the table.
    /// </summary>
    public IEnumerator ZibbetEffect(MultiplayerEventsVisual owner, ZibbetCard zibbetCard)
    {
        if (!Present(zibbetCard)) yield break;
        // The card is selectable only around this Select call and is closed again right after, so
        // the player cannot pick it up while the effect runs. The frame's wait between is why
        // Present is asked a second time.
        zibbetCard.CanBeSelected = true;
        yield return null;
        if (!Present(zibbetCard)) yield break;
        zibbetCard.Visuals?.InitCardVisual(true, false, true);
        zibbetCard.Select();
        zibbetCard.CanBeSelected = false;
        zibbetCard.Visuals?.SetLightColor(-1f, _redColor, true);
        yield return Pause(0.75f);
        if (Present(zibbetCard))
        {
            zibbetCard.AnimationVisuals?.TriggerScoreAnimation();
            SoundsEvents.RaiseCombatAttackZibbetPunch();
        }

        Log.Info($"[AttackPresentations] Effect of {zibbetCard.Zibbet.protoId}");
        // Listeners are told before the step is started, so time measured from this event matches
        // PeakSeconds, which counts from the step's beginning.
        OnEffectStep?.Invoke(zibbetCard.Zibbet.protoId);
        yield return Step(this, owner, zibbetCard);
        // HandLocked sets this flag after dimming the card itself, so going on would only repeat
        // the closing.
        if (owner.forceSkipAnimation) yield break;

        yield return Pause(0.75f);
        if (!Present(zibbetCard)) yield break;
        DimAttackCard(zibbetCard);
    }

    /// <summary>
    /// Undoes the opening: selection is allowed just long enough to let the card go, and is barred
    /// again at the end.
    /// </summary>
    private static void DimAttackCard(ZibbetCard card)
    {
        card.CanBeSelected = true;
        card.Deselect();
        card.Visuals?.SetLightColor(0f, null, true);
        card.CanBeSelected = false;
    }

    /// <summary>
    /// An id missing from the table and an entry with a null step, such as FlippedCards, both come
    /// out as Nothing, so the caller can wait on the result without a null check.
    /// </summary>
    private static IEnumerator Step(AttackPresentations presentations, MultiplayerEventsVisual owner, ZibbetCard card) =>
        EffectTable.TryGetValue(card.Zibbet.protoId, out var effect) && effect.Step != null ? effect.Step(presentations, owner, card) : Nothing();

    /// <summary>Seconds into an effect's step (at speed 1) when it shows most; ids without a step show their lit card at once.</summary>
    internal static float PeakSeconds(uint protoId) => EffectTable.TryGetValue(protoId, out var effect) ? effect.PeakSeconds : 0.1f;

    /// <summary>The attack zibbets whose effects the victim's table shows, by catalogue id; every other id has no step of its own.</summary>
    public static readonly IReadOnlyDictionary<uint, AttackEffect> EffectTable = new Dictionary<uint, AttackEffect>
    {
        [ZibbetIds.RedCards] = new((p, o, _) => p.RedCardsToTrash(o), 0.9f, AttackHits.NamedHandCards | AttackHits.DealtHandCards),
        [ZibbetIds.DiscardStrike] = new((p, o, _) => p.DiscardPileStruck(o), 0.45f),
        [ZibbetIds.LimitRaise] = new((p, o, _) => p.LimitRaised(o), 1.4f),
        [ZibbetIds.ShownLimitRaise] = new((p, o, _) => p.LimitRaised(o), 1.4f),
        [ZibbetIds.ComboBan] = new((p, o, _) => p.BestCombinationBanned(o), 1.2f),
        [ZibbetIds.ChainedCards] = new((_, o, c) => ChainedCards(o, c.Zibbet.protoId), 2.2f, AttackHits.NamedHandCards | AttackHits.DealtHandCards | AttackHits.OwnZibbets),
        [ZibbetIds.HeavyChainedCards] = new((_, o, c) => ChainedCards(o, c.Zibbet.protoId), 2.2f, AttackHits.NamedHandCards | AttackHits.DealtHandCards),
        [ZibbetIds.FlippedCards] = new(null, 0.1f, AttackHits.NamedHandCards),
        [ZibbetIds.DiscardLoss] = new((p, o, _) => p.DiscardPileDissolves(o), 2.0f),
        [ZibbetIds.ExtraCards] = new((p, o, _) => p.ExtraCardsBurned(o), 1.2f, AttackHits.DealtHandCards | AttackHits.OwnZibbets),
        [ZibbetIds.RestrictedCombinations] = new((p, o, _) => p.RestrictedCombinations(o), 3.3f),
        [ZibbetIds.BalanceTheft] = new((p, o, c) => p.BalanceTaken(o, c), 0.9f),
        [ZibbetIds.BigBalanceTheft] = new((p, o, c) => p.BalanceTaken(o, c), 0.9f),
        [ZibbetIds.HandFlip] = new((_, o, _) => HandFlippedAndShuffled(o), 1.2f),
        [ZibbetIds.HandLock] = new((_, o, c) => HandLocked(o, c), 0.9f),
        [ZibbetIds.InstantAttack] = new((p, o, _) => p.OwnZibbetsChained(o), 2.2f, AttackHits.DealtHandCards | AttackHits.OwnZibbets),
        [ZibbetIds.RedGlow] = new((p, o, _) => p.GlowingRedCards(o), 2.2f, AttackHits.NamedHandCards | AttackHits.DealtHandCards | AttackHits.OwnZibbets),
    };

    /// <summary>The attack zibbets whose effects work on the given cards, in id order.</summary>
    public static IReadOnlyList<uint> Hitting(AttackHits hits) => [.. EffectTable.Where(e => (e.Value.Hits & hits) != 0).Select(e => e.Key).Order()];

    /// <summary>
    /// An iterator that ends on its first move, so waiting on it adds no pause of its own.
    /// </summary>
    private static IEnumerator Nothing()
    {
        yield break;
    }

    /// <summary>The limit the block has without the attack: ⌊H³ × 0.25 + 20⌋ for height H.</summary>
    internal static ulong LimitWithoutAttack(ulong height)
    {
        // The cube is taken in double, where a large height cannot wrap round as it would in
        // ulong. Height 10 gives 1000 × 0.25 + 20 = 270; height 3 gives 26.75, cut to 26.
        var h = (double)height;
        return (ulong)Math.Floor(h * h * h * 0.25 + 20d);
    }

    // 123
    private IEnumerator RedCardsToTrash(MultiplayerEventsVisual owner)
    {
        // With no cards hit the step ends here, before any shake, sound or pause. Otherwise the
        // cards are selected and glow together, stay so for the pause, and then go to the trash in
        // one call.
        var hit = HitCards(owner, ZibbetIds.RedCards);
        if (hit.Count == 0) yield break;
        Lock(owner, hit);
        Shake(owner, "AttackZibbet130");
        SoundsEvents.RaiseCombatAnimCameraShake();
        foreach (var card in hit.Where(Present))
        {
            card.Select();
            RedGlow(card);
        }
        SoundsEvents.RaiseCombatAnimRedCards();
        yield return Pause(1f);
        yield return Trash(owner, hit);
        owner.RemoveAffectedData(ZibbetIds.RedCards);
    }

    /// <summary>
    /// Cards that went during the preceding pause are dropped here. With none left, or no hand to
    /// act on, nothing is waited for.
    /// </summary>
    private static IEnumerator Trash(MultiplayerEventsVisual owner, List<PlayingCard> cards)
    {
        var left = cards.Where(Present).ToList();
        if (left.Count > 0 && Hand(owner) is { } hand) yield return hand.CardsGoToTrashAsync(left);
    }

    // 124
    private IEnumerator DiscardPileStruck(MultiplayerEventsVisual owner)
    {
        // The sound comes before the widget check, so it is heard even when the table has no
        // discard widget to animate.
        SoundsEvents.RaiseCombatAnimDiscard();
        if (Table?.DiscardWidget is not { } widget) yield break;
        // The resting place must be read before the widget is moved, since the last two tweens
        // bring it back there. The copy flies out and dissolves in its stead while the widget
        // itself is scaled to nothing.
        var home = widget.Transform.LocalPosition;
        var copy = widget.CreateCopy();
        widget.Transform.LocalScale = Vector3.Zero;
        widget.PlayDisolve();
        var duration = AnimationTimings.GetSeconds(_discardsAnimationDuration);
        copy.Transform.LocalMoveTo(_discardsLocalPos, duration).SetEase(Ease.OutBack);
        copy.Transform.ScaleTo(1.8f, duration).SetEase(Ease.OutBack);
        yield return Pause(0.5f);

        Shake(owner, "AttackZibbet129");
        SoundsEvents.RaiseCombatAnimCameraShake();
        copy.PlayDisolve();
        yield return Pause(0.3f);

        // The real widget takes over at the spot and the 1.8 scale the copy was sent to, so the
        // swap does not jump. Changing one pair of values without the other would show.
        widget.Transform.LocalPosition = _discardsLocalPos;
        widget.Transform.LocalScale = new Vector3(1.8f);
        widget.PlayAppearance();
        yield return Pause(0.5f);

        copy.Destroy();
        // The flight home is started but not waited for, so the effect's closing may begin while
        // the widget is still moving.
        widget.Transform.LocalMoveTo(home, duration).SetEase(Ease.OutBack);
        widget.Transform.ScaleTo(1f, duration).SetEase(Ease.OutBack);
    }

    // 125, 141
    private IEnumerator LimitRaised(MultiplayerEventsVisual owner)
    {
        // The fade planes are optional: without them the fade time is 0 and only the limit column
        // is animated. With them the top contrast is taken to 0 for the count and brought back to
        // the look's own value afterwards.
        var planes = owner._fadePlanes;
        var fadeSeconds = planes?.Look.fadePlanesAnimationDuration ?? 0f;
        planes?.AnimateTopContrast(0f);
        yield return Pause(fadeSeconds);

        var data = Data(owner);
        Shake(owner, "AttackZibbet141");
        SoundsEvents.RaiseCombatAnimCameraShake();
        // The column runs from the limit this height would have had to the one in the block's
        // data, so at height 10 it starts from 270. The data is read after the fade, not before
        // it.
        if (data != null && Table is { } table) yield return table.UpdateLimitColumnWithAnim(LimitWithoutAttack(data.height), data.limit);

        if (planes != null) planes.AnimateTopContrast(planes.Look.fadePlaneContrast.X);
        yield return Pause(fadeSeconds);
    }

    // 126: shown from the scoring animation once it recorded the played layout's best combination.
    private IEnumerator BestCombinationBanned(MultiplayerEventsVisual owner)
    {
        // An empty record means there is no combination to show, and the step ends silently.
        // Otherwise only the first recorded one goes on the plate.
        var recorded = owner.GetAffectedCombo(ZibbetIds.ComboBan);
        if (recorded.Count == 0) yield break;
        SoundsEvents.RaiseCombatAnimCombo();
        if (Table?.ComboPlate is { } plate) yield return plate.AnimCoroutine(recorded[0], 4f, 1f);
    }

    // 127, 135
    private static IEnumerator ChainedCards(MultiplayerEventsVisual owner, uint protoId)
    {
        // Serves two ids, so the cards hit and the record removed at the end both go by protoId.
        // The cards are selected, punched together, chained one after another and then let go.
        var hit = HitCards(owner, protoId);
        if (hit.Count == 0) yield break;
        Lock(owner, hit);
        yield return Walk(hit, select: true);
        yield return Pause(0.5f);

        foreach (var card in hit.Where(Present)) card.AnimationVisuals?.TriggerScoreAnimation();
        SoundsEvents.RaiseCombatCardInHandPunch();
        yield return Pause(1f);

        foreach (var card in hit)
        {
            // Presence is asked card by card because each turn of the loop waits 0.1 s, in which a
            // later card may go. A missing card costs no pause.
            if (!Present(card)) continue;
            ChainCard(owner, card, scorePop: true);
            yield return Pause(0.1f);
        }
        SoundsEvents.RaiseCombatCardInHandPunch();
        SoundsEvents.RaiseCombatAnimChainedHand();
        yield return Pause(1f);

        // Only ChainedCards passes a callback that shakes the screen during the walk back;
        // HeavyChainedCards passes null and walks without it.
        yield return Walk(hit, select: false, protoId == ZibbetIds.ChainedCards ? _ => Shake(owner, "Chained") : null);
        owner.RemoveAffectedData(protoId);
    }

    // 129
    private IEnumerator DiscardPileDissolves(MultiplayerEventsVisual owner)
    {
        const float divider = 1.85f;
        // Unlike DiscardPileStruck, a missing widget does not end the step: the sounds, shakes and
        // pauses still run, because TakeDiscards further down must change the count either way.
        var widget = Table?.DiscardWidget;
        var home = widget?.Transform.LocalPosition ?? Vector3.Zero;
        var copy = widget?.CreateCopy();
        if (widget != null) widget.Transform.LocalScale = Vector3.Zero;
        SoundsEvents.RaiseCombatAnimDissolve();
        widget?.PlayDisolve();
        var duration = AnimationTimings.GetSeconds(_discardsAnimationDuration);
        copy?.Transform.LocalMoveTo(_discardsLocalPos, duration).SetEase(Ease.OutBack);
        copy?.Transform.ScaleTo(_discardScale, duration).SetEase(Ease.OutBack);
        yield return Pause(1.1f);

        Shake(owner, "Disolve");
        SoundsEvents.RaiseCombatAnimCameraShake();
        SoundsEvents.RaiseCombatAnimDissolve();
        copy?.PlayDisolve();
        yield return Pause(1.1f);

        // The widget is set where the copy was sent, at the same scale, while it is still out of
        // sight; PlayAppearance then shows it there.
        if (widget != null)
        {
            widget.Transform.LocalPosition = _discardsLocalPos;
            widget.Transform.LocalScale = new Vector3(_discardScale);
        }
        // The count drops between the dissolve and the appearance, so the widget comes back after
        // the new number has been announced.
        TakeDiscards(owner);
        Shake(owner, "Appearance");
        SoundsEvents.RaiseCombatAnimCameraShake();
        SoundsEvents.RaiseCombatAnimAppearance();
        widget?.PlayAppearance();
        yield return Pause(1.1f);

        if (widget == null) yield break;
        widget.Reactivate();
        copy?.Destroy();
        // The way back is shorter than the way out by the divider: a duration of 1.85 would return
        // in 1.
        var back = _discardsAnimationDuration / divider;
        widget.Transform.LocalMoveTo(home, AnimationTimings.GetSeconds(back)).SetEase(Ease.InBack);
        widget.Transform.ScaleTo(1f, AnimationTimings.GetSeconds(back)).SetEase(Ease.InBack);
        if (widget.Transform.Parent is { } parent)
        {
            var chained = AnimationTimings.CardChainedTime;
            parent.ShakeRotation(chained, new Vector3(0f, 0f, 8f), 15, 90f, true, ShakeRandomnessMode.Harmonic).SetDelay(back);
            // Two yoyo loops of half the chained time each go down to 0.98 and back, so the parent
            // ends at its former scale after as long as the rotation shake lasts.
            parent.ScaleTo(0.98f, chained / 2f).SetLoops(2, LoopType.Yoyo).SetDelay(back);
        }
    }

    /// <summary>The discards block start added back for the dissolve are taken away on screen and announced.</summary>
    private static void TakeDiscards(MultiplayerEventsVisual owner)
    {
        // Without block data or a session context there is nothing to change or to tell, so the
        // count stays as it is.
        if (Data(owner) is not { } data || owner._blockSessionContext is not { } context) return;
        var discards = data.discards ??= new Discards();
        // Floored at 0 before the cast: 3 unspent with an offset of 1 leaves 2, while 1 with an
        // offset of 2 leaves 0 instead of wrapping round to a huge ushort.
        discards.unspent = (ushort)Math.Max(0, discards.unspent - owner.DiscardsOffset);
        // The new count is raised on the local game events, as the data object is changed directly
        // here. The second argument is false only for a spectator.
        context.LocalGameEvents.RaiseRemainingDiscardsChanged(discards.unspent,
            context.Mode != Session.Game.GameSessionController.GameMode.Spectator);
    }

    // 130
    private IEnumerator ExtraCardsBurned(MultiplayerEventsVisual owner)
    {
        var hit = HitCards(owner, ZibbetIds.ExtraCards);
        if (hit.Count == 0) yield break;
        Lock(owner, hit);
        // The loop does not wait between cards, so they all light up in one frame, with a glow,
        // outline, sound and shake raised for each. The shared pause after it keeps them visible
        // before the trash takes them.
        foreach (var card in hit.Where(Present))
        {
            card.Select();
            RedGlow(card);
            card.Visuals?.PlayOutlineEffect(_redColor);
            SoundsEvents.RaiseCombatAnimCardGlow();
            Shake(owner, "AttackZibbet130");
            SoundsEvents.RaiseCombatAnimCameraShake();
        }
        SoundsEvents.RaiseCombatAnimRedCards();
        yield return Pause(1.5f);
        yield return Trash(owner, hit);
        owner.RemoveAffectedData(ZibbetIds.ExtraCards);
    }

    // 132
    private IEnumerator RestrictedCombinations(MultiplayerEventsVisual owner)
    {
        // The plates are stacked into a column one by one, all switched to their restricted look,
        // then folded back down into the first, which leaves last. The session info is given the
        // recorded combinations once the column stands.
        SoundsEvents.RaiseCombatAnimComboRestriction();
        var recorded = owner.GetAffectedCombo(ZibbetIds.RestrictedCombinations);
        var order = RestrictionOrder(recorded);
        var template = Table?.ComboPlate;
        // Without a plate to copy, the column is skipped but the session info must still learn the
        // combinations.
        if (template == null)
        {
            owner.SessionInfoController?.SetChainedCombo(recorded);
            yield break;
        }

        var multipliers = Table!.GetPermanentCombos();
        var offset = ColumnStep(template.Size.Y);
        // The start is lowered only when the column would pass the top. With the plate at Y 2, a
        // top of 3, a step of 0.5 and five plates, it starts at min(2, 3 - 4 × 0.5) = 1 and the
        // last plate lands on 3.
        var current = ColumnStart(template.Transform.Position, order.Count, offset.Y, template.Top);
        var start = current - new Vector3(4f, 0f, 0f);
        var plates = new List<(Combination Combination, float Mult, IComboPlate Plate)>();
        for (var i = 0; i < order.Count; i++)
        {
            var combination = order[i];
            // A combination without a permanent multiplier is shown with 1.
            var m = multipliers.TryGetValue(combination, out var found) ? found : 1f;
            // The first plate comes in from 4 units to the left. Each later one appears at half
            // size on the plate before it and grows while moving up.
            var plate = template.CreateCopy(i == 0 ? start : current);
            plate.Init(combination, m, false);
            plate.SetOpacity(1f);
            plate.Transform.LocalScale = new Vector3(i == 0 ? 1f : 0.5f);
            plates.Add((combination, m, plate));
            if (i == 0)
            {
                // A copy of the place is captured because current moves on with later plates,
                // while the bounce in OnComplete is only built when the plate lands.
                var target = current;
                plate.Transform.MoveTo(target, 0.85f).SetEase(Ease.OutBack).OnComplete(() =>
                    TweenManager.Default.Sequence()
                        .AppendInterval(0.1f)
                        .Append(plate.Transform.MoveTo(target - new Vector3(0f, 0.15f, 0f), 0.2f).SetEase(Ease.InOutSine))
                        .Append(plate.Transform.MoveTo(target + new Vector3(0f, 0.1f, 0f), 0.15f).SetEase(Ease.OutBack))
                        .Append(plate.Transform.MoveTo(target, 0.1f).SetEase(Ease.InOutSine)));
                yield return Pause(1.15f);
            }
            else
            {
                // Advancing before the move puts plate i at the first place plus i offsets and
                // leaves current on the last plate when the loop ends. The folding loop below
                // relies on that.
                current += offset;
                plate.Transform.MoveTo(current, 0.25f).SetEase(Ease.OutBack);
                plate.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
                yield return Pause(0.125f);
            }
        }

        owner.SessionInfoController?.SetChainedCombo(recorded);
        yield return Pause(1f);

        Shake(owner, "Chained");
        SoundsEvents.RaiseCombatAnimCameraShake();
        // Each plate is initialised again with the combination and multiplier kept in the list;
        // only the last argument changes, from false to true.
        for (var i = plates.Count - 1; i >= 0; i--) plates[i].Plate.Init(plates[i].Combination, plates[i].Mult, true);
        yield return Pause(0.75f);

        // Goes from the last plate down, so each one slides onto the plate below and is destroyed
        // there. With three plates, the third moves to the second's place, the second to the
        // first's, and then the first goes out on its own.
        for (var i = plates.Count - 1; i >= 0; i--)
        {
            var plate = plates[i].Plate;
            if (i > 0)
            {
                current -= offset;
                plate.Transform.MoveTo(current, 0.15f).SetEase(Ease.InBack);
                plate.Transform.ScaleTo(0.75f, 0.15f).SetEase(Ease.InBack);
                yield return Pause(0.15f);
                plate.Destroy();
                continue;
            }
            var at = plate.Transform.Position;
            // The first plate dips, rises and leaves to the left by the same 4 units it came in
            // from.
            TweenManager.Default.Sequence()
                .Append(plate.Transform.MoveTo(at - new Vector3(0f, 0.1f, 0f), 0.15f).SetEase(Ease.OutExpo))
                .Append(plate.Transform.MoveTo(at + new Vector3(0f, 0.1f, 0f), 0.225f).SetEase(Ease.InQuad))
                .Append(plate.Transform.MoveTo(at + new Vector3(-4f, 0.1f, 0f), 0.85f).SetEase(Ease.InBack));
            yield return Pause(1.1f);
            plate.Destroy();
        }
    }

    /// <summary>
    /// From one restriction plate to the next: a plate's height and a little gap up, and a little nearer, so the column
    /// reads plate by plate with each later one drawn over the one before.
    /// </summary>
    internal static Vector3 ColumnStep(float plateHeight) => new(0f, plateHeight + 0.04f, -0.01f);

    /// <summary>The first plate's place: the plate's own, lowered as far as the column needs to stay under <paramref name="top"/>.</summary>
    internal static Vector3 ColumnStart(Vector3 place, int count, float step, float top) =>
        place with { Y = MathF.Min(place.Y, top - (count - 1) * step) };

    /// <summary>
    /// Every combination but None in enumeration order, with the last one the attack still allows moved to the end,
    /// so the plates finish on a combination the player may play.
    /// </summary>
    internal static List<Combination> RestrictionOrder(IReadOnlyCollection<Combination> allowed)
    {
        var order = Enum.GetValues<Combination>().Where(c => c != Combination.None).OrderBy(c => (int)c).ToList();
        // None serves as the "nothing allowed" answer, since it was filtered out of the order. For
        // an order A, B, C, D with A and C allowed, C is moved and the result is A, B, D, C; with
        // D allowed, or none at all, the order stays as it was.
        var lastAllowed = order.LastOrDefault(allowed.Contains, Combination.None);
        if (lastAllowed != Combination.None && order[^1] != lastAllowed)
        {
            order.Remove(lastAllowed);
            order.Add(lastAllowed);
        }
        return order;
    }

    // 136, 200
    private IEnumerator BalanceTaken(MultiplayerEventsVisual owner, ZibbetCard card)
    {
        // The coins burst out at the attack card's place plus an offset. Only the shown balance is
        // set to 0 here; no balance data is written by this step.
        Table?.EmitCoins(card.Transform.Position + _coinsTargetOffset, 10);
        SoundsEvents.RaiseCombatAnimShellCloud();
        Table?.UpdateBalanceDisplay(0);
        Shake(owner, "AttackZibbet136");
        SoundsEvents.RaiseCombatAnimCameraShake();
        yield return Pause(4f);
    }

    // 139
    private static IEnumerator HandFlippedAndShuffled(MultiplayerEventsVisual owner)
    {
        // The hand is barred from selection for the whole flip and shuffle, and RestoreSelectable
        // at the end lifts that.
        foreach (var card in HandCards(owner)) card.CanBeSelected = false;
        SoundsEvents.RaiseCombatAnimFlipShuffle();
        Shake(owner, "AttackZibbet139");
        SoundsEvents.RaiseCombatAnimCameraShake();
        if (HandRow(owner) is { } row)
        {
            yield return row.FlipToBackAllCards(true, 0.02f, 0.1f);
            // The row may be gone after the flip was waited for, hence the check. The shuffle is
            // started without waiting, and the pause below gives it time to play.
            if (row.SceneObject.IsAlive) row.AnimateShuffle(2.25f, 0.15f, 6.5f);
        }
        yield return Pause(2f);
        RestoreSelectable(owner);
    }

    // 140
    private static IEnumerator HandLocked(MultiplayerEventsVisual owner, ZibbetCard attackCard)
    {
        var cards = HandCards(owner);
        // The whole hand is recorded as affected, even when it is empty, and before any animation
        // starts. Unlike the card steps above, this one does not remove its record at the end.
        owner.SetAffectedData(cards.Select(c => c.Card).ToList(), ZibbetIds.HandLock);
        if (cards.Count > 0)
        {
            SoundsEvents.RaiseCombatAnimCardDebuff();
            Lock(owner, cards);
            foreach (var card in cards)
            {
                if (!Present(card)) continue;
                // Selection is opened one frame before the card is selected and closed directly
                // after. The card may go in that frame, so presence is asked again.
                card.CanBeSelected = true;
                yield return null;
                if (!Present(card)) continue;
                card.Select();
                card.CanBeSelected = false;
                ChainCard(owner, card, scorePop: false);
                yield return Pause(0.05f);
            }
            yield return Pause(0.5f);
            yield return Walk(cards, select: false, _ => Shake(owner, "Chained"));
        }

        // An own zibbet on the block means the player has something to sell, so the step ends with
        // the lock in place. A missing block counts as having none.
        if (OwnBlock(owner)?.SlotsController.GetCards().OfType<ZibbetCard>().Any() == true)
        {
            owner._shopButtonUI?.ChangeBuyButtonState(false);
            yield break;
        }

        // Nothing to sell lifts the lock, so the block is played at once, with an empty selection: a card chosen
        // while the attack came in would be refused by the lock.
        if (Hand(owner) is { } hand)
        {
            hand.ClearSelection();
            hand.PlayHand(null, null, true).Forget("[AttackPresentations] PlayHand");
        }
        // The card is dimmed here because the flag set next makes ZibbetEffect return before its
        // closing.
        if (Present(attackCard)) DimAttackCard(attackCard);
        owner.forceSkipAnimation = true;
    }

    // 142
    private IEnumerator OwnZibbetsChained(MultiplayerEventsVisual owner)
    {
        var targets = owner.GetAffectedZibbets(ZibbetIds.InstantAttack);
        if (!owner.HasAffectedZibbets(ZibbetIds.InstantAttack)) yield break;
        // The throw sits between two equal waits, so the chaining starts a set time after it
        // rather than with it.
        yield return Pause(_throwDelayBP);
        CombatAnimations.Instance?.Throw(true);
        yield return Pause(_throwDelayBP);

        var block = OwnBlock(owner);
        // Targets are matched by protoId, so two own zibbets with the same id are both chained.
        // With no block the list is empty and only the pauses remain.
        var chained = block?.SlotsController.GetCards().OfType<ZibbetCard>().Where(z => targets.Contains(z.Zibbet.protoId)).ToList() ?? new();
        foreach (var zibbet in chained)
        {
            if (!Present(zibbet)) continue;
            // A zibbet the player had already selected is let go first, so that all of them are
            // selected from the same state.
            if (zibbet.Selected) zibbet.Deselect();
            zibbet.CanBeSelected = false;
            zibbet.Select();
            yield return Pause(0.075f);
        }
        yield return Pause(0.75f);

        foreach (var zibbet in chained)
        {
            if (!Present(zibbet)) continue;
            zibbet.Visuals?.SetEffect(owner._chainedEffectIndex);
            Shake(owner, "Chained");
            SoundsEvents.RaiseCombatAnimCardChain();
            zibbet.AnimationVisuals?.ChainedShake();
            yield return Pause(0.15f);
        }
        yield return Pause(0.5f);

        foreach (var zibbet in chained.Where(Present))
        {
            zibbet.Deselect();
            zibbet.CanBeSelected = false;
            Shake(owner, "Chained");
        }

        // The block is looked up again because the pauses leave time for it to be replaced; the
        // knock is played only on the block whose zibbets were chained.
        if (block != null && OwnBlock(owner) == block)
        {
            // The knock is taken from where the block stands, so a block away from its holder's origin comes back home.
            var t = block.Transform;
            var (position, rotation) = (t.LocalPosition, t.LocalRotation);
            // The block tilts by 9 degrees and moves 6 units along Z in 0.3 s, then returns to the
            // captured pose in 0.6 s. Nothing waits for it, so the record below is removed while
            // it still plays.
            TweenManager.Default.Sequence().SetTarget(t)
                .Append(t.LocalRotateTo(rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -9f * MathF.PI / 180f), 0.3f))
                .Join(t.LocalMoveTo(position + new Vector3(0f, 0f, 6f), 0.3f))
                .Append(t.LocalRotateTo(rotation, 0.6f).SetEase(Ease.OutBack))
                .Join(t.LocalMoveTo(position, 0.6f).SetEase(Ease.OutBack))
                .SetOwner(block.SceneObject);
        }
        owner.RemoveAffectedZibbets(ZibbetIds.InstantAttack);
    }

    // 143
    private IEnumerator GlowingRedCards(MultiplayerEventsVisual owner)
    {
        // The cards are selected in a walk, then all glow in one frame since the loop has no wait,
        // and are let go in a second walk. They stay in the hand, unlike in RedCardsToTrash, and
        // the record is removed last.
        var hit = HitCards(owner, ZibbetIds.RedGlow);
        if (hit.Count == 0) yield break;
        Lock(owner, hit);
        yield return Walk(hit, select: true);
        yield return Pause(1f);
        foreach (var card in hit.Where(Present))
        {
            card.AnimationVisuals?.TriggerScoreAnimation();
            RedGlow(card);
            card.Visuals?.PlayOutlineEffect(_redColor);
            SoundsEvents.RaiseCombatAnimCardGlow();
            SoundsEvents.RaiseCombatAnimRedCards();
            Shake(owner, "AttackZibbet143");
            SoundsEvents.RaiseCombatAnimCameraShake();
        }
        SoundsEvents.RaiseCombatCardInHandPunch();
        yield return Pause(1.35f);
        yield return Walk(hit, select: false);
        yield return Pause(0.1f);
        owner.RemoveAffectedData(ZibbetIds.RedGlow);
    }
}
