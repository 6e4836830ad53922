using System.Numerics;
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Rendering;
using Client.ProceduralMusic.Shared;
using Client.ProceduralMusic.Synth.Voices;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modules;

/// <summary>
/// The base of every instrument. Generation (main thread, late in the frame): once after start and after every
/// regeneration of the clock, <see cref="GenerateLoop"/> builds the section's <see cref="Generator.beatInstances"/> from
/// the module's own seed. Scheduling: on every beat of the clock <see cref="ProcessBeat"/> hands the assessed beat's
/// notes to the module's renderer (<see cref="AudioDirectPlay"/>), which plays them on the audio thread.
/// </summary>
public abstract partial class SoundModule : Generator
{
    public bool active = true;
    public AudioSourceComponent? audioSource;
    public bool useInjectedSequence;
    public int injectableSrcOutputOffset = -1;
    public Generator? injectableSrc;
    public SoundOutputMode outputMode = SoundOutputMode.DirectSound;
    public FidelityMode soundFidelity = FidelityMode.FullHD;
    public bool useFilter;
    public bool filterStereo;
    public float filterFreq = 1f;
    public float filterRes = 2.5f;
    public bool useFilterCurve;
    public int filterCurveRepeats = 1;
    public AnimationCurve? filterFreqCurve;
    public AnimationCurve? filterResCurve;
    public float sidechainCompression;
    public SynthOutputModule? synthOutputModule;
    public AudioClip? audioClip;
    public AudioClip?[] audioClipVariations = [];
    public ClipVariationMode clipVariationMode = ClipVariationMode.None;
    public AnimationCurve? clipVariationChanceCurve;
    public float pitchMultiplier = 1f;
    public int pitchOffsetSemitones;
    public float loopBarCount = 2f;
    public float swingMultiplier = 1f;
    public int velocityCurve;
    public RhythmTimeScale rhythmTimeScale = RhythmTimeScale.CoreTime;
    public float velocityInfluence;
    public Vector2 humaniseOffsetMilliseconds;
    public AnimationCurve? densityTrimInnerLoop;
    public AnimationCurve? densityTrimFullSequence;
    public MasterClock? masterClock;
    public float baseVolume = 1f;
    public AudioSourceComponent[] roundRobinAudio = [];
    public AudioDirectPlay? player;
    public int robinIndex;
    public BeatInstance[]? injectedBeatInstances;
    public bool init;
    public int loopBeatCount;
    public int seed;
    public float compositionMixVol = 1f;
    public int outputCount = 1;
    public PitchMode pitchMode = PitchMode.Direct;
    public HarmonicHub? harmonicHub;
    public bool useAmpEnvelope;
    public float envAmpAttack;
    public float envAmpDecay;
    public float envAmpSustain = 1f;
    public float envAmpRelease;
    public float ampEnvToFilter = 0.35f;

    private readonly MusicRandom _fallbackRandom = new(1);

    /// <summary>The engine's generator (the clock's), which every draw of the module uses.</summary>
    public MusicRandom Random => masterClock?.Random ?? _fallbackRandom;

    private bool VerboseDebug => masterClock?.verboseDebug == true;

    /// <summary>Builds the section's sequence. The base does nothing.</summary>
    public virtual void GenerateLoop() { }

    /// <summary>The instrument's own clamps. The base does nothing.</summary>
    public virtual void SanitiseInput() { }

    /// <summary>Schedules the notes of the assessed beat. The base does nothing.</summary>
    public virtual void ProcessBeat() { }

    /// <summary>The instrument's start step; the base's runs the two sanitising steps.</summary>
    protected virtual void StartModule()
    {
        SanitiseInputCore();
        SanitiseInput();
    }

    /// <summary>True while the instrument follows a module that has not generated yet.</summary>
    protected virtual bool WaitingForSource => false;

    protected override void Awake()
    {
        ValidateAudioSources();
        masterClock ??= MusicScene.Find<MasterClock>(this);
        if (masterClock != null) Subscribe<Action>(ProcessBeat, h => masterClock.processBeat += h, h => masterClock.processBeat -= h);
        else Log.Warning($"[SoundModule] {Name}: no MasterClock in the scene; the module will not play");
        if (audioSource != null) baseVolume = audioSource.Source.Volume;
        player = SceneObject.GetComponent<AudioDirectPlay>() ?? SceneObject.AddComponent<AudioDirectPlay>(p => p.soundModule = this);
        player.soundModule = this;
        if (outputMode != SoundOutputMode.Synth && synthOutputModule != null)
        {
            SceneObject.Destroy(synthOutputModule);
            synthOutputModule = null;
        }
        NewSeed(0);
    }

    protected override void Start() => StartModule();

    protected override void LateUpdate()
    {
        if (init || WaitingForSource) return;
        init = true;
        // Each module generates from its own seed, so one that keeps its seed replays its choices.
        InitSeed(-1);
        SanitiseInputCore();
        SanitiseInput();
        GenerateLoop();
        pendingPostProcess = true;
    }

    /// <summary>Sanitises, generates and marks the sequence for post-processing.</summary>
    public void GenerateInit()
    {
        SanitiseInputCore();
        SanitiseInput();
        GenerateLoop();
        pendingPostProcess = true;
    }

    /// <summary>The clamps and repairs every module gets before it generates.</summary>
    public void SanitiseInputCore()
    {
        if (audioSource == null && IsAlive)
            audioSource = SceneObject.GetComponent<AudioSourceComponent>() ?? SceneObject.AddComponent<AudioSourceComponent>();
        if (outputMode == SoundOutputMode.AudioSourcesDEPRECATED) outputMode = SoundOutputMode.DirectSound;
        if (outputMode == SoundOutputMode.Synth && synthOutputModule == null && IsAlive)
            synthOutputModule = SceneObject.GetComponent<SynthOutputModule>() ?? SceneObject.AddComponent<SynthOutputModule2OscSubtractive>();
        pitchMultiplier = Math.Clamp(pitchMultiplier, -8f, 8f);
        pitchOffsetSemitones = Math.Clamp(pitchOffsetSemitones, -12, 12);
        loopBarCount = Math.Clamp(loopBarCount, 0.1f, 16f);
        swingMultiplier = Math.Clamp(swingMultiplier, 0f, 1f);
        filterFreq = Math.Clamp(filterFreq, 0.05f, 1f);
        filterRes = Math.Clamp(filterRes, 0.5f, 8f);
        densityTrimInnerLoop = InitAnimCurve(densityTrimInnerLoop, 1f);
        densityTrimFullSequence = InitAnimCurve(densityTrimFullSequence, 1f);
        filterCurveRepeats = Math.Clamp(filterCurveRepeats, 1, 16);
        filterFreqCurve = InitAnimCurve(filterFreqCurve, 1f);
        filterResCurve = InitAnimCurve(filterResCurve, 1f);
        clipVariationChanceCurve = MasterClock.ClampAnimCurve01(InitAnimCurve(clipVariationChanceCurve, 1f));
        humaniseOffsetMilliseconds = Vector2.Clamp(humaniseOffsetMilliseconds, new Vector2(-50f), new Vector2(50f));
        if (masterClock == null && IsAlive) masterClock = MusicScene.Find<MasterClock>(this);
        velocityCurve = Math.Max(velocityCurve, 0);
        if (masterClock != null) velocityCurve = Math.Min(velocityCurve, Math.Max(masterClock.velocityCurves.Count - 1, 0));
        if (IsAlive)
        {
            var sources = SceneObject.GetComponents<AudioSourceComponent>();
            for (int i = 1; i < sources.Count; i++) SceneObject.Destroy(sources[i]);
        }
    }

    /// <summary>The first audio source of the object becomes the module's; the others go. None disables the module.</summary>
    public void ValidateAudioSources()
    {
        var sources = SceneObject.GetComponents<AudioSourceComponent>();
        if (sources.Count == 0)
        {
            if (VerboseDebug) Log.Warning("[SoundModule] Sound Module requires AudioSource component!");
            Enabled = false;
            return;
        }
        audioSource = sources[0];
        for (int i = 1; i < sources.Count; i++) SceneObject.Destroy(sources[i]);
    }

    /// <summary>A new seed from the audio clock and the time since start-up; seeds the engine's generator with it.</summary>
    public void NewSeed(int i)
    {
        double dsp = masterClock?.DspTime ?? 0;
        seed = (int)(dsp + (float)Runtime.Timing.Time.RealtimeSinceStartup * 107013f + i * 13) + (masterClock?.seedOffset ?? 0);
        if (VerboseDebug) Log.Info("[SoundModule] Fetching new random seed, seed = " + seed);
        Random.InitState(seed);
    }

    /// <summary>Seeds the engine's generator with <paramref name="s"/>, or with the stored seed when it is ≤ 0.</summary>
    public void InitSeed(int s) => Random.InitState(s <= 0 ? seed : s);

    /// <summary>The percentage test: true when a draw in [0, 100) lies below <paramref name="f"/>.</summary>
    public bool D100(float f) => D100(Random, f);

    public static bool D100(MusicRandom random, float f) => random.Range(0, 100) < f;

    /// <summary>The curve when it has keys; otherwise the constant <paramref name="val"/>.</summary>
    public static AnimationCurve InitAnimCurve(AnimationCurve? ac, float val) =>
        ac is { Keys.Count: > 0 } ? ac : new AnimationCurve(new Keyframe(0f, val));

    public float GetVolume() => audioSource?.Source.Volume ?? 0f;

    public float PitchOffsetSemitones() => HarmonicHub.GetTranspose(pitchOffsetSemitones);

    public void GetBeatsFromTimeSig() => loopBeatCount = (int)(loopBarCount * (masterClock?.beatsPerBar ?? 4));

    public float HumaniseTiming() => Random.Range(humaniseOffsetMilliseconds.X, humaniseOffsetMilliseconds.Y) / 1000f;

    public bool UsingClipVariations() => clipVariationMode != ClipVariationMode.None && audioClipVariations.Length > 0;

    public static float BeatNoteOffsetToFloat(int index, float offset) => index + offset;

    /// <summary>Loops the injected sequence to the section's length.</summary>
    public void ValidateInjectedSequence()
    {
        if (injectedBeatInstances is not { Length: > 0 } injected || masterClock == null) return;
        int total = masterClock.totalBeatsPerSection;
        if (injected.Length == total) return;
        var result = new BeatInstance[total];
        for (int i = 0; i < total; i++) result[i] = BeatInstance.DuplicateBeatInstance(injected[i % injected.Length]);
        injectedBeatInstances = result;
    }

    public void StopAudio()
    {
        foreach (var source in roundRobinAudio) source.Source.Stop();
    }
}
