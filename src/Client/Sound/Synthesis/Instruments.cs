namespace Client.Sound.Synthesis;

/// <summary>
/// The instruments of our synthesiser. Each adds one note into a mono buffer at a frame offset; a note that runs
/// past the end wraps to the start when <c>wrap</c> is set, so a loop's tails ring on into its own beginning and
/// the loop joins without a seam. All are soft-edged (no instant attacks), so nothing clicks or grates.
/// </summary>
internal static class Instruments
{
    public const int Rate = 48000;

    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Put(Span<float> buffer, long frame, float value, bool wrap)
    {
        if (frame < buffer.Length) buffer[(int)frame] += value;
        else if (wrap) buffer[(int)(frame % buffer.Length)] += value;
    }

    /// <summary>Warm chord pad: three detuned band-limited saws per note through a gentle low-pass.</summary>
    public static void Pad(Span<float> buffer, long start, int frames, int midi, float gain, float brightness, bool wrap)
    {
        double f = Hz(midi);
        double[] detune = [0.997, 1.0, 1.0035];
        double[] phase = [0.1, 0.37, 0.71];
        int attack = Math.Min(frames / 3, Rate / 3), release = Math.Min(frames / 2, Rate / 2);
        float low = 0f, low2 = 0f;
        float k = 1f - MathF.Exp(-2f * MathF.PI * (400f + 2600f * brightness) / Rate);
        int tail = release;
        for (int i = 0; i < frames + tail; i++)
        {
            float env = i < attack ? (float)i / attack : i < frames ? 1f : 1f - (float)(i - frames) / tail;
            float s = 0f;
            for (int d = 0; d < 3; d++)
            {
                double dt = f * detune[d] / Rate;
                phase[d] += dt;
                if (phase[d] >= 1) phase[d] -= 1;
                s += SoftSaw(phase[d], dt);
            }
            low += k * (s - low);
            low2 += k * (low - low2);
            Put(buffer, start + i, low2 * env * gain / 3f, wrap);
        }
    }

    /// <summary>Round bass: a sine with a touch of its octave, a short swell and a smooth decay.</summary>
    public static void Bass(Span<float> buffer, long start, int frames, int midi, float gain, bool wrap)
    {
        double w = 2 * Math.PI * Hz(midi) / Rate;
        int attack = Rate / 200, release = Rate / 12;
        for (int i = 0; i < frames + release; i++)
        {
            float env = i < attack ? (float)i / attack : i < frames ? MathF.Exp(-(i - attack) / (Rate * 1.2f)) : MathF.Exp(-(frames - attack) / (Rate * 1.2f)) * (1f - (float)(i - frames) / release);
            double p = w * i;
            Put(buffer, start + i, (float)(Math.Sin(p) + 0.25 * Math.Sin(2 * p)) * env * gain, wrap);
        }
    }

    /// <summary>Plucked string (Karplus-Strong) with a softened excitation.</summary>
    public static void Pluck(Span<float> buffer, long start, int midi, float gain, float decaySeconds, ulong seed, bool wrap)
    {
        int period = Math.Max(2, (int)Math.Round(Rate / Hz(midi)));
        var line = new float[period];
        var rng = new SynthRandom(seed);
        float prev = 0f;
        for (int i = 0; i < period; i++)
        {
            // Low-passed noise burst: a mellow pick, not a harsh one.
            prev = 0.5f * prev + 0.5f * rng.NextSigned();
            line[i] = prev;
        }
        int frames = (int)(decaySeconds * Rate);
        float damping = MathF.Pow(0.001f, 1f / (decaySeconds * Rate / period)) * 0.5f;
        int idx = 0;
        int fadeIn = 48;
        for (int i = 0; i < frames; i++)
        {
            int next = idx + 1 == period ? 0 : idx + 1;
            float v = line[idx];
            line[idx] = (v + line[next]) * damping;
            float env = i < fadeIn ? (float)i / fadeIn : 1f;
            float end = i > frames - Rate / 20 ? (frames - i) / (Rate / 20f) : 1f;
            Put(buffer, start + i, v * gain * env * end, wrap);
            idx = next;
        }
    }

    /// <summary>FM bell: a sine carrier modulated at 3.5× with a fast-falling index, so it starts bright and mellows.</summary>
    public static void Bell(Span<float> buffer, long start, int midi, float gain, float decaySeconds, bool wrap)
    {
        double f = Hz(midi);
        int frames = (int)(decaySeconds * Rate);
        int attack = Rate / 400;
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / Rate;
            float env = (i < attack ? (float)i / attack : 1f) * MathF.Exp(-(float)t * 4.6f / decaySeconds);
            double index = 1.6 * Math.Exp(-t * 6);
            float s = (float)Math.Sin(2 * Math.PI * f * t + index * Math.Sin(2 * Math.PI * f * 3.5 * t));
            Put(buffer, start + i, s * env * gain, wrap);
        }
    }

    /// <summary>Soft kick: a sine falling from 110 to 48 Hz.</summary>
    public static void Kick(Span<float> buffer, long start, float gain, bool wrap)
    {
        int frames = Rate * 3 / 10;
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / Rate;
            double f = 48 + 62 * Math.Exp(-t * 30);
            phase += 2 * Math.PI * f / Rate;
            float env = (i < 24 ? i / 24f : 1f) * MathF.Exp(-(float)t * 11f);
            Put(buffer, start + i, (float)Math.Sin(phase) * env * gain, wrap);
        }
    }

    /// <summary>Closed hat: high-passed noise with a very short decay.</summary>
    public static void Hat(Span<float> buffer, long start, float gain, ulong seed, bool wrap)
    {
        int frames = Rate / 18;
        var rng = new SynthRandom(seed);
        float low = 0f;
        for (int i = 0; i < frames; i++)
        {
            float n = rng.NextSigned();
            low += 0.35f * (n - low);
            float env = (i < 16 ? i / 16f : 1f) * MathF.Exp(-i / (Rate * 0.012f));
            Put(buffer, start + i, (n - low) * env * gain, wrap);
        }
    }

    /// <summary>Brushed clap: band-limited noise with a body tone.</summary>
    public static void Clap(Span<float> buffer, long start, float gain, ulong seed, bool wrap)
    {
        int frames = Rate / 5;
        var rng = new SynthRandom(seed);
        float low = 0f, band = 0f;
        for (int i = 0; i < frames; i++)
        {
            float n = rng.NextSigned();
            low += 0.3f * (n - low);
            band += 0.08f * (low - band);
            float env = (i < 40 ? i / 40f : 1f) * MathF.Exp(-i / (Rate * 0.045f));
            float body = MathF.Sin(2f * MathF.PI * 190f * i / Rate) * MathF.Exp(-i / (Rate * 0.03f));
            Put(buffer, start + i, ((low - band) * 0.9f + body * 0.4f) * env * gain, wrap);
        }
    }

    // A saw with its step smoothed (polyBLEP): the bright edge of a saw without its aliasing hiss.
    private static float SoftSaw(double phase, double dt)
    {
        double v = 2 * phase - 1;
        if (phase < dt)
        {
            double t = phase / dt;
            v -= t + t - t * t - 1;
        }
        else if (phase > 1 - dt)
        {
            double t = (phase - 1) / dt;
            v -= t * t + t + t + 1;
        }
        return (float)v;
    }
}
