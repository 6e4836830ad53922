using Client.ProceduralMusic.Arrangement;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Shared;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Routines;
using Runtime.Tweens;
using static Client.ProceduralMusic.Shared.MusicMath;

namespace Client.ProceduralMusic.Clock;

/// <summary>
/// The music scene's effects hub. Every frame (main thread) it writes the music mixer's delay and master parameters
/// and the arranger's section curves, and computes the values every module renderer reads on the audio thread: the
/// overdrive exponent and the sidechain gain (each a single word, at most one frame old). Without a mixer nothing is
/// written; overdrive and sidechain still work. Until the arranger drives it the filters stay open and the sends off.
/// </summary>
public sealed class FXHub : Component
{
    /// <summary>Whether the overdrive bends the negative half less than the positive one.</summary>
    public enum OverdriveType
    {
        Symmetric = 0,
        Asymmetric = 1,
    }

    public AudioMixer? mixer;
    public bool delayBpmSync;
    public int delayTimeSteps;
    public float delayTimeMS;
    public float delayDecay;
    public volatile OverdriveType overdriveType = OverdriveType.Symmetric;
    public float directSoundOverdrive;

    /// <summary>When on, each renderer multiplies its output by its audio source's own gain and placement.</summary>
    public volatile bool directSoundSpatialisation;

    public List<SoundModule?> sidechainSrcModules = [];
    public AnimationCurve? sidechainCurve;
    public float sidechainCurveDurationBeats = 0.5f;
    public float sidechainMinTriggerVelocity = 0.5f;

    public MasterClock? masterClock;
    public List<ModulatableFx> compFx = [];
    public AnimationCurve? masterHP;
    public AnimationCurve? masterLP;
    public AnimationCurve? masterDelay;
    public AnimationCurve? masterReverb;

    /// <summary>Exponent of the renderers' overdrive; 1 leaves the sound unchanged.</summary>
    public volatile float directSoundOverdrivePow = 1f;

    public double lastSidechainTrig = double.NegativeInfinity;
    public float timeSinceLastSidechainTrig;
    public float currSidechainEvalPoint;

    /// <summary>The sidechain's current gain (1 = no ducking), read by modules with sidechain compression.</summary>
    public volatile float currSidechainOutputValue = 1f;

    public int lastAddressedSidechainIndex = -1;
    public bool initByCompositionHub;

    /// <summary>The open values of the master parameters and the range their curves sweep.</summary>
    public const float FilterLow = 10f, FilterSpan = 21990f, LowPassOpen = 22000f, SendOff = -80f;

    /// <summary>The one-pole step the sidechain gain moves towards its curve each frame.</summary>
    public const float SidechainSmoothing = 0.35f;

    protected override void Start() => masterClock ??= MusicScene.Find<MasterClock>(this);

    protected override void Update()
    {
        directSoundOverdrivePow = 1f - 0.8f * Clamp01(directSoundOverdrive);
        Sidechain();
        if (mixer != null) WriteMixer(mixer);
    }

    /// <summary>The six master values for curve values (null = no curve), in the order HP freq, HP res, LP freq, LP res, delay dB, reverb dB.</summary>
    public static (float HpFreq, float HpRes, float LpFreq, float LpRes, float Delay, float Reverb) MasterValues(float? hp, float? lp, float? delay, float? reverb)
    {
        float Sq(float c) => MathF.Min(c * c, 1f);
        float Root(float c) => MathF.Min(MathF.Sqrt(MathF.Max(c, 0f)), 1f);
        return (
            hp is { } h ? FilterLow + FilterSpan * Sq(h) : FilterLow,
            hp is { } h2 ? 1f + 1.5f * Sq(h2) : 1f,
            lp is { } l ? FilterLow + FilterSpan * Sq(l) : LowPassOpen,
            lp is { } l2 ? 2.5f - 1.5f * Sq(l2) : 1f,
            delay is { } d ? -80f + 78f * Root(d) : SendOff,
            reverb is { } r ? -80f + 80f * Root(r) : SendOff);
    }

    /// <summary>The delay time in milliseconds: synced steps at the clock's tempo, or the fixed time.</summary>
    public float DelayTimeMs()
    {
        if (!delayBpmSync || masterClock == null) return delayTimeMS;
        return delayTimeSteps * (float)(masterClock.beatLength / masterClock.divisionsPerBeat) * 1000f;
    }

    private void WriteMixer(AudioMixer m)
    {
        float p = masterClock?.normalisedPointInSection ?? 0f;
        m.SetFloat(MixerParameters.DelayTime, DelayTimeMs());
        m.SetFloat(MixerParameters.DelayDecay, delayDecay);
        foreach (var fx in compFx)
            for (int i = 0; i < Math.Min(fx.curve.Count, fx.target.Count); i++)
                if (fx.curve[i] is { } curve) m.SetFloat(fx.target[i], curve.Evaluate(p));
        float? At(AnimationCurve? c) => initByCompositionHub && c != null ? c.Evaluate(p) : null;
        var v = MasterValues(At(masterHP), At(masterLP), At(masterDelay), At(masterReverb));
        m.SetFloat(MixerParameters.MasterHPFreq, v.HpFreq);
        m.SetFloat(MixerParameters.MasterHPRes, v.HpRes);
        m.SetFloat(MixerParameters.MasterLPFreq, v.LpFreq);
        m.SetFloat(MixerParameters.MasterLPRes, v.LpRes);
        m.SetFloat(MixerParameters.MasterDelay, v.Delay);
        m.SetFloat(MixerParameters.MasterReverb, v.Reverb);
    }

    private void Sidechain()
    {
        var clock = masterClock;
        if (sidechainSrcModules.Count == 0 || clock == null)
        {
            currSidechainOutputValue = 1f;
            return;
        }
        float p = clock.normalisedPointInSection;
        foreach (var module in sidechainSrcModules)
        {
            if (module is not { active: true, IsActiveAndEnabled: true } || module.beatInstances is not { Length: > 0 } seq) continue;
            int b = Math.Min((int)MathF.Floor(p * seq.Length), seq.Length - 1);
            if (b == lastAddressedSidechainIndex) break;
            lastAddressedSidechainIndex = b;
            SidechainHandler(module, seq[b]);
        }
        timeSinceLastSidechainTrig = (float)(clock.DspTime - lastSidechainTrig);
        float duration = (float)(sidechainCurveDurationBeats * clock.beatLength);
        currSidechainEvalPoint = Clamp01(duration > 0 ? timeSinceLastSidechainTrig / duration : 1f);
        float target = sidechainCurve?.Evaluate(currSidechainEvalPoint) ?? 1f;
        currSidechainOutputValue += (target - currSidechainOutputValue) * SidechainSmoothing;
    }

    /// <summary>Starts one duck timer per note of the beat.</summary>
    public void SidechainHandler(SoundModule sm, BeatInstance beat)
    {
        for (int k = 0; k < beat.Count; k++) SidechainOutput(sm, beat.noteFractionOffsets[k], beat.velocities[k]);
    }

    /// <summary>A duck timer: above the velocity threshold it waits until the note sounds and then restarts the duck.</summary>
    public void SidechainOutput(SoundModule sm, float noteOffset, float noteVelocity)
    {
        if (sidechainMinTriggerVelocity >= noteVelocity * GetVelocity(sm) || !IsAlive) return;
        StartRoutine(Duck(GetNoteDelay(noteOffset)));
    }

    private IEnumerator<object?> Duck(double delay)
    {
        yield return Wait.Seconds((float)delay);
        lastSidechainTrig = masterClock?.DspTime ?? 0;
    }

    /// <summary>Seconds until a note of the prepared beat at <paramref name="noteOffset"/> sounds.</summary>
    public double GetNoteDelay(float noteOffset)
    {
        var clock = masterClock;
        if (clock == null) return 0;
        return clock.globalLatency + clock.beatLength * noteOffset + clock.beatLength;
    }

    /// <summary>The module's bar-position velocity factor: 1 without velocity influence.</summary>
    public float GetVelocity(SoundModule sm)
    {
        if (sm.velocityInfluence == 0f || masterClock == null || masterClock.velocityCurves.Count == 0) return 1f;
        int index = sm.velocityCurve >= 0 && sm.velocityCurve < masterClock.velocityCurves.Count ? sm.velocityCurve : 0;
        float curve = masterClock.velocityCurves[index]?.Evaluate(masterClock.pointInBar) ?? 1f;
        return (curve - 1f) * Clamp01(sm.velocityInfluence) + 1f;
    }
}
