/*
 * Builds a static table that ties named events to methods of the effect player. An entry holds a
 * function that takes an SFXPlayer, attaches a handler for it and returns the subscription as an
 * IDisposable. SFXPlayer.SubscribeCues walks the table from top to bottom, calls Subscribe on each
 * entry with itself and hands the result to Own. Nothing is attached while the table is being
 * built. The entries that listen to the player's own view look up SessionContext only when
 * Subscribe runs, so the context has to be set by then for them to attach.
 */
using Client.Backend.Records;
using Client.BlockStack.Blocks;
using Client.BlockStack.Scroller;
using Client.GamePanels.Multiplayer;
using Client.Presentation.Tooltips;
using Client.Session.Hubs;
using Client.Sound.Effects;
using Runtime.Core;
using Client.TableView;

namespace Client.Sound.Cues;

/// <summary>
/// What the player hears for each event of the hubs: one table, subscribed in this order in the effect player's
/// first frame and released when it is destroyed. Per-view events (the block-stack bus and scroller, the attack
/// state) come from the player's own game view.
/// </summary>
internal static class SoundCueMap
{
    /// <summary>
    /// The list is built once and holds no player; p is filled in by Subscribe. A C# event can't be
    /// passed around as a value, so an entry supplies a += lambda and a -= lambda, and both must
    /// name the same event or the handler stays attached after release. The string is a plain label
    /// that the compiler does not check against the event. Entries for the own view keep the bus,
    /// scroller or attack object in a pattern variable, so removal reaches the object that was
    /// subscribed to even if SessionContext has changed since. The shop entries read p.shopOpen and
    /// p.shopClose when the event fires, not at subscription.
    /// </summary>
    public static IReadOnlyList<SoundCue> Cues { get; } =
    [
        new("GameEvents.OnHandPlayed", p => Subscription.Of<Action<Card[]>>(_ => p.PlayCardPlaySFX(), h => GameEvents.OnHandPlayed += h, h => GameEvents.OnHandPlayed -= h)),
        new("GameEvents.OnDeckChanged", p => Subscription.Of<Action<GameData>>(_ => p.PlayCardDrawSFX(), h => GameEvents.OnDeckChanged += h, h => GameEvents.OnDeckChanged -= h)),
        Plain("UIEvents.OnShopOpened", p => () => p.PlayGroupOf(p.shopOpen), h => UIEvents.OnShopOpened += h, h => UIEvents.OnShopOpened -= h),
        Plain("UIEvents.OnShopClosed", p => () => p.PlayGroupOf(p.shopClose), h => UIEvents.OnShopClosed += h, h => UIEvents.OnShopClosed -= h),
        Plain("UIEvents.OnSessionInfoOpenClicked", p => p.PlayRunInfoOpenSFX, h => UIEvents.OnSessionInfoOpenClicked += h, h => UIEvents.OnSessionInfoOpenClicked -= h),
        Plain("UIEvents.OnSessionInfoCloseClicked", p => p.PlayRunInfoCloseSFX, h => UIEvents.OnSessionInfoCloseClicked += h, h => UIEvents.OnSessionInfoCloseClicked -= h),
        new("TooltipPool.OnTooltipShown", p => Subscription.Of<Action<TooltipCategory>>(c => TooltipShown(p, c), h => TooltipPool.OnTooltipShown += h, h => TooltipPool.OnTooltipShown -= h)),
        new("TooltipPool.OnTooltipHidden", p => Subscription.Of<Action<TooltipCategory>>(c => TooltipHidden(p, c), h => TooltipPool.OnTooltipHidden += h, h => TooltipPool.OnTooltipHidden -= h)),
        Plain("UIEvents.OnClaimRewardClicked", p => p.OnClaimCue, h => UIEvents.OnClaimRewardClicked += h, h => UIEvents.OnClaimRewardClicked -= h),
        Plain("GameEvents.OnHandAnimationStarted", p => p.ResetCardCounter, h => GameEvents.OnHandAnimationStarted += h, h => GameEvents.OnHandAnimationStarted -= h),
        Plain("GameEvents.OnHandAnimationFinished", p => p.ResetCardCounter, h => GameEvents.OnHandAnimationFinished += h, h => GameEvents.OnHandAnimationFinished -= h),
        new("BlockEventBus.OnBlockAnimationStarted", p => p.SessionContext?.ScrollEvents is { } bus
            ? Subscription.Of<Action<bool>>(p.OnOwnBlockAnimation, h => bus.OnBlockAnimationStarted += h, h => bus.OnBlockAnimationStarted -= h)
            : None()),
        new("SlotsScrollController.OnBlockFlyBy", p => Scroller(p) is { } scroller
            ? Subscription.Of<Action>(p.OnBlockFlyBy, h => scroller.OnBlockFlyBy += h, h => scroller.OnBlockFlyBy -= h)
            : None()),
        new("SlotsScrollController.OnScrollingBlocksPassBy", p => Scroller(p) is { } scroller
            ? Subscription.Of<Action>(p.OnScrollingBlocksPassBy, h => scroller.OnScrollingBlocksPassBy += h, h => scroller.OnScrollingBlocksPassBy -= h)
            : None()),
        Plain("SoundsEvents.OnSymbolIsPrinted", p => p.PlaySymbolPrintSFX, h => SoundsEvents.OnSymbolIsPrinted += h, h => SoundsEvents.OnSymbolIsPrinted -= h),
        Plain("SoundsEvents.OnSymbolIsErased", p => p.PlaySymbolEraseSFX, h => SoundsEvents.OnSymbolIsErased += h, h => SoundsEvents.OnSymbolIsErased -= h),
        Plain("SoundsEvents.OnScoreAnimated", p => p.PlayScoreAnimationSFX, h => SoundsEvents.OnScoreAnimated += h, h => SoundsEvents.OnScoreAnimated -= h),
        new("SoundsEvents.OnLoseAnimation", p => Subscription.Of<Action<int>>(p.OnLoseCue, h => SoundsEvents.OnLoseAnimation += h, h => SoundsEvents.OnLoseAnimation -= h)),
        new("SoundsEvents.OnLoseLaughAnimation", p => Subscription.Of<Action<int>>(p.OnLaughCue, h => SoundsEvents.OnLoseLaughAnimation += h, h => SoundsEvents.OnLoseLaughAnimation -= h)),
        Plain("SoundsEvents.OnBpSaveAnimation", p => p.OnSaveCue, h => SoundsEvents.OnBpSaveAnimation += h, h => SoundsEvents.OnBpSaveAnimation -= h),
        Plain("SoundsEvents.OnCombatAttackZibbetPunch", p => p.PlayCombatAttackZibbetPunchSFX, h => SoundsEvents.OnCombatAttackZibbetPunch += h, h => SoundsEvents.OnCombatAttackZibbetPunch -= h),
        Plain("SoundsEvents.OnCombatCardInHandPunch", p => p.PlayCombatCardInHandPunchSFX, h => SoundsEvents.OnCombatCardInHandPunch += h, h => SoundsEvents.OnCombatCardInHandPunch -= h),
        Plain("SoundsEvents.OnCombatAnimDiscard", p => p.PlayCombatDiscardAnimationSFX, h => SoundsEvents.OnCombatAnimDiscard += h, h => SoundsEvents.OnCombatAnimDiscard -= h),
        Plain("SoundsEvents.OnCombatAnimColumnLimit", p => p.PlayCombatColumnLimitSFX, h => SoundsEvents.OnCombatAnimColumnLimit += h, h => SoundsEvents.OnCombatAnimColumnLimit -= h),
        Plain("SoundsEvents.OnCombatAnimRedCards", p => p.PlayCombatRedCardsSFX, h => SoundsEvents.OnCombatAnimRedCards += h, h => SoundsEvents.OnCombatAnimRedCards -= h),
        Plain("SoundsEvents.OnCombatAnimShellCloud", p => p.PlayCombatShellCloudSFX, h => SoundsEvents.OnCombatAnimShellCloud += h, h => SoundsEvents.OnCombatAnimShellCloud -= h),
        Plain("SoundsEvents.OnCombatAnimChainedHand", p => p.PlayCombatChainedHandSFX, h => SoundsEvents.OnCombatAnimChainedHand += h, h => SoundsEvents.OnCombatAnimChainedHand -= h),
        Plain("SoundsEvents.OnCombatAnimChainedOpponent", p => p.PlayCombatChainedOpponentSFX, h => SoundsEvents.OnCombatAnimChainedOpponent += h, h => SoundsEvents.OnCombatAnimChainedOpponent -= h),
        Plain("SoundsEvents.OnCombatAnimCombo", p => p.PlayCombatComboAnimationSFX, h => SoundsEvents.OnCombatAnimCombo += h, h => SoundsEvents.OnCombatAnimCombo -= h),
        Plain("SoundsEvents.OnCombatAnimComboRestriction", p => p.PlayCombatComboRestrictionSFX, h => SoundsEvents.OnCombatAnimComboRestriction += h, h => SoundsEvents.OnCombatAnimComboRestriction -= h),
        Plain("SoundsEvents.OnCombatAnimFlipShuffle", p => p.PlayCombatFlipShuffleSFX, h => SoundsEvents.OnCombatAnimFlipShuffle += h, h => SoundsEvents.OnCombatAnimFlipShuffle -= h),
        Plain("SoundsEvents.OnCombatAnimCardDebuff", p => p.PlayCombatCardDebuffSFX, h => SoundsEvents.OnCombatAnimCardDebuff += h, h => SoundsEvents.OnCombatAnimCardDebuff -= h),
        Plain("SoundsEvents.OnCombatAnimZibbetBurn", p => p.PlayCombatZibbetBurnSFX, h => SoundsEvents.OnCombatAnimZibbetBurn += h, h => SoundsEvents.OnCombatAnimZibbetBurn -= h),
        Plain("SoundsEvents.OnCombatAnimZibbetDestroy", p => p.PlayCombatZibbetDestroySFX, h => SoundsEvents.OnCombatAnimZibbetDestroy += h, h => SoundsEvents.OnCombatAnimZibbetDestroy -= h),
        Plain("SoundsEvents.OnCombatAnimDissolve", p => p.PlayCombatDissolveSFX, h => SoundsEvents.OnCombatAnimDissolve += h, h => SoundsEvents.OnCombatAnimDissolve -= h),
        Plain("SoundsEvents.OnCombatAnimAppearance", p => p.PlayCombatAppearanceSFX, h => SoundsEvents.OnCombatAnimAppearance += h, h => SoundsEvents.OnCombatAnimAppearance -= h),
        Plain("SoundsEvents.OnCombatAnimCameraShake", p => p.PlayCombatCameraShakeSFX, h => SoundsEvents.OnCombatAnimCameraShake += h, h => SoundsEvents.OnCombatAnimCameraShake -= h),
        Plain("SoundsEvents.OnCombatAnimCardGlow", p => p.PlayCombatCardGlowSFX, h => SoundsEvents.OnCombatAnimCardGlow += h, h => SoundsEvents.OnCombatAnimCardGlow -= h),
        Plain("SoundsEvents.OnCombatAnimCardChain", p => p.PlayCombatCardChainSFX, h => SoundsEvents.OnCombatAnimCardChain += h, h => SoundsEvents.OnCombatAnimCardChain -= h),
        Plain("SoundsEvents.OnCombatAnimChainBreak", p => p.PlayCombatChainBreakSFX, h => SoundsEvents.OnCombatAnimChainBreak += h, h => SoundsEvents.OnCombatAnimChainBreak -= h),
        Plain("SoundsEvents.OnReceiptGet", p => p.PlayReceiptGetSFX, h => SoundsEvents.OnReceiptGet += h, h => SoundsEvents.OnReceiptGet -= h),
        Plain("SoundsEvents.OnReceiptDrop", p => p.PlayReceiptDropSFX, h => SoundsEvents.OnReceiptDrop += h, h => SoundsEvents.OnReceiptDrop -= h),
        Plain("SoundsEvents.OnCardDestructionAnimation", p => p.PlayCardDestructionSFX, h => SoundsEvents.OnCardDestructionAnimation += h, h => SoundsEvents.OnCardDestructionAnimation -= h),
        Plain("SoundsEvents.OnCardCreationAnimation", p => p.PlayCardCreationSFX, h => SoundsEvents.OnCardCreationAnimation += h, h => SoundsEvents.OnCardCreationAnimation -= h),
        Plain("BlockStackCues.OnLimitColumnRise", p => p.PlayLimitColumnRiseSFX, h => BlockStackCues.OnLimitColumnRise += h, h => BlockStackCues.OnLimitColumnRise -= h),
        new("MultiplayerEventsVisual.OnCurrentStateChanged", p => GameView.Of(p.SessionContext)?.MultiplayerEventsVisual is { } attacks
            ? Subscription.Of<Action<MultiplayerEventState>>(p.OnCurrentStateChanged, h => attacks.OnCurrentStateChanged += h, h => attacks.OnCurrentStateChanged -= h)
            : None()),
    ];

    /// <summary>Combination and block tooltips chime in; zibbet and card tooltips are silent.</summary>
    internal static void TooltipShown(SFXPlayer p, TooltipCategory category)
    {
        // The table's OnTooltipShown entry calls this with the category from the event and the
        // player it was subscribed for. Both matching categories share the tooltipShow group,
        // while TooltipHidden gives them different sounds, so a new category with sound needs a
        // decision in both methods. A category that is not listed falls through without a sound or
        // a log line.
        if (category is TooltipCategory.CombinationInfo or TooltipCategory.Block) p.PlayTooltipShowSFX();
    }

    /// <summary>A block tooltip closes like the run information; a combination tooltip with its own sound.</summary>
    internal static void TooltipHidden(SFXPlayer p, TooltipCategory category)
    {
        // Block borrows the runInfoClose group, so retuning that group also changes how the
        // session information sounds when it closes. Traced through both methods, a Block tooltip
        // plays tooltipShow and then runInfoClose, and a CombinationInfo tooltip plays tooltipShow
        // and then tooltipHide. Other categories match neither branch and stay silent, in line
        // with TooltipShown.
        if (category == TooltipCategory.Block) p.PlayRunInfoCloseSFX();
        else if (category == TooltipCategory.CombinationInfo) p.PlayTooltipHideSFX();
    }

    /// <summary>The own view's block-stack scroller, when the view has the real stack.</summary>
    private static SlotsScrollController? Scroller(SFXPlayer p) => GameView.Of(p.SessionContext)?.ScrollController;

    /// <summary>
    /// Used when the player's view has no bus, scroller or attack object to listen to. Its two
    /// empty actions give the entry a real Subscription to return, so SubscribeCues can pass it to
    /// Own like the rest without a null check. The choice is made once, when Subscribe runs: a
    /// source that appears in the view later is not picked up by this subscription.
    /// </summary>
    private static Subscription None() => Subscription.Of(() => { }, () => { });

    /// <summary>
    /// Takes a function from player to handler because the table is static and has no player while
    /// it is built. For example, p =&gt; p.PlayReceiptGetSFX becomes a delegate bound to one player
    /// only when Subscribe calls handler(p). That call happens once per subscription, so a single
    /// delegate value serves both add and remove, and -= can find what += attached. It fits static
    /// events without arguments; events that carry data, or that belong to a view object, are
    /// written out in the table with Subscription.Of.
    /// </summary>
    private static SoundCue Plain(string name, Func<SFXPlayer, Action> handler, Action<Action> add, Action<Action> remove)
        => new(name, p => Subscription.Of(handler(p), add, remove));
}
