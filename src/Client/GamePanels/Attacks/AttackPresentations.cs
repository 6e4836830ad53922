using System.Collections;
using Client.Backend.Records;
using Client.BlockStack;
using Client.BlockStack.Scroller;
using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Client.CardTable.Slots;
using Client.GamePanels.Multiplayer;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Routines;
using Color = Runtime.Rendering.Color;
using Client.TableView;

namespace Client.GamePanels.Attacks;

/// <summary>
/// The presentations of one view's attack component: the received attack with the effect of every attack zibbet
/// (the other files of this type). Each card the routines touch is checked again after every wait: a defence or the
/// hand may take it away mid-routine.
/// </summary>
public sealed partial class AttackPresentations : IAttackPresentations
{
    /// <summary>Colour of hit cards and zibbets (HDR).</summary>
    public Color _redColor = new(2.4f, 0.25f, 0.2f, 1f);

    /// <summary>
    /// The light of a glowing hit card: the red colour as a white face shows it. The card's light adds its colour to
    /// the face and nothing blooms here, so on a white face only a take-away of green and blue reads red.
    /// </summary>
    public Color _glowLightColor = new(2.4f, -1.2f, -1.2f, 1f);
    public float _durationBP;
    public float _throwDelayBP = 0.5f;
    public float _discardsAnimationDuration = 0.5f;
    public System.Numerics.Vector3 _discardsLocalPos;
    public float _discardScale = 2.2f;

    /// <summary>Where the coin cloud flies from the attack card: a little in front of it.</summary>
    public System.Numerics.Vector3 _coinsTargetOffset = new(0f, 0f, 0.2f);

    public IReceivedAttackTable? Table { get; set; }

    public IEnumerator OwnAttack(MultiplayerEventsVisual owner, ZibbetCard zibbetCard) => BackToDefault(owner);

    private static IEnumerator BackToDefault(MultiplayerEventsVisual owner)
    {
        yield return null;
        owner.ChangeStateToDefault();
    }

    // What the routines reach through the view.

    private static PlayingHandController? Hand(MultiplayerEventsVisual owner) =>
        GameView.Of(owner._blockSessionContext)?.PlayingHandController;

    private static CardsSlotsController? HandRow(MultiplayerEventsVisual owner) => Hand(owner)?._handController;

    private static List<PlayingCard> HandCards(MultiplayerEventsVisual owner) => Hand(owner)?.HandCards ?? new();

    private static SlotsScrollController? Scroller(MultiplayerEventsVisual owner) =>
        GameView.Of(owner._blockSessionContext)?.ScrollController;

    private static PlayingBlock? OwnBlock(MultiplayerEventsVisual owner) =>
        GameView.Of(owner._blockSessionContext)?.PlayerBlock is { IsDestroyed: false } block ? block : null;

    private static GameData? Data(MultiplayerEventsVisual owner) => owner._blockSessionContext?.CurrentGameData;

    private static void Shake(MultiplayerEventsVisual owner, string profile) => owner._blockSessionContext?.CameraShake?.Shake(profile);

    private static WaitForSeconds Pause(float seconds) => Wait.Seconds(AnimationTimings.GetSeconds(seconds));

    /// <summary>A card still on the table: neither destroyed nor switched off.</summary>
    internal static bool Present(CardBase? card) => card != null && card.SceneObject.IsAlive && !card.SceneObject.IsDestroyRequested
        && card.SceneObject.ActiveInHierarchy;

    /// <summary>The hand's cards recorded under the id, in hand order; none when nothing is recorded.</summary>
    private static List<PlayingCard> HitCards(MultiplayerEventsVisual owner, uint protoId)
    {
        var ids = owner.GetAffectedData(protoId);
        return ids.Count == 0 ? new() : HandCards(owner).Where(c => ids.Contains(c.ID)).ToList();
    }

    private static void Lock(MultiplayerEventsVisual owner, IEnumerable<CardBase> cards) => Hand(owner)?.RemoveSelectListener(cards);

    /// <summary>How solid the red halo of a glowing card is (a highlighted zibbet's is about 1.4).</summary>
    public float _glowHaloContrast = 2f;

    /// <summary>
    /// The red halo around a glowing card: its soft shadow in the red colour brought into the displayable range. The
    /// red light alone adds red to a face that is already white, where it hardly shows.
    /// </summary>
    internal Color GlowHalo
    {
        get
        {
            var peak = MathF.Max(1f, MathF.Max(_redColor.R, MathF.Max(_redColor.G, _redColor.B)));
            return new Color(_redColor.R / peak, _redColor.G / peak, _redColor.B / peak, 1f);
        }
    }

    // The light first: setting it stops every tween of the card's material, the flare's too.
    private void RedGlow(CardBase card)
    {
        card.Visuals?.SetLightColor(1f, _glowLightColor, true, GlowHalo, _glowHaloContrast);
        card.Visuals?.SetFlareColor(_redColor);
    }

    private static void ChainCard(MultiplayerEventsVisual owner, PlayingCard card, bool scorePop)
    {
        if (scorePop) card.AnimationVisuals?.TriggerScoreAnimation();
        card.Visuals?.SetEffect(owner._chainedEffectIndex);
        Shake(owner, "Chained");
        card.Card.disabled = true;
        Session.Hubs.SoundsEvents.RaiseCombatAnimCardChain();
        card.AnimationVisuals?.ChainedShake();
    }

    /// <summary>Selects (or releases) the cards one frame apart, each selectable only for its own step.</summary>
    private static IEnumerator Walk(IReadOnlyList<CardBase> cards, bool select, Action<CardBase>? after = null)
    {
        foreach (var card in cards)
        {
            if (!Present(card)) continue;
            card.CanBeSelected = true;
            yield return null;
            if (!Present(card)) continue;
            if (select) card.Select();
            else card.Deselect();
            card.CanBeSelected = false;
            after?.Invoke(card);
        }
    }

    /// <summary>Each hand card answers clicks exactly when its record is not disabled.</summary>
    private static void RestoreSelectable(MultiplayerEventsVisual owner)
    {
        foreach (var card in HandCards(owner)) card.CanBeSelected = !card.Card.disabled;
    }
}
