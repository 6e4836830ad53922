namespace Runtime.Audio;

/// <summary>
/// Load-time sample-rate conversion with a Blackman-windowed sinc (32 taps). Quality matters more than speed here:
/// it runs once per clip, never on the audio thread. When lowering the rate the kernel's cut-off follows the
/// new Nyquist frequency so nothing folds back as aliasing.
/// </summary>
internal static class Resampler
{
    private const int HalfWidth = 16;

    public static float[] ToRate(DecodedAudio audio, int targetRate)
        => audio.SampleRate == targetRate ? audio.Samples : Resample(audio.Samples, audio.Channels, audio.SampleRate, targetRate);

    public static float[] Resample(ReadOnlySpan<float> input, int channels, int fromRate, int toRate)
    {
        if (fromRate <= 0 || toRate <= 0) throw new ArgumentOutOfRangeException(nameof(fromRate), $"[AudioClip] cannot resample {fromRate} Hz to {toRate} Hz");
        int inFrames = input.Length / channels;
        if (inFrames == 0) return [];
        long outFramesLong = ((long)inFrames * toRate + fromRate - 1) / fromRate;
        int outFrames = (int)outFramesLong;
        var output = new float[outFrames * channels];
        double step = (double)fromRate / toRate;
        double cutoff = Math.Min(1.0, (double)toRate / fromRate);
        // Wider support when lowering the rate keeps the same number of zero crossings in the kernel.
        double support = HalfWidth / cutoff;
        int reach = (int)Math.Ceiling(support);
        Span<double> acc = stackalloc double[channels];

        for (int o = 0; o < outFrames; o++)
        {
            double x = o * step;
            int centre = (int)Math.Floor(x);
            acc.Clear();
            double weightSum = 0;
            for (int i = centre - reach + 1; i <= centre + reach; i++)
            {
                if (i < 0 || i >= inFrames) continue;
                double d = x - i;
                if (Math.Abs(d) >= support) continue;
                double w = cutoff * Sinc(cutoff * d) * Blackman(d / support);
                weightSum += w;
                int baseIndex = i * channels;
                for (int c = 0; c < channels; c++) acc[c] += w * input[baseIndex + c];
            }
            // Normalising by the weight sum keeps DC exact near the clip's edges where taps fall outside.
            double norm = Math.Abs(weightSum) > 1e-9 ? 1.0 / weightSum : 0;
            for (int c = 0; c < channels; c++) output[o * channels + c] = (float)(acc[c] * norm);
        }
        return output;
    }

    private static double Sinc(double x) => Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);

    // Window over [-1, 1].
    private static double Blackman(double t)
    {
        double u = (t + 1) * 0.5; // 0..1
        return 0.42 - 0.5 * Math.Cos(2 * Math.PI * u) + 0.08 * Math.Cos(4 * Math.PI * u);
    }
}
