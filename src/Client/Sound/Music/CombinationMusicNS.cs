/*
 * Drives a single audio source through three kinds of music: combination loops, attack or defence
 * overrides, and the leaderboard loop. Start subscribes to game events, whose handlers choose a
 * clip, start it at volume 0 and let a fade raise it. Nothing plays for a hand, block or attack
 * until isPreloaded is set by StartMusicSystem or its warm-up. An override blocks previews and
 * combination music until it is stopped. FadeOut is the common way back: it clears the shared
 * foreground flag, calls the default music in and stops the source. Update handles the
 * leaderboard, volume, position and bar number each frame.
 */
using System.Collections;
using Client.Backend.Records;
using Client.GamePanels.Multiplayer;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Scenes;
using static Client.Sound.Music.DefaultMusicNS;
using Time = Runtime.Timing.Time;
using Client.TableView;

namespace Client.Sound.Music;

/// <summary>
/// Music of a played hand: one 16-bar loop per combination, started silently at the default music's position as
/// soon as the selection previews a combination above a high card, so that playing the hand only fades it in.
/// Plays attack and defence override loops (at most once per 30 s) and a loop while the leaderboard is shown; when
/// its music ends it fades out and asks the default music back. Coordinates only through <see cref="MusicState"/>.
/// Main thread.
/// </summary>
internal sealed class CombinationMusicNS : Component
{
    public const float OVERRIDE_COOLDOWN = 30f;
    public const int BARS_PER_LOOP = 16;

    /// <summary>
    /// Holds only combinations whose clip was found. EnsureLoaded tries a missing one again when it
    /// is previewed or played.
    /// </summary>
    private readonly Dictionary<Combination, AudioClip> combinationClips = [];
    /// <summary>
    /// Every volume fade goes through this slot. Callers stop the running fade first, so two fades
    /// do not pull at the one source's volume.
    /// </summary>
    private readonly FadeSlot _fade;
    private AudioClip? attackLoop, defenceLoop, leaderBoardLoop;
    private AudioSource source = null!;
    /// <summary>
    /// Gate for hands, previews and attacks. It is set when the warm-up ends, or at once when
    /// preloading is off, and cleared by StopMusicSystem.
    /// </summary>
    private bool isPreloaded;
    /// <summary>
    /// Set when music is faded in, and cleared only at the end of FadeOut or by StopMusicSystem. A
    /// silent preview does not set it.
    /// </summary>
    private bool isPlaying;
    private bool isInOverrideMode;
    private MultiplayerEventState currentOverrideState = MultiplayerEventState.Default;
    /// <summary>
    /// Time of the last override trigger. It starts at 0, so CooldownTimeRemaining also counts down
    /// over the first 30 s of TimeSinceStart.
    /// </summary>
    private float lastOverrideTriggerTime;
    private bool isInLeaderBoardMode;
    private SceneObject? leaderBoardObject;
    /// <summary>
    /// The combination whose clip Update restarts if the source stops unexpectedly.
    /// </summary>
    private Combination currentCombination = Combination.HighCard;
    /// <summary>
    /// The last combination previewed above a high card or played by hand; a repeated preview of it
    /// is ignored.
    /// </summary>
    private Combination currentComboEnum = Combination.HighCard;
    /// <summary>
    /// Keeps the last previewed name after the selection is gone, because OnHandPlayed reads the
    /// combination from it.
    /// </summary>
    private string lastCombinationName = "";
    private string currentLoop = "None";
    private string lastStopReason = "";
    private float lastSyncTime;
    /// <summary>
    /// Update waits 2.5 times this between sync attempts, 0.5 s with the default, which matches the
    /// limit inside SampleSync.
    /// </summary>
    private float syncInterval = 0.2f;
    private int currentBar;

    // Settings.
    public AudioMixerGroup? MixerGroup { get; set; }
    public float fadeInDuration = 1f;
    public float fadeOutDuration = 1f;
    public float normalVolume = 1f;
    public bool preloadAudioSystem = true;
    public bool applyTransitionDip = true;
    public float transitionDipAmount = 0.02f;
    public bool useAudioPreBuffering = true;
    public float preBufferDelay = 0.03f;
    public bool usePreciseBeatAlignment = true;
    public bool enableDebugLogs = true;
    public bool testOnStart;
    public Combination testCombination = Combination.HighCard;
    public bool allowExternalControl;
    public bool autoStart = true;
    public bool enableComboDetection = true;
    public string audioResourcePath = SoundCatalog.CombinationFolder;

    /// <summary>Where clips come from by path (the sound bank unless a test hands in its own).</summary>
    public Func<string, AudioClip?> ClipLoader { get; set; } = SoundBank.Load;

    /// <summary>The default music asked back when this music fades out; found in the scene when not set.</summary>
    public DefaultMusicNS? DefaultMusic { get; set; }

    /// <summary>The own game view, whose hand's preview this music follows.</summary>
    public BlockSessionContext? SessionContext { get; set; }

    public bool IsFading => _fade.IsFading;
    public bool IsPlaying => isPlaying;
    public bool IsInOverrideMode => isInOverrideMode;
    public bool IsInLeaderBoardMode => isInLeaderBoardMode;
    public string CurrentLoop => currentLoop;
    public int CurrentBar => currentBar;
    public AudioSource Source => source;
    public float CooldownTimeRemaining => Math.Max(0f, lastOverrideTriggerTime + OVERRIDE_COOLDOWN - Time.TimeSinceStart);

    public CombinationMusicNS() => _fade = new FadeSlot(this);

    protected override void Awake()
    {
        var group = MixerGroup ?? AudioSettings.Mixer?.Music
            ?? throw new InvalidOperationException("[CombinationMusic] No mixer group and no audio device open");
        source = Own(group.Mixer.CreateSource(group));
        source.Loop = true;
        source.Volume = 0f;
        // Falls back to 101 when no tempo is set. Four beats by 16 bars at 101 give 60 / 101 * 64,
        // about 38.02 s.
        float b = MusicState.bpm > 0 ? MusicState.bpm : 101f;
        float expected = 60f / b * 4 * BARS_PER_LOOP;
        foreach (var c in Enum.GetValues<Combination>())
        {
            if (ClipLoader(audioResourcePath + c) is { } clip)
            {
                combinationClips[c] = clip;
                Debug("[CombinationMusic] Loaded audio clip for combination: " + c);
                // A wrong length is only logged and the clip is still used. It matters because
                // syncing maps a fraction of the default loop onto this clip's length.
                if (Math.Abs(clip.Length - expected) > 0.5)
                    Log.Warning($"[CombinationMusic] Clip {c} length ({clip.Length}s) doesn't match expected 16-bar length ({expected}s)");
            }
            else Log.Warning("[CombinationMusic] Failed to load audio clip for combination: " + c);
        }
        attackLoop = LoadLoop("Attack_Fin");
        defenceLoop = LoadLoop("Defence_Fin");
        leaderBoardLoop = LoadLoop("CEMETARY_fin");
        if (combinationClips.Count == 0) Log.Error("[CombinationMusic] No combination audio clips were loaded!");
    }

    private AudioClip? LoadLoop(string name)
    {
        // A missing loop stays null: TryOverride then does nothing, and the leaderboard mode is
        // not entered.
        var clip = ClipLoader(audioResourcePath + name);
        if (clip is null) Log.Warning($"[CombinationMusic] Failed to load {name} clip");
        else Debug($"[CombinationMusic] Loaded {name} clip");
        return clip;
    }

    protected override void Start()
    {
        Subscribe<Action<CalculatedBlock>>(OnBlockFinalized, h => GameEvents.OnBlockFinalized += h, h => GameEvents.OnBlockFinalized -= h);
        Subscribe<Action<Card[]>>(_ => OnHandPlayed(), h => GameEvents.OnHandPlayed += h, h => GameEvents.OnHandPlayed -= h);
        Subscribe<Action>(() => OnClaim("RewardsClaimed"), h => GameEvents.OnRewardsClaimed += h, h => GameEvents.OnRewardsClaimed -= h);
        Subscribe<Action>(() => OnClaim("ClaimRewardClicked"), h => UIEvents.OnClaimRewardClicked += h, h => UIEvents.OnClaimRewardClicked -= h);
        Subscribe<Action>(() => OnLeaveView("[CombinationMusic] Observer exit detected, crossfading to default music"), h => UIEvents.OnObserverExitClicked += h, h => UIEvents.OnObserverExitClicked -= h);
        Subscribe<Action>(() => OnLeaveView("[CombinationMusic] Spectator navigation clicked, crossfading to default music"), h => UIEvents.OnSpectatorNavigateClicked += h, h => UIEvents.OnSpectatorNavigateClicked -= h);
        // Values outside the enum are turned into null, which the handler treats as no
        // combination.
        if (SessionContext?.PlayingHandController is ICombinationPreviewSource hand)
            Subscribe<Action<Combination>>(c => OnCombinationPreview(Enum.IsDefined(c) ? c : null),
                h => hand.OnCombinationPreview += h, h => hand.OnCombinationPreview -= h);
        if (GameView.Of(SessionContext)?.MultiplayerEventsVisual is { } attacks)
            Subscribe<Action<MultiplayerEventState>>(OnCurrentStateChanged, h => attacks.OnCurrentStateChanged += h, h => attacks.OnCurrentStateChanged -= h);
        // The board is looked up when a scene loads, not every frame: a name search walks every loaded tree.
        Subscribe<Action<Scene, LoadSceneMode>>((_, _) => leaderBoardObject = SceneObject.FindByName("LeaderBoard"),
            h => SceneManager.SceneLoaded += h, h => SceneManager.SceneLoaded -= h);
        // SceneLoaded reports only later loads, so the board of the scene already open is looked
        // up once here.
        leaderBoardObject = SceneObject.FindByName("LeaderBoard");
        Debug(leaderBoardObject is null ? "[CombinationMusic] LeaderBoard object not found yet" : "[CombinationMusic] LeaderBoard object found");
        // External control takes precedence over autoStart: the owner must then call
        // StartMusicSystem itself.
        if (allowExternalControl) Debug("[CombinationMusic] External control enabled - waiting for manual start");
        else if (autoStart) StartMusicSystem();
    }

    public void StartMusicSystem()
    {
        Debug("[CombinationMusic] Starting music system...");
        // The warm-up sets isPreloaded when it finishes. Without it the music is ready at once.
        if (preloadAudioSystem) StartRoutine(WarmUp());
        else isPreloaded = true;
        if (testOnStart) StartRoutine(TestOnStart());
    }

    /// <summary>
    /// Plays each clip already in memory for 0.05 s at volume 0, so ten such clips take about half
    /// a second. Hands, previews and attacks are not acted on meanwhile, while finalized blocks
    /// wait in AfterPreload.
    /// </summary>
    private IEnumerator WarmUp()
    {
        Debug("[CombinationMusic] Preloading audio system...");
        yield return null;
        source.Volume = 0f;
        // Rendered loops are made when a preview first names their combination; the warm-up plays only what is in
        // memory, or it would render every loop in the frame it asks for it.
        foreach (var clip in combinationClips.Values.Where(c => c.LoadState == AudioClipLoadState.Loaded))
        {
            source.Clip = clip;
            source.Play();
            yield return Wait.CachedSeconds(0.05f);
            source.Stop();
        }
        isPreloaded = true;
        Debug("[CombinationMusic] Audio system preload complete");
    }

    private IEnumerator TestOnStart()
    {
        while (!isPreloaded) yield return null;
        yield return Wait.Seconds(0.5f);
        Debug($"[CombinationMusic] Testing combination music with combination: {testCombination}");
        PlayCombinationMusic(testCombination);
    }

    /// <summary>
    /// Stops at once, without a fade and without calling the default music in. It also ends
    /// routines waiting in AfterPreload, and clears isPreloaded, so StartMusicSystem is needed
    /// before music can play again.
    /// </summary>
    public void StopMusicSystem()
    {
        Debug("[CombinationMusic] Stopping music system...");
        source.Stop();
        _fade.Stop();
        StopAllRoutines();
        currentLoop = "None";
        isPlaying = isPreloaded = isInOverrideMode = false;
        MusicState.combinationMusicActive = false;
    }

    /// <summary>The hand's preview: the best combination of the selection, or null for none.</summary>
    public void OnCombinationPreview(Combination? combination)
    {
        if (isInOverrideMode)
        {
            Debug($"[CombinationMusic] Skipping combo preload - override mode active ({currentOverrideState})");
            return;
        }
        if (!enableComboDetection) return;
        // Relies on the enum's order: only values above HighCard start a loop.
        if (combination is { } c && c > Combination.HighCard)
        {
            // The selection may report the same combination repeatedly; restarting its loop each
            // time would lose its position.
            if (c == currentComboEnum) return;
            currentComboEnum = c;
            lastCombinationName = c.ToString();
            Debug("[CombinationMusic] Detected combo change: " + lastCombinationName);
            // Must come before the lookup below, which finds only clips already in the dictionary.
            EnsureLoaded(c);
            // Skipped when the source already plays this very clip, so the running loop keeps its
            // place.
            if (isPreloaded && combinationClips.TryGetValue(c, out var clip) && !(source.IsPlaying && source.Clip == clip))
            {
                Debug($"[CombinationMusic] Starting silent playback for: {c}");
                StartRoutine(PlaySyncedClip(clip, c.ToString()));
                // The loop runs unheard. PlayCombinationMusic later finds the clip already playing
                // and only has to fade it in.
                source.Volume = 0f;
                currentCombination = c;
                currentLoop = c.ToString();
            }
        }
        else if (isPlaying && !_fade.IsFading) Debug("[CombinationMusic] No combo detected in GUI, but continuing playback");
    }

    private void OnHandPlayed()
    {
        // Does nothing before the warm-up is over, or while no previewed combination name is there
        // to parse.
        if (!isPreloaded || !Enum.TryParse<Combination>(lastCombinationName, out var c)) return;
        Debug($"[CombinationMusic] Hand played - Playing music for detected combo: {c}");
        MusicState.combinationMusicActive = true;
        LogState($"Playing combination music for {c} on hand played");
        currentCombination = currentComboEnum = c;
        currentLoop = c.ToString();
        PlayCombinationMusic(c);
    }

    private void OnBlockFinalized(CalculatedBlock? block)
    {
        if (block is null)
        {
            Log.Warning("[CombinationMusic] OnBlockFinalized received null result!");
            return;
        }
        Debug($"[CombinationMusic] Block finalized with combination: {block.combination}");
        // A block finalized during the warm-up is not dropped: AfterPreload plays it once the
        // music is ready.
        if (isPreloaded)
        {
            MusicState.combinationMusicActive = true;
            LogState($"Playing combination music for {block.combination}");
            PlayCombinationMusic(block.combination);
        }
        else StartRoutine(AfterPreload(block.combination));
    }

    /// <summary>
    /// Checks once per frame and takes the foreground only when the wait is over, so the default
    /// music is not held back during the warm-up.
    /// </summary>
    private IEnumerator AfterPreload(Combination c)
    {
        while (!isPreloaded) yield return null;
        MusicState.combinationMusicActive = true;
        LogState($"Playing combination music for {c} after preload");
        PlayCombinationMusic(c);
    }

    /// <summary>
    /// The common entry for hands, blocks and the start-up test. An override wins over it, and a
    /// call made too early is postponed through AfterPreload.
    /// </summary>
    public void PlayCombinationMusic(Combination c)
    {
        if (isInOverrideMode)
        {
            Debug($"[CombinationMusic] Skipping combination music {c} - override mode active ({currentOverrideState})");
            return;
        }
        if (!isPreloaded)
        {
            StartRoutine(AfterPreload(c));
            return;
        }
        currentCombination = c;
        EnsureLoaded(c);
        if (!combinationClips.TryGetValue(c, out var clip))
        {
            Log.Warning($"[CombinationMusic] No audio clip found for combination: {c}");
            // The callers may already have claimed the foreground for a clip that does not exist.
            ReleaseForegroundWhenSilent();
            return;
        }
        // A fade out still running would end by stopping the source and clearing isPlaying,
        // cutting off the music started here.
        StopFade();
        currentLoop = c.ToString();
        // A loop started silently by the preview goes on from its position; only another clip or a
        // stopped source needs a synced start.
        if (source.Clip != clip || !source.IsPlaying) StartRoutine(PlaySyncedClip(clip, c.ToString()));
        StartFade(FadeIn(c.ToString()));
        isPlaying = true;
        MusicState.combinationMusicActive = true;
        LogState($"Started playing combination music for {c}");
    }

    // The hand-played and block handlers take the foreground before asking to play; when nothing sounds after all,
    // hand it back, or the default music would stay held silent through the claim.
    private void ReleaseForegroundWhenSilent()
    {
        if (isPlaying || isInOverrideMode || isInLeaderBoardMode) return;
        MusicState.combinationMusicActive = false;
        LogState("No combination music to play, default music keeps the foreground");
    }

    public void StopCombinationMusic()
    {
        if (!isPlaying) return;
        Debug("[CombinationMusic] StopCombinationMusic called from: " + Environment.StackTrace);
        StopFade();
        StartFade(FadeOut());
    }

    /// <summary>
    /// Handles both claim events. The override is tested first because isPlaying is also true
    /// during one, and only StopOverrideMusic leaves that mode.
    /// </summary>
    private void OnClaim(string reason)
    {
        bool claim = reason == "ClaimRewardClicked";
        if (claim) Debug("[CombinationMusic] Claim reward button clicked, stopping combination music");
        if (isInOverrideMode)
        {
            Debug(claim ? "[CombinationMusic] Stopping override music due to claim button" : "[CombinationMusic] Stopping override music due to rewards claimed");
            lastStopReason = reason;
            StopOverrideMusic();
            MusicState.combinationMusicActive = false;
            LogState(claim ? "User clicked claim, stopping override music" : "Rewards claimed, stopping override music");
        }
        else if (isPlaying)
        {
            // Set before stopping, since FadeOut writes this reason to its log.
            lastStopReason = reason;
            StopCombinationMusic();
            MusicState.combinationMusicActive = false;
            LogState(claim ? "User clicked claim, stopping combination music" : "Rewards claimed, ensuring combination music is stopped");
        }
    }

    private void OnLeaveView(string message)
    {
        Debug(message);
        // With nothing of its own sounding there is nothing to fade, and the default music is left
        // as it is.
        if (!isPlaying && !isInOverrideMode && !isInLeaderBoardMode) return;
        StopFade();
        StartFade(FadeOut());
    }

    private void EnsureLoaded(Combination c)
    {
        if (combinationClips.ContainsKey(c)) return;
        if (ClipLoader(audioResourcePath + c) is { } clip)
        {
            combinationClips[c] = clip;
            Debug("[CombinationMusic] Loaded audio clip for combination: " + c);
            // Only clips already in memory are pre-buffered, and only after the warm-up, which
            // uses the same source.
            if (useAudioPreBuffering && isPreloaded && clip.LoadState == AudioClipLoadState.Loaded) StartRoutine(PreBuffer(clip));
        }
        else Log.Warning("[CombinationMusic] Failed to load audio clip for combination: " + c);
    }

    /// <summary>
    /// Borrows the one source for 0.05 s at volume 0, then gives back its clip, volume and
    /// position.
    /// </summary>
    private IEnumerator PreBuffer(AudioClip clip)
    {
        var previous = source.Clip;
        bool wasPlaying = source.IsPlaying;
        float volume = source.Volume;
        // Read before the clip is swapped, because the position belongs to the previous clip. It
        // is needed only if that clip was playing.
        long time = wasPlaying ? source.TimeSamples : 0;
        source.Volume = 0f;
        source.Clip = clip;
        source.Play();
        yield return Wait.CachedSeconds(0.05f);
        source.Pause();
        source.Clip = previous;
        source.Volume = volume;
        if (wasPlaying)
        {
            // The previous clip has to be back on the source before its sample position is
            // restored.
            source.TimeSamples = time;
            source.Play();
        }
        else source.Stop();
        Debug("[CombinationMusic] Pre-buffered clip: " + clip.Name);
    }

    /// <summary>
    /// Puts a clip on the source at volume 0, in step with the default music. It does not raise the
    /// volume; the caller's fade does.
    /// </summary>
    private IEnumerator PlaySyncedClip(AudioClip clip, string name)
    {
        // Waits frame by frame until the clip's samples are ready, without blocking the main
        // thread.
        var prepared = clip.PrepareAsync();
        while (!prepared.IsCompleted) yield return null;
        // Softens the switch: the old sound drops a little, from 1 to 0.98 by default, for one
        // frame before the clip is replaced.
        if (applyTransitionDip && source.Volume > 0f)
        {
            source.Volume = Math.Max(0f, source.Volume - transitionDipAmount);
            yield return null;
        }
        source.Clip = clip;
        source.Volume = 0f;
        if (useAudioPreBuffering)
        {
            // Play followed by Pause readies the source with the new clip, so that UnPause after
            // preBufferDelay can start it.
            source.Play();
            source.Pause();
            yield return Wait.Seconds(preBufferDelay);
        }
        if (MusicState.isPlaying && usePreciseBeatAlignment)
        {
            // The position is a fraction of the loop, read after the waits above so that it is
            // current: 0.25 of a 38 s clip starts at 9.5 s.
            double seconds = MusicState.loopPosition * clip.Length;
            Debug($"[CombinationMusic] Syncing start to position: {MusicState.loopPosition:F3} ({seconds:F2}s)");
            source.Time = seconds;
        }
        source.Loop = true;
        // Continues the source paused above at the position just set. Without pre-buffering
        // nothing has been started yet, so Play is needed.
        if (useAudioPreBuffering) source.UnPause();
        else source.Play();
        currentLoop = name;
        Debug("[CombinationMusic] Playing loop for combination: " + name);
    }

    protected override void Update()
    {
        float now = Time.TimeSinceStart;
        // Runs first, so a board shown or hidden in this frame already decides which branch below
        // applies.
        CheckLeaderBoard();
        if (isInOverrideMode || isInLeaderBoardMode)
        {
            // Splits the clip into 16 equal parts and counts from 1: halfway through gives
            // floor(8) + 1 = 9. Overrides and the leaderboard loop are not tied to the default
            // music's bars.
            if (source.IsPlaying && source.Clip is { } c) currentBar = (int)Math.Floor(source.Time / c.Length * 16) + 1;
            return;
        }
        if (!isPlaying)
        {
            // While idle the bar follows the default music. Without it the number steps from 1 to
            // 8, one per second.
            currentBar = MusicState.isPlaying ? MusicState.barPosition + 1 : (int)Math.Floor(now % 8) + 1;
            return;
        }
        // Outside a fade the volume should be normalVolume; differences up to 0.01 are left alone.
        // During a fade the curve owns the volume.
        if (!_fade.IsFading && Math.Abs(source.Volume - normalVolume) > 0.01f)
        {
            Debug($"[CombinationMusic] Volume inconsistency detected. Expected: {normalVolume}, Actual: {source.Volume}. Correcting...");
            source.Volume = normalVolume;
        }
        if (source.IsPlaying && source.Clip is { } clip)
        {
            currentBar = (MusicState.isPlaying ? MusicState.barPosition : (int)Math.Floor(source.Time / clip.Length * 16)) + 1;
            if (MusicState.isPlaying && !_fade.IsFading && now - lastSyncTime > 2.5f * syncInterval) SampleSync();
            double t = source.Time;
            if (t < 0 || t > clip.Length)
            {
                Log.Warning($"[CombinationMusic] Time sync issue detected: {t}s exceeds valid range");
                // Wraps the time into the clip: with a 38 s loop, 40 s becomes 2 s and -1 s
                // becomes 37 s.
                source.Time = Math.Clamp(t - clip.Length * Math.Floor(t / clip.Length), 0, clip.Length);
            }
        }
        else if (!source.IsPlaying && !source.IsPaused && !_fade.IsFading)
        {
            Log.Warning("[CombinationMusic] Audio source stopped unexpectedly, restarting playback");
            // A paused source does not come here, because PlaySyncedClip pauses it on purpose
            // while pre-buffering.
            if (combinationClips.TryGetValue(currentCombination, out var restart)) StartRoutine(PlaySyncedClip(restart, currentCombination.ToString()));
        }
    }

    /// <summary>Moves the loop onto the default music's position when it drifted more than 8 %, away from the loop's
    /// ends and at most every 0.5 s. True when it corrected.</summary>
    internal bool SampleSync(bool atFadeEnd = false)
    {
        if (isInOverrideMode)
        {
            Debug("[CombinationMusic] Skipping sync - override mode active");
            return false;
        }
        // FadeIn calls this from inside its own fade, which still counts as running; atFadeEnd
        // lets that one call through.
        if (!source.IsPlaying || source.Clip is not { } clip || (_fade.IsFading && !atFadeEnd)) return false;
        long current = source.TimeSamples, total = clip.Frames;
        // Two percent at each end is left alone, for the current position here and for the target
        // below. In a loop of 1,000,000 samples that is the first and last 20,000.
        long margin = (long)Math.Round(total * 0.02);
        if (current < margin || current > total - margin)
        {
            Debug($"[CombinationMusic] Skipping sync near boundary: sample {current}/{total}");
            return false;
        }
        long target = (long)Math.Round(MusicState.loopPosition * (double)total);
        if (target < margin || target > total - margin) return false;
        long diff = Math.Abs(target - current);
        // Distance is measured around the loop. With 1,000,000 samples, 950,000 to 30,000 is
        // 920,000 apart in a line but 80,000 across the seam.
        if (diff > total / 2) diff = total - diff;
        long threshold = (long)Math.Round(total * 0.08);
        // A drift of exactly 8 % is still accepted, so the 80,000 samples of that example cause no
        // jump.
        if (diff <= threshold) return false;
        float now = Time.TimeSinceStart;
        if (now - lastSyncTime < 0.5f) return false;
        // Set only when a correction is made, so skipped attempts do not delay the next one.
        lastSyncTime = now;
        float v = source.Volume;
        bool dip = applyTransitionDip && v > 0f;
        // Lowers the volume slightly around the jump; RestoreVolumeNextFrame puts back the value
        // read above.
        if (dip) source.Volume = Math.Max(0f, v - transitionDipAmount);
        source.TimeSamples = target;
        Debug($"[CombinationMusic] Sample sync: {current} → {target} (diff: {diff})");
        if (dip) StartRoutine(RestoreVolumeNextFrame(v));
        return true;
    }

    private IEnumerator RestoreVolumeNextFrame(float volume)
    {
        yield return null;
        source.Volume = volume;
    }

    /// <summary>
    /// Compares the board's visibility with isInLeaderBoardMode, so each branch acts on a change
    /// and not on every frame.
    /// </summary>
    private void CheckLeaderBoard()
    {
        if (leaderBoardObject is null) return;
        // A board destroyed with its scene counts as hidden, which ends the leaderboard music.
        bool shown = leaderBoardObject.IsAlive && leaderBoardObject.ActiveInHierarchy;
        if (shown && !isInLeaderBoardMode)
        {
            Debug("[CombinationMusic] LeaderBoard activated - starting cemetery music");
            if (leaderBoardLoop is null)
            {
                Log.Warning("[CombinationMusic] LeaderBoard music requested but CEMETARY_fin clip not loaded!");
                return;
            }
            StopFade();
            currentLoop = "CEMETARY_fin";
            isInLeaderBoardMode = true;
            // The source is stopped and silenced before the new clip goes on, so the loop starts
            // unheard and FadeIn raises it.
            source.Stop();
            source.Clip = leaderBoardLoop;
            source.Loop = true;
            source.Volume = 0f;
            // Play is handed over as a call to make later, since the loop's samples may not be in
            // memory yet.
            StartFade(RenderedStart.PlayWhenRendered(leaderBoardLoop, source.Play, FadeIn("CEMETARY_fin")));
            isPlaying = true;
            MusicState.combinationMusicActive = true;
            LogState("Started playing LeaderBoard cemetery music");
        }
        else if (!shown && isInLeaderBoardMode)
        {
            Debug("[CombinationMusic] LeaderBoard deactivated - stopping cemetery music");
            Debug("[CombinationMusic] Stopping LeaderBoard music and fading back to default");
            // Only the mode is cleared here. isPlaying stays true until FadeOut has run to its
            // end.
            isInLeaderBoardMode = false;
            StopFade();
            StartFade(FadeOut());
        }
    }

    /// <summary>The attack presentation's state changed.</summary>
    public void OnCurrentStateChanged(MultiplayerEventState state)
    {
        // Attacks reported before the warm-up is over are dropped, not postponed as finalized
        // blocks are.
        if (!isPreloaded) return;
        Debug($"[CombinationMusic] Multiplayer state changed to: {state}");
        float elapsed = Time.TimeSinceStart - lastOverrideTriggerTime;
        switch (state)
        {
            case MultiplayerEventState.Defense:
                Debug("[CombinationMusic] Defence state detected - no music changes");
                break;
            // An opponent's attack plays the defence loop and the own attack the attack loop; the
            // Defense state itself changes nothing.
            case MultiplayerEventState.OpponentAttack:
                TryOverride(defenceLoop, "Defence_Override", state, "OpponentAttack", elapsed, "Starting Defence override music");
                break;
            case MultiplayerEventState.Attack:
                TryOverride(attackLoop, "Attack_Override", state, "Attack", elapsed, "Starting Attack override music");
                break;
        }
    }

    private void TryOverride(AudioClip? clip, string name, MultiplayerEventState state, string label, float elapsed, string startMessage)
    {
        if (clip is null) return;
        // The same state does not restart its clip. A different state replaces the running
        // override at once, because the cooldown below applies only outside override mode.
        if (isInOverrideMode && currentOverrideState == state)
        {
            Debug($"[CombinationMusic] Ignoring {label} retrigger - already playing");
            return;
        }
        // After a trigger at 100 s, a new one at 120 s is refused with 10 s remaining.
        if (!isInOverrideMode && elapsed < OVERRIDE_COOLDOWN)
        {
            Debug($"[CombinationMusic] Ignoring {label} trigger - in cooldown ({OVERRIDE_COOLDOWN - elapsed:F1}s remaining)");
            return;
        }
        Debug("[CombinationMusic] " + startMessage);
        isInOverrideMode = true;
        currentOverrideState = state;
        // The cooldown counts from the trigger, not from the end of the clip.
        lastOverrideTriggerTime = Time.TimeSinceStart;
        StopFade();
        currentLoop = name;
        source.Stop();
        source.Clip = clip;
        // An override plays once through; StopOverrideMusic turns looping on again for the
        // combination loops.
        source.Loop = false;
        source.Volume = 0f;
        // Overrides start at their beginning and are not placed at the default music's position.
        source.TimeSamples = 0;
        // The watcher follows the clip from its start, which waits for the clip's samples when they were released.
        StartFade(RenderedStart.PlayWhenRendered(clip, () =>
        {
            source.Play();
            Debug($"[CombinationMusic] Playing override clip: {name} (Length: {clip.Length:F2}s)");
            StartRoutine(OverrideEndWatcher(clip));
        }, FadeIn(name)));
        isPlaying = true;
        MusicState.combinationMusicActive = true;
        LogState("Started playing override music: " + name);
    }

    private IEnumerator OverrideEndWatcher(AudioClip clip)
    {
        // Leaves 1.5 s at the end for the fade out, which takes 1 s by default: a 20 s clip is
        // left at 18.5 s. A clip shorter than 1.5 s gives 0, so its fade starts right away.
        double point = Math.Max(0, clip.Length - 1.5);
        Debug($"[CombinationMusic] Will start crossfade at {point:F2}s (clip length: {clip.Length:F2}s)");
        while (source.IsPlaying && source.Time < point) yield return null;
        // A claim may have ended the override during the wait; in that case its own fade out is
        // already under way.
        if (isInOverrideMode && source.IsPlaying)
        {
            Debug("[CombinationMusic] Starting early crossfade back to default music");
            StopOverrideMusic();
        }
    }

    private void StopOverrideMusic()
    {
        // Makes a second call harmless: the fade out is not started again.
        if (!isInOverrideMode) return;
        // Cleared before the fade, so previews and hands are accepted again while the override is
        // still fading.
        isInOverrideMode = false;
        currentOverrideState = MultiplayerEventState.Default;
        Debug("[CombinationMusic] StopOverrideMusic called from: " + Environment.StackTrace);
        StopFade();
        source.Loop = true;
        StartFade(FadeOut());
    }

    private void StopFade() => _fade.Stop();

    private void StartFade(IEnumerator fade) => _fade.Start(fade);

    private IEnumerator FadeIn(string name)
    {
        Debug($"[CombinationMusic] Starting fade in for combination: {name}");
        // Starts from the present volume, so a fade that replaces another one continues without a
        // jump.
        float start = source.Volume;
        // A quarter sine rises fast and then levels off: from 0 to 1 it is at about 0.71 halfway
        // through.
        yield return FadeSlot.Curve(fadeInDuration, t => source.Volume = start + (normalVolume - start) * MathF.Sin(t * MathF.PI / 2));
        source.Volume = normalVolume;
        Debug("[CombinationMusic] Fade in completed");
        // The loop may have drifted during the fade, when Update does not sync; this is the first
        // chance to correct it.
        if (MusicState.isPlaying && usePreciseBeatAlignment && source.IsPlaying) SampleSync(atFadeEnd: true);
    }

    private IEnumerator FadeOut()
    {
        Debug($"[CombinationMusic] Starting fade out for combination: {currentLoop}");
        // The foreground is given up before the default music is asked to fade in, so both fades
        // overlap.
        MusicState.combinationMusicActive = false;
        LogState("Combination music starting fade out (Reason: " + lastStopReason + ")");
        (DefaultMusic ??= SceneObject.FindObjectOfType<DefaultMusicNS>())?.FadeInDefaultMusic();
        float start = source.Volume;
        yield return FadeSlot.Curve(fadeOutDuration, t =>
        {
            // The cosine falls slowly at first: halfway through, about 71 % of the starting volume
            // is left.
            source.Volume = start * MathF.Cos(t * MathF.PI / 2);
            if (MusicState.isPlaying) currentBar = MusicState.barPosition + 1;
        });
        source.Volume = 0f;
        // A short wait at volume 0, so the source is stopped only after it has gone silent.
        yield return Wait.Seconds(0.02f);
        source.Stop();
        // Reached only when the fade runs to its end. If StopFade cuts it short, the source goes
        // on and isPlaying stays true for the music that takes over.
        isPlaying = false;
        Debug("[CombinationMusic] Fade out completed");
    }

    private void LogState(string message)
    {
        // The same switch silences state changes and debug messages; warnings and errors go to Log
        // directly and still appear.
        if (enableDebugLogs) MusicState.LogStateChange(message);
    }

    private void Debug(string message)
    {
        if (enableDebugLogs) Log.Info(message);
    }
}
