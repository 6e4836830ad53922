using System.Text;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Runtime.Text.Shaping;

/// <summary>
/// Shapes Arabic-script runs with HarfBuzz over a font and turns the resulting glyphs back into characters
/// through the font's own cmap, so the output is text (presentation forms) that a plain glyph atlas can draw.
/// Glyphs are mapped back with presentation forms first (Forms-B, then Forms-A), then the base Arabic blocks;
/// a glyph that maps to nothing keeps the characters of its cluster.
/// </summary>
internal sealed class HarfBuzzArabicShaper : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HarfBuzzSharp.Font _font;
    private readonly Dictionary<uint, char> _glyphToChar = [];
    private readonly Lock _gate = new();

    private HarfBuzzArabicShaper(Blob blob, Face face, HarfBuzzSharp.Font font)
    {
        _blob = blob;
        _face = face;
        _font = font;
        AddRange(0xFE70, 0xFEFF);
        AddRange(0xFB50, 0xFDFF);
        AddRange(0x0600, 0x06FF);
        AddRange(0x0750, 0x077F);
    }

    /// <summary>Opens the font; throws when it cannot be read or has no Arabic presentation forms.</summary>
    public static HarfBuzzArabicShaper Open(string fontPath)
    {
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"[ArabicShaper] No shaping font at '{fontPath}'", fontPath);
        var blob = Blob.FromFile(fontPath);
        var face = new Face(blob, 0);
        var font = new HarfBuzzSharp.Font(face);
        var shaper = new HarfBuzzArabicShaper(blob, face, font);
        if (!font.TryGetNominalGlyph(0xFE8D, out _))
        {
            shaper.Dispose();
            throw new InvalidDataException($"[ArabicShaper] '{fontPath}' has no Arabic presentation forms");
        }
        return shaper;
    }

    private void AddRange(int first, int last)
    {
        for (int cp = first; cp <= last; cp++)
        {
            if (_font.TryGetNominalGlyph((uint)cp, out uint glyph) && glyph != 0)
                _glyphToChar.TryAdd(glyph, (char)cp);
        }
    }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool CanDraw(char c)
    {
        lock (_gate) return _font.TryGetNominalGlyph(c, out uint glyph) && glyph != 0;
    }

    public string Shape(string text)
    {
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int start = i;
            bool arabic = ArabicLetters.IsArabicScript(text[i]);
            while (i < text.Length && ArabicLetters.IsArabicScript(text[i]) == arabic) i++;
            if (arabic) ShapeRun(text, start, i - start, sb);
            else sb.Append(text, start, i - start);
        }
        return sb.ToString();
    }

    private void ShapeRun(string text, int start, int length, StringBuilder sb)
    {
        GlyphInfo[] glyphs;
        lock (_gate)
        {
            using var buffer = new HbBuffer();
            buffer.ClusterLevel = ClusterLevel.MonotoneCharacters;
            buffer.AddUtf16(text, start, length);
            buffer.Direction = Direction.RightToLeft;
            buffer.Script = Script.Arabic;
            buffer.Language = new Language("ar");
            _font.Shape(buffer);
            glyphs = buffer.GlyphInfos;
        }

        // A right-to-left buffer comes out in visual order; walk it backwards for logical order.
        int emittedUpTo = start; // characters before this index are written
        for (int g = glyphs.Length - 1; g >= 0; g--)
        {
            int cluster = (int)glyphs[g].Cluster;
            int clusterEnd = ClusterEnd(glyphs, g, start + length);
            if (_glyphToChar.TryGetValue(glyphs[g].Codepoint, out char mapped))
            {
                // The nominal glyph of a letter is its isolated shape; write the isolated presentation form.
                sb.Append(mapped is >= '\u0600' and <= '\u06FF' && clusterEnd - cluster == 1 ? ArabicLetters.Isolated(mapped) : mapped);
                emittedUpTo = Math.Max(emittedUpTo, clusterEnd);
            }
            else if (cluster >= emittedUpTo)
            {
                sb.Append(text, cluster, clusterEnd - cluster);
                emittedUpTo = clusterEnd;
            }
        }
    }

    // End (exclusive, in text indices) of the cluster of glyph g: the next larger cluster value among the glyphs.
    private static int ClusterEnd(GlyphInfo[] glyphs, int g, int runEnd)
    {
        uint cluster = glyphs[g].Cluster;
        uint end = (uint)runEnd;
        foreach (var info in glyphs)
            if (info.Cluster > cluster && info.Cluster < end) end = info.Cluster;
        return (int)end;
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
