using Runtime.Noise;

namespace Client.CardTable.Visuals;

/// <summary>Seeded fractal noise for the textures drawn in code, stretched to use the whole 0..1 range.</summary>
internal static class Noise
{
    public static float Fbm(float x, float y, int seed)
    {
        var field = new PerlinNoise(seed);
        var sum = 0f;
        var amplitude = 0.5f;
        for (var octave = 0; octave < 4; octave++)
        {
            sum += amplitude * field.Signed(x + octave * 17.3f, y - octave * 9.1f);
            x *= 2.03f;
            y *= 2.03f;
            amplitude *= 0.5f;
        }
        return Math.Clamp(0.5f + sum * 1.4f, 0f, 1f);
    }
}
