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
    /// The texture of a grey-and-alpha <paramref name="atlas"/> as coverage only, or the atlas as it is where the GL
    /// offers no swizzle. The image stays the caller's.
    /// </summary>
    public static Texture2D Upload(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || !Load()) return RL.LoadTextureFromImage(atlas);
        var texels = atlas.Width * atlas.Height;
        var coverage = (byte*)NativeMemory.Alloc((nuint)texels);
        try
        {
            var grayAlpha = (byte*)atlas.Data;
            for (var i = 0; i < texels; i++) coverage[i] = grayAlpha[2 * i + 1];
            var image = new Image { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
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
        finally
        {
            NativeMemory.Free(coverage);
        }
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
