namespace Client.Sound.Synthesis;

/// <summary>
/// Short effect sounds, each a few soft-edged gestures on notes of C major, so effects sit in the music's key.
/// Every recipe returns mono samples at 48 kHz, peak-limited below 1.
/// </summary>
internal static class EffectSynth
{
    private const int Rate = Instruments.Rate;

    /// <summary>A short pitched tick (hovers, clicks, counts): a sine that drops a little in pitch.</summary>
    public static float[] Tick(int midi, float gain = 0.35f, float seconds = 0.07f)
    {
        var buffer = new float[(int)(seconds * Rate)];
        double f0 = Instruments.Hz(midi), phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            phase += 2 * Math.PI * f0 * (1 + 0.5 * Math.Exp(-t * 80)) / Rate;
            float env = (i < 48 ? i / 48f : 1f) * MathF.Exp(-(float)t * 5f / seconds);
            buffer[i] = (float)Math.Sin(phase) * env * gain;
        }
        return Finish(buffer);
    }

    /// <summary>Bells struck one after another (rewards, coins, wins); <paramref name="spacing"/> seconds apart.</summary>
    public static float[] Chime(int[] notes, float spacing, float gain = 0.3f, float decay = 0.9f)
    {
        var buffer = new float[(int)((spacing * (notes.Length - 1) + decay) * Rate)];
        for (int n = 0; n < notes.Length; n++)
            Instruments.Bell(buffer, (long)(n * spacing * Rate), notes[n], gain * (n == notes.Length - 1 ? 1f : 0.8f), decay, wrap: false);
        return Finish(buffer);
    }

    /// <summary>Plucked notes (card counts, prints, deals).</summary>
    public static float[] Pluck(int[] notes, float spacing, float gain = 0.4f, float decay = 0.45f, ulong seed = 1)
    {
        var buffer = new float[(int)((spacing * (notes.Length - 1) + decay) * Rate)];
        for (int n = 0; n < notes.Length; n++)
            Instruments.Pluck(buffer, (long)(n * spacing * Rate), notes[n], gain, decay, seed + (ulong)n, wrap: false);
        return Finish(buffer);
    }

    /// <summary>A soft low knock (card placed, blocks, punches): a falling sine with a breath of noise.</summary>
    public static float[] Thud(int midi, float gain = 0.5f, float seconds = 0.18f, ulong seed = 3)
    {
        var buffer = new float[(int)(seconds * Rate)];
        var rng = new SynthRandom(seed);
        double f0 = Instruments.Hz(midi), phase = 0;
        float low = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            phase += 2 * Math.PI * f0 * (1 + 1.2 * Math.Exp(-t * 40)) / Rate;
            low += 0.08f * (rng.NextSigned() - low);
            float env = (i < 32 ? i / 32f : 1f) * MathF.Exp(-(float)t * 4.5f / seconds);
            buffer[i] = ((float)Math.Sin(phase) + low * 0.8f) * env * gain;
        }
        return Finish(buffer);
    }

    /// <summary>A swish of filtered noise whose colour rises (<paramref name="rising"/>) or falls (slides, draws, shuffles).</summary>
    public static float[] Swish(bool rising, float seconds = 0.25f, float gain = 0.3f, ulong seed = 5)
    {
        var buffer = new float[(int)(seconds * Rate)];
        var rng = new SynthRandom(seed);
        float low = 0f, band = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = (float)i / buffer.Length;
            float colour = rising ? x : 1f - x;
            float k = 0.02f + 0.25f * colour * colour;
            low += k * (rng.NextSigned() - low);
            band += k * 0.5f * (low - band);
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.15f));
            buffer[i] = (low - band) * env * gain * 2.5f;
        }
        return Finish(buffer);
    }

    /// <summary>A mellow two-note sigh downwards (refusals, losses): a filtered square that glides.</summary>
    public static float[] Sigh(int fromMidi, int toMidi, float seconds = 0.35f, float gain = 0.22f)
    {
        var buffer = new float[(int)(seconds * Rate)];
        double phase = 0;
        float low = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = (float)i / buffer.Length;
            double midi = x < 0.45f ? fromMidi : toMidi + (fromMidi - toMidi) * Math.Max(0, 0.55 - x) * 0.4;
            phase += Instruments.Hz((int)Math.Round(midi)) / Rate;
            if (phase >= 1) phase -= 1;
            float square = phase < 0.5 ? 1f : -1f;
            low += 0.06f * (square - low);
            float env = MathF.Min(1f, x * 40f) * MathF.Min(1f, (1f - x) * 6f) * (x < 0.45f ? 1f : 0.85f);
            buffer[i] = low * env * gain;
        }
        return Finish(buffer);
    }

    /// <summary>A giggle: short "ha" syllables falling in pitch, each a vowel-coloured buzz.</summary>
    public static float[] Laugh(int midi, int syllables, float gain = 0.28f, ulong seed = 9)
    {
        float syllable = 0.13f;
        var buffer = new float[(int)((syllables * syllable + 0.2f) * Rate)];
        var rng = new SynthRandom(seed);
        for (int s = 0; s < syllables; s++)
        {
            double f = Instruments.Hz(midi - s) * (1 + 0.02 * rng.NextSigned());
            long start = (long)(s * syllable * Rate);
            int len = (int)(syllable * 0.8f * Rate);
            for (int i = 0; i < len; i++)
            {
                double t = (double)i / Rate;
                float env = MathF.Sin(MathF.PI * i / len);
                // Two formants of an open "a" over a rich pulse.
                double p = 2 * Math.PI * f * t;
                float v = (float)(Math.Sin(p) + 0.5 * Math.Sin(2 * p) + 0.3 * Math.Sin(3 * p) * Math.Sin(2 * Math.PI * 800 * t) + 0.15 * Math.Sin(5 * p));
                buffer[start + i] += v * env * env * gain * 0.6f;
            }
        }
        return Finish(buffer);
    }

    /// <summary>Joins gestures end to end with an overlap (seconds) between them.</summary>
    public static float[] Join(float overlapSeconds, params float[][] parts)
    {
        int overlap = (int)(overlapSeconds * Rate);
        int total = parts.Sum(p => p.Length) - overlap * (parts.Length - 1);
        var buffer = new float[Math.Max(1, total)];
        int at = 0;
        foreach (var p in parts)
        {
            for (int i = 0; i < p.Length && at + i < buffer.Length; i++) buffer[at + i] += p[i];
            at += p.Length - overlap;
        }
        return Finish(buffer);
    }

    private static float[] Finish(float[] buffer)
    {
        // A 4 ms fade at the end, so a cut-off tail never clicks.
        int fade = Math.Min(buffer.Length, Rate / 250);
        for (int i = 0; i < fade; i++) buffer[buffer.Length - 1 - i] *= (float)i / fade;
        LoopComposer.Limit(buffer);
        return buffer;
    }
}
