using Runtime.Media;

namespace Client.DevTools.Creation;

/// <summary>
/// Pictures to pick in creation runs, drawn here: a 4000 × 3000 JPEG seascape ("wave"), a 1350 × 2400 PNG portrait
/// and a 600 × 600 PNG square, each a sky gradient with a sun and rolling waves in its own colours, so crops and
/// scalings show where they came from. Written once into a folder the gallery then lists. Any thread.
/// </summary>
public static class CreationFixtures
{
    public const string Landscape = "wave-4000x3000.jpg", Portrait = "tower-1350x2400.png", Square = "moon-600x600.png";

    /// <summary>Writes the three pictures into <paramref name="folder"/> (kept when already there) and returns it.</summary>
    public static string WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        Write(folder, Landscape, () => JpegEncoder.Encode(4000, 3000, Draw(4000, 3000, 0), 88));
        Write(folder, Portrait, () => PngEncoder.Encode(1350, 2400, Draw(1350, 2400, 1)));
        Write(folder, Square, () => PngEncoder.Encode(600, 600, Draw(600, 600, 2)));
        return folder;
    }

    private static void Write(string folder, string name, Func<byte[]> encode)
    {
        var path = Path.Combine(folder, name);
        if (!File.Exists(path)) File.WriteAllBytes(path, encode());
    }

    private static readonly (byte R, byte G, byte B)[][] Palettes =
    [
        [(255, 148, 77), (255, 214, 120), (30, 108, 160), (12, 52, 96), (255, 244, 214)],
        [(74, 42, 140), (228, 96, 150), (24, 40, 88), (10, 16, 44), (255, 226, 160)],
        [(12, 20, 48), (46, 78, 150), (20, 70, 80), (6, 30, 40), (236, 240, 255)],
    ];

    /// <summary>RGBA rows from the top: sky, sun, and three bands of waves.</summary>
    public static byte[] Draw(int width, int height, int palette)
    {
        var p = Palettes[palette % Palettes.Length];
        var pixels = new byte[width * height * 4];
        var horizon = height * 0.56f;
        float sunX = width * 0.68f, sunY = height * 0.36f, sunR = Math.Min(width, height) * 0.13f;
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                float r, g, b;
                var wave = horizon + MathF.Sin(x / (float)width * 18f) * height * 0.012f;
                if (y < wave)
                {
                    var t = y / horizon;
                    (r, g, b) = Mix(p[0], p[1], t);
                    var d = MathF.Sqrt((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY));
                    if (d < sunR) (r, g, b) = (p[4].R, p[4].G, p[4].B);
                    else if (d < sunR * 1.6f) (r, g, b) = Blend((r, g, b), p[4], 0.35f * (1f - (d - sunR) / (sunR * 0.6f)));
                }
                else
                {
                    var t = (y - wave) / (height - wave);
                    (r, g, b) = Mix(p[2], p[3], t);
                    var crest = MathF.Sin(x / (float)width * 40f + t * 60f) * MathF.Sin(t * 31f);
                    if (crest > 0.82f) (r, g, b) = Blend((r, g, b), p[4], 0.55f);
                }
                var i = (y * width + x) * 4;
                pixels[i] = (byte)r;
                pixels[i + 1] = (byte)g;
                pixels[i + 2] = (byte)b;
                pixels[i + 3] = 255;
            }
        });
        return pixels;
    }

    private static (float, float, float) Mix((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static (float, float, float) Blend((float R, float G, float B) a, (byte R, byte G, byte B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
