using System.Text;
using Runtime.Logging;

namespace Runtime.Text.Shaping;

/// <summary>
/// The Arabic and Persian letter-shaping routine: joins letters into their contextual presentation forms
/// (U+FB50–U+FDFF, U+FE70–U+FEFF) with the lam-alef ligatures, and returns them in logical order; putting them
/// in display order is the caller's job. Characters outside the Arabic script pass through unchanged.
/// HarfBuzz over the shaping font does the joining when it can be loaded; otherwise the built-in joining tables
/// do, with the same result. Any thread.
/// </summary>
public static class ArabicShaper
{
    /// <summary>The font HarfBuzz shapes with (DejaVu Sans carries the Arabic presentation forms).</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Codepoint ranges (inclusive) the shaper writes Arabic letters into: Presentation Forms-A and -B.
    /// A font atlas that draws shaped text loads both.</summary>
    public static IReadOnlyList<(int First, int Last)> PresentationFormRanges { get; } = [(0xFB50, 0xFDFF), (0xFE70, 0xFEFF)];

    private static readonly Lock Gate = new();
    private static string _fontPath = DefaultFontPath;
    private static HarfBuzzArabicShaper? _harfBuzz;
    private static bool _harfBuzzTried;

    /// <summary>Font used by the HarfBuzz path; changing it reopens the shaper on next use.</summary>
    public static string FontPath
    {
        get { lock (Gate) return _fontPath; }
        set
        {
            lock (Gate)
            {
                _fontPath = value;
                _harfBuzz?.Dispose();
                _harfBuzz = null;
                _harfBuzzTried = false;
            }
        }
    }

    /// <summary>The engine in use (opens HarfBuzz on first ask).</summary>
    public static ArabicShapingBackend Backend => HarfBuzz is null ? ArabicShapingBackend.Table : ArabicShapingBackend.HarfBuzz;

    /// <summary>Shapes with marks kept and combined and Western digits.</summary>
    public static string Shape(string logicalText) => Shape(logicalText, ArabicShapingOptions.Default);

    /// <summary>Shapes <paramref name="logicalText"/>; null and empty come back unchanged.</summary>
    public static string Shape(string logicalText, ArabicShapingOptions options)
    {
        if (string.IsNullOrEmpty(logicalText)) return logicalText;
        var hb = HarfBuzz;
        return hb is null ? Shape(logicalText, options, ArabicShapingBackend.Table) : Finish(hb.Shape(Prepare(logicalText, options)), options, hb);
    }

    /// <summary>Shapes with a chosen engine (tests compare the two). Throws when HarfBuzz is asked for and unavailable.</summary>
    internal static string Shape(string logicalText, ArabicShapingOptions options, ArabicShapingBackend backend)
    {
        if (string.IsNullOrEmpty(logicalText)) return logicalText;
        string prepared = Prepare(logicalText, options);
        var hb = HarfBuzz;
        string shaped = backend == ArabicShapingBackend.HarfBuzz
            ? (hb ?? throw new InvalidOperationException("[ArabicShaper] HarfBuzz shaping is unavailable")).Shape(prepared)
            : ArabicTableShaper.Shape(prepared);
        return Finish(shaped, options, hb);
    }

    private static HarfBuzzArabicShaper? HarfBuzz
    {
        get
        {
            lock (Gate)
            {
                if (_harfBuzzTried) return _harfBuzz;
                _harfBuzzTried = true;
                try
                {
                    _harfBuzz = HarfBuzzArabicShaper.Open(_fontPath);
                }
                catch (Exception ex) when (ex is IOException or InvalidDataException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
                {
                    Log.Warning($"[ArabicShaper] HarfBuzz shaping unavailable ({ex.Message}); using the built-in joining tables");
                }
                return _harfBuzz;
            }
        }
    }

    // Dropped marks never take part in joining, so they go before shaping.
    private static string Prepare(string text, ArabicShapingOptions options)
    {
        if (options.ShowTashkeel) return text;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            if (!ArabicLetters.IsMark(c)) sb.Append(c);
        return sb.ToString();
    }

    // The shadda pairs are combined only where the shaping font draws the combined character (DejaVu Sans has
    // none of U+FC5E–U+FC63, and a missing glyph is worse than two marks); without a font, always.
    private static string Finish(string shaped, ArabicShapingOptions options, HarfBuzzArabicShaper? font)
    {
        if (!options.CombineTashkeel && !options.UseHinduNumbers) return shaped;
        var sb = new StringBuilder(shaped.Length);
        for (int i = 0; i < shaped.Length; i++)
        {
            char c = shaped[i];
            if (options.CombineTashkeel && i + 1 < shaped.Length)
            {
                char d = shaped[i + 1];
                // Shaping engines may put the vowel before or after the shadda; both pairs combine.
                if (((c == ArabicLetters.Shadda && ArabicLetters.TryCombineShadda(d, out char combined))
                        || (d == ArabicLetters.Shadda && ArabicLetters.TryCombineShadda(c, out combined)))
                    && (font is null || font.CanDraw(combined)))
                {
                    sb.Append(combined);
                    i++;
                    continue;
                }
            }
            if (options.UseHinduNumbers && c is >= '0' and <= '9') c = (char)('\u0660' + (c - '0'));
            sb.Append(c);
        }
        return sb.ToString();
    }
}
