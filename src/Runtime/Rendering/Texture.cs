using Runtime.Platform;
using RL = Raylib_cs.Raylib;

namespace Runtime.Rendering;

/// <summary>
/// A GPU texture. Loading needs an open window; headless, textures keep their size and draw nothing.
/// Dispose releases the GPU memory (main thread only).
/// </summary>
public sealed partial class Texture : IDisposable
{
    private Raylib_cs.Texture2D _native;
    private bool _ownsNative;
    private TextureFilter _filter = TextureFilter.Bilinear;
    // The window context the texture was made in: its id means nothing in another (a window closed and opened again
    // in one process, as in-process scene tests do).
    private readonly int _context = AppWindow.IsOpen ? AppWindow.ContextGeneration : -1;

    private Texture(Raylib_cs.Texture2D native, int width, int height, bool owns, string name)
    {
        _native = native;
        Width = width;
        Height = height;
        _ownsNative = owns;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }

    /// <summary>The texture lives on the GPU of the open window's context and can be drawn.</summary>
    public bool IsValid => _native.Id != 0 && InItsContext;

    private bool InItsContext => AppWindow.IsOpen && AppWindow.ContextGeneration == _context;

    internal Raylib_cs.Texture2D Native => _native;

    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            _filter = value;
            if (IsValid) RL.SetTextureFilter(_native, value == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : value == TextureFilter.Trilinear ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        }
    }

    /// <summary>Loads a PNG or JPEG file. A missing file is an error naming the path.</summary>
    public static Texture FromFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"[Texture] Image not found: {path}", path);
        return FromEncoded(File.ReadAllBytes(path), Path.GetExtension(path), Path.GetFileName(path));
    }

    /// <summary>Loads a packaged picture by resource path ("images/table.png"); a missing one is an error naming the path.</summary>
    public static Texture FromResource(string resourcePath) =>
        FromEncoded(Runtime.Resources.Resources.ReadBytes(resourcePath), Path.GetExtension(resourcePath), resourcePath);

    /// <summary>Decodes an encoded picture (".png", ".jpg") from memory.</summary>
    public static Texture FromEncoded(byte[] data, string extension, string name = "image")
    {
        if (!AppWindow.IsOpen) return Headless(1, 1, name);
        var image = RL.LoadImageFromMemory(extension.StartsWith('.') ? extension : "." + extension, data);
        if (image.Width == 0) throw new InvalidDataException($"[Texture] Could not decode {name} ({data.Length} bytes, {extension})");
        try
        {
            return FromNativeImage(image, name);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>A texture from RGBA pixels, row 0 at the top.</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba, string name = "pixels") =>
        FromPixels(width, height, rgba, name, keepCpuCopy: false);

    /// <summary>A texture from RGBA pixels, row 0 at the top; with <paramref name="keepCpuCopy"/> it keeps a copy of
    /// its pixels, which <see cref="ReadPixels"/> returns (also headless) without a GPU read-back.</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba, string name, bool keepCpuCopy)
    {
        var texture = Upload(width, height, rgba, name);
        if (keepCpuCopy) texture._cpuPixels = rgba[..(width * height * 4)].ToArray();
        return texture;
    }

    private byte[]? _cpuPixels;

    /// <summary>The texture keeps a CPU copy of its pixels.</summary>
    public bool IsReadable => _cpuPixels != null;

    private static unsafe Texture Upload(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException($"[Texture] {name}: {rgba.Length} bytes for {width}x{height} RGBA");
        if (!AppWindow.IsOpen) return Headless(width, height, name);
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            return FromNativeImage(image, name);
        }
    }

    /// <summary>A one-colour texture (placeholders, tints).</summary>
    public static Texture Solid(Color color, int size = 4)
    {
        var c = color.ToRaylib();
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B; pixels[i + 3] = c.A;
        }
        return FromPixels(size, size, pixels, $"solid {color}");
    }

    internal static Texture FromNativeImage(Raylib_cs.Image image, string name)
    {
        var native = RL.LoadTextureFromImage(image);
        if (native.Id == 0) throw new InvalidOperationException($"[Texture] GPU upload failed for {name}");
        GpuObjects.TextureMade();
        var texture = new Texture(native, native.Width, native.Height, owns: true, name);
        texture.Filter = TextureFilter.Bilinear;
        Owned.Add(texture, null);
        return texture;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, object?> Owned = new();

    /// <summary>The pictures this process holds on the GPU now (name, width, height), for a memory census.</summary>
    public static IEnumerable<(string Name, int Width, int Height)> OnGpu()
    {
        foreach (var (texture, _) in Owned)
            if (texture._ownsNative && texture.IsValid) yield return (texture.Name, texture.Width, texture.Height);
    }

    /// <summary>Wraps a texture owned by someone else (a render texture's colour buffer, stored bottom-up).</summary>
    internal static Texture Borrow(Raylib_cs.Texture2D native, string name, bool bottomUp, bool renderTarget = false) =>
        new(native, native.Width, native.Height, owns: false, name) { IsBottomUp = bottomUp, IsRenderTarget = renderTarget };

    /// <summary>Counts the uploads of new pixels.</summary>
    internal int Version { get; private set; }

    /// <summary>The colour buffer of a render texture: its pixels may change in any frame.</summary>
    internal bool IsRenderTarget { get; private init; }

    /// <summary>Rows are stored bottom-up (render targets); 2D drawing flips them back.</summary>
    public bool IsBottomUp { get; private init; }

    /// <summary>Reads the texture back as RGBA pixels, row 0 at the top. Main thread, open window only.</summary>
    public unsafe byte[] ReadPixels()
    {
        if (_cpuPixels != null) return (byte[])_cpuPixels.Clone();
        if (!IsValid) throw new InvalidOperationException($"[Texture] {Name} is not on the GPU: nothing to read");
        var image = RL.LoadImageFromTexture(_native);
        try
        {
            if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            if (IsBottomUp) RL.ImageFlipVertical(ref image);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static Texture Headless(int width, int height, string name) => new(default, width, height, owns: false, name);

    /// <summary>The picture is the first frame of an animation (a still decode of an animated GIF or WebP).</summary>
    public bool IsFirstFrameOfAnimation { get; set; }

    /// <summary>Dispose was called (also for headless textures, which hold no GPU memory).</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        _cpuPixels = null;
        if (_ownsNative && _native.Id != 0 && InItsContext)
        {
            RL.UnloadTexture(_native);
            GpuObjects.TextureFreed();
        }
        _native = default;
        _ownsNative = false;
    }

    public override string ToString() => $"Texture {Name} {Width}x{Height}";
}
