/*
 * Exposes the effects as small public methods that hand a group or clip, with its volume, pitch or
 * delay, to shared helpers such as PlayGroup, PlayGroupDelayed and PlayClip. The cue map binds
 * many of them to events, and other code can call them directly. A few also keep state between
 * calls: the count and punch indexes, and isCurrentGameWin, which OnOwnBlockAnimation reads later
 * to choose the closing sound.
 */
namespace Client.Sound.Effects;

// The public operations: one group at once, one group after its delay, one clip, and those with their own rules.
public sealed partial class SFXPlayer
{
    /// <summary>
    /// These play at once and pass only the group. Those named in the cue map through Plain must
    /// stay void and without parameters, or they no longer convert to the Action that Plain
    /// expects.
    /// </summary>
    public void PlayCardDrawSFX() => PlayGroup(cardDraw);
    public void PlayCardPlaySFX() => PlayGroup(cardPlay);
    public void PlayDiscardHandSFX() => PlayGroup(discardHand);
    public void PlayButtonClickSFX() => PlayGroup(buttonClick);
    public void PlayClaimRewardSFX() => PlayGroup(claimReward);
    public void PlayNotEnoughMoneySFX() => PlayGroup(notEnoughMoney);
    public void PlayBuyItemSFX() => PlayGroup(buyItem);
    public void PlaySellItemSFX() => PlayGroup(sellItem);
    public void PlayRunInfoOpenSFX() => PlayGroup(runInfoOpen);
    public void PlayRunInfoCloseSFX() => PlayGroup(runInfoClose);
    public void PlayTooltipShowSFX() => PlayGroup(tooltipShow);
    public void PlayTooltipHideSFX() => PlayGroup(tooltipHide);
    public void PlayComboTabSwitchSFX() => PlayGroup(comboTabSwitch);
    public void PlayDeckModeSwitchSFX() => PlayGroup(deckModeSwitch);
    public void PlayButtonHoverSFX() => PlayGroup(buttonHover);
    public void PlayButtonClickGeneralSFX() => PlayGroup(buttonClickGeneral);
    public void PlayLeaderboardSlideInSFX() => PlayGroup(leaderboardSlideIn);
    public void PlayLeaderboardSlideOutSFX() => PlayGroup(leaderboardSlideOut);
    public void PlayBlockHoverSFX() => PlayGroup(blockHover);
    public void PlayBlockUnhoverSFX() => PlayGroup(blockUnhover);
    public void PlayCoinSpawnSFX() => PlayGroup(coinSpawn);
    public void PlayCoinCollectSFX() => PlayGroup(coinCollect);
    public void PlayCardDestructionSFX() => PlayGroup(cardDestruction);
    public void PlayCardCreationSFX() => PlayGroup(cardCreation);
    public void PlayBlockHitSFX() => PlayGroup(blockHit);
    public void PlayBlockScrollBySFX() => PlayGroup(blockScrollBy);
    public void PlayLimitColumnRiseSFX() => PlayGroup(limitColumnRise);
    public void PlaySymbolPrintSFX() => PlayGroup(symbolPrint);
    public void PlaySymbolEraseSFX() => PlayGroup(symbolErase);
    public void PlayCombatDiscardAnimationSFX() => PlayGroup(combatDiscardAnimation);
    public void PlayCombatRedCardsSFX() => PlayGroup(combatRedCards);
    public void PlayCombatChainedHandSFX() => PlayGroup(combatChainedHand);
    public void PlayCombatChainedOpponentSFX() => PlayGroup(combatChainedOpponent);
    public void PlayCombatColumnLimitSFX() => PlayGroup(combatColumnLimit);
    public void PlayCombatShellCloudSFX() => PlayGroup(combatShellCloud);
    /// <summary>
    /// Uses the same group as PlayCombatAttackZibbetPunchSFX but leaves
    /// combatAttackZibbetPunchIndex alone, so it does not disturb a running series of punches.
    /// </summary>
    public void PlayCombatAttackZibbetPunchBasePitchSFX() => PlayGroup(combatAttackZibbetPunch);
    public void PlayCombatCardInHandPunchBasePitchSFX() => PlayGroup(combatCardInHandPunch);
    public void PlayCombatDissolveSFX() => PlayGroup(combatDissolve);
    public void PlayCombatAppearanceSFX() => PlayGroup(combatAppearance);
    public void PlayCombatCameraShakeSFX() => PlayGroup(combatCameraShake);
    public void PlayCombatCardChainSFX() => PlayGroup(combatCardChain);
    public void PlayAttackEventSFX() => PlayGroup(attackEvent);
    public void PlayCombatComboAnimationSFX() => PlayGroup(combatComboAnimation);
    public void PlayCombatComboRestrictionSFX() => PlayGroup(combatComboRestriction);
    public void PlayCombatFlipShuffleSFX() => PlayGroup(combatFlipShuffle);
    public void PlayCombatCardDebuffSFX() => PlayGroup(combatCardDebuff);
    public void PlayCombatZibbetBurnSFX() => PlayGroup(combatZibbetBurn);
    public void PlayCombatZibbetDestroySFX() => PlayGroup(combatZibbetDestroy);

    /// <summary>
    /// The methods from here on take their delay from a field in milliseconds, one per group, so
    /// timing can be tuned without touching the callers.
    /// </summary>
    public void PlayScoreAnimationSFX() => PlayGroupDelayed(scoreAnimation, scoreAnimationDelayMs);
    public void PlayReceiptGetSFX() => PlayGroupDelayed(receiptGet, receiptGetDelayMs);
    /// <summary>
    /// Shares both group and delay with PlayReceiptGetSFX, so a change to either field affects the
    /// two alike.
    /// </summary>
    public void PlayReceiptPrintingSFX() => PlayGroupDelayed(receiptGet, receiptGetDelayMs);
    public void PlayReceiptDropSFX() => PlayGroupDelayed(receiptDrop, receiptDropDelayMs);
    public void PlayCombatCardGlowSFX() => PlayGroupDelayed(combatCardGlow, combatCardGlowDelayMs);
    public void PlayOpponentAttackEventSFX() => PlayGroupDelayed(opponentAttackEvent, opponentAttackEventDelayMs);
    public void PlayCombatStartSFX() => PlayGroupDelayed(combatStart, combatStartDelayMs);
    public void PlayCombatThrowSFX() => PlayGroupDelayed(combatThrow, combatThrowDelayMs);
    public void PlayCombatTelepatSFX() => PlayGroupDelayed(combatTelepat, combatTelepatDelayMs);
    public void PlayCombatEndSFX() => PlayGroupDelayed(combatEnd, combatEndDelayMs);
    public void PlayRedMBPAttackStartSFX() => PlayGroupDelayed(redMBPAttackStart, redMBPAttackStartDelayMs);
    public void PlayRedMBPAttackThrowSFX() => PlayGroupDelayed(redMBPAttackThrow, redMBPAttackThrowDelayMs);
    public void PlayRedMBPAttackTelepatSFX() => PlayGroupDelayed(redMBPAttackTelepat, redMBPAttackTelepatDelayMs);
    public void PlayRedMBPAttackEndSFX() => PlayGroupDelayed(redMBPAttackEnd, redMBPAttackEndDelayMs);

    public void PlayBlockMoveInSFX() => PlayClip(blockMoveIn, blockAnimationVolume);

    /// <summary>
    /// Matches what OnOwnBlockAnimation plays when the block finishes after a win, including the
    /// delay.
    /// </summary>
    public void PlayBlockMoveOutSFX() => PlayClipDelayed(blockMoveOut, blockAnimationVolume, blockMoveOutDelayMs);

    /// <summary>
    /// Plays at once, whereas the loss branch of OnOwnBlockAnimation delays the same clip by
    /// retrySoundDelayMs.
    /// </summary>
    public void PlayRetrySFX() => PlayClip(retrySound, blockAnimationVolume);

    public void PlayZibbetShakeSound()
    {
        Runtime.Logging.Log.Info("Playing zibbet shake sound");
        PlayClip(zibbetShake, zibbetAnimationVolume);
    }

    public void PlayZibbetDisappearSound()
    {
        Runtime.Logging.Log.Info("Playing zibbet disappear sound");
        PlayClip(zibbetDisappear, zibbetAnimationVolume);
    }

    /// <summary>
    /// Passes a pitch of its own, which the other PlayClip calls here leave out.
    /// </summary>
    public void PlayMBPBottomSFX() => PlayClip(mbpBottomAppear, mbpBottomVolume, mbpBottomPitch);

    /// <summary>
    /// The counter goes in by ref, so PlayCount can change it. ResetCardCounter sets it to 0 when a
    /// hand animation starts and again when it finishes, which keeps one hand from carrying over
    /// into the next.
    /// </summary>
    public void PlayCardCountSound(int index)
        => PlayCount(ref cardCountIndex, index, zibbet: false, cardCount, cardCountVolume, cardCountAnimation, cardAnimationVolume, cardCountAnimationDelayMs);

    /// <summary>
    /// Has its own counter, volumes and delay, so card and zibbet counts do not affect each other.
    /// The cue map resets only the card counter; this one goes back to 0 through
    /// ResetZibbetCounter.
    /// </summary>
    public void PlayZibbetCountSound(int index)
        => PlayCount(ref zibbetCountIndex, index, zibbet: true, zibbetCount, zibbetCountVolume, zibbetCountAnimation, zibbetCountAnimationVolume, zibbetCountAnimationDelayMs);

    public void ResetZibbetCounter() => zibbetCountIndex = 0;

    /// <summary>
    /// The index is passed by ref so that it lasts from one punch to the next; the text is only a
    /// label for the helper.
    /// </summary>
    public void PlayCombatAttackZibbetPunchSFX() => PlayPunch(combatAttackZibbetPunch, ref combatAttackZibbetPunchIndex, "attack zibbet punch");

    public void PlayCombatCardInHandPunchSFX() => PlayPunch(combatCardInHandPunch, ref combatCardInHandPunchIndex, "card in hand punch");

    /// <summary>
    /// OnCurrentStateChanged calls this when the state becomes Attack, before the attack sound, so
    /// the punches of a new attack count from 0.
    /// </summary>
    public void ResetCombatPunchCounters() => combatAttackZibbetPunchIndex = combatCardInHandPunchIndex = 0;

    public void ResetCombatAttackZibbetPunchCounter() => combatAttackZibbetPunchIndex = 0;

    public void ResetCombatCardInHandPunchCounter() => combatCardInHandPunchIndex = 0;

    public void PlayCombatChainBreakSFX()
    {
        // NextDouble lies between 0 and 1, so the pitch runs from 0.8 to about 1.2; a draw of 0.5
        // gives the normal 1.0.
        float pitch = 0.8f + 0.4f * (float)_random.NextDouble();
        // Logs only when PlayGroup returned something.
        if (PlayGroup(combatChainBreak, pitch) is not null) Runtime.Logging.Log.Info($"Playing combat chain break with pitch variation {pitch:F3}");
    }

    public void PlayWinSFX()
    {
        // OnOwnBlockAnimation(false) reads this flag: true leads to the block's move-out sound,
        // false to the retry sound. It must therefore be set before the block's finish animation.
        // PlayLoseSFX and OnClaimCue clear it.
        isCurrentGameWin = true;
        PlayGroup(playerWin);
    }

    public void PlayLoseSFX()
    {
        // Clears a win left from an earlier game, so the finish animation picks the retry sound.
        isCurrentGameWin = false;
        PlayGroup(playerLose);
    }
}
