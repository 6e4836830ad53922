using Runtime.Rendering;

namespace Client.Content.Art;

/// <summary>
/// The content screens' own pictures, painted once per run: the packaged zibbet coin ("Images/Zibbets/zibbets_coin"),
/// the chevron of the report reasons ("Icons/icon_chevron_right") and the tap counter's coin and spark particles.
/// </summary>
internal static class ContentArt
{
    public const string CoinPath = "Images/Zibbets/zibbets_coin";
    public const string ChevronPath = "Icons/icon_chevron_right";

    private static readonly Dictionary<string, Texture> Painted = [];

    /// <summary>The picture under a packaged path, painted on first use.</summary>
    public static Texture Get(string path)
    {
        if (Painted.TryGetValue(path, out var t) && Usable(t)) return t;
        t = path switch
        {
            CoinPath => Coin(128),
            ChevronPath => Chevron(48),
            _ => throw new ArgumentException($"[ContentArt] no picture is painted for \"{path}\"", nameof(path)),
        };
        Painted[path] = t;
        return t;
    }

    public static Texture CoinParticle => GetOrPaint("coin-particle", () => Coin(32));

    public static Texture Spark => GetOrPaint("spark", () => Dot(32));

    // A picture painted for a window that has closed since is painted again for the open one.
    private static bool Usable(Texture t) => t.IsValid || !Runtime.Platform.AppWindow.IsOpen;

    private static Texture GetOrPaint(string key, Func<Texture> paint)
    {
        if (Painted.TryGetValue(key, out var t) && Usable(t)) return t;
        t = paint();
        Painted[key] = t;
        return t;
    }

    /// <summary>A gold coin: a rim, a lighter face with a soft highlight and a "Z" stamped in the middle.</summary>
    internal static byte[] CoinPixels(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        var r = size / 2f - 1f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x - c;
            var dy = y - c;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (a <= 0f) continue;
            float red, green, blue;
            if (d > r * 0.82f)
                (red, green, blue) = (0.78f, 0.52f, 0.12f);
            else
            {
                var light = 1f - Math.Clamp((dx + dy) / (2f * r) + 0.5f, 0f, 1f) * 0.35f;
                (red, green, blue) = (0.98f * light, 0.78f * light, 0.25f * light);
                if (InZ(dx / r, dy / r)) (red, green, blue) = (0.70f, 0.44f, 0.08f);
            }
            Put(px, size, x, y, red, green, blue, a);
        }
        return px;
    }

    private static bool InZ(float u, float v)
    {
        const float half = 0.38f, bar = 0.12f;
        if (MathF.Abs(u) > half || MathF.Abs(v) > half) return false;
        if (v < -half + bar || v > half - bar) return true;
        // The diagonal from the top right to the bottom left.
        return MathF.Abs(u + v) < bar * 1.3f;
    }

    private static Texture Coin(int size) => Texture.FromPixels(size, size, CoinPixels(size), "zibbets_coin");

    private static Texture Chevron(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Two strokes meeting at the right: distance to the polyline (0.35, 0.2) → (0.65, 0.5) → (0.35, 0.8).
            var u = x / (float)size;
            var v = y / (float)size;
            var d = MathF.Min(Segment(u, v, 0.36f, 0.2f, 0.64f, 0.5f), Segment(u, v, 0.64f, 0.5f, 0.36f, 0.8f));
            var a = Math.Clamp((0.07f - d) * size, 0f, 1f);
            if (a > 0f) Put(px, size, x, y, 1f, 1f, 1f, a);
        }
        return Texture.FromPixels(size, size, px, "icon_chevron_right");
    }

    private static Texture Dot(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
            var a = Math.Clamp(1f - d, 0f, 1f);
            if (a > 0f) Put(px, size, x, y, 1f, 0.95f, 0.7f, a * a);
        }
        return Texture.FromPixels(size, size, px, "spark");
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        var (vx, vy) = (bx - ax, by - ay);
        var t = Math.Clamp(((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        var (dx, dy) = (px - ax - vx * t, py - ay - vy * t);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static void Put(byte[] px, int size, int x, int y, float r, float g, float b, float a)
    {
        var i = (y * size + x) * 4;
        px[i] = (byte)(r * 255f);
        px[i + 1] = (byte)(g * 255f);
        px[i + 2] = (byte)(b * 255f);
        px[i + 3] = (byte)(a * 255f);
    }
}
