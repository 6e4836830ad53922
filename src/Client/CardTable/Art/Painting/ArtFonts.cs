/*
 * Loads typefaces from one fixed system folder and draws centred text with them. The face
 * properties share a lookup that reads a font file on first use and keeps the result in a static
 * dictionary under a lock. Callers therefore receive a shared typeface and must not dispose it.
 */
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>The DejaVu faces the art is drawn with (the system's fonts-dejavu-core); a missing face is an error naming it.</summary>
internal static class ArtFonts
{
    private const string Folder = "/usr/share/fonts/truetype/dejavu";
    private static readonly Dictionary<string, SKTypeface> Loaded = new();

    public static SKTypeface SerifBold => Get("DejaVuSerif-Bold.ttf");
    public static SKTypeface SerifBoldCondensed => Get("DejaVuSerifCondensed-Bold.ttf");
    public static SKTypeface SansBold => Get("DejaVuSans-Bold.ttf");

    private static SKTypeface Get(string file)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(file, out var face)) return face;
            string path = Path.Combine(Folder, file);
            if (!File.Exists(path)) throw new FileNotFoundException($"[ArtFonts] Font not found: {path} (install fonts-dejavu-core)", path);
            face = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"[ArtFonts] Could not read font {path}");
            // Stored only after a successful load, so a missing or unreadable file throws again on
            // the next request and leaves no empty entry behind.
            Loaded[file] = face;
            return face;
        }
    }

    /// <summary>Draws text centred on (x, baseline y).</summary>
    public static void DrawCentered(SKCanvas canvas, string text, float x, float y, SKTypeface face, float size, SKColor color, float scaleX = 1f)
    {
        // The font and paint are created per call and disposed with it; the typeface outlives them
        // in the cache.
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, ScaleX = scaleX };
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }
}
