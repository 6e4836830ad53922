/*
 * Drives the background loops through a state machine of sequence and phase, and hands the
 * foreground over through the MusicState flags. Awake creates the sources and loops that
 * StartMusicSystem needs; PlayLoop then starts the first clip and a watcher routine. The watcher
 * waits for the last bar, asks NextClip what follows and passes it to ScheduleLoop, which swaps
 * the two sources; Update then starts a watcher for the new loop. Event handlers change only the
 * level, through one FadeSlot, so a silent loop still keeps time. While a fade runs, Update
 * neither corrects the volume nor starts a watcher.
 */
using System.Collections;
using Client.Backend.Records;
using Client.Session.Hubs;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Tasks;
using Time = Runtime.Timing.Time;

namespace Client.Sound.Music;

/// <summary>
/// The background music: 18 loops of 16 bars (three sequences of an intro and five main loops) played back to back
/// on two alternating sources, each next loop scheduled on the audio clock one bar ahead so that it starts on the
/// very frame the sounding one ends. Fades out after a played hand and waits for the claim, keeping its beat grid
/// all the while; publishes its tempo and position in <see cref="MusicState"/>. Main thread.
/// </summary>
internal sealed partial class DefaultMusicNS : Component
{
    public const int BARS_PER_LOOP = 16;

    // A "play now" is scheduled this far ahead, so its first frame is known exactly and every later join is exact.
    private const int StartLeadFrames = 2048;

    /// <summary>
    /// The order matters: six entries per sequence, the intro first, because Loop computes its
    /// index from sequence and phase.
    /// </summary>
    private static readonly (string Path, string Name)[] LoopTable =
    [
        ("Audio/Intro_8", "Intro"), ("Audio/Main_8_1", "Main1"), ("Audio/Main_8_2", "Main2"), ("Audio/Main_8_3", "Main3"), ("Audio/Main_8_4", "Main4"), ("Audio/Main_8_5", "Main5"),
        ("Audio/Intro2_8", "Intro2"), ("Audio/Main2_8_1", "Main2_1"), ("Audio/Main2_8_2", "Main2_2"), ("Audio/Main2_8_3", "Main2_3"), ("Audio/Main2_8_4", "Main2_4"), ("Audio/Main2_8_5", "Main2_5"),
        ("Audio/Intro3_8", "Intro3"), ("Audio/Main3_8_1", "Main3_1"), ("Audio/Main3_8_2", "Main3_2"), ("Audio/Main3_8_3", "Main3_3"), ("Audio/Main3_8_4", "Main3_4"), ("Audio/Main3_8_5", "Main3_5"),
    ];

    /// <summary>
    /// Parallel to LoopTable, index for index; an entry stays null when its clip could not be
    /// loaded.
    /// </summary>
    private readonly AudioClip?[] _loops = new AudioClip?[18];
    private readonly FadeSlot _fade;
    private readonly Queue<AudioClip> recentlyPlayedClips = new();
    private AudioSource primarySource = null!;
    private AudioSource secondarySource = null!;
    /// <summary>
    /// Names the newest loop: from the moment ScheduleLoop swaps the sources, this is the loop
    /// still waiting to start, while secondarySource plays out its last bar.
    /// </summary>
    private AudioSource activeSource = null!;
    private long _activeStartFrame = -1;
    /// <summary>
    /// Derived from bpm in Awake; at 101 bpm and 4 beats a beat is about 0.594 s, a bar 2.376 s and
    /// a loop 38.02 s. A later change of bpm does not reach them.
    /// </summary>
    private float beatLength, barLength, loopLength;
    /// <summary>
    /// On the Time.TimeSinceStart clock, and up to about a bar in the future once the next loop is
    /// scheduled.
    /// </summary>
    private float loopStartTime;
    private float loopPosition;
    /// <summary>
    /// Bar and beat count from 1. The phase is 0 for an intro and 1 to 5 for the main loops.
    /// </summary>
    private int currentBar, currentBeat, currentPhase;
    /// <summary>
    /// Turns true when the first main loop is chosen, not when the intro begins to sound.
    /// </summary>
    private bool introPlayed;
    private int currentSequence = 1;
    private int lastPlayedSequence;
    /// <summary>
    /// False while the sequences run in their fixed order 1, 2, 3; from then on the next one is
    /// drawn at random.
    /// </summary>
    private bool firstSequenceCompleted;
    private string currentLoop = "None";
    private bool isPreloaded;
    private AudioClip? nextClipToPlay;
    /// <summary>
    /// Null tells Update that a new watcher may be started.
    /// </summary>
    private Routine? _schedulingRoutine;
    private Routine? _startRoutine;
    private bool _watcherScheduled;

    // Settings.
    public AudioMixerGroup? MixerGroup { get; set; }
    public float bpm = 101f;
    public int beatsPerBar = 4;
    public int preventRepetitionCount = 1;
    public float fadeInDuration = 1f;
    public float fadeOutDuration = 1f;
    public float normalVolume = 1f;
    public bool preloadAudioSystem = true;
    public float startDelay = 0.2f;
    public float initialFadeDuration = 1.5f;
    public bool allowExternalControl;
    public bool autoStart = true;
    public bool enableDebugLogs;

    /// <summary>Where clips come from by path (the sound bank unless a test hands in its own).</summary>
    public Func<string, AudioClip?> ClipLoader { get; set; } = SoundBank.Load;

    /// <summary>Picks the next random sequence; the process's shared generator unless seeded for a test.</summary>
    public Random Random { get; set; } = Random.Shared;

    public bool IsFading => _fade.IsFading;
    public string CurrentLoop => currentLoop;
    public int CurrentSequence => currentSequence;
    public int CurrentBar => currentBar;
    public int CurrentBeatInBar => currentBeat;

    /// <summary>The two music sources, for the ducker's measurement and the effect player's fallback duck.</summary>
    public AudioSource PrimarySource => primarySource;
    public AudioSource SecondarySource => secondarySource;
    public AudioSource ActiveSource => activeSource;

    private AudioClip? introLoop => _loops[0];
    private AudioClip? main1Loop => _loops[1];

    /// <summary>
    /// The slot needs this component to run its routines on, and a field initializer cannot refer
    /// to this.
    /// </summary>
    public DefaultMusicNS() => _fade = new FadeSlot(this);

    protected override void Awake()
    {
        var group = MixerGroup ?? AudioSettings.Mixer?.Music
            ?? throw new InvalidOperationException("[DefaultMusic] No mixer group and no audio device open");
        primarySource = Own(group.Mixer.CreateSource(group));
        secondarySource = Own(group.Mixer.CreateSource(group));
        // Both sources start silent; PlayLoop and ScheduleLoop set the level when they hand a clip
        // to a source.
        primarySource.Volume = secondarySource.Volume = 0f;
        activeSource = primarySource;

        for (int i = 0; i < LoopTable.Length; i++)
        {
            // A clip that fails to load is logged and left null, and the rest still load.
            _loops[i] = ClipLoader(LoopTable[i].Path);
            if (_loops[i] is null) Log.Error($"[DefaultMusic] Failed to load {LoopTable[i].Path[(LoopTable[i].Path.LastIndexOf('/') + 1)..]} clip!");
        }
        // With the defaults 60 / 101 * 4 * 16 gives about 38.02 s. A clip more than half a second
        // off is reported but still used.
        float expected = 60f / bpm * beatsPerBar * BARS_PER_LOOP;
        for (int i = 0; i < _loops.Length; i++)
        {
            if (_loops[i] is { } clip && Math.Abs(clip.Length - expected) > 0.5)
                Log.Warning($"[DefaultMusic] {LoopTable[i].Name} loop length ({clip.Length}s) doesn't match expected 8-bar length ({expected}s)");
        }
        beatLength = 60f / bpm;
        barLength = beatLength * beatsPerBar;
        loopLength = barLength * BARS_PER_LOOP;
        // Replaces the 85 bpm defaults, so readers of MusicState see the tempo this component
        // really counts in.
        MusicState.bpm = bpm;
        MusicState.beatLength = beatLength;
        MusicState.barLength = barLength;
    }

    protected override void Start()
    {
        Subscribe<Action<Card[]>>(_ => OnHandPlayed(), h => GameEvents.OnHandPlayed += h, h => GameEvents.OnHandPlayed -= h);
        Subscribe<Action>(OnClaimRewardClicked, h => UIEvents.OnClaimRewardClicked += h, h => UIEvents.OnClaimRewardClicked -= h);
        Subscribe<Action>(OnRewardsClaimed, h => GameEvents.OnRewardsClaimed += h, h => GameEvents.OnRewardsClaimed -= h);
        // External control wins over autoStart: with both set, nothing sounds until
        // StartMusicSystem is called.
        if (allowExternalControl) Debug("[DefaultMusic] External control enabled - waiting for manual start");
        else if (autoStart) StartMusicSystem();
    }

    public void StartMusicSystem()
    {
        Debug("[DefaultMusic] Starting music system...");
        if (preloadAudioSystem)
        {
            // A second call during the warm-up restarts it, so two warm-ups cannot both reach
            // PlayLoop.
            StopRoutine(_startRoutine);
            _startRoutine = StartRoutine(WarmUpAndStart());
        }
        else
        {
            // Without the warm-up the intro starts at its full level, with neither start delay nor
            // initial fade.
            if (introLoop is not null) PlayLoop(introLoop, "Intro");
            isPreloaded = true;
        }
    }

    private IEnumerator WarmUpAndStart()
    {
        yield return null;
        // The intro and the loop after it come into memory on the thread pool first; the first sequence's later loops
        // are rendered one ahead as the music reaches them, so the warm-up plays only what is in memory and renders nothing.
        var prepared = Task.WhenAll(_loops.Take(SoundCatalog.StartLoops).OfType<AudioClip>().Select(c => c.PrepareAsync()));
        while (!prepared.IsCompleted) yield return null;
        // Plays each loaded loop of the first sequence for 0.05 s at zero volume. A clip that is
        // not in memory by now, whether missing, later in the sequence or failed, is skipped.
        for (int i = 0; i < 6; i++)
        {
            if (_loops[i] is not { LoadState: AudioClipLoadState.Loaded } clip) continue;
            secondarySource.Volume = 0f;
            secondarySource.Clip = clip;
            secondarySource.Play();
            yield return Wait.CachedSeconds(0.05f);
            secondarySource.Stop();
        }
        // Lets Update run from here on, but it has nothing to count until PlayLoop sets
        // MusicState.isPlaying.
        isPreloaded = true;
        yield return Wait.Seconds(startDelay);
        if (introLoop is not null)
        {
            PlayLoop(introLoop, "Intro");
            // PlayLoop has just set the normal level, so the fade must follow at once to bring the
            // intro up from near silence.
            StartFade(InitialFadeIn());
        }
    }

    public void StopMusicSystem()
    {
        Debug("[DefaultMusic] Stopping music system...");
        // Stopped through the slot, so that IsFading is cleared too; left true, it would keep
        // Update from starting watchers and make the event handlers return early.
        _fade.Stop();
        StopAllRoutines();
        // StopAllRoutines ended these, and a leftover handle in _schedulingRoutine would keep
        // Update from starting a new watcher.
        _schedulingRoutine = _startRoutine = null;
        primarySource.Stop();
        secondarySource.Stop();
        _activeStartFrame = -1;
        MusicState.waitingForUserInput = false;
        MusicState.combinationMusicActive = false;
        MusicState.isPlaying = false;
        isPreloaded = false;
        introPlayed = false;
        currentPhase = 0;
    }

    /// <summary>
    /// Holds one clip; a second call before it is taken replaces the first. A loop that is already
    /// scheduled is not changed.
    /// </summary>
    public void QueueClipForNextPlay(AudioClip clip) => nextClipToPlay = clip;

    /// <summary>
    /// Fractional beats since the loop started, counted from 0, unlike CurrentBeatInBar, which runs
    /// from 1 within the bar.
    /// </summary>
    public float GetCurrentBeat() => MusicState.currentBeat;

    public float GetLoopPosition() => loopPosition;

    /// <summary>Audio-clock frame at which the active loop starts (or started); -1 before the first.</summary>
    public long ActiveStartFrame => _activeStartFrame;

    /// <summary>
    /// Starts a clip at once, cutting off whatever either source plays. Loops that should join
    /// without a gap go through ScheduleLoop instead.
    /// </summary>
    private void PlayLoop(AudioClip? clip, string name)
    {
        if (clip is null) return;
        // The old watcher was waiting on the clip being replaced; left running, it would schedule
        // a follower beside the new watcher's.
        StopRoutine(_schedulingRoutine);
        _schedulingRoutine = null;
        secondarySource.Stop();
        activeSource.Stop();
        activeSource.Clip = clip;
        // While the foreground belongs to the combination music or to the wait for a claim, the
        // loop runs silently, so its grid is in place when the fade-in comes.
        activeSource.Volume = MusicState.combinationMusicActive || MusicState.waitingForUserInput ? 0f : normalVolume;
        _activeStartFrame = activeSource.Mixer.DspSampleTime + StartLeadFrames;
        activeSource.PlayScheduled(_activeStartFrame);
        currentLoop = name;
        loopStartTime = Time.TimeSinceStart;
        MusicState.currentClip = clip;
        MusicState.isPlaying = true;
        Remember(clip);
        // Looks at introPlayed and currentPhase, so NextClip must already have moved them on to
        // the clip now starting.
        PrepareNext();
        Debug("[DefaultMusic] Playing clip: " + name);
        // Comes after the source has its clip, because the watcher gives up when there is none.
        StartWatcher();
    }

    protected override void Update()
    {
        if (!isPreloaded) return;
        float now = Time.TimeSinceStart;
        if (MusicState.isPlaying)
        {
            // Prefers the source's own playing time. The fallback wraps the clock: 45 s after the
            // start of a 38.02 s loop gives 6.98 / 38.02, about 0.18.
            if (activeSource.IsPlaying && activeSource.Clip is { } clip) loopPosition = (float)(activeSource.Time / clip.Length);
            else if (loopLength > 0) loopPosition = (now - loopStartTime) % loopLength / loopLength;
            MusicState.loopPosition = loopPosition;
            // The start may still lie ahead after scheduling, so negative time is held at 0.
            // Example at 101 bpm: 10 s in is beat 16.83, which gives beat 1 of bar 5.
            float beats = Math.Max(0f, now - loopStartTime) / beatLength;
            currentBeat = (int)MathF.Floor(beats % beatsPerBar) + 1;
            MusicState.currentBeat = beats;
            MusicState.barPosition = (int)MathF.Floor(beats / beatsPerBar) % BARS_PER_LOOP;
            currentBar = MusicState.barPosition + 1;
            MusicState.isPlaying = true;
            // A watcher clears its handle once it has scheduled, so this starts the one for the
            // following loop. During a fade it waits; the join stays exact because ScheduleLoop
            // counts from the start frame, not from now.
            if (_schedulingRoutine is null && !_fade.IsFading) StartWatcher();
        }
        // Brings the level back to normalVolume when no fade or flag accounts for the difference,
        // so a volume set from outside lasts until the next Update.
        if (!_fade.IsFading && !MusicState.waitingForUserInput && !MusicState.combinationMusicActive
            && activeSource.IsPlaying && Math.Abs(activeSource.Volume - normalVolume) > 0.01f)
            activeSource.Volume = normalVolume;
        if (MusicState.combinationMusicActive && activeSource.Volume > 0f && !_fade.IsFading)
            activeSource.Volume = 0f;
    }

    private IEnumerator SchedulingWatcher()
    {
        // Ends without scheduling; StartWatcher then keeps the finished routine as its handle, so
        // Update does not try again every frame.
        if (!activeSource.IsPlaying || activeSource.Clip is not { } clip) yield break;
        // One bar before the end: for a 38.02 s clip at 101 bpm, about 35.64 s.
        double mark = clip.Length - barLength;
        while (activeSource.Time < mark) yield return null;
        var next = NextClip(out string name);
        // A negative volume leaves the choice to ScheduleLoop; 0 forces silence while the
        // foreground is elsewhere.
        float volume = MusicState.combinationMusicActive || MusicState.waitingForUserInput ? 0f : -1f;
        ScheduleLoop(next, name, volume);
        _schedulingRoutine = null;
        _watcherScheduled = true;
    }

    // The watcher may finish within its first step; only a watcher that scheduled frees its place for the next one.
    private void StartWatcher()
    {
        // Must be cleared before the routine starts, since the watcher may set it during its first
        // step.
        _watcherScheduled = false;
        var routine = StartRoutine(SchedulingWatcher());
        // When the watcher schedules within that first step, it clears the handle before this
        // assignment, which would otherwise put the finished routine back and block the next
        // watcher.
        _schedulingRoutine = routine.IsRunning || !_watcherScheduled ? routine : null;
    }

    private void ScheduleLoop(AudioClip? clip, string name, float volume)
    {
        // Nothing changes for a missing loop. The watcher still clears its handle, so Update
        // starts another one, and NextClip, having moved on, offers the loop after it.
        if (clip is null) return;
        var mixer = activeSource.Mixer;
        long now = mixer.DspSampleTime;
        // Adds the clip's length to its start frame, so a late call causes no drift: a start at
        // 2,048 and 1,824,000 frames put the next loop at 1,826,048. Must be read before the swap,
        // while activeSource is still the sounding loop.
        long start = activeSource.IsPlaying && activeSource.Clip is { } current && _activeStartFrame >= 0
            ? _activeStartFrame + current.Frames
            : now;
        Debug($"[DefaultMusic] Current clip will end in {(start - now) / (double)mixer.SampleRate:F3}s at DSP time {start / (double)mixer.SampleRate:F3}");
        (activeSource, secondarySource) = (secondarySource, activeSource);
        // After the swap the outgoing loop sits in secondarySource and is left to play to its end.
        activeSource.Clip = clip;
        activeSource.TimeSamples = 0;
        activeSource.Volume = volume >= 0 ? volume : MusicState.combinationMusicActive ? 0f : normalVolume;
        activeSource.PlayScheduled(start);
        _activeStartFrame = start;
        currentLoop = name;
        // Converts the frames still to go into seconds on the game clock, so beats count from the
        // audible start, not from this call.
        loopStartTime = Time.TimeSinceStart + (float)((start - now) / (double)mixer.SampleRate);
        MusicState.currentClip = clip;
        MusicState.isPlaying = true;
        Remember(clip);
        PrepareNext();
        Debug($"[DefaultMusic] Scheduled {name} to play at DSP time {start / (double)mixer.SampleRate:F3} with volume {activeSource.Volume}");
    }

    /// <summary>
    /// Picks the next loop and advances the state, so each call uses up a step. One sequence runs
    /// intro, main 1 to 5, then the intro of the next sequence.
    /// </summary>
    private AudioClip? NextClip(out string name)
    {
        AudioClip? clip;
        if (nextClipToPlay is not null)
        {
            // A queued clip goes in between: phase and sequence stay put, and the call after it
            // resumes where they were.
            clip = nextClipToPlay;
            nextClipToPlay = null;
        }
        else if (!introPlayed)
        {
            introPlayed = true;
            currentPhase = 1;
            clip = Loop(currentSequence, 1);
        }
        else if (currentPhase is >= 1 and <= 4)
        {
            // Phase 4 still moves on to 5; at 5 the last branch takes over.
            currentPhase++;
            clip = Loop(currentSequence, currentPhase);
        }
        else
        {
            ChooseNextSequence();
            // Phase 0 with introPlayed false makes the next call choose main 1 of the new
            // sequence.
            currentPhase = 0;
            introPlayed = false;
            clip = Loop(currentSequence, 0);
        }
        name = DisplayName(clip);
        return clip;
    }

    // The loop that can follow the one just started is rendered while this one plays (both intros the next sequence
    // may start with at the end of a sequence), so the switch a bar before the end finds it in memory.
    private void PrepareNext()
    {
        // Follows the branches of NextClip without changing any state; a change to the order there
        // has to be made here too.
        if (nextClipToPlay is { } queued) Prepare(queued);
        else if (!introPlayed) Prepare(Loop(currentSequence, 1));
        else if (currentPhase is >= 1 and <= 4) Prepare(Loop(currentSequence, currentPhase + 1));
        else
        {
            for (int s = 1; s <= 3; s++)
                if (s != currentSequence) Prepare(Loop(s, 0));
        }
    }

    /// <summary>
    /// A null clip skips the whole chain, Forget included. Nothing waits for the result.
    /// </summary>
    private static void Prepare(AudioClip? clip) => clip?.PrepareAsync().Forget("[DefaultMusic] Preparing " + clip.Name);

    /// <summary>
    /// Sequence 2, phase 3 gives (2 - 1) * 6 + 3 = 9, which is Main2_3. A sequence other than 2 or
    /// 3 reads the first six entries.
    /// </summary>
    private AudioClip? Loop(int sequence, int phase) => _loops[(sequence is 2 or 3 ? sequence - 1 : 0) * 6 + phase];

    private string DisplayName(AudioClip? clip)
    {
        int i = clip is null ? -1 : Array.IndexOf(_loops, clip);
        // A queued clip from outside the table, or a null one, gets the name Unknown.
        return i >= 0 ? LoopTable[i].Name : "Unknown";
    }

    private void ChooseNextSequence()
    {
        lastPlayedSequence = currentSequence;
        // The first pass goes 1, 2, 3; leaving 3 takes the random branch and sets the flag for
        // good.
        if (!firstSequenceCompleted && currentSequence is 1 or 2) currentSequence++;
        else
        {
            firstSequenceCompleted = true;
            var candidates = new List<int>(3);
            // Leaves out the sequence just played and those lacking an intro or main 1. After
            // sequence 3 with all clips loaded, the draw is between 1 and 2.
            for (int s = 1; s <= 3; s++)
                if (s != lastPlayedSequence && Loop(s, 0) is not null && Loop(s, 1) is not null) candidates.Add(s);
            currentSequence = candidates.Count == 0 ? 1 : candidates[Random.Next(candidates.Count)];
        }
        Debug($"[DefaultMusic] Selected next sequence: {currentSequence} (last was: {lastPlayedSequence})");
    }

    private void Remember(AudioClip clip)
    {
        // The clamp keeps the memory between one and three clips: a setting of 0 still remembers
        // one, and 10 remembers three.
        recentlyPlayedClips.Enqueue(clip);
        while (recentlyPlayedClips.Count > Math.Clamp(preventRepetitionCount, 1, 3)) recentlyPlayedClips.Dequeue();
    }

    /// <summary>A loaded clip of <paramref name="clips"/> not played lately, else any of them; main 1 for none.</summary>
    internal AudioClip? PickNonRepeating(IReadOnlyList<AudioClip?> clips)
    {
        if (clips.Count == 0) return main1Loop;
        var fresh = clips.Where(c => c is not null && !recentlyPlayedClips.Contains(c)).ToList();
        // When every entry is null or recent, the draw is from the whole list, so the result can
        // be null.
        return fresh.Count > 0 ? fresh[Random.Next(fresh.Count)] : clips[Random.Next(clips.Count)];
    }

    private void OnHandPlayed()
    {
        Debug("[DefaultMusic] Hand played detected, triggering fade");
        // A fade already running is left to finish; this hand starts no second one.
        if (_fade.IsFading) return;
        StartFade(FadeOut());
    }

    private void OnClaimRewardClicked()
    {
        Debug("[DefaultMusic] Claim reward button clicked, processing in DefaultMusicNS");
        // The claim click and the claimed rewards both end the wait. Whichever comes first clears
        // the flag, and the other returns here or at the same test in OnRewardsClaimed.
        if (!MusicState.waitingForUserInput) return;
        MusicState.waitingForUserInput = false;
        if (enableDebugLogs) MusicState.LogStateChange("User clicked claim, handling default music state");
        if (!MusicState.combinationMusicActive)
        {
            Debug("[DefaultMusic] No combination music active, fading default music back in");
            FadeInTrigger();
        }
        else
        {
            Debug("[DefaultMusic] Combination music is active, not fading default music in");
            if (activeSource.Volume > 0f) activeSource.Volume = 0f;
        }
    }

    private void OnRewardsClaimed()
    {
        Debug("[DefaultMusic] Rewards claimed event received");
        if (!MusicState.waitingForUserInput) return;
        MusicState.waitingForUserInput = false;
        if (enableDebugLogs) MusicState.LogStateChange("Rewards claimed, handling default music state");
        if (!MusicState.combinationMusicActive) FadeInTrigger();
    }

    private void FadeInTrigger()
    {
        if (_fade.IsFading) return;
        if (MusicState.combinationMusicActive)
        {
            Debug("[DefaultMusic] Combination music active, skipping default music fade in");
            return;
        }
        StartFade(FadeIn());
    }

    /// <summary>The combination music's request to bring the default music back.</summary>
    public void FadeInDefaultMusic()
    {
        Debug("[DefaultMusic] Received request to fade in from CombinationMusicNS");
        MusicState.waitingForUserInput = false;
        // While the combination music is still flagged, the flag is cleared a frame later, and
        // until then Update holds this music at zero.
        if (MusicState.combinationMusicActive) StartRoutine(FadeInNextFrame());
        else ContinueFadeIn();
    }

    private IEnumerator FadeInNextFrame()
    {
        yield return null;
        MusicState.combinationMusicActive = false;
        MusicState.waitingForUserInput = false;
        ContinueFadeIn();
    }

    private void ContinueFadeIn()
    {
        // Normally the loop has kept running silently and only needs its level back; a new one
        // starts only if nothing plays. Arguments are evaluated left to right, so name is set
        // before it is passed.
        if (!activeSource.IsPlaying) PlayLoop(NextClip(out string name), name);
        FadeInTrigger();
    }

    private void StartFade(IEnumerator fade) => _fade.Start(fade);

    private IEnumerator InitialFadeIn()
    {
        Debug("[DefaultMusic] Starting initial music fade in");
        // An S-curve with a gentle start and end: a quarter of the way in, the level is at about
        // 0.16 of normal, halfway at 0.5.
        yield return FadeSlot.Curve(initialFadeDuration, t => activeSource.Volume = normalVolume * (3 * t * t - 2 * t * t * t));
        // Also covers a duration of 0, where Curve takes no step and this line alone sets the
        // level.
        activeSource.Volume = normalVolume;
        MusicState.isPlaying = true;
        Debug("[DefaultMusic] Initial music fade in completed");
    }

    private IEnumerator FadeOut()
    {
        float start = activeSource.Volume;
        // Starts from the current level, so there is no jump. Halfway through, about 0.71 of it is
        // left.
        yield return FadeSlot.Curve(fadeOutDuration, t => activeSource.Volume = start * MathF.Cos(t * MathF.PI / 2));
        activeSource.Volume = 0f;
        // Set while IsFading is still true. If the fade ended first, Update could find neither and
        // lift the volume back to normal.
        MusicState.waitingForUserInput = true;
        if (enableDebugLogs) MusicState.LogStateChange("DefaultMusic faded out, waiting for user input (maintaining clock)");
        Debug("[DefaultMusic] Fade out complete, waiting for user to press claim/retry button");
    }

    private IEnumerator FadeIn()
    {
        Debug("[DefaultMusic] Starting fade in sequence");
        float start = activeSource.Volume;
        // The sine rises fast and then levels off: from silence, about 0.71 of normal halfway. It
        // begins at the present level, so a partly faded loop does not drop first.
        yield return FadeSlot.Curve(fadeInDuration, t => activeSource.Volume = start + (normalVolume - start) * MathF.Sin(t * MathF.PI / 2));
        activeSource.Volume = normalVolume;
        MusicState.isPlaying = true;
        // Update starts no watcher during a fade, so one that is due is started here.
        if (_schedulingRoutine is null && !MusicState.waitingForUserInput) StartWatcher();
        Debug("[DefaultMusic] Fade in sequence completed");
    }

    private void Debug(string message)
    {
        // Callers build their message before this test, so interpolated text costs its formatting
        // even with logging off.
        if (enableDebugLogs) Log.Info(message);
    }
}
