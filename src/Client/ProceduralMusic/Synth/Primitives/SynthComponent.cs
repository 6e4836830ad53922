using Runtime.Audio;
using Runtime.Core;

namespace Client.ProceduralMusic.Synth.Primitives;

/// <summary>
/// The base of the synth's components: the device's sample rate and the naive waveforms, oscillator step, sync,
/// saturation, wave shaping and control smoothing every module and voice shares. Pure per-sample arithmetic; the
/// oscillator phases are double, the rest single precision; nothing is band-limited.
/// </summary>
public abstract class SynthComponent : Component
{
    private const float Pi = 3.1415927f;

    public double sampleRate = AudioSettings.OutputSampleRate;

    protected override void Awake() => sampleRate = AudioSettings.OutputSampleRate;

    public float OscWaveform(OscillatorWave waveform, double value, float pw) => waveform switch
    {
        OscillatorWave.Sine => OscWaveFormSin(value),
        OscillatorWave.Pulse => OscWaveFormSqu(value, pw),
        OscillatorWave.Saw => OscWaveFormSaw(value),
        OscillatorWave.Triangle => OscWaveFormTri(value),
        _ => 0f,
    };

    public static float OscWaveFormSin(double value) => (float)Math.Sin(2 * Pi * value);

    public static float OscWaveFormSqu(double value, float pw) => MathF.Sign((float)Math.Sin(2 * Pi * value) + Math.Clamp(pw, -0.9f, 0.9f));

    public static float OscWaveFormSaw(double value)
    {
        float v = (float)value;
        float f = Math.Clamp(v - MathF.Floor(v), 0f, 1f);
        return 2f * (f - 0.5f);
    }

    public static float OscWaveFormTri(double value)
    {
        float x = 4f * (float)value;
        float r = x % 4f;
        if (r < 0f) r += 4f;
        return MathF.Abs(r - 2f) - 1f;
    }

    /// <summary>Restarts the phase on a rising edge of the sync source.</summary>
    public static OSCState SyncOsc(OSCState osc, double syncSrc)
    {
        if (syncSrc > 0 && !osc.syncSrcPositive) osc.phase = 0;
        osc.syncSrcPositive = syncSrc > 0;
        return osc;
    }

    /// <summary>One oscillator step: the value at the current phase, then the phase advanced.</summary>
    public OSCState UpdateOsc(OSCState osc, float oscFreq, OscillatorWave waveForm)
    {
        osc.increment = oscFreq / sampleRate;
        osc.value = OscWaveform(waveForm, osc.phase, 0f);
        osc.phase += osc.increment;
        return osc;
    }

    public static double Saturator(double val, float pow)
    {
        double p = Math.Clamp(pow, 0.5f, 2f);
        return val > 0 ? Math.Pow(val, p) : val < 0 ? -Math.Pow(-val, p) : 0;
    }

    public static float WaveShape(float wave, float shape)
    {
        if (shape == 0f) return wave;
        if (shape > 0f)
        {
            float t = MathF.Min(shape, 1f);
            float b = 1.25f * MathF.Abs(wave - 0.5f) - 1f;
            return wave + (b - wave) * t;
        }
        float s = MathF.Max(shape, -1f);
        float a = 1f - 1.25f * MathF.Abs(wave + 0.5f);
        return a + (wave - a) * (s + 1f);
    }

    public static float ControlSmooth(ControlSmoother? smoother, float targetValue, float t)
    {
        if (smoother is null) return targetValue;
        float v = targetValue + Math.Clamp(t, 0f, 1f) * (smoother.prevVal - targetValue);
        smoother.currVal = smoother.prevVal = v;
        return v;
    }

    public static ControlSmoother InitSmoother(float val) => new() { currVal = val, prevVal = val };
}
