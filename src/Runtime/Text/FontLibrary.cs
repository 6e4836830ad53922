using System.Runtime.InteropServices;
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

    /// <summary>Loads the system DejaVu fonts and every packaged font.</summary>
    public static void LoadStandardFonts(int baseSize = DefaultBaseSize)
    {
        Load(RegularName, Path.Combine(SystemFontDirectory, "DejaVuSans.ttf"), baseSize);
        Load(BoldName, Path.Combine(SystemFontDirectory, "DejaVuSans-Bold.ttf"), baseSize);
        if (!Directory.Exists(PackagedFontDirectory)) return;
        foreach (var path in Directory.EnumerateFiles(PackagedFontDirectory).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is ".ttf" or ".otf") Load(Path.GetFileNameWithoutExtension(path), path, baseSize);
        }
    }

    /// <summary>
    /// Loads (or replaces) a font under <paramref name="name"/>. A missing or unreadable file logs
    /// "[FontLibrary] …" once and registers the fallback under that name.
    /// </summary>
    public static Font Load(string name, string path, int baseSize = DefaultBaseSize)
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
            if (Rasterise(path, baseSize) is not { } native)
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
    internal static unsafe Raylib_cs.Font? Rasterise(string path, int pixelSize, int[] codepoints)
    {
        // The file is read into native memory and freed once its glyphs are out: an atlas made for a new size in
        // the middle of play would otherwise put the whole font file (about 0.7 MB) on the managed heap in that frame.
        var file = ReadNative(path, out var length);
        if (file == null) return null;
        // raylib warns about every tall Arabic glyph; those are expected, real failures are checked below.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        try
        {
            Raylib_cs.GlyphInfo* glyphs;
            fixed (int* wanted = codepoints)
                glyphs = RL.LoadFontData(file, length, pixelSize, wanted, codepoints.Length, Raylib_cs.FontType.Default);
            NativeMemory.Free(file);
            file = null;
            if (glyphs == null) return null;
            Raylib_cs.Rectangle* recs;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, GlyphPadding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var image = glyphs[i].Image;
                RL.UnloadImage(image);
                glyphs[i].Image = new Raylib_cs.Image { Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
            }
            var texture = CoverageTexture.Upload(atlas);
            RL.UnloadImage(atlas);
            var native = new Raylib_cs.Font
            {
                BaseSize = pixelSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs,
            };
            if (texture.Id == 0)
            {
                RL.UnloadFont(native);
                return null;
            }
            RL.SetTextureFilter(native.Texture, Raylib_cs.TextureFilter.Bilinear);
            return native;
        }
        finally
        {
            NativeMemory.Free(file);
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        }
    }

    /// <summary>The whole file in memory from <see cref="NativeMemory.Alloc(nuint)"/> (the caller frees it), or null
    /// when it cannot be read.</summary>
    private static unsafe byte* ReadNative(string path, out int length)
    {
        length = 0;
        byte* data = null;
        try
        {
            using var handle = File.OpenHandle(path);
            var size = RandomAccess.GetLength(handle);
            if (size is <= 0 or > int.MaxValue) return null;
            data = (byte*)NativeMemory.Alloc((nuint)size);
            var span = new Span<byte>(data, (int)size);
            for (var read = 0; read < span.Length;)
            {
                var n = RandomAccess.Read(handle, span[read..], read);
                if (n <= 0)
                {
                    NativeMemory.Free(data);
                    return null;
                }
                read += n;
            }
            length = span.Length;
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            NativeMemory.Free(data);
            return null;
        }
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
