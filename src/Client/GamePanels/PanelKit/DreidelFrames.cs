/*
 * Paints a four-coloured spinning top into a fixed set of textures, once, on first request, and
 * serves the same array afterwards. Each frame is computed from its index alone: two body faces
 * share a moving edge, then the handle and tip are drawn at fixed places.
 */
using Runtime.Rendering;
using SkiaSharp;

namespace Client.GamePanels.PanelKit;

/// <summary>The reroll's spinning top as a frame sequence: a four-sided top turning a quarter round over the frames.</summary>
internal static class DreidelFrames
{
    public const int FrameCount = 16;
    private const int Size = 96;
    private static Texture[]? _frames;

    /// <summary>
    /// One texture that is no longer valid makes the whole set be repainted into a new array, so
    /// read this again rather than keeping the list.
    /// </summary>
    public static IReadOnlyList<Texture> Frames => _frames is { } f && f.All(t => t.IsValid) ? f : _frames = Build();

    private static Texture[] Build()
    {
        var faces = new[] { new SKColor(0xE8, 0xB6, 0x4C), new SKColor(0x3F, 0xB8, 0x9A), new SKColor(0xD9, 0x5B, 0x4F), new SKColor(0x8E, 0x7C, 0xE0) };
        var frames = new Texture[FrameCount];
        for (var i = 0; i < FrameCount; i++)
        {
            var turn = i / (float)FrameCount * MathF.PI / 2f;
            frames[i] = SkiaTexture.Paint(Size, Size, "dreidel " + i, canvas =>
            {
                const float cx = Size / 2f;
                // Two visible faces of the body: their widths follow the turn.
                var split = cx + MathF.Sin(turn * 2f - MathF.PI / 2f) * 18f;
                // Integer division moves to the next colour pair every four frames: frame 5 gives
                // 1, so colours 1 and 2; frames 12 to 15 give 3, and the right face wraps to
                // colour 0.
                var face = (int)(i * 4 / FrameCount);
                DrawFace(canvas, cx - 22f, split, faces[face % 4]);
                DrawFace(canvas, split, cx + 22f, faces[(face + 1) % 4]);
                using var handle = SkiaTexture.Fill(new SKColor(0x6B, 0x4A, 0x22));
                canvas.DrawRoundRect(new SKRect(cx - 4f, 8f, cx + 4f, 30f), 3f, 3f, handle);
                using var builder = new SKPathBuilder();
                builder.MoveTo(cx - 22f, 66f);
                builder.LineTo(cx + 22f, 66f);
                builder.LineTo(cx, 88f);
                builder.Close();
                using var tip = builder.Detach();
                using var tipPaint = SkiaTexture.Fill(new SKColor(0xC9, 0x9A, 0x3A));
                canvas.DrawPath(tip, tipPaint);
            });
        }
        return frames;
    }

    private static void DrawFace(SKCanvas canvas, float left, float right, SKColor color)
    {
        // Skips a face too thin to show, or one whose edges have crossed.
        if (right - left < 0.5f) return;
        using var paint = SkiaTexture.Fill(color);
        canvas.DrawRect(new SKRect(left, 28f, right, 66f), paint);
        using var edge = SkiaTexture.Stroke(new SKColor(0, 0, 0, 90), 1.5f);
        canvas.DrawRect(new SKRect(left, 28f, right, 66f), edge);
    }
}
