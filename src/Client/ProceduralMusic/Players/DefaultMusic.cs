/*
 * Drives a loop player and the volume of its audio source from the clock's bar position, read in
 * Update, and from two game events, a played hand and a claimed reward. Awake finds the components
 * and loads the clips; Start subscribes and then plays the intro at once or runs Preload, and
 * Update does nothing until isPreloaded is set. The loop order (introPlayed, currentPhase) is
 * independent of the volume, so loops go on changing while the music is faded out. The fades and
 * the volume check in Update share isFading and waitingForUserInput, which decide who may write
 * the volume.
 */
using System.Collections;
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Shared;
using Client.Session.Hubs;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;

namespace Client.ProceduralMusic.Players;

/// <summary>
/// The game's default music on the engine's loop player: an intro, then main 2, main 1, main 2, … switched on beat 3
/// of every 8th bar. It fades out when a hand is played and back in when the player claims the block's result. The
/// fades move its audio source's volume, which reaches the renderer through the effects hub's spatial output.
/// Main thread.
/// </summary>
public sealed class DefaultMusic : Component
{
    public const int BARS_PER_LOOP = 8;

    public const string IntroPath = "Audio/Intro_8", Main1Path = "Audio/Main_8_1", Main2Path = "Audio/Main_8_2";

    public AudioClip? introLoop, main1Loop, main2Loop;
    public AudioMixerGroup? mixerGroup;
    public float fadeInDuration = 1f, fadeOutDuration = 1f;
    public float normalVolume = 1f;
    public float waitBarsAfterFade = 4f;
    public bool preloadAudioSystem = true;
    public float startDelay = 0.2f;
    public float initialFadeDuration = 1.5f;
    public int currentBar, currentBeat;
    /// <summary>
    /// 0 until the intro has been left, then 1 after the switch to main 2 and 2 after the switch to
    /// main 1; Advance chooses the next loop from it.
    /// </summary>
    public int currentPhase;
    public bool introPlayed;
    public string currentLoop = "None";
    public bool isFading, isPreloaded;
    public ModuleLoopPlayer? loopPlayer;
    public MasterClock? masterClock;
    public AudioSourceComponent? audioSource;
    public Routine? currentFadeRoutine;
    /// <summary>
    /// Set at the end of a fade-out and cleared by the claim; while it is true, Update leaves the
    /// volume at 0.
    /// </summary>
    public bool waitingForUserInput;

    /// <summary>Where the loops come from; the game's sound bank by default.</summary>
    public Func<string, AudioClip?> ClipLoader { get; set; } = SoundBank.Load;

    /// <summary>
    /// Remembers whether the previous frame was already on the trigger beat, so a beat that lasts
    /// many frames advances the loop once.
    /// </summary>
    private readonly TriggerBeat _trigger = new();

    private AudioSource? Source => audioSource?.Source;

    protected override void Awake()
    {
        loopPlayer = SceneObject.GetComponent<ModuleLoopPlayer>();
        audioSource = SceneObject.GetComponent<AudioSourceComponent>() ?? SceneObject.AddComponent<AudioSourceComponent>();
        if (mixerGroup != null) audioSource.Output = mixerGroup;
        // With a preload the source starts silent, because InitialFadeIn is what brings it up to
        // normalVolume.
        audioSource.Source.Volume = preloadAudioSystem ? 0f : normalVolume;
        // The loader is called here, so a replacement ClipLoader has to be set before Awake runs.
        // A clip that comes back null is logged and later skipped.
        introLoop = ClipLoader(IntroPath);
        main1Loop = ClipLoader(Main1Path);
        main2Loop = ClipLoader(Main2Path);
        if (introLoop is null || main1Loop is null || main2Loop is null) Log.Error("[DefaultMusic] Failed to load audio clips!");
    }

    protected override void Start()
    {
        masterClock = MusicScene.Find<MasterClock>(this);
        Subscribe<Action<Backend.Records.Card[]>>(_ => OnHandPlayed(), h => GameEvents.OnHandPlayed += h, h => GameEvents.OnHandPlayed -= h);
        Subscribe<Action>(OnClaimRewardClicked, h => UIEvents.OnClaimRewardClicked += h, h => UIEvents.OnClaimRewardClicked -= h);
        if (preloadAudioSystem) StartRoutine(Preload());
        else
        {
            if (introLoop != null) PlayLoop(introLoop, "Intro");
            isPreloaded = true;
        }
    }

    /// <summary>
    /// Builds the intro's slices at zero base volume, waits 0.1 s, then starts the audible intro
    /// after startDelay. Setting isPreloaded lets Update start working while that delay is still
    /// running.
    /// </summary>
    private IEnumerator Preload()
    {
        Log.Info("[DefaultMusic] Preloading default music system...");
        yield return Wait.NextFrame;
        if (Source != null) Source.Volume = 0f;
        if (introLoop != null && loopPlayer != null)
        {
            LoopPlaying.PreloadWithClip(loopPlayer, introLoop);
            yield return Wait.Seconds(0.1f);
        }
        isPreloaded = true;
        Log.Info("[DefaultMusic] Default music system preload complete");
        // The start delay belongs to the first fade: the volume watchdog would otherwise raise the silent intro to full
        // volume for the length of the delay, and the fade would then start from silence again.
        isFading = introLoop != null;
        yield return Wait.Seconds(startDelay);
        if (introLoop != null)
        {
            PlayLoop(introLoop, "Intro");
            currentFadeRoutine = StartRoutine(InitialFadeIn());
        }
    }

    private IEnumerator InitialFadeIn()
    {
        isFading = true;
        Log.Info("[DefaultMusic] Starting initial music fade in");
        float elapsed = 0f;
        while (elapsed < initialFadeDuration)
        {
            elapsed += Runtime.Timing.Time.DeltaTime;
            // With the default 1.5 s, 0.375 s gives t = 0.25 and 0.156 of normalVolume, and 0.75 s
            // gives one half. A duration of 0 skips the loop and goes straight to the full volume
            // below.
            if (Source != null) Source.Volume = LoopPlaying.Smooth(normalVolume, elapsed, initialFadeDuration);
            if (elapsed >= initialFadeDuration) break;
            yield return null;
        }
        if (Source != null) Source.Volume = normalVolume;
        isFading = false;
        Log.Info("[DefaultMusic] Initial music fade in completed");
    }

    protected override void Update()
    {
        if (masterClock == null || loopPlayer == null || !isPreloaded) return;
        (currentBar, currentBeat) = LoopPlaying.Position(masterClock);
        // Position counts bars from 1, so this fires on beat 3 of bars 8, 16, 24 and so on.
        if (_trigger.Step(currentBar, currentBeat, BARS_PER_LOOP)) Advance();
        // Pulls the volume back to normalVolume if something else has moved it by more than 0.01.
        // It must stay out of the way during a fade and during the silence after a fade-out, or it
        // would undo both.
        if (!isFading && !waitingForUserInput && Source is { } source && MathF.Abs(source.Volume - normalVolume) > 0.01f)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[DefaultMusic] DefaultMusic volume inconsistency detected. Expected: {0}, Actual: {1}. Correcting...", normalVolume, source.Volume));
            source.Volume = normalVolume;
        }
        // Restores the loop player if it was disabled or turned down. A preload that throws leaves
        // baseVolume at 0, for example, and this sets it to 1 again.
        if (!loopPlayer.Enabled || loopPlayer.baseVolume < 0.9f)
        {
            loopPlayer.Enabled = true;
            loopPlayer.baseVolume = 1f;
            loopPlayer.outputMode = Modules.SoundOutputMode.DirectSound;
        }
    }

    /// <summary>Intro, then main 2, main 1, main 2, …; a missing loop skips the step.</summary>
    public void Advance()
    {
        if (!introPlayed)
        {
            // Without main 2, introPlayed stays false: the intro goes on and the same test is made
            // at the next 8th bar.
            if (main2Loop == null) return;
            PlayLoop(main2Loop, "Main2");
            currentPhase = 1;
            introPlayed = true;
            return;
        }
        if (currentPhase == 2 && main2Loop != null)
        {
            PlayLoop(main2Loop, "Main2");
            currentPhase = 1;
        }
        else if (currentPhase == 1 && main1Loop != null)
        {
            PlayLoop(main1Loop, "Main1");
            currentPhase = 2;
        }
    }

    private void PlayLoop(AudioClip clip, string loopName)
    {
        if (loopPlayer == null) return;
        // The name changes only when the loop player accepted the clip, so currentLoop keeps the
        // previous name after a logged failure.
        if (LoopPlaying.PlayLoop(loopPlayer, clip, out _)) currentLoop = loopName;
    }

    /// <summary>
    /// A hand played during a running fade, including the initial fade-in and its start delay, is
    /// ignored rather than queued.
    /// </summary>
    public void OnHandPlayed()
    {
        Log.Info("[DefaultMusic] Hand played detected, triggering fade");
        if (isFading)
        {
            Log.Info("[DefaultMusic] Already fading, skipping new fade trigger");
            return;
        }
        StopRoutine(currentFadeRoutine);
        currentFadeRoutine = StartRoutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        // Leaves before isFading is set, so the music plays on and a later hand can try again.
        if (masterClock == null)
        {
            Log.Error("[DefaultMusic] MasterClock not found!");
            yield break;
        }
        isFading = true;
        Log.Info("[DefaultMusic] Starting fade out sequence");
        // Starts from the volume the source has now, not from normalVolume, so there is no jump.
        // From 0.8 over 1 s, the volume after 0.25 s is 0.6.
        float start = Source?.Volume ?? 0f, elapsed = 0f;
        while (elapsed < fadeOutDuration)
        {
            elapsed += Runtime.Timing.Time.DeltaTime;
            if (Source != null) Source.Volume = LoopPlaying.Linear(start, 0f, elapsed, fadeOutDuration);
            if (elapsed >= fadeOutDuration) break;
            yield return null;
        }
        if (Source != null) Source.Volume = 0f;
        // No yield may come between these two assignments: a frame with both flags false would let
        // Update raise the volume to normal again.
        isFading = false;
        waitingForUserInput = true;
        Log.Info("[DefaultMusic] Fade out complete, waiting for user to press claim/retry button");
    }

    /// <summary>
    /// Only a claim made after a completed fade-out has an effect; otherwise waitingForUserInput is
    /// false and the click is just logged.
    /// </summary>
    public void OnClaimRewardClicked()
    {
        Log.Info("[DefaultMusic] Claim reward button clicked, fading music back in");
        if (!waitingForUserInput) return;
        waitingForUserInput = false;
        if (isFading)
        {
            Log.Info("[DefaultMusic] Already fading, skipping new fade trigger");
            return;
        }
        StopRoutine(currentFadeRoutine);
        currentFadeRoutine = StartRoutine(FadeIn());
    }

    /// <summary>
    /// Climbs linearly from the current volume to normalVolume. isFading holds Update's volume
    /// check off until the target is reached, after which that check takes over again.
    /// </summary>
    private IEnumerator FadeIn()
    {
        isFading = true;
        Log.Info("[DefaultMusic] Starting fade in sequence");
        float start = Source?.Volume ?? 0f, elapsed = 0f;
        while (elapsed < fadeInDuration)
        {
            elapsed += Runtime.Timing.Time.DeltaTime;
            if (Source != null) Source.Volume = LoopPlaying.Linear(start, normalVolume, elapsed, fadeInDuration);
            if (elapsed >= fadeInDuration) break;
            yield return null;
        }
        if (Source != null) Source.Volume = normalVolume;
        isFading = false;
        Log.Info("[DefaultMusic] Fade in sequence completed");
    }

    protected override void OnDestroy()
    {
        introLoop = main1Loop = main2Loop = null;
    }
}
