using Runtime.Rendering;

namespace Client.ProceduralMusic.Shared;

/// <summary>
/// The music engine's seedable generator (xoshiro128**, seeded through splitmix64), stable across .NET versions and
/// machines. The scene's clock owns one instance; every module, the harmony and the noise tables draw from it, so a
/// module reseeded with its stored seed replays its choices. It is the engine's own: nothing outside the music
/// engine draws from it or is steered by its reseeding.
/// </summary>
public sealed class MusicRandom
{
    private uint _s0, _s1, _s2, _s3;

    public MusicRandom(int seed = 0) => InitState(seed);

    /// <summary>The seed given last.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        Seed = seed;
        ulong z = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref z);
        _s1 = (uint)SplitMix(ref z);
        _s2 = (uint)SplitMix(ref z);
        _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private uint NextUInt()
    {
        uint result = uint.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = uint.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A colour with hue, saturation and value drawn from the given ranges (each within [0, 1]); alpha 1.</summary>
    public Color ColorHSV(float hueMin = 0f, float hueMax = 1f, float saturationMin = 0f, float saturationMax = 1f, float valueMin = 0f, float valueMax = 1f)
    {
        float h = Range(hueMin, hueMax), s = Range(saturationMin, saturationMax), v = Range(valueMin, valueMax);
        float c = v * s, hp = (h - MathF.Floor(h)) * 6f, x = c * (1f - MathF.Abs(hp % 2f - 1f)), m = v - c;
        var (r, g, b) = (int)hp switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, 1f);
    }
}
