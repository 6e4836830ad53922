using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Rendering;
using Client.ProceduralMusic.Shared;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tweens;
using static Client.ProceduralMusic.Shared.MusicMath;

namespace Client.ProceduralMusic.Clock;

/// <summary>
/// The music engine's time base. Every frame (main thread) it counts steps, beats, bars and the section from the
/// frame's unscaled time step and raises <see cref="processBeat"/> at most once per frame; the listeners schedule the
/// notes of the beat after the one that has just begun, one beat plus <see cref="globalLatency"/> ahead on the audio
/// clock, so the audio thread has them before they are due. At each section end it regenerates the music: the harmony
/// on the arranger's request, and every module with a new seed or, by the seed stability, its old one.
/// The synth voices read the musical position on the audio thread (<see cref="GetDSPMusicTime"/>): each value they read
/// is a single word, so a torn read only shifts one callback's position.
/// </summary>
public sealed class MasterClock : Component
{
    /// <summary>The seed stability used when no arranger is in the scene (percent).</summary>
    public const float DefaultSeedStability = 75f;

    public float globalLatency = 0.1f;
    public AudioMixerSnapshot? audioMixerSnapshot;
    public FXHub? FXHub;
    public float bpm = 124f;
    public float swing;
    public int divisionsPerBeat = 4;
    public int beatsPerBar = 4;
    public int barsPerSection = 8;
    public int repeatsPerSection = 2;
    public int fillsEveryNthBar = 4;
    public List<AnimationCurve?> velocityCurves = [new AnimationCurve(new Keyframe(0f, 1f))];
    public bool forceRegenInstant;
    public bool forceRegenOnLoop = true;
    public bool verboseDebug;

    /// <summary>Added to every new module seed; runs from the same start and offset play the same music.</summary>
    public int seedOffset;

    /// <summary>The mixer whose clock places the notes; the app's mixer unless the scene was loaded onto another.</summary>
    public AudioMixer? mixer;

    public double beatLength;
    public double barLength;
    public double stepLength;
    public int totalBeatsPerSection;
    public double beatTimer;
    public double stepTimer;
    public int barCounter;
    public int sectionCounter;
    public int sectionCounterRaw;
    public int stepCounter;
    public float normalisedPointInSection;
    public float normalisedPointInSectionAssessing;
    public float pointInBar;
    public float pointInBarNextBeat;
    public double baseSwingOffset;
    public List<int> fillbeats = [];
    public int assessingBeatIndex;
    public int beatAssessOffset = 1;
    public bool sectionCommenced;
    public double prevBeatDspTime;
    public double nextBeatStart;
    public int processedNotes;
    public HarmonicHub? hh;
    public int sampleRate = AudioSettings.DefaultSampleRate;
    public List<AudioSourceComponent> roundRobinAudio = [];
    public int robinIndex;

    /// <summary>The scene's arranger; without one regeneration keeps the clock's shape and the default seed stability.</summary>
    public Arrangement.CompositionHub? ch;

    /// <summary>The engine's generator: modules, harmony and noise tables draw from it.</summary>
    public MusicRandom Random { get; } = new();

    /// <summary>Raised once per beat, after <see cref="assessingBeatIndex"/> and <see cref="nextBeatStart"/> are set for the beat being prepared.</summary>
    public event Action? processBeat;

    /// <summary>Raised after each regeneration (main thread).</summary>
    public event Action? Regenerated;

    public MasterClock() => RecomputeLengths();

    /// <summary>The audio clock now, in seconds; any thread.</summary>
    public double DspTime => (mixer ?? AudioSettings.Mixer)?.DspTime ?? 0;

    protected override void Awake()
    {
        mixer ??= AudioSettings.Mixer;
        ValidateFXHub();
        Validate();
    }

    protected override void OnEnable() => prevBeatDspTime = DspTime + beatLength;

    protected override void Start()
    {
        sampleRate = mixer?.SampleRate ?? AudioSettings.OutputSampleRate;
        audioMixerSnapshot?.TransitionTo(0f);
        sectionCounterRaw = barCounter = sectionCounter = -3;
        sectionCommenced = false;
        totalBeatsPerSection = beatsPerBar * barsPerSection * repeatsPerSection;
        ConfigFillBeat();
    }

    protected override void Update()
    {
        RunClock(Runtime.Timing.Time.UnscaledDeltaTime);
        if (forceRegenInstant)
        {
            forceRegenInstant = false;
            RegenDevices(true);
        }
    }

    /// <summary>Editor validation: lengths recomputed and empty velocity curves filled. The scene loader runs it.</summary>
    public void Validate()
    {
        totalBeatsPerSection = beatsPerBar * barsPerSection * repeatsPerSection;
        beatLength = 60.0 / Math.Max(bpm, 1f);
        if (velocityCurves.Count == 0) velocityCurves.Add(null);
        for (int i = 0; i < velocityCurves.Count; i++)
            if (velocityCurves[i] is null || velocityCurves[i]!.Keys.Count == 0) velocityCurves[i] = new AnimationCurve(new Keyframe(0f, 1f));
    }

    private void RecomputeLengths()
    {
        beatLength = 60.0 / bpm;
        barLength = beatLength * beatsPerBar;
        stepLength = beatLength / divisionsPerBeat;
        totalBeatsPerSection = beatsPerBar * barsPerSection * repeatsPerSection;
    }

    /// <summary>One frame of the clock: <paramref name="deltaSeconds"/> of unscaled time. Allocates nothing.</summary>
    public void RunClock(double deltaSeconds)
    {
        bpm = Math.Max(bpm, 1f);
        beatLength = 60.0 / bpm;
        barLength = beatLength * beatsPerBar;
        stepLength = beatLength / divisionsPerBeat;
        beatTimer += deltaSeconds;
        stepTimer += deltaSeconds;
        baseSwingOffset = beatLength / divisionsPerBeat * swing * 0.5;
        while (stepTimer > stepLength) stepTimer -= stepLength;
        if (beatTimer >= beatLength)
        {
            sectionCounterRaw++;
            barCounter++;
            sectionCounter++;
            while (beatTimer > beatLength) beatTimer -= beatLength;
            Beat();
        }
        barCounter = Repeat(barCounter, beatsPerBar);
        sectionCounter = Repeat(sectionCounter, totalBeatsPerSection);
        pointInBar = (float)((beatTimer + beatLength * barCounter) / barLength);
        pointInBarNextBeat = Clamp01(Frac(1f / beatsPerBar + pointInBar));
        float b = (float)(beatTimer / beatLength);
        float t = totalBeatsPerSection;
        normalisedPointInSection = Clamp01(Frac(b / t + sectionCounter / t));
        normalisedPointInSectionAssessing = Clamp01(Frac(b / t + assessingBeatIndex / t));
        stepCounter = (int)(b * divisionsPerBeat) + divisionsPerBeat * sectionCounter;
    }

    private void Beat()
    {
        if (verboseDebug) Log.Info("[MasterClock] Triggering Beat!");
        nextBeatStart = prevBeatDspTime + beatLength;
        assessingBeatIndex = Repeat(sectionCounter + beatAssessOffset, totalBeatsPerSection);
        if (forceRegenOnLoop && sectionCommenced && assessingBeatIndex == 0) RegenDevices(false);
        if (assessingBeatIndex > 1) sectionCommenced = true;
        processBeat?.Invoke();
        prevBeatDspTime = nextBeatStart;
    }

    /// <summary>Regenerates the music; <paramref name="fullRegen"/> gives every module a new seed.</summary>
    public void RegenDevices(bool fullRegen)
    {
        if (verboseDebug) Log.Info("[MasterClock] Generating Sequences, full regen = " + (fullRegen ? "True" : "False"));
        ch ??= MusicScene.Find<Arrangement.CompositionHub>(this);
        float seedStability = DefaultSeedStability;
        if (ch != null)
        {
            ch.GenerateComposition();
            seedStability = ch.seedStability;
        }
        sectionCounterRaw = barCounter = sectionCounter = -1;
        sectionCommenced = false;
        totalBeatsPerSection = beatsPerBar * barsPerSection * repeatsPerSection;
        ConfigFillBeat();
        foreach (var source in MusicScene.FindAll<Sources.InjectableGenerator>(this))
            if (!source.manualRegenOnly) source.GenerateInjectable();
        if (ch is { requestHarmonicChange: true })
        {
            hh ??= MusicScene.Find<HarmonicHub>(this);
            hh?.GenerateSequence();
        }
        var modules = MusicScene.FindAll<SoundModule>(this);
        for (int i = 0; i < modules.Count; i++)
        {
            var module = modules[i];
            module.init = false;
            if (!SoundModule.D100(Random, fullRegen ? 0f : seedStability)) module.NewSeed(i);
            module.InitSeed(-1);
        }
        Regenerated?.Invoke();
    }

    /// <summary>Restarts the count at <paramref name="offsetCounts"/>.</summary>
    public void Init(int offsetCounts)
    {
        sectionCounterRaw = barCounter = sectionCounter = offsetCounts;
        sectionCommenced = false;
        totalBeatsPerSection = beatsPerBar * barsPerSection * repeatsPerSection;
        ConfigFillBeat();
    }

    /// <summary>Rebuilds <see cref="fillbeats"/>: the last two beats of every n-th bar.</summary>
    public void ConfigFillBeat()
    {
        fillbeats.Clear();
        if (beatsPerBar <= 0 || fillsEveryNthBar <= 0) return;
        int bars = totalBeatsPerSection / beatsPerBar;
        int n = bars / fillsEveryNthBar;
        for (int k = 1; k <= n; k++)
        {
            fillbeats.Add(k * fillsEveryNthBar * beatsPerBar - 2);
            fillbeats.Add(k * fillsEveryNthBar * beatsPerBar - 1);
        }
    }

    /// <summary>The audio-clock time of a note <paramref name="delayTime"/> seconds after the start of the beat being prepared.</summary>
    public double GetScheduledTime(double delayTime)
    {
        double now = DspTime;
        if (nextBeatStart < now) nextBeatStart = now;
        double time = nextBeatStart + delayTime + globalLatency;
        if (verboseDebug) Log.Info("[MasterClock] scheduled note input delay = " + delayTime + " scheduled time = " + time);
        return time;
    }

    /// <summary>Schedules one note on a module's renderer. <paramref name="srcModule"/> and <paramref name="forceMono"/> are not used.</summary>
    public void PlayScheduledDirectSound(SoundModule? srcModule, AudioDirectPlay player, AudioClip? clip, double delayTime, float pitch,
        float volume, float vel, bool loop, double endAfter, bool forceMono, bool isTie, double startSampleOffset)
    {
        double on = GetScheduledTime(delayTime);
        double off = endAfter > 0 ? on + endAfter : endAfter;
        var note = player.MakeNoteData(on, off, clip, pitch, volume, vel, loop, isTie, startSampleOffset);
        if (note is null) return;
        processedNotes++;
        player.AddNoteToQueue(note);
    }

    /// <summary>The musical position of an audio-clock time. Audio thread; allocates only when no record is passed.</summary>
    public DSPMusicTime GetDSPMusicTime(double inputTime, DSPMusicTime? dspMusicTime)
    {
        dspMusicTime ??= new DSPMusicTime();
        int d = divisionsPerBeat;
        double x = (inputTime - nextBeatStart) / stepLength;
        float f = MathF.Floor((float)x);
        dspMusicTime.stepRemainder = x - f;
        // Step fraction per output sample: one step lasts stepLength × sampleRate samples.
        dspMusicTime.remainderincrement = 1.0 / (beatLength / d * sampleRate);
        dspMusicTime.stepIndex = (int)Repeat(f + assessingBeatIndex * d, totalBeatsPerSection * d);
        return dspMusicTime;
    }

    /// <summary>Advances the record by <paramref name="downSampleFactor"/> output samples. Audio thread.</summary>
    public DSPMusicTime IncrementDSPMusicTime(DSPMusicTime dspMusicTime, int downSampleFactor)
    {
        dspMusicTime.stepRemainder += dspMusicTime.remainderincrement * downSampleFactor;
        int c = (int)Math.Floor(dspMusicTime.stepRemainder);
        if (c != 0)
        {
            dspMusicTime.stepIndex = (int)Repeat(dspMusicTime.stepIndex + c, (float)totalBeatsPerSection * divisionsPerBeat);
            dspMusicTime.stepRemainder -= c;
        }
        return dspMusicTime;
    }

    /// <summary>The hook every note offset passes through; it returns the offset unchanged.</summary>
    public float ScrambleNoteOffset(float offset) => offset;

    /// <summary>Subtracts <paramref name="r"/> from <paramref name="d"/> while <paramref name="d"/> &gt; <paramref name="r"/>.</summary>
    public static double RepeatDouble(double d, double r)
    {
        if (r <= 0) return d;
        while (d > r) d -= r;
        return d;
    }

    /// <summary>Clamps the time and the value of every key into [0, 1]; returns the same curve.</summary>
    public static AnimationCurve ClampAnimCurve01(AnimationCurve curve)
    {
        curve.ClampKeys(0f, 1f, 0f, 1f);
        return curve;
    }

    /// <summary>Makes sure <see cref="FXHub"/> is set: the scene's hub, or a new one beside the clock.</summary>
    public void ValidateFXHub()
    {
        if (FXHub != null) return;
        FXHub = MusicScene.Find<FXHub>(this);
        if (FXHub != null) return;
        var hub = SceneObject.Parent is { } parent ? new SceneObject("FXHub", parent) : SceneObject.Scene.CreateObject("FXHub");
        hub.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        FXHub = hub.AddComponent<FXHub>();
    }
}
