using System.Numerics;
using Client.ProceduralMusic.Modules;

namespace Client.ProceduralMusic.Drums;

/// <summary>
/// The density-disorder beat the hats and the percussion share: n hits per beat, the first on the beat, the later ones
/// on the off-beat unless the distortion moves them to a random step. With one division per beat there is no
/// off-beat inside the beat, so later hits are skipped instead of dividing by zero.
/// </summary>
internal static class DensityPattern
{
    public static void FillBeat(SoundModule module, BeatInstance beat, Vector2 density, float distortion, int divisions, Func<float, int> output)
    {
        var random = module.Random;
        int n = (int)random.Range(density.X, density.Y);
        int half = divisions / 2;
        for (int j = 0; j < n; j++)
        {
            float? position = j == 0 ? 0f : half > 0 ? 1f / half : null;
            float threshold = distortion + (j >= 2 ? j * 20f : 0f);
            if (threshold > random.Range(0, 100)) position = (float)random.Range(0, divisions) / divisions;
            if (position is not { } x || beat.noteFractionOffsets.Contains(x)) continue;
            BeatInstance.AddNoteToBeatInstance(beat, x, output(x), 1f, 1f, false, -1f, 0);
        }
    }
}
