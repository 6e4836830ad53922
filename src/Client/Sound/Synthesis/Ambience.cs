namespace Client.Sound.Synthesis;

/// <summary>The ambience bed's sounds: a quiet open-fifth drone with a slowly breathing air wash, 16 bars long so it
/// keeps the music's grid, and three sets of distant one-shots (coins, soft arcade blips, soft bell runs).</summary>
internal static class Ambience
{
    public static float[] Bed()
    {
        var buffer = new float[LoopComposer.LoopFrames];
        int bar = (int)(4 * LoopComposer.FramesPerBeat);
        // A drone on A and E, one long pad note per four bars so the swells follow the phrase.
        for (int b = 0; b < LoopComposer.Bars; b += 4)
            foreach (int note in (int[])[45, 52, 57])
                Instruments.Pad(buffer, (long)b * bar, bar * 4, note, 0.05f, 0.05f, wrap: true);
        var rng = new SynthRandom(77);
        float low = 0f, band = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            low += 0.02f * (rng.NextSigned() - low);
            band += 0.004f * (low - band);
            // Four breaths per loop, so the wash joins itself at the loop's end.
            float breath = 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * 4f * i / buffer.Length);
            buffer[i] += (low - band) * 0.35f * breath;
        }
        LoopComposer.Limit(buffer);
        return buffer;
    }

    public static float[]? OneShot(string name)
    {
        int underscore = name.LastIndexOf('_');
        if (underscore < 0 || !int.TryParse(name[(underscore + 1)..], out int v) || v < 1 || v > SoundCatalog.GroupVariants) return null;
        v--;
        return name[..underscore] switch
        {
            "coins" => EffectSynth.Chime([88 + v * 3, 91 + v * 2], 0.07f, 0.12f, 0.5f),
            "arcadeA" => EffectSynth.Pluck([76, 79 + v * 2, 84], 0.09f, 0.18f, 0.35f, (ulong)(500 + v)),
            "arcadeB" => EffectSynth.Chime([69 + v * 2, 72 + v * 2, 76 + v * 2, 81], 0.11f, 0.09f, 0.9f),
            _ => null,
        };
    }
}
