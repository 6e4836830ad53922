using Runtime.Logging;
using Runtime.Platform;
using RL = Raylib_cs.Raylib;

namespace Runtime.Text;

/// <summary>
/// Named fonts of the game. <see cref="LoadStandardFonts"/> loads DejaVu Sans (regular and bold) from the
/// system and every TTF/OTF of the packaged fonts folder, each with <see cref="FontCodepoints.All"/>. A font
/// that cannot be loaded logs one line and resolves to raylib's default font. Main thread only; loading needs
/// the window (headless runs get measuring-only fonts).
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
    public static Font Default => _default ??= Fonts.GetValueOrDefault(RegularName) ?? Fallback;

    public static Font Bold => Fonts.GetValueOrDefault(BoldName) ?? Default;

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

    public static IReadOnlyCollection<string> Names => Fonts.Keys;

    /// <summary>The named font, or <see cref="Default"/> when there is none of that name.</summary>
    public static Font Get(string? name) => name != null && Fonts.TryGetValue(name, out var font) ? font : Default;

    public static bool TryGet(string name, out Font font)
    {
        if (Fonts.TryGetValue(name, out var found))
        {
            font = found;
            return true;
        }
        font = Default;
        return false;
    }

    /// <summary>Loads the system DejaVu fonts and every packaged font (see <see cref="StartStandardFonts"/>).</summary>
    public static void LoadStandardFonts(int baseSize = DefaultBaseSize)
    {
        if (AppWindow.IsOpen)
        {
            LoadStandardFonts(StartStandardFonts(baseSize));
            return;
        }
        foreach (var (name, path) in StandardFontFiles()) Load(name, path, baseSize);
    }

    /// <summary>
    /// Starts rasterising the standard fonts, side by side on threads of their own; the window is not needed yet, so
    /// they may rasterise while it opens. <see cref="LoadStandardFonts(StandardFonts)"/> registers them. Main thread.
    /// </summary>
    public static StandardFonts StartStandardFonts(int baseSize = DefaultBaseSize)
    {
        // The C heap is set before the rasterising threads first allocate from it (the atlases are large blocks).
        NativeHeap.Configure();
        RaylibLog.Install();
        var codepoints = FontCodepoints.ToArray();
        return new StandardFonts([.. StandardFontFiles().Select(f => (f.Name, f.Path, Task.Factory.StartNew(
            () => RasteriseAtlas(f.Path, baseSize, codepoints, mipmapped: true),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)))]);
    }

    /// <summary>
    /// Registers the fonts <paramref name="started"/> rasterises, in their order, once all are done: their atlases
    /// uploaded when the window is open, measuring-only fonts when headless. Main thread.
    /// </summary>
    public static void LoadStandardFonts(StandardFonts started)
    {
        Task.WaitAll([.. started.Fonts.Select(f => f.Rasterising)]);
        foreach (var (name, path, rasterising) in started.Fonts)
        {
            var rasterised = rasterising.Result;
            if (!AppWindow.IsOpen)
            {
                rasterised?.Dispose();
                rasterised = null;
            }
            Register(name, path, () => rasterised is null ? null : Upload(rasterised));
        }
    }

    /// <summary>The standard fonts being rasterised (<see cref="StartStandardFonts"/>).</summary>
    public sealed class StandardFonts
    {
        internal StandardFonts(IReadOnlyList<(string Name, string Path, Task<RasterisedAtlas?> Rasterising)> fonts) => Fonts = fonts;

        internal IReadOnlyList<(string Name, string Path, Task<RasterisedAtlas?> Rasterising)> Fonts { get; }

        /// <summary>Frees what was rasterised when the fonts will not be loaded (the window did not open).</summary>
        public void Abandon()
        {
            foreach (var (_, _, rasterising) in Fonts)
                rasterising.ContinueWith(static t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
    }

    /// <summary>DejaVu Sans and its bold, then the packaged fonts in name order.</summary>
    private static List<(string Name, string Path)> StandardFontFiles()
    {
        var files = new List<(string Name, string Path)>
        {
            (RegularName, Path.Combine(SystemFontDirectory, "DejaVuSans.ttf")),
            (BoldName, Path.Combine(SystemFontDirectory, "DejaVuSans-Bold.ttf")),
        };
        if (!Directory.Exists(PackagedFontDirectory)) return files;
        foreach (var path in Directory.EnumerateFiles(PackagedFontDirectory).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is ".ttf" or ".otf") files.Add((Path.GetFileNameWithoutExtension(path), path));
        }
        return files;
    }

    /// <summary>
    /// Loads (or replaces) a font under <paramref name="name"/>. A missing or unreadable file logs
    /// "[FontLibrary] …" once and registers the fallback under that name.
    /// </summary>
    public static Font Load(string name, string path, int baseSize = DefaultBaseSize) =>
        Register(name, path, () => Rasterise(path, baseSize, FontCodepoints.ToArray(), mipmapped: true));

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
        else if (rasterise() is { } native)
        {
            // The base atlas is mipmapped: it serves text that is not on the pixel grid (world-space labels seen
            // through a camera) and sizes without an atlas of their own, and mipmaps filter its shrinking evenly.
            font = new Font(name, native, owned: true, isFallback: false, path);
        }
        else
        {
            Log.Warning($"[FontLibrary] Font \"{name}\" could not be read from {path}; using the default font");
            font = Fallback;
        }
        if (Fonts.Remove(name, out var old) && !ReferenceEquals(old, font) && !old.IsFallback) old.Dispose();
        Fonts[name] = font;
        if (string.Equals(name, RegularName, StringComparison.OrdinalIgnoreCase)) _default = null;
        return font;
    }

    // Space around each glyph in the atlas, as raylib's own font loading leaves it.
    private const int GlyphPadding = 4;

    /// <summary>
    /// The font file's glyph atlas of <paramref name="codepoints"/> at <paramref name="pixelSize"/> (coverage only;
    /// trilinear over its mipmaps when <paramref name="mipmapped"/>, else bilinear), or none when it cannot be read. As
    /// raylib's own loading lays it out, without the copy of every glyph's pixels it keeps beside the atlas: the glyphs
    /// keep their sizes and metrics and draw from the atlas alone. Window needed.
    /// </summary>
    internal static Raylib_cs.Font? Rasterise(string path, int pixelSize, int[] codepoints, bool mipmapped = false) =>
        RasteriseAtlas(path, pixelSize, codepoints, mipmapped) is { } rasterised ? Upload(rasterised) : null;

    /// <summary>A font file's glyphs at one size with their atlas image and its coverage: all of an atlas but the GL
    /// texture. Until <see cref="Upload"/> takes them, the native blocks are this object's.</summary>
    internal sealed unsafe class RasterisedAtlas(int pixelSize, int count, Raylib_cs.GlyphInfo* glyphs, Raylib_cs.Rectangle* recs,
        Raylib_cs.Image atlas, CoverageImage? coverage) : IDisposable
    {
        public readonly int PixelSize = pixelSize;
        public readonly int Count = count;
        public readonly Raylib_cs.GlyphInfo* Glyphs = glyphs;
        public readonly Raylib_cs.Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
        public readonly CoverageImage? Coverage = coverage;
        public readonly bool Mipmapped = coverage is { Levels: > 1 };

        /// <summary>Frees the native blocks of an atlas that is not uploaded.</summary>
        public void Dispose()
        {
            Coverage?.Dispose();
            RL.UnloadImage(Atlas);
            RL.UnloadFontData(Glyphs, Count);
            RL.MemFree(Recs);
        }
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/>, their atlas and its coverage (with its mipmaps when
    /// <paramref name="mipmapped"/>), or none when the file cannot be read. CPU only: any thread, no window needed.
    /// </summary>
    private static unsafe RasterisedAtlas? RasteriseAtlas(string path, int pixelSize, int[] codepoints, bool mipmapped)
    {
        // The file is read into native memory and freed once its glyphs are out: an atlas made for a new size in
        // the middle of play would otherwise put the whole font file (about 0.7 MB) on the managed heap in that frame.
        var length = 0;
        var file = RL.LoadFileData(path, ref length);
        if (file == null) return null;
        Raylib_cs.GlyphInfo* glyphs;
        try
        {
            if (length <= 0) return null;
            fixed (int* wanted = codepoints)
                glyphs = RL.LoadFontData(file, length, pixelSize, wanted, codepoints.Length, Raylib_cs.FontType.Default);
        }
        finally
        {
            RL.UnloadFileData(file);
        }
        if (glyphs == null) return null;
        Raylib_cs.Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, GlyphPadding, 0);
        CropToGlyphs(ref atlas, recs, codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var image = glyphs[i].Image;
            RL.UnloadImage(image);
            glyphs[i].Image = new Raylib_cs.Image { Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        }
        return new RasterisedAtlas(pixelSize, codepoints.Length, glyphs, recs, atlas, CoverageImage.Of(atlas, mipmapped));
    }

    /// <summary>
    /// Cuts the rows below the last glyph off the atlas. raylib makes the atlas a power of two on each side, and the two
    /// standard fonts' glyphs fill only about half of their 2048 × 2048: the rest is texture memory and upload time for
    /// nothing. The glyphs keep their places, and a glyph's padding stays inside the atlas.
    /// </summary>
    private static unsafe void CropToGlyphs(ref Raylib_cs.Image atlas, Raylib_cs.Rectangle* recs, int count)
    {
        var used = 0f;
        for (var i = 0; i < count; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height);
        // Whole blocks of four rows, so the first mipmap levels halve evenly.
        var height = Math.Min(atlas.Height, ((int)MathF.Ceiling(used) + GlyphPadding + 3) / 4 * 4);
        if (height <= 0 || height >= atlas.Height) return;
        fixed (Raylib_cs.Image* image = &atlas)
            RL.ImageCrop(image, new Raylib_cs.Rectangle(0, 0, atlas.Width, height));
    }

    /// <summary>The font of a rasterised atlas with its texture uploaded (the images freed, the glyphs handed to the
    /// font), or none when the upload failed. Main thread, window needed.</summary>
    private static unsafe Raylib_cs.Font? Upload(RasterisedAtlas rasterised)
    {
        Raylib_cs.Texture2D texture;
        try
        {
            texture = CoverageTexture.Upload(rasterised.Atlas, rasterised.Coverage);
        }
        finally
        {
            rasterised.Coverage?.Dispose();
            RL.UnloadImage(rasterised.Atlas);
        }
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
        RL.SetTextureFilter(native.Texture, rasterised.Mipmapped ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        return native;
    }

    /// <summary>Releases every font (before the window closes).</summary>
    public static void UnloadAll()
    {
        foreach (var font in Fonts.Values)
            if (!font.IsFallback) font.Dispose();
        Fonts.Clear();
        _default = null;
        _fallback = null;
    }
}
