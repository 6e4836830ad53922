using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Shared;
using Client.ProceduralMusic.Synth.Graph;
using Client.ProceduralMusic.Synth.Primitives;
using Runtime.Audio;

namespace Client.ProceduralMusic.Synth.Voices;

/// <summary>
/// A monophonic synth voice: a fixed patch of modules built when the voice starts (main thread), then driven by the
/// module's renderer on the audio thread, one pitch and velocity per frame (velocity 0 between notes closes the gates).
/// At every buffer the voice copies its designer settings into its modules.
/// </summary>
public abstract class SynthOutputModule : SynthHost
{
    public float volume = 0.5f;
    public PortamentoMode portamentoMode = PortamentoMode.None;
    public float portamentoTime;
    public bool downSample;
    public MasterClock? masterClock;
    public SynthModulePlayerDummy? cvDataSrc;
    public List<SynthModule> modules = [];
    public float pitchVal;
    public float velocityVal;
    public float portamentoVelocity;
    public float refRelease;
    public float refVelocityInfluenceAmp;
    public float refVelocityInfluenceFilter;
    public bool voiceInit;
    public float baseNoteLength = 0.5f;

    private SynthModule[] _order = [];

    /// <summary>Builds the patch once. The base does nothing.</summary>
    protected virtual void InitSynthVoice() { }

    /// <summary>Copies the designer settings into the modules. The base does nothing.</summary>
    protected virtual void UpdateSynthControls() { }

    /// <summary>True once the patch exists; the renderer plays the voice only then.</summary>
    public bool Ready => voiceInit;

    protected override void Awake() => sampleRate = AudioSettings.OutputSampleRate;

    protected override void Start()
    {
        masterClock ??= MusicScene.Find<MasterClock>(this);
        sampleRate = masterClock?.sampleRate ?? AudioSettings.OutputSampleRate;
        dspMusicTime = new DSPMusicTime();
        voiceInit = false;
        BuildVoice();
    }

    /// <summary>Builds the patch now (the start step does it; tests and tools that drive a voice alone call it).</summary>
    public void BuildVoice()
    {
        InitSynthVoice();
        _order = [.. modules];
    }

    /// <summary>Once per buffer, before its frames. Audio thread.</summary>
    public void InitAudioFilterRead(int frames, double dspTime)
    {
        dspCurrTime = dspTime;
        if (masterClock != null) dspMusicTime = masterClock.GetDSPMusicTime(dspCurrTime, dspMusicTime);
        dspWindowStart = dspCurrTime;
        dspWindowLength = (float)frames / sampleRate;
        dspWindowIncrement = 1f / sampleRate;
        dspWindowEnd = dspWindowStart + dspWindowLength;
        UpdateSynthControls();
    }

    /// <summary>One frame of the voice. Audio thread.</summary>
    public float RunSynthVoice(float pitch, float velocity)
    {
        var cv = cvDataSrc!;
        cv.ProcessModule(1f);
        cv.outputs[0] = CalcPortamento(pitch, velocity);
        cv.outputs[1] = VelocityCurve(velocity, refVelocityInfluenceAmp);
        cv.outputs[2] = VelocityCurve(velocity, refVelocityInfluenceFilter);
        pitchVal = (float)cv.outputs[0];
        velocityVal = (float)cv.outputs[1];
        dspWindowIncrement = 1f / sampleRate;
        int factor = DownSampleFactor(downSample);
        var order = _order;
        for (int i = 0; i < order.Length; i++) order[i].ProcessModule(factor);
        float sum = (float)SynthModule.SumInput(masterInputs);
        if (masterClock != null) dspMusicTime = masterClock.IncrementDSPMusicTime(dspMusicTime, factor);
        return sum * volume;
    }

    /// <summary>v for v ≤ 0 (no note), else 1 − influence + influence × clamp01(v).</summary>
    public static float VelocityCurve(float v, float vInf) => v <= 0f ? v : 1f - vInf + vInf * Math.Clamp(v, 0f, 1f);

    /// <summary>The pitch after the glide: it moves linearly at (1 − time) × 10 ratio units per second.</summary>
    public float CalcPortamento(float pitch, float velocity)
    {
        if (portamentoMode == PortamentoMode.None || portamentoTime <= 0f) return pitch;
        if (portamentoMode == PortamentoMode.Legato && velocity <= 0f) return pitch;
        float p = (float)cvDataSrc!.outputs[0];
        float step = (1f - portamentoTime) * ((float)dspWindowIncrement * 10f);
        if (MathF.Abs(pitch - p) <= step) return pitch;
        return p + MathF.Sign(pitch - p) * step;
    }

    public void SetDSPWindowIncrement(float downSampleFactor) => dspWindowIncrement = 1.0 / sampleRate;

    public void WriteRefValues(float rel, float veloAmp, float veloFilter)
    {
        refRelease = rel;
        refVelocityInfluenceAmp = veloAmp;
        refVelocityInfluenceFilter = veloFilter;
    }

    /// <summary>The oscillator frequency of an octave and a transposition: 2^(octave − 1) × 32.705 Hz × the semitone ratio.</summary>
    public static float SetOscFreq(int octave, int semitoneOffset, float fineTune) =>
        MathF.Pow(2f, octave - 1) * 32.705f * HarmonicHub.GetTranspose(semitoneOffset + fineTune);

    private T Add<T>(Action<T> configure) where T : SynthModule, new()
    {
        var module = SceneObject.AddComponent<T>(m =>
        {
            m.modHost = this;
            configure(m);
        });
        modules.Add(module);
        return module;
    }

    protected SynthModulePlayerDummy InitcvDataSrc() => cvDataSrc = SceneObject.AddComponent<SynthModulePlayerDummy>(m => m.modHost = this);

    protected SynthModuleADSR InitADSR(float a, float d, float s, float r) => Add<SynthModuleADSR>(m => (m.a, m.d, m.s, m.r, m.level) = (a, d, s, r, 1f));

    protected SynthModuleADSRAcid InitADSRAcid(float a, float d, float s, float r, float accThresh, float accFilt, float accSnap, float levelAmp, float levelFilter) =>
        Add<SynthModuleADSRAcid>(m =>
        {
            (m.a, m.d, m.s, m.r) = (a, d, s, r);
            (m.accentThreshold, m.accentFilter, m.accentSnap, m.levelAmp, m.levelFilter) = (accThresh, accFilt, accSnap, levelAmp, levelFilter);
        });

    protected SynthModulePercussionEnvelope InitPercEnv(float r, float curve, float level) =>
        Add<SynthModulePercussionEnvelope>(m => (m.r, m.curve, m.level) = (r, curve, level));

    protected SynthModuleVCF InitFilter(float f, float r, float s) => Add<SynthModuleVCF>(m => (m.frequency, m.res, m.filterState) = (f, r, s));

    protected SynthModuleMulti InitMulti() => Add<SynthModuleMulti>(_ => { });

    protected SynthModuleRingMod InitRingMod(float intensity) => Add<SynthModuleRingMod>(m => m.intensity = Math.Clamp(intensity, 0f, 1f));

    protected SynthModuleOscNoise InitNoise() => Add<SynthModuleOscNoise>(m => m.random = masterClock?.Random);

    protected SynthModuleOscMono InitOscillator(OscillatorWave waveForm, int octave, int semitoneOffset, float fineTune, float vol) =>
        Add<SynthModuleOscMono>(m => (m.oscShapeA, m.volOscA, m.baseFreq) = (waveForm, vol, SetOscFreq(octave, semitoneOffset, fineTune)));

    protected SynthModuleOscSample InitSampleOsc(AudioClip? clip, int oscOctave, int semitoneOffset, float fineTune, float vol) =>
        Add<SynthModuleOscSample>(m => (m.audioClip, m.oscOctave, m.oscSemitoneOffset, m.volOscA) = (clip, oscOctave, semitoneOffset, vol));

    protected SynthModuleOscMono InitLFO(OscillatorWave waveForm, float freq) =>
        Add<SynthModuleOscMono>(m => (m.oscShapeA, m.baseFreq, m.volOscA) = (waveForm, freq, 1f));

    /// <summary>Connects <paramref name="source"/>'s output to the voice's output tap.</summary>
    protected void ToMaster(SynthModule source, int output)
    {
        masterInputs.connectedModule.Add(source);
        masterInputs.connectedModuleOutputIndex.Add(output);
    }
}
