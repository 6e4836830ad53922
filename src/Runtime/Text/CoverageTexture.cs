using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Runtime.Text;

/// <summary>
/// A glyph atlas uploaded as one coverage byte a texel, read by every shader as white with that coverage as alpha
/// (the GL's texture swizzle). Half the memory of the grey-and-alpha atlas raylib makes, whose grey is always white.
/// Main thread, with the window's context current.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int Red = 0x1903, One = 1;

    private static int _context = -1;
    private static delegate* unmanaged[Cdecl]<int, int, int, void> _texParameteri;

    /// <summary>
    /// The texture of <paramref name="coverage"/>, all its levels (see <see cref="CoverageImage"/>); without coverage, or
    /// where the GL offers no swizzle, <paramref name="atlas"/> as it is (mipmapped by the GL when the coverage has
    /// levels). The images stay the caller's.
    /// </summary>
    public static Texture2D Upload(Image atlas, CoverageImage? coverage)
    {
        if (coverage is null || !Load())
        {
            var plain = RL.LoadTextureFromImage(atlas);
            if (plain.Id != 0 && coverage is { Levels: > 1 }) RL.GenTextureMipmaps(ref plain);
            return plain;
        }
        var image = new Image { Data = coverage.Data, Width = coverage.Width, Height = coverage.Height, Mipmaps = coverage.Levels, Format = PixelFormat.UncompressedGrayscale };
        var texture = RL.LoadTextureFromImage(image);
        if (texture.Id == 0) return texture;
        Rlgl.EnableTexture(texture.Id);
        _texParameteri(Texture2D, SwizzleR, One);
        _texParameteri(Texture2D, SwizzleG, One);
        _texParameteri(Texture2D, SwizzleB, One);
        _texParameteri(Texture2D, SwizzleA, Red);
        Rlgl.DisableTexture();
        return texture;
    }

    private static bool Load()
    {
        if (_context == Platform.AppWindow.ContextGeneration) return _texParameteri != null;
        _context = Platform.AppWindow.ContextGeneration;
        _texParameteri = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library)) return false;
        if (NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var slot))
            _texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)*(nint*)slot;
        return _texParameteri != null;
    }
}
