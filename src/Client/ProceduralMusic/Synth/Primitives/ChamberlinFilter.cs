namespace Client.ProceduralMusic.Synth.Primitives;

/// <summary>
/// A state-variable filter of the Chamberlin kind with an equal-power blend of its low-pass, band-pass and high-pass
/// outputs. The input is the average of the current and the previous half sample. The cutoff is normalised: 1 is
/// 15 kHz and each 0.1 below it one octave lower. Audio thread once set up; allocation-free per sample.
/// </summary>
[Serializable]
public sealed class ChamberlinFilter
{
    private const float Pi = 3.1415927f;
    private const int Channels = 8;

    public float cutoff = 0.5f;
    public float q = 1f;
    public float filterState;
    public LFOinput[]? cuttoffLfo;
    public float vF;
    public float vD;
    public float vZ1;
    public float vZ2;
    public float vZ3;
    public float[] vZ1multi = new float[Channels];
    public float[] vZ2multi = new float[Channels];
    public float[] vZ3multi = new float[Channels];
    public float lpMix;
    public float bpMix;
    public float hpMix;
    public int outputSampleRate = 48000;
    public float[]? mixLookupBP;
    public float[]? mixLookupHP;
    public float[]? mixLookupLP;
    public int lookupRes;

    private float _lastCutoff = float.NaN;
    private float _lastQ = float.NaN;
    private int _lastRate;

    /// <summary>The cutoff in Hz: 15000 × 2^(10c − 10) with c clamped to [0, 1].</summary>
    public float CutoffFrequency => 15000f * MathF.Pow(2f, 10f * Math.Clamp(cutoff, 0f, 1f) - 10f);

    /// <summary>Recomputes the frequency and damping coefficients from the cutoff and the resonance.</summary>
    public void UpdateFilter()
    {
        // The coefficients cost a power and a sine; with the same inputs they come out the same, so keep them.
        if (cutoff == _lastCutoff && q == _lastQ && outputSampleRate == _lastRate) return;
        (_lastCutoff, _lastQ, _lastRate) = (cutoff, q, outputSampleRate);
        float f = MathF.Sin(CutoffFrequency * Pi / outputSampleRate) * 1.081081f;
        float d = q < 0.5f ? 1f : 1f / (2f * MathF.Min(q, 10f));
        vF = f * (1.85f - 0.75f * d * f);
        vD = d;
    }

    /// <summary>The gains of the three responses from <see cref="filterState"/>: 0 low-pass, 0.5 band-pass, 1 high-pass.</summary>
    public void UpdateMix()
    {
        float s = filterState;
        lpMix = MathF.Sqrt(1f - Math.Clamp(2f * s, 0f, 1f));
        bpMix = MathF.Sqrt(Math.Clamp(4f * s * (1f - s), 0f, 1f));
        hpMix = MathF.Sqrt(Math.Clamp(2f * (s - 0.5f), 0f, 1f));
    }

    /// <summary>One sample through the blended filter.</summary>
    public float PassThrough(float input)
    {
        float lp = vZ3 + vF * vZ2;
        vZ3 = lp;
        float bpPrev = vZ2;
        vZ2 += vF * (0.5f * input + vZ1 - lp - vD * vZ2);
        vZ1 = 0.5f * input;
        return lpMix * lp + bpMix * bpPrev + hpMix * (input - lp);
    }

    /// <summary>One sample, low-pass output only.</summary>
    public float PassThrough_LP(float input)
    {
        float lp = vZ3 + vF * vZ2;
        vZ3 = lp;
        vZ2 += vF * (0.5f * input + vZ1 - lp - vD * vZ2);
        vZ1 = 0.5f * input;
        return lp;
    }

    private float PassThrough_LP(float input, int channel)
    {
        float lp = vZ3multi[channel] + vF * vZ2multi[channel];
        vZ3multi[channel] = lp;
        vZ2multi[channel] += vF * (0.5f * input + vZ1multi[channel] - lp - vD * vZ2multi[channel]);
        vZ1multi[channel] = 0.5f * input;
        return lp;
    }

    /// <summary>The first channel of each frame through the blended filter, written to every channel.</summary>
    public Span<float> PassThrough(Span<float> data, int channels)
    {
        for (int i = 0; i + channels <= data.Length; i += channels) Fill(data, i, channels, PassThrough(data[i]));
        return data;
    }

    /// <summary>As <see cref="PassThrough(Span{float}, int)"/>, with a cutoff per frame from <paramref name="filterVals"/> where it reaches.</summary>
    public Span<float> PassThrough(Span<float> data, int channels, float[]? filterVals)
    {
        for (int i = 0; i + channels <= data.Length; i += channels)
        {
            if (filterVals != null && filterVals.Length > i) cutoff = filterVals[i];
            UpdateFilter();
            Fill(data, i, channels, PassThrough(data[i]));
        }
        return data;
    }

    /// <summary>The first channel of each frame through the low-pass, written to every channel.</summary>
    public Span<float> PassThrough_LP(Span<float> data, int channels)
    {
        UpdateFilter();
        for (int i = 0; i + channels <= data.Length; i += channels) Fill(data, i, channels, PassThrough_LP(data[i]));
        return data;
    }

    /// <summary>Low-pass with a cutoff per frame (the array covers the buffer), mono, written to every channel.</summary>
    public Span<float> PassThrough_LP(Span<float> data, int channels, float[] filterVals)
    {
        for (int i = 0; i + channels <= data.Length; i += channels)
        {
            cutoff = filterVals[i];
            UpdateFilter();
            Fill(data, i, channels, PassThrough_LP(data[i]));
        }
        return data;
    }

    /// <summary>Low-pass per channel with its own state and a cutoff per value: the channels stay apart.</summary>
    public Span<float> PassThrough_LP_Multi(Span<float> data, int channels, float[] filterVals)
    {
        for (int k = 0; k < Math.Min(channels, Channels); k++)
        {
            for (int i = k; i < data.Length; i += channels)
            {
                cutoff = Math.Clamp(filterVals[i], 0f, 1f);
                UpdateFilter();
                data[i] = PassThrough_LP(data[i], k);
            }
        }
        return data;
    }

    private static void Fill(Span<float> data, int frame, int channels, float value)
    {
        for (int c = 0; c < channels; c++) data[frame + c] = value;
    }
}
