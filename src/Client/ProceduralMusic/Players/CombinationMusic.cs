/*
 * Loads one loop per combination in Awake, all played through a single source that starts silent.
 * Start subscribes to the block and claim events, registers the test commands and begins the
 * preload. A finalised block leads to PlayCombinationMusic, which hands the clip to the loop
 * player and starts Fade towards normalVolume; a claim leads to StopCombinationMusic and a fade to
 * zero. Three flags tie the routines together: isPreloaded holds requests back until the warm-up
 * is over, while isPlaying and isFading tell Update when it may correct the volume.
 */
using System.Collections;
using System.Globalization;
using Client.Backend.Records;
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Shared;
using Client.Session.Hubs;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Logging;
using Runtime.Routines;

namespace Client.ProceduralMusic.Players;

/// <summary>
/// The loop of a block's combination on the engine's loop player: faded in when the block's result is known, faded
/// out on the claim (the loop player runs on silently). Debug lines only with <see cref="enableDebugLogs"/>; warnings
/// and errors always. Main thread.
/// </summary>
public sealed class CombinationMusic : Component
{
    /// <summary>
    /// Filled in Awake and emptied in OnDestroy. A combination whose clip failed to load has no
    /// entry, so lookups must allow for a miss.
    /// </summary>
    public Dictionary<Combination, AudioClip?> combinationClips = [];
    public AudioMixerGroup? mixerGroup;
    /// <summary>
    /// In seconds, since Fade adds up frame times against them. At zero or below, Fade skips its
    /// loop and jumps straight to the target volume.
    /// </summary>
    public float fadeInDuration = 1f, fadeOutDuration = 1f;
    public float normalVolume = 1f;
    public bool preloadAudioSystem = true;
    public Combination preloadCombination = Combination.HighCard;
    public bool enableDebugLogs = true;
    public bool testOnStart;
    public Combination testCombination = Combination.HighCard;
    /// <summary>
    /// While isFading is true, Update leaves the volume alone; without that it would pull a running
    /// fade back to normalVolume.
    /// </summary>
    public bool isFading, isPreloaded;
    public Combination currentCombination = Combination.None;
    public string currentLoop = "None";
    /// <summary>
    /// Stays true throughout a fade-out and turns false when that fade completes.
    /// </summary>
    public bool isPlaying;
    public ModuleLoopPlayer? loopPlayer;
    public MasterClock? masterClock;
    public AudioSourceComponent? audioSource;
    /// <summary>
    /// The latest fade. Play and stop both end it before starting another, so that two fades don't
    /// write the same volume.
    /// </summary>
    public Routine? currentFadeRoutine;

    /// <summary>Where the loops come from; the game's sound bank by default.</summary>
    public Func<string, AudioClip?> ClipLoader { get; set; } = SoundBank.Load;

    /// <summary>The three test commands, by their labels.</summary>
    public const string TestHighCard = "Test Play HighCard", TestRoyalFlush = "Test Play RoyalFlush", StopCommand = "Stop Combination Music";

    private AudioSource? Source => audioSource?.Source;

    private void Debug(string line)
    {
        if (enableDebugLogs) Log.Info("[CombinationMusic] " + line);
    }

    protected override void Awake()
    {
        loopPlayer = SceneObject.GetComponent<ModuleLoopPlayer>();
        audioSource = SceneObject.GetComponent<AudioSourceComponent>();
        if (audioSource == null)
        {
            audioSource = SceneObject.AddComponent<AudioSourceComponent>();
            Debug("Created a new AudioSource for the combination music");
        }
        if (mixerGroup == null) Log.Warning("[CombinationMusic] No audio mixer group assigned to CombinationMusic");
        else
        {
            audioSource.Output = mixerGroup;
            Debug("Set audio mixer group: " + mixerGroup.Name);
        }
        var source = audioSource.Source;
        source.Loop = true;
        // The first fade-in starts from this zero, because Fade begins at whatever volume the
        // source has.
        source.Volume = 0f;
        source.PanStereo = 0f;
        // Walks every enum value, Combination.None included. A missing clip costs a warning and
        // the walk goes on. ClipLoader is read here, so a replacement has to be set before Awake
        // runs.
        foreach (var combination in Enum.GetValues<Combination>())
        {
            var clip = ClipLoader(SoundCatalog.CombinationFolder + combination);
            if (clip == null)
            {
                Log.Warning("[CombinationMusic] Failed to load audio clip for combination: " + combination);
                continue;
            }
            combinationClips[combination] = clip;
            Debug(string.Format(CultureInfo.InvariantCulture, "Loaded audio clip for combination: {0} (Length: {1}s, Channels: {2}, Frequency: {3}Hz)",
                combination, clip.Length, clip.Channels, clip.SampleRate));
        }
        if (combinationClips.Count == 0)
            Log.Error("[CombinationMusic] No combination clip was loaded; the clips belong under the resources' " + SoundCatalog.CombinationFolder + " folder");
    }

    protected override void Start()
    {
        masterClock = MusicScene.Find<MasterClock>(this);
        if (masterClock == null) Log.Error("[CombinationMusic] No MasterClock found in the scene! The combination music will not sync properly.");
        Subscribe<Action<CalculatedBlock>>(OnBlockFinalized, h => GameEvents.OnBlockFinalized += h, h => GameEvents.OnBlockFinalized -= h);
        Subscribe<Action>(OnClaimRewardClicked, h => UIEvents.OnClaimRewardClicked += h, h => UIEvents.OnClaimRewardClicked -= h);
        Own(DeveloperCommands.Offer(nameof(CombinationMusic), TestHighCard, () => PlayCombinationMusic(Combination.HighCard)));
        Own(DeveloperCommands.Offer(nameof(CombinationMusic), TestRoyalFlush, () => PlayCombinationMusic(Combination.RoyalFlush)));
        Own(DeveloperCommands.Offer(nameof(CombinationMusic), StopCommand, StopCombinationMusic));
        // Without a preload the flag is set at once, otherwise deferred requests would wait
        // forever.
        if (preloadAudioSystem) StartRoutine(Preload());
        else isPreloaded = true;
        if (testOnStart) StartRoutine(TestSequence());
    }

    private IEnumerator Preload()
    {
        Debug("Preloading audio system...");
        yield return Wait.NextFrame;
        if (Source != null) Source.Volume = 0f;
        AudioClip? clip = null;
        if (combinationClips.TryGetValue(preloadCombination, out var preferred) && preferred != null)
        {
            clip = preferred;
            Debug(string.Format(CultureInfo.InvariantCulture, "Preloading with combination: {0}", preloadCombination));
        }
        else if (combinationClips.Count > 0)
        {
            // The preferred combination has no clip, so whichever entry the dictionary yields
            // first stands in for it.
            var first = combinationClips.First();
            clip = first.Value;
            Debug(string.Format(CultureInfo.InvariantCulture, "Falling back to preload with combination: {0}", first.Key));
        }
        if (clip != null && loopPlayer != null)
        {
            LoopPlaying.PreloadWithClip(loopPlayer, clip);
            yield return Wait.Seconds(0.2f);
        }
        // Reached even when there was no clip or loop player to warm up, so waiting routines are
        // released in every case.
        isPreloaded = true;
        Debug("Audio system preload complete");
    }

    private IEnumerator TestSequence()
    {
        while (!isPreloaded) yield return null;
        yield return Wait.Seconds(0.5f);
        Debug(string.Format(CultureInfo.InvariantCulture, "Testing combination music with combination: {0}", testCombination));
        PlayCombinationMusic(testCombination);
    }

    private void OnBlockFinalized(CalculatedBlock? block)
    {
        if (block == null)
        {
            Log.Warning("[CombinationMusic] OnBlockFinalized received null result!");
            return;
        }
        Debug(string.Format(CultureInfo.InvariantCulture, "Block finalized with combination: {0}", block.combination));
        if (isPreloaded) PlayCombinationMusic(block.combination);
        else StartRoutine(PlayWhenPreloaded(block.combination));
    }

    /// <summary>
    /// Polls once per frame. Each deferred request runs its own routine and keeps its own
    /// combination.
    /// </summary>
    private IEnumerator PlayWhenPreloaded(Combination combination)
    {
        while (!isPreloaded) yield return null;
        PlayCombinationMusic(combination);
    }

    /// <summary>
    /// Also called directly by the developer commands, which can come before the preload ends;
    /// hence its own check besides the one in OnBlockFinalized.
    /// </summary>
    public void PlayCombinationMusic(Combination combination)
    {
        if (!isPreloaded)
        {
            Debug("Attempted to play music before preload completed - deferring");
            StartRoutine(PlayWhenPreloaded(combination));
            return;
        }
        // Set before the clip lookup, and read by Fade for its start line. When the lookup fails,
        // the method returns without touching the current fade or loop.
        currentCombination = combination;
        if (!combinationClips.TryGetValue(combination, out var clip))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[CombinationMusic] No audio clip found for combination: {0}", combination));
            return;
        }
        if (clip == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[CombinationMusic] Audio clip for combination {0} is null even though it's in the dictionary!", combination));
            return;
        }
        StopRoutine(currentFadeRoutine);
        // The loop's name changes only when PlayLoop returns true; the fade-in below starts either
        // way.
        if (loopPlayer != null && LoopPlaying.PlayLoop(loopPlayer, clip, out bool modeChanged))
        {
            if (modeChanged) Debug("Set loopPlayer outputMode to DirectSound");
            currentLoop = combination.ToString();
            Debug("Playing loop for combination: " + combination);
        }
        currentFadeRoutine = StartRoutine(Fade(normalVolume, "Starting fade in for combination music: {0}", "Combination music fade in completed", playing: true));
        isPlaying = true;
    }

    /// <summary>
    /// A second call during a fade-out passes the check, as isPlaying is still true, and starts a
    /// new fade of full length from the volume reached so far.
    /// </summary>
    public void StopCombinationMusic()
    {
        if (!isPlaying) return;
        StopRoutine(currentFadeRoutine);
        currentFadeRoutine = StartRoutine(Fade(0f, "Starting fade out for combination music: {0}", "Combination music fade out completed", playing: false));
    }

    private void OnClaimRewardClicked()
    {
        Debug("Claim reward button clicked, stopping combination music");
        StopCombinationMusic();
    }

    /// <summary>
    /// Moves from the current volume to the target, so an interrupted fade continues without a
    /// jump. With a duration of 1 and frames of 0.4 s, elapsed runs 0.4, 0.8, 1.2; the third step
    /// leaves the loop without another yield.
    /// </summary>
    private IEnumerator Fade(float target, string startLine, string endLine, bool playing)
    {
        isFading = true;
        Debug(string.Format(CultureInfo.InvariantCulture, startLine, currentCombination));
        float duration = playing ? fadeInDuration : fadeOutDuration;
        float start = Source?.Volume ?? 0f, elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Runtime.Timing.Time.DeltaTime;
            if (Source != null) Source.Volume = LoopPlaying.Linear(start, target, elapsed, duration);
            if (elapsed >= duration) break;
            yield return null;
        }
        // Sets the exact target, since the last step usually overshoots the duration.
        if (Source != null) Source.Volume = target;
        isFading = false;
        // No yield separates this from clearing isFading, so Update can't find a finished fade-out
        // still marked as playing and raise its volume again.
        if (!playing) isPlaying = false;
        Debug(endLine);
    }

    protected override void Update()
    {
        if (masterClock == null || loopPlayer == null || !isPlaying) return;
        // The 0.01 tolerance ignores small differences: with normalVolume 1, a volume of 0.995
        // stays and 0.95 is reset.
        if (!isFading && Source is { } source && MathF.Abs(source.Volume - normalVolume) > 0.01f)
        {
            Debug(string.Format(CultureInfo.InvariantCulture, "Volume inconsistency detected. Expected: {0}, Actual: {1}. Correcting...", normalVolume, source.Volume));
            source.Volume = normalVolume;
        }
        // Restores the player if it was disabled or turned down while music plays; a baseVolume of
        // 0.95 is left as it is, 0.8 becomes 1.
        if (!loopPlayer.Enabled || loopPlayer.baseVolume < 0.9f)
        {
            Debug("ModuleLoopPlayer state correction needed");
            loopPlayer.Enabled = true;
            loopPlayer.baseVolume = 1f;
            loopPlayer.outputMode = Modules.SoundOutputMode.DirectSound;
        }
    }

    protected override void OnDestroy() => combinationClips.Clear();
}
