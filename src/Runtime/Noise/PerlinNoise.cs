namespace Runtime.Noise;

/// <summary>
/// Improved Perlin gradient noise in two dimensions: smooth, deterministic for a given seed, 0.5 at every
/// integer lattice point, and in [0, 1] like the usual game-engine noise function (<see cref="Sample"/>).
/// Instances are immutable and safe on any thread.
/// </summary>
public sealed class PerlinNoise
{
    // Ken Perlin's reference permutation; seed 0 uses it as it is.
    private static readonly byte[] Reference =
    [
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10,
        23, 190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32, 57, 177, 33, 88, 237, 149, 56,
        87, 174, 20, 125, 136, 171, 168, 68, 175, 74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122, 60,
        211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54, 65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132,
        187, 208, 89, 18, 169, 200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64, 52, 217, 226, 250,
        124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212, 207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183,
        170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9, 129, 22, 39, 253, 19, 98, 108, 110,
        79, 113, 224, 232, 178, 185, 112, 104, 218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241, 81,
        51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4,
        150, 254, 138, 236, 205, 93, 222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
    ];

    private readonly byte[] _perm = new byte[512];

    /// <summary>Noise with the reference permutation (seed 0).</summary>
    public static PerlinNoise Default { get; } = new(0);

    /// <summary>Noise whose lattice is shuffled by <paramref name="seed"/>; the same seed always gives the same field.</summary>
    public PerlinNoise(int seed)
    {
        Seed = seed;
        var p = (byte[])Reference.Clone();
        if (seed != 0)
        {
            // A fixed generator (not System.Random, whose sequence may change between runtimes) keeps seeds stable.
            uint state = (uint)seed * 2654435761u + 1u;
            for (int i = p.Length - 1; i > 0; i--)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                int j = (int)(state % (uint)(i + 1));
                (p[i], p[j]) = (p[j], p[i]);
            }
        }
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
    }

    /// <summary>The seed of this field.</summary>
    public int Seed { get; }

    /// <summary>Noise at (x, y) in [0, 1]; 0.5 on the integer lattice.</summary>
    public float Sample(float x, float y) => Math.Clamp((Signed(x, y) + 1f) * 0.5f, 0f, 1f);

    /// <summary>Noise at (x, y) in [-1, 1]; 0 on the integer lattice.</summary>
    public float Signed(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0f;
        double fx = Math.Floor(x), fy = Math.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float xf = (float)(x - fx), yf = (float)(y - fy);
        float u = Fade(xf), v = Fade(yf);

        int aa = _perm[_perm[xi] + yi];
        int ab = _perm[_perm[xi] + yi + 1];
        int ba = _perm[_perm[xi + 1] + yi];
        int bb = _perm[_perm[xi + 1] + yi + 1];

        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        return Lerp(x1, x2, v);
    }

    /// <summary><see cref="Sample"/> of <see cref="Default"/>: the drop-in for an engine's two-dimensional Perlin noise.</summary>
    public static float Noise(float x, float y) => Default.Sample(x, y);

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    // The improved-noise gradient set at z = 0: eight directions of length 1 or sqrt 2.
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
