using Client.GamePanels.Multiplayer;
using Client.Sound.Cues;
using Runtime.Logging;
using Time = Runtime.Timing.Time;

namespace Client.Sound.Effects;

// The handlers behind the cue map, and the per-view events the map cannot reach by itself.
public sealed partial class SFXPlayer
{
    private void SubscribeCues()
    {
        foreach (var cue in SoundCueMap.Cues) Own(cue.Subscribe(this));
    }

    internal void PlayGroupOf(SFXGroup group) => PlayGroup(group);

    internal void ResetCardCounter() => cardCountIndex = 0;

    internal void OnLoseCue(int index) => OnLoseAnimation(index);

    internal void OnLaughCue(int index) => OnLoseLaughAnimation(index);

    internal void OnSaveCue() => OnBpSaveAnimation();

    internal void OnClaimCue()
    {
        PlayClaimRewardSFX();
        isCurrentGameWin = false;
    }

    /// <summary>The own block's start (true) or finish (false) animation.</summary>
    internal void OnOwnBlockAnimation(bool starting)
    {
        if (starting)
        {
            PlayBlockMoveInSFX();
            return;
        }
        if (isCurrentGameWin)
        {
            Log.Info("Playing block move out sound - player won");
            PlayClipDelayed(blockMoveOut, blockAnimationVolume, blockMoveOutDelayMs);
        }
        else
        {
            Log.Info("Playing retry sound - player lost (would press Retry)");
            PlayClipDelayed(retrySound, blockAnimationVolume, retrySoundDelayMs);
        }
    }

    /// <summary>A neighbour block flies by during a stack animation (throttled).</summary>
    public void OnBlockFlyBy()
    {
        if (Time.TimeSinceStart - lastHitTime < hitThrottleTime) return;
        PlayGroup(blockHit);
        lastHitTime = Time.TimeSinceStart;
    }

    /// <summary>Blocks pass by while the stack spins (throttled).</summary>
    public void OnScrollingBlocksPassBy()
    {
        if (Time.TimeSinceStart - lastScrollByTime < scrollByThrottleTime) return;
        PlayGroup(blockScrollBy);
        lastScrollByTime = Time.TimeSinceStart;
    }

    /// <summary>The own view's attack presentation changed state.</summary>
    public void OnCurrentStateChanged(MultiplayerEventState state)
    {
        if (state == MultiplayerEventState.OpponentAttack) PlayOpponentAttackEventSFX();
        else if (state == MultiplayerEventState.Attack)
        {
            ResetCombatPunchCounters();
            PlayAttackEventSFX();
        }
    }
}
