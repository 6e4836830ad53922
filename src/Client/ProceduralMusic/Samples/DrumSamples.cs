using Client.Sound.Synthesis;

namespace Client.ProceduralMusic.Samples;

/// <summary>
/// The drum music's sample bank, synthesised by our own code and deterministic: kick, snare, closed and open hat,
/// five percussion hits and a click. Rendered once into resources ("music/drums/NAME.wav", 48 kHz mono); the scenes
/// load the files.
/// </summary>
public static class DrumSamples
{
    public const string Folder = "music/drums";
    public const int Rate = Instruments.Rate;

    /// <summary>The bank's names, in a fixed order.</summary>
    public static readonly string[] Names = ["kick", "snare", "hat_closed", "hat_open", "perc_1", "perc_2", "perc_3", "perc_4", "perc_5", "click"];

    /// <summary>The resource path of a sample.</summary>
    public static string PathOf(string name) => Folder + "/" + name + ".wav";

    /// <summary>The mono samples of a sample of the bank.</summary>
    public static float[] Render(string name) => name switch
    {
        "kick" => Draw(0.32f, b => Instruments.Kick(b, 0, 0.9f, false)),
        "snare" => Snare(),
        "hat_closed" => Draw(0.06f, b => Instruments.Hat(b, 0, 0.55f, 11, false)),
        "hat_open" => OpenHat(),
        "perc_1" => Draw(0.2f, b => Instruments.Clap(b, 0, 0.6f, 21, false)),
        "perc_2" => Tone(0.16f, 880f, 520f, 26f, 0.45f),
        "perc_3" => Tone(0.22f, 330f, 240f, 16f, 0.5f),
        "perc_4" => Tone(0.12f, 1480f, 1320f, 40f, 0.3f),
        "perc_5" => EffectSynth.Thud(43, 0.5f, 0.2f, 7),
        "click" => Click(),
        _ => throw new ArgumentException($"[DrumSamples] No sample named '{name}'", nameof(name)),
    };

    private static float[] Draw(float seconds, Action<float[]> draw)
    {
        var buffer = new float[(int)(seconds * Rate)];
        draw(buffer);
        return buffer;
    }

    // Noise through a band with a short tonal body: a tight snare.
    private static float[] Snare()
    {
        var buffer = new float[(int)(0.24f * Rate)];
        var rng = new SynthRandom(31);
        float low = 0f, band = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float n = rng.NextSigned();
            low += 0.45f * (n - low);
            band += 0.05f * (low - band);
            float env = (i < 24 ? i / 24f : 1f) * MathF.Exp(-i / (Rate * 0.055f));
            float body = MathF.Sin(2f * MathF.PI * 185f * i / Rate) * MathF.Exp(-i / (Rate * 0.035f));
            buffer[i] = ((low - band) * 0.75f + body * 0.45f) * env * 0.8f;
        }
        return buffer;
    }

    private static float[] OpenHat()
    {
        var buffer = new float[(int)(0.3f * Rate)];
        var rng = new SynthRandom(13);
        float low = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float n = rng.NextSigned();
            low += 0.35f * (n - low);
            float env = (i < 16 ? i / 16f : 1f) * MathF.Exp(-i / (Rate * 0.09f));
            buffer[i] = (n - low) * env * 0.4f;
        }
        return buffer;
    }

    // A pitched hit gliding from one frequency to another, with an exponential decay.
    private static float[] Tone(float seconds, float fromHz, float toHz, float decay, float gain)
    {
        var buffer = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / Rate;
            double f = toHz + (fromHz - toHz) * Math.Exp(-t * 40);
            phase += 2 * Math.PI * f / Rate;
            float env = (i < 12 ? i / 12f : 1f) * MathF.Exp(-t * decay);
            buffer[i] = (float)Math.Sin(phase) * env * gain;
        }
        return buffer;
    }

    // One full-scale sample and then silence: its onset is exact to the frame.
    private static float[] Click()
    {
        var buffer = new float[480];
        buffer[0] = 1f;
        for (int i = 1; i < 24; i++) buffer[i] = 0.5f * (1f - i / 24f);
        return buffer;
    }
}
