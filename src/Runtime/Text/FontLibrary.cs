using Runtime.Logging;
using Runtime.Platform;
using RL = Raylib_cs.Raylib;

namespace Runtime.Text;

/// <summary>
/// Named fonts of the game. <see cref="LoadStandardFonts"/> loads DejaVu Sans (regular and bold) from the
/// system and every TTF/OTF of the packaged fonts folder, each with <see cref="FontCodepoints.All"/>. A font
/// that cannot be loaded logs one line and resolves to raylib's default font (<see cref="StartStandardFonts"/>
/// rasterises them on workers instead, registered on first use). Main thread only; loading needs the window
/// (headless runs get measuring-only fonts).
/// </summary>
public static class FontLibrary
{
    public const string RegularName = "DejaVuSans";
    public const string BoldName = "DejaVuSans-Bold";
    public const int DefaultBaseSize = 48;
    public static readonly string SystemFontDirectory = "/usr/share/fonts/truetype/dejavu";

    private static readonly Dictionary<string, Font> Fonts = new(StringComparer.OrdinalIgnoreCase);
    private static Font? _fallback;
    private static Font? _default;

    /// <summary>Packaged fonts folder (the resources next to the binary).</summary>
    public static string PackagedFontDirectory
    {
        get => _packagedFontDirectory ?? Path.Combine(Runtime.Resources.AppPaths.ResourcesFolder, "fonts");
        set => _packagedFontDirectory = value;
    }

    private static string? _packagedFontDirectory;

    /// <summary>The font texts use when they name none: DejaVu Sans, or the fallback.</summary>
    public static Font Default
    {
        get
        {
            Complete();
            return _default ??= Fonts.GetValueOrDefault(RegularName) ?? Fallback;
        }
    }

    public static Font Bold => Ready.GetValueOrDefault(BoldName) ?? Default;

    /// <summary>raylib's built-in font (ASCII only), or a measuring font when headless.</summary>
    public static Font Fallback
    {
        get
        {
            if (_fallback != null && (_fallback.IsHeadless != AppWindow.IsOpen)) return _fallback;
            _fallback = AppWindow.IsOpen ? new Font("default", RL.GetFontDefault(), owned: false, isFallback: true) : Font.Headless("default", isFallback: true);
            return _fallback;
        }
    }

    public static IReadOnlyCollection<string> Names => Ready.Keys;

    /// <summary>The named font, or <see cref="Default"/> when there is none of that name.</summary>
    public static Font Get(string? name) => name != null && Ready.TryGetValue(name, out var font) ? font : Default;

    public static bool TryGet(string name, out Font font)
    {
        if (Ready.TryGetValue(name, out var found))
        {
            font = found;
            return true;
        }
        font = Default;
        return false;
    }

    /// <summary>Loads the system DejaVu fonts and every packaged font.</summary>
    public static void LoadStandardFonts(int baseSize = DefaultBaseSize)
    {
        StartStandardFonts(baseSize);
        Complete();
    }

    /// <summary>
    /// Starts loading the fonts of <see cref="LoadStandardFonts"/>: their glyphs are rasterised on worker threads
    /// while the first scene is set up, and the fonts are registered (their atlases uploaded) when the library is
    /// first asked for one. Main thread, after the window opened.
    /// </summary>
    public static void StartStandardFonts(int baseSize = DefaultBaseSize)
    {
        Complete();
        var fonts = new List<(string Name, string Path)>
        {
            (RegularName, Path.Combine(SystemFontDirectory, "DejaVuSans.ttf")),
            (BoldName, Path.Combine(SystemFontDirectory, "DejaVuSans-Bold.ttf")),
        };
        if (Directory.Exists(PackagedFontDirectory))
        {
            foreach (var path in Directory.EnumerateFiles(PackagedFontDirectory).Order(StringComparer.Ordinal))
            {
                var ext = Path.GetExtension(path).ToLowerInvariant();
                if (ext is ".ttf" or ".otf") fonts.Add((Path.GetFileNameWithoutExtension(path), path));
            }
        }
        if (!AppWindow.IsOpen)
        {
            foreach (var (name, path) in fonts) Load(name, path, baseSize);
            return;
        }
        // raylib warns about every tall Arabic glyph: quiet while the workers rasterise.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var codepoints = FontCodepoints.ToArray();
        _pending = fonts.Select(f => (f.Name, f.Path,
            File.Exists(f.Path) ? Task.Run(() => RasteriseGlyphs(f.Path, baseSize, codepoints)) : Task.FromResult<RasterisedGlyphs?>(null))).ToList();
        Task.WhenAll(_pending.Select(p => p.Glyphs))
            .ContinueWith(_ => RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning), TaskScheduler.Default);
    }

    private static List<(string Name, string Path, Task<RasterisedGlyphs?> Glyphs)>? _pending;

    // The fonts, with those still being loaded registered first.
    private static Dictionary<string, Font> Ready
    {
        get
        {
            Complete();
            return Fonts;
        }
    }

    /// <summary>Registers the fonts started by <see cref="StartStandardFonts"/>, waiting for their glyphs. Main thread.</summary>
    private static void Complete()
    {
        if (_pending is not { } pending) return;
        _pending = null;
        foreach (var (name, path, glyphs) in pending)
            Register(name, path, () => glyphs.Result is { } g ? Upload(g) : null);
    }

    /// <summary>
    /// Loads (or replaces) a font under <paramref name="name"/>. A missing or unreadable file logs
    /// "[FontLibrary] …" once and registers the fallback under that name.
    /// </summary>
    public static Font Load(string name, string path, int baseSize = DefaultBaseSize)
    {
        Complete();
        return Register(name, path, () => Rasterise(path, baseSize));
    }

    private static Font Register(string name, string path, Func<Raylib_cs.Font?> rasterise)
    {
        Font font;
        if (!File.Exists(path))
        {
            Log.Warning($"[FontLibrary] Font \"{name}\" not found at {path}; using the default font");
            font = Fallback;
        }
        else if (!AppWindow.IsOpen)
        {
            font = Font.Headless(name);
        }
        else
        {
            if (rasterise() is not { } native)
            {
                Log.Warning($"[FontLibrary] Font \"{name}\" could not be read from {path}; using the default font");
                font = Fallback;
            }
            else
            {
                // The base atlas serves text that is not on the pixel grid (world-space labels seen through a
                // camera) and sizes without an atlas of their own: mipmaps filter its shrinking evenly.
                var texture = native.Texture;
                RL.GenTextureMipmaps(ref texture);
                RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
                native.Texture = texture;
                font = new Font(name, native, owned: true, isFallback: false, path);
            }
        }
        if (Fonts.Remove(name, out var old) && !ReferenceEquals(old, font) && !old.IsFallback) old.Dispose();
        Fonts[name] = font;
        if (string.Equals(name, RegularName, StringComparison.OrdinalIgnoreCase)) _default = null;
        return font;
    }

    // Space around each glyph in the atlas, as raylib's own font loading leaves it.
    private const int GlyphPadding = 4;

    /// <summary>
    /// The font file's glyph atlas at <paramref name="pixelSize"/> (bilinear, coverage only), or none when it cannot be
    /// read. As raylib's own loading lays it out, without the copy of every glyph's pixels it keeps beside the atlas:
    /// the glyphs keep their sizes and metrics and draw from the atlas alone. Window needed.
    /// </summary>
    internal static Raylib_cs.Font? Rasterise(string path, int pixelSize) => Rasterise(path, pixelSize, FontCodepoints.ToArray());

    /// <summary>The glyph atlas of <paramref name="codepoints"/> only (see <see cref="Rasterise(string, int)"/>).</summary>
    internal static Raylib_cs.Font? Rasterise(string path, int pixelSize, int[] codepoints)
    {
        // raylib warns about every tall Arabic glyph; those are expected, real failures are checked below.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        try
        {
            return RasteriseGlyphs(path, pixelSize, codepoints) is { } glyphs ? Upload(glyphs) : null;
        }
        finally
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        }
    }

    /// <summary>A font file's glyphs at one size and their atlas image, made without the GL (any thread).</summary>
    private sealed unsafe class RasterisedGlyphs(int pixelSize, int count, Raylib_cs.GlyphInfo* glyphs, Raylib_cs.Rectangle* recs, Raylib_cs.Image atlas)
    {
        public int PixelSize { get; } = pixelSize;
        public int Count { get; } = count;
        public Raylib_cs.GlyphInfo* Glyphs { get; } = glyphs;
        public Raylib_cs.Rectangle* Recs { get; } = recs;
        public Raylib_cs.Image Atlas { get; } = atlas;
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> and their atlas image, or none when the file cannot be read. CPU
    /// only: safe on a worker thread while the main thread draws.
    /// </summary>
    private static unsafe RasterisedGlyphs? RasteriseGlyphs(string path, int pixelSize, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, pixelSize, wanted, codepoints.Length, Raylib_cs.FontType.Default);
        if (glyphs == null) return null;
        Raylib_cs.Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, GlyphPadding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var image = glyphs[i].Image;
            RL.UnloadImage(image);
            glyphs[i].Image = new Raylib_cs.Image { Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        }
        return new RasterisedGlyphs(pixelSize, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>The font of rasterised glyphs, their atlas uploaded (the image freed), or none when the upload failed. Window needed.</summary>
    private static unsafe Raylib_cs.Font? Upload(RasterisedGlyphs rasterised)
    {
        var texture = CoverageTexture.Upload(rasterised.Atlas);
        RL.UnloadImage(rasterised.Atlas);
        var native = new Raylib_cs.Font
        {
            BaseSize = rasterised.PixelSize, GlyphCount = rasterised.Count, GlyphPadding = GlyphPadding, Texture = texture,
            Recs = rasterised.Recs, Glyphs = rasterised.Glyphs,
        };
        if (texture.Id == 0)
        {
            RL.UnloadFont(native);
            return null;
        }
        RL.SetTextureFilter(native.Texture, Raylib_cs.TextureFilter.Bilinear);
        return native;
    }

    /// <summary>Releases every font (before the window closes).</summary>
    public static void UnloadAll()
    {
        Complete();
        foreach (var font in Fonts.Values)
            if (!font.IsFallback) font.Dispose();
        Fonts.Clear();
        _default = null;
        _fallback = null;
    }
}
