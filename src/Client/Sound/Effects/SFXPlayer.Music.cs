/*
 * Plays the sounds that need control after they have started, using routines that advance once per
 * frame. The hover and leaderboard parts fade the volume of a source they hold on to, while the
 * lose, laugh and save cues also lower the music through a mixer parameter. The routine fields
 * _deckHoverFade, _leaderboardFade and _laughRoutine remember what is running, so that a new call
 * can stop it before another routine takes over. The lose cue only lowers the music; DuckedPlay,
 * which runs the laugh and save cues, lowers it and brings it back.
 */
using System.Collections;
using Client.Session.Hubs;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Logging;
using Runtime.Routines;
using Time = Runtime.Timing.Time;

namespace Client.Sound.Effects;

// The sounds with a life of their own: the deck hover and its cut-off, the leaderboard loop, and the lose, laugh
// and save cues with the music duck.
public sealed partial class SFXPlayer
{
    /// <summary>
    /// DuckMusic and RestoreMusic both write this parameter. It takes decibels, so 0 means full
    /// level and not silence.
    /// </summary>
    private const string MusicVolumeParameter = AudioMixer.Parameters.MusicVolume;

    /// <summary>
    /// Keeps the pooled source in currentDeckHoverAudioSource so that PlayDeckUnhoverSFX can fade
    /// it later. Returns without a sound when the group is empty, the drawn clip is null or no
    /// pooled source is available.
    /// </summary>
    public void PlayDeckHoverSFX()
    {
        if (!deckHover.HasClips) return;
        // A fade left from the last unhover has to go first: when it ends it clears
        // currentDeckHoverAudioSource, which by then would hold the new sound.
        StopRoutine(_deckHoverFade);
        _deckHoverFade = null;
        var clip = Draw(deckHover);
        if (clip is null) return;
        var source = PooledSource();
        if (source is null) return;
        Start(source, clip, deckHover.volume * masterVolume, deckHover.randomizePitch ? deckHover.pitchRange : 1f);
        GroupPlayed?.Invoke(deckHover.groupName);
        currentDeckHoverAudioSource = source;
        Log.Info("Playing deck hover sound");
    }

    public void PlayDeckUnhoverSFX()
    {
        // The fade runs beside the unhover sound below, which does not wait for it. If the hover
        // clip has already ended, no fade is started.
        if (currentDeckHoverAudioSource is { IsPlaying: true }) _deckHoverFade = StartRoutine(DeckHoverFade(0.02f));
        if (deckUnhover.HasClips)
        {
            PlayGroup(deckUnhover);
            Log.Info("Playing deck unhover sound");
        }
    }

    /// <summary>
    /// Scales the volume down in a straight line from its level at the start. With fadeTime 0.02
    /// and frames of 0.016 s, the first step leaves 20% of the volume and the second reaches 0. The
    /// loop also ends if the clip runs out by itself, and the cleanup still follows.
    /// </summary>
    private IEnumerator DeckHoverFade(float fadeTime)
    {
        var source = currentDeckHoverAudioSource;
        if (source is null || !source.IsPlaying) yield break;
        float start = source.Volume, elapsed = 0f;
        while (elapsed < fadeTime && source.IsPlaying)
        {
            elapsed += Time.DeltaTime;
            source.Volume = start * (1f - Math.Clamp(elapsed / fadeTime, 0f, 1f));
            yield return null;
        }
        source.Stop();
        // The source came from the pool, so its volume is put back; doing this after Stop keeps
        // the jump inaudible.
        source.Volume = start;
        currentDeckHoverAudioSource = null;
        _deckHoverFade = null;
        Log.Info("Deck hover sound faded out and stopped");
    }

    /// <summary>
    /// A null argument selects leaderboardLoopFadeInDuration. Does nothing without a clip or a
    /// source.
    /// </summary>
    public void StartLeaderboardLoopWithFadeIn(float? seconds = null)
    {
        var source = leaderboardLoopAudioSource;
        if (leaderboardLoopClip is null || source is null) return;
        float full = leaderboardLoopVolume * masterVolume;
        // With a full level of 0.5, a loop at 0.45 or louder is left alone; a quieter one is
        // restarted from its first sample.
        if (isLeaderboardLoopPlaying && source.IsPlaying && source.Volume >= 0.9f * full)
        {
            Log.Info("Leaderboard loop already playing at full volume, skipping restart");
            return;
        }
        StopRoutine(_leaderboardFade);
        source.Clip = leaderboardLoopClip;
        source.Volume = 0f;
        source.Pitch = leaderboardLoopPitch;
        source.TimeSamples = 0;
        // Set before Play has run, so FadeOutLeaderboardLoop already accepts the loop and can
        // replace the pending start.
        isLeaderboardLoopPlaying = true;
        float duration = seconds ?? leaderboardLoopFadeInDuration;
        _leaderboardFade = StartRoutine(RenderedStart.PlayWhenRendered(leaderboardLoopClip, source.Play,
            LeaderboardFade(0f, full, duration, stopAfterwards: false)));
        Log.Info($"Leaderboard loop started with fade in ({duration}s)");
    }

    public void FadeOutLeaderboardLoop()
    {
        if (leaderboardLoopAudioSource is null || !isLeaderboardLoopPlaying) return;
        StopRoutine(_leaderboardFade);
        // Starts from the present volume, so a fade-in that was cut short at 0.3 goes down from
        // 0.3 without a jump.
        _leaderboardFade = StartRoutine(LeaderboardFade(leaderboardLoopAudioSource.Volume, 0f, leaderboardLoopFadeOutDuration, stopAfterwards: true));
        Log.Info("Leaderboard loop fading out");
    }

    /// <summary>
    /// Cuts the loop at once. The running fade is stopped first, since its next step would write
    /// the volume again.
    /// </summary>
    public void StopLeaderboardLoop()
    {
        if (leaderboardLoopAudioSource is null) return;
        StopRoutine(_leaderboardFade);
        _leaderboardFade = null;
        leaderboardLoopAudioSource.Stop();
        leaderboardLoopAudioSource.Volume = 0f;
        isLeaderboardLoopPlaying = false;
        Log.Info("Leaderboard loop stopped");
    }

    public void UpdateLeaderboardLoopPitch(float pitch)
    {
        // A request for 3 becomes 2 and one for 0.1 becomes 0.5. The value is kept even while the
        // loop is silent, and the next start applies it.
        leaderboardLoopPitch = Math.Clamp(pitch, 0.5f, 2f);
        if (leaderboardLoopAudioSource is { IsPlaying: true } source)
        {
            source.Pitch = leaderboardLoopPitch;
            Log.Info($"Leaderboard loop pitch updated to {leaderboardLoopPitch}");
        }
    }

    /// <summary>
    /// Moves the volume evenly with time: from 0 to 0.4 over 2 s, it stands at 0.1 after 0.5 s. A
    /// duration of 0 skips the loop and jumps straight to the target.
    /// </summary>
    private IEnumerator LeaderboardFade(float from, float to, float duration, bool stopAfterwards)
    {
        var source = leaderboardLoopAudioSource;
        if (source is null) yield break;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            source.Volume = from + (to - from) * Math.Clamp(elapsed / duration, 0f, 1f);
            yield return null;
        }
        source.Volume = to;
        if (stopAfterwards && to == 0f)
        {
            source.Stop();
            source.TimeSamples = 0;
            isLeaderboardLoopPlaying = false;
            Log.Info("Leaderboard loop faded out and resynced to beginning");
        }
        _leaderboardFade = null;
    }

    /// <summary>
    /// Plays nothing itself. It raises the event, and the cue map leads that back through OnSaveCue
    /// to OnBpSaveAnimation, so the sound depends on the cues being subscribed.
    /// </summary>
    public void PlayBpSaveAnimationSFX()
    {
        if (bpSaveAnimationClip is not null) SoundsEvents.RaiseBpSaveAnimation();
        else Log.Warning("[SFXPlayer] BP_Save animation clip is not assigned!");
    }

    private void OnLoseAnimation(int index)
    {
        if (index < 0 || index >= loseAnimationClips.Count)
        {
            Log.Error($"[SFXPlayer] Invalid lose animation index: {index}. Expected 0-{loseAnimationClips.Count - 1}");
            return;
        }
        if (loseAnimationClips[index] is not { } clip)
        {
            Log.Error($"[SFXPlayer] Lose animation sound {index} is not assigned!");
            return;
        }
        Log.Info($"[SFXPlayer] Playing lose animation sound {index} ({clip.Name})");
        DuckMusic();
        if (loseAnimationAudioSource is null)
        {
            Log.Error("[SFXPlayer] loseAnimationAudioSource is NULL!");
            return;
        }
        // A one-shot leaves the source's own clip and volume untouched and can overlap one that is
        // still sounding.
        loseAnimationAudioSource.PlayOneShot(clip, loseAnimationVolume * masterVolume);
    }

    private void OnLoseLaughAnimation(int index)
    {
        // The earlier laugh routine is stopped before the index is checked, so even a bad index
        // ends it.
        StopRoutine(_laughRoutine);
        _laughRoutine = null;
        if (index < 0 || index >= loseLaughAnimationClips.Count)
        {
            Log.Warning($"[SFXPlayer] Invalid lose laugh animation index: {index}. Expected 0-{loseLaughAnimationClips.Count - 1}");
            return;
        }
        if (loseLaughAnimationClips[index] is not { } clip)
        {
            Log.Warning($"[SFXPlayer] Lose laugh animation sound {index} is not assigned!");
            return;
        }
        Log.Info($"[SFXPlayer] Playing lose laugh animation sound {index}");
        _laughRoutine = StartRoutine(DuckedPlay(loseLaughAnimationAudioSource!, clip, loseLaughAnimationVolume, laugh: true, index));
    }

    private void OnBpSaveAnimation()
    {
        if (bpSaveAnimationClip is not { } clip)
        {
            Log.Warning("[SFXPlayer] BP_Save animation sound is not assigned!");
            return;
        }
        Log.Info("[SFXPlayer] Playing BP_Save animation sound (" + clip.Name + ")");
        // The last argument is a filler, because DuckedPlay uses the index only in its laugh
        // messages.
        StartRoutine(DuckedPlay(bpSaveAnimationAudioSource!, clip, bpSaveAnimationVolume, laugh: false, 0));
    }

    // The six steps of the laugh and save routines: duck, play, wait until 1.5 s before the end, restore over 1.5 s,
    // wait out the rest.
    private IEnumerator DuckedPlay(AudioSource source, AudioClip clip, float volume, bool laugh, int index)
    {
        Log.Info(laugh
            ? $"[SFXPlayer] Starting lose laugh animation sound {index} (Length: {clip.Length:F2}s) - Will overlap with lose animation if still playing"
            : $"[SFXPlayer] Starting BP_Save animation sound (Length: {clip.Length:F2}s) - Will duck music like lose animations");
        DuckMusic();
        source.Clip = clip;
        source.Volume = masterVolume * volume;
        // At pitch 1 the clip lasts exactly clip.Length, which the waits below are computed from.
        source.Pitch = 1f;
        source.Play();
        Log.Info(laugh
            ? $"[SFXPlayer] Playing lose laugh animation sound {index} at normal speed, volume {source.Volume}"
            : $"[SFXPlayer] Playing BP_Save animation sound at normal speed, volume {source.Volume}");
        // A 4 s clip starts the restore at 2.5 s; a 1 s clip would give -0.5, so the limit makes
        // it start at once.
        float crossfadeStart = Math.Max(0f, (float)clip.Length - 1.5f);
        Log.Info(laugh
            ? $"[SFXPlayer] Will start music crossfade at {crossfadeStart:F2}s into laugh animation"
            : $"[SFXPlayer] Will start music crossfade at {crossfadeStart:F2}s into BP_Save animation");
        yield return Wait.Seconds(crossfadeStart);
        Log.Info(laugh
            ? "[SFXPlayer] Starting music crossfade back to normal volume (controlled by laugh animation end)"
            : "[SFXPlayer] Starting music crossfade back to normal volume (controlled by BP_Save animation end)");
        // The restore runs as a routine of its own, so a laugh cut by the next one still brings the music back.
        yield return StartRoutine(RestoreMusic(1.5f));
        float rest = (float)clip.Length - crossfadeStart;
        if (rest > 0f) yield return Wait.Seconds(rest);
        if (laugh)
        {
            _laughRoutine = null;
            Log.Info($"[SFXPlayer] Lose laugh animation {index} sound completed - lose animation may still be playing with its tail");
        }
        else Log.Info("[SFXPlayer] BP_Save animation sound completed");
    }

    /// <summary>The duck level in dB: 20·log10 of <see cref="musicDuckVolume"/>, silence for 0.</summary>
    internal float DuckDb => Decibels.FromLinear(musicDuckVolume);

    /// <summary>
    /// Drops the music in one step, without a fade. A musicDuckVolume of 0.5 gives about -6 dB.
    /// Without a mixer group nothing happens.
    /// </summary>
    private void DuckMusic()
    {
        if (mixerGroup is null) return;
        mixerGroup.Mixer.SetFloat(MusicVolumeParameter, DuckDb);
        Log.Info($"[SFXPlayer] Ducked music volume to {musicDuckVolume}");
    }

    /// <summary>
    /// Ramps the linear level and converts each step to decibels. From a duck volume of 0.2, the
    /// halfway level is 0.6, or about -4.4 dB. Without a mixer it still takes its full duration, so
    /// DuckedPlay keeps its timing.
    /// </summary>
    private IEnumerator RestoreMusic(float duration)
    {
        var mixer = mixerGroup?.Mixer;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float level = musicDuckVolume + (1f - musicDuckVolume) * Math.Clamp(elapsed / duration, 0f, 1f);
            mixer?.SetFloat(MusicVolumeParameter, Decibels.FromLinear(level));
            yield return null;
        }
        mixer?.SetFloat(MusicVolumeParameter, 0f);
        Log.Info("[SFXPlayer] Music volume fully restored");
    }
}
