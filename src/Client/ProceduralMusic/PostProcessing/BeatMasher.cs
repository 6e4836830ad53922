namespace Client.ProceduralMusic.PostProcessing;

/// <summary>Repeats short windows of notes at a beat offset, with fading velocity and optional pitch steps.</summary>
public sealed class BeatMasher
{
    public float masterChance = 100f;
    public float chance;
    public int maxRepeats;
    public float[] beatOffsets = [];
    public float velocityFade;
    public bool keepOriginal;
    public float volume;
    public int pitchMod;
    public float pitchChance;
    public bool init;

    /// <summary>Editor validation: a new masher gets its starting values once; offsets are kept within ±4 beats.</summary>
    public void Validate()
    {
        if (!init)
        {
            chance = 50f;
            maxRepeats = 2;
            beatOffsets = [-0.125f, -0.125f];
            velocityFade = 0.75f;
            volume = 0.5f;
            pitchChance = 35f;
            init = true;
        }
        for (int i = 0; i < beatOffsets.Length; i++) beatOffsets[i] = Math.Clamp(beatOffsets[i], -4f, 4f);
    }
}
