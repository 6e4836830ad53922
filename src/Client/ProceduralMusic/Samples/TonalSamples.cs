using Client.Sound.Synthesis;

namespace Client.ProceduralMusic.Samples;

/// <summary>
/// The tonal instruments' samples, synthesised by our own code and deterministic: a saw bass, a chord pad and a
/// looping drone pad on C (the engine's pitches are rate multipliers of the clip's root), the acid line's four clips
/// {soft, accented} × {bass, octave}, a two-bar drum loop at 124 BPM from the drum bank, and three lighter top loops
/// of it (hats, a shuffle with claps, tom tones; no kick, so they sit over the kick module) that the loop changer
/// steps through. Rendered once into resources ("music/tonal/NAME.wav", 48 kHz mono); the scenes load the files.
/// </summary>
public static class TonalSamples
{
    public const string Folder = "music/tonal";
    public const int Rate = Instruments.Rate;

    /// <summary>The clips' root: C2, a 2.5-cent-flat C so that the drone's partials close their loop exactly.</summary>
    public const float RootHz = 65.5f;

    /// <summary>The drum loop's tempo and length.</summary>
    public const float LoopBpm = 124f;
    public const int LoopBars = 2;

    public static readonly string[] Names =
        ["bass_saw", "chord_pad", "drone_pad", "acid_bass_soft", "acid_bass_accent", "acid_octave_soft", "acid_octave_accent", "drum_loop", "drum_loop_tops", "drum_loop_shuffle", "drum_loop_toms"];

    public static string PathOf(string name) => Folder + "/" + name + ".wav";

    public static float[] Render(string name) => name switch
    {
        "bass_saw" => Saw(RootHz, 1.2f, cutoffHz: 900f, decay: 2.2f, gain: 0.55f),
        "chord_pad" => Pad(RootHz * 2f, 3f),
        "drone_pad" => Drone(),
        "acid_bass_soft" => Acid(RootHz, accent: false),
        "acid_bass_accent" => Acid(RootHz, accent: true),
        "acid_octave_soft" => Acid(RootHz * 2f, accent: false),
        "acid_octave_accent" => Acid(RootHz * 2f, accent: true),
        "drum_loop" => DrumLoop(DrumBeat),
        "drum_loop_tops" => DrumLoop(TopsBeat),
        "drum_loop_shuffle" => DrumLoop(ShuffleBeat),
        "drum_loop_toms" => DrumLoop(TomsBeat),
        _ => throw new ArgumentException($"[TonalSamples] No sample named '{name}'", nameof(name)),
    };

    // A band-limited-enough saw (eight partials) through a one-pole low-pass, with a plucked decay.
    private static float[] Saw(float hz, float seconds, float cutoffHz, float decay, float gain)
    {
        var buffer = new float[(int)(seconds * Rate)];
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        float low = 0f, low2 = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            float v = 0f;
            for (int p = 1; p <= 8; p++) v += (float)Math.Sin(2 * Math.PI * hz * p * t) / p;
            low += k * (v - low);
            low2 += k * (low - low2);
            float env = (i < 96 ? i / 96f : 1f) * MathF.Exp(-(float)t * decay);
            buffer[i] = low2 * env * gain;
        }
        return Fade(buffer, 480);
    }

    // Two slightly detuned soft saws with a slow swell: one chord tone.
    private static float[] Pad(float hz, float seconds)
    {
        var buffer = new float[(int)(seconds * Rate)];
        float k = 1f - MathF.Exp(-2f * MathF.PI * 1400f / Rate);
        float low = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            float v = 0f;
            for (int p = 1; p <= 6; p++)
                v += (float)(Math.Sin(2 * Math.PI * hz * 1.003 * p * t) + Math.Sin(2 * Math.PI * hz * 0.997 * p * t + p)) / (p * 2f);
            low += k * (v - low);
            float attack = MathF.Min((float)t / 0.25f, 1f);
            float env = attack * MathF.Exp(-(float)t * 0.6f);
            buffer[i] = low * env * 0.22f;
        }
        return Fade(buffer, 2400);
    }

    // A four-second loop whose partials all close a whole number of cycles: it repeats without a seam.
    private static float[] Drone()
    {
        const float seconds = 4f;
        var buffer = new float[(int)(seconds * Rate)];
        float[] partials = [RootHz, RootHz * 1.5f, RootHz * 2f, RootHz * 3f, RootHz + 0.25f, RootHz * 2f + 0.25f];
        float[] gains = [0.5f, 0.18f, 0.22f, 0.08f, 0.35f, 0.12f];
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            float v = 0f;
            for (int p = 0; p < partials.Length; p++) v += gains[p] * (float)Math.Sin(2 * Math.PI * partials[p] * t + p * 0.7);
            float breathe = 0.85f + 0.15f * (float)Math.Sin(2 * Math.PI * t / seconds * 2);
            buffer[i] = v * breathe * 0.35f;
        }
        return buffer;
    }

    // A square-ish oscillator through a resonant low-pass whose envelope snaps open: accented notes open further and ring more.
    private static float[] Acid(float hz, bool accent)
    {
        var buffer = new float[(int)(0.45f * Rate)];
        float low = 0f, band = 0f;
        float q = accent ? 0.18f : 0.35f;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            double phase = (hz * t) % 1.0;
            float osc = (float)(phase < 0.5 ? 1.0 : -1.0) * 0.6f + (float)(2 * phase - 1) * 0.4f;
            float cutoff = 180f + (accent ? 2600f : 1100f) * MathF.Exp(-(float)t * (accent ? 9f : 14f));
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, Rate / 6f) / Rate);
            low += f * band;
            float high = osc - low - q * band;
            band += f * high;
            float env = (i < 48 ? i / 48f : 1f) * MathF.Exp(-(float)t * (accent ? 3f : 5f));
            buffer[i] = Math.Clamp(low, -2f, 2f) * env * (accent ? 0.42f : 0.3f);
        }
        return Fade(buffer, 480);
    }

    // Kick on the beats, snare on two and four, closed hats on the eighths, an open hat at the end of each bar.
    private static void DrumBeat(Action<string, double, float> put, int b)
    {
        put("kick", b, 0.6f);
        if (b % 2 == 1) put("snare", b, 0.5f);
        put("hat_closed", b + 0.5, b % 4 == 3 ? 0f : 0.45f);
        put("hat_closed", b, 0.25f);
        if (b % 4 == 3) put("hat_open", b + 0.5, 0.4f);
    }

    // Closed hats on the eighths and sixteenth ghosts, an open hat at the end of each bar.
    private static void TopsBeat(Action<string, double, float> put, int b)
    {
        put("hat_closed", b, 0.3f);
        put("hat_closed", b + 0.25, 0.12f);
        put("hat_closed", b + 0.5, b % 4 == 3 ? 0f : 0.4f);
        put("hat_closed", b + 0.75, 0.14f);
        if (b % 4 == 3) put("hat_open", b + 0.5, 0.35f);
    }

    // Swung hats with a clap on two and four and a rimshot-like tick before the bar.
    private static void ShuffleBeat(Action<string, double, float> put, int b)
    {
        put("hat_closed", b, 0.28f);
        put("hat_closed", b + 2.0 / 3, 0.38f);
        if (b % 2 == 1) put("perc_1", b, 0.3f);
        if (b % 4 == 3) put("perc_4", b + 2.0 / 3, 0.3f);
    }

    // Two tuned toms answering each other, over quarter hats.
    private static void TomsBeat(Action<string, double, float> put, int b)
    {
        put("hat_closed", b + 0.5, 0.3f);
        put(b % 2 == 0 ? "perc_3" : "perc_2", b + 0.75, 0.3f);
        if (b % 4 == 2) put("perc_3", b + 0.25, 0.22f);
        if (b % 8 == 7) put("perc_2", b + 0.5, 0.25f);
    }

    // A two-bar loop whose beats <paramref name="beat"/> fills from the drum bank; rounded up, so the clip spans at
    // least its two bars and the bar count read from its length is exact.
    private static float[] DrumLoop(Action<Action<string, double, float>, int> beat)
    {
        double beatSeconds = 60.0 / LoopBpm;
        int frames = (int)Math.Ceiling(beatSeconds * 4 * LoopBars * Rate);
        var buffer = new float[frames];
        var samples = new Dictionary<string, float[]>(StringComparer.Ordinal);
        void Put(string name, double beats, float gain)
        {
            if (!samples.TryGetValue(name, out var clip)) samples[name] = clip = DrumSamples.Render(name);
            int at = (int)Math.Round(beats * beatSeconds * Rate);
            for (int i = 0; i < clip.Length && at + i < frames; i++) buffer[at + i] += clip[i] * gain;
        }
        for (int b = 0; b < 4 * LoopBars; b++) beat(Put, b);
        return buffer;
    }

    private static float[] Fade(float[] buffer, int frames)
    {
        for (int i = 0; i < Math.Min(frames, buffer.Length); i++) buffer[buffer.Length - 1 - i] *= (float)i / frames;
        return buffer;
    }
}
