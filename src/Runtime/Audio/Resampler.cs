namespace Runtime.Audio;

/// <summary>
/// Load-time sample-rate conversion with a Blackman-windowed sinc (32 zero crossings). It runs once per clip,
/// never on the audio thread. When lowering the rate the kernel's cut-off follows the new Nyquist frequency so
/// nothing folds back as aliasing. Rates in a small integer ratio (every common pair: 44.1 → 48 kHz is 147:160)
/// use a table of the kernel per output phase, so a 38 s stereo loop converts in a fraction of a second.
/// </summary>
internal static class Resampler
{
    private const int HalfWidth = 16;
    private const int MaxPhases = 8192;

    public static float[] ToRate(DecodedAudio audio, int targetRate)
        => audio.SampleRate == targetRate ? audio.Samples : Resample(audio.Samples, audio.Channels, audio.SampleRate, targetRate);

    public static float[] Resample(ReadOnlySpan<float> input, int channels, int fromRate, int toRate)
    {
        if (fromRate <= 0 || toRate <= 0) throw new ArgumentOutOfRangeException(nameof(fromRate), $"[AudioClip] cannot resample {fromRate} Hz to {toRate} Hz");
        int inFrames = input.Length / channels;
        if (inFrames == 0) return [];
        int outFrames = (int)(((long)inFrames * toRate + fromRate - 1) / fromRate);
        var output = new float[outFrames * channels];
        double cutoff = Math.Min(1.0, (double)toRate / fromRate);
        // Wider support when lowering the rate keeps the same number of zero crossings in the kernel.
        double support = HalfWidth / cutoff;
        int reach = (int)Math.Ceiling(support);
        int taps = 2 * reach;

        int g = Gcd(fromRate, toRate);
        int num = fromRate / g, den = toRate / g; // input advances num/den frames per output frame
        bool tabled = den <= MaxPhases;
        float[]? table = null;
        if (tabled)
        {
            // Rows are normalised to unit sum so interior frames need no per-frame division.
            table = new float[den * taps];
            for (int p = 0; p < den; p++)
            {
                double frac = (double)p / den, sum = 0;
                for (int t = 0; t < taps; t++) sum += Kernel(frac + reach - 1 - t, cutoff, support);
                for (int t = 0; t < taps; t++) table[p * taps + t] = (float)(Kernel(frac + reach - 1 - t, cutoff, support) / sum);
            }
        }

        Span<double> acc = stackalloc double[channels];
        for (int o = 0; o < outFrames; o++)
        {
            long position = (long)o * num;
            int centre;
            double frac;
            int phase = 0;
            if (tabled)
            {
                centre = (int)(position / den);
                phase = (int)(position % den);
                frac = (double)phase / den;
            }
            else
            {
                double x = (double)o * fromRate / toRate;
                centre = (int)Math.Floor(x);
                frac = x - centre;
            }
            int first = centre - reach + 1;
            if (tabled && first >= 0 && first + taps <= inFrames)
            {
                var row = table.AsSpan(phase * taps, taps);
                if (channels == 1)
                {
                    var src = input.Slice(first, taps);
                    float sum = 0;
                    for (int t = 0; t < taps; t++) sum += row[t] * src[t];
                    output[o] = sum;
                }
                else
                {
                    var src = input.Slice(first * 2, taps * 2);
                    float l = 0, r = 0;
                    for (int t = 0; t < taps; t++)
                    {
                        l += row[t] * src[t * 2];
                        r += row[t] * src[t * 2 + 1];
                    }
                    output[o * 2] = l;
                    output[o * 2 + 1] = r;
                }
                continue;
            }
            acc.Clear();
            double weightSum = 0;
            for (int t = 0; t < taps; t++)
            {
                int i = first + t;
                if ((uint)i >= (uint)inFrames) continue;
                double w = tabled ? table![phase * taps + t] : Kernel(frac + reach - 1 - t, cutoff, support);
                weightSum += w;
                int baseIndex = i * channels;
                for (int c = 0; c < channels; c++) acc[c] += w * input[baseIndex + c];
            }
            // Normalising by the weight sum keeps DC exact, also near the clip's edges where taps fall outside.
            double norm = Math.Abs(weightSum) > 1e-9 ? 1.0 / weightSum : 0;
            for (int c = 0; c < channels; c++) output[o * channels + c] = (float)(acc[c] * norm);
        }
        return output;
    }

    private static double Kernel(double d, double cutoff, double support)
        => Math.Abs(d) >= support ? 0 : cutoff * Sinc(cutoff * d) * Blackman(d / support);

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }

    private static double Sinc(double x) => Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);

    // Window over [-1, 1].
    private static double Blackman(double t)
    {
        double u = (t + 1) * 0.5; // 0..1
        return 0.42 - 0.5 * Math.Cos(2 * Math.PI * u) + 0.08 * Math.Cos(4 * Math.PI * u);
    }
}
