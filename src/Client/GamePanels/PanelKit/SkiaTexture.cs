/*
 * Runs a painter's drawing callback on an off-screen bitmap and turns the result into a runtime
 * texture, and supplies the antialiased fill and stroke paints those callbacks use. The caller of
 * Fill or Stroke owns the paint and disposes it.
 */
using System.Runtime.InteropServices;
using Runtime.Rendering;
using SkiaSharp;

namespace Client.GamePanels.PanelKit;

/// <summary>Uploads what the panel painters drew: Skia paints premultiplied, the runtime wants straight RGBA rows.</summary>
internal static class SkiaTexture
{
    public static Texture Paint(int width, int height, string name, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        var rgba = new byte[width * height * 4];
        // Pinned because Skia writes through a raw address, which the garbage collector must not
        // move meanwhile; the finally block releases it even if reading throws.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            // Reading into an unpremultiplied format makes Skia divide the alpha back out; a row
            // is width * 4 bytes, with no padding.
            bitmap.PeekPixels().ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul),
                handle.AddrOfPinnedObject(), width * 4);
        }
        finally
        {
            handle.Free();
        }
        return Texture.FromPixels(width, height, rgba, name);
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
}
