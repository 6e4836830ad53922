using System.Numerics;
using Runtime.Geometry;
using Runtime.Platform;
using Runtime.Text;
using RL = Raylib_cs.Raylib;

namespace Runtime.Rendering;

/// <summary>
/// Immediate 2D drawing in GUI points (top-left origin, y down) over the 3D picture. Valid only inside the
/// Draw phase (canvas, overlay and debug-label passes); headless, every call does nothing.
/// </summary>
public static class Draw2D
{
    private static bool Active => AppWindow.IsOpen;

    public static void Rect(Rect rect, Color color)
    {
        if (!Active || color.A <= 0f) return;
        RL.DrawRectangleRec(ToNative(rect), color.ToRaylib());
    }

    public static void RectOutline(Rect rect, float thickness, Color color)
    {
        if (!Active || color.A <= 0f) return;
        RL.DrawRectangleLinesEx(ToNative(rect), thickness, color.ToRaylib());
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels.</summary>
    public static void RoundedRect(Rect rect, float radius, Color color, int segments = 8)
    {
        if (!Active || color.A <= 0f) return;
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0f) return;
        var roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        RL.DrawRectangleRounded(ToNative(rect), roundness, segments, color.ToRaylib());
    }

    public static void RoundedRectOutline(Rect rect, float radius, float thickness, Color color, int segments = 8)
    {
        if (!Active || color.A <= 0f) return;
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0f) return;
        var roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        RL.DrawRectangleRoundedLinesEx(ToNative(rect), roundness, segments, thickness, color.ToRaylib());
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void VerticalGradient(Rect rect, Color top, Color bottom)
    {
        if (!Active) return;
        RL.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), top.ToRaylib(), bottom.ToRaylib());
    }

    public static void Circle(Vector2 centre, float radius, Color color)
    {
        if (!Active || color.A <= 0f) return;
        RL.DrawCircleV(centre, radius, color.ToRaylib());
    }

    public static void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!Active || color.A <= 0f) return;
        RL.DrawLineEx(from, to, thickness, color.ToRaylib());
    }

    /// <summary>Draws the whole texture stretched over <paramref name="rect"/>, tinted.</summary>
    public static void Texture(Texture texture, Rect rect, Color tint)
    {
        if (!Active || !texture.IsValid) return;
        var source = new Raylib_cs.Rectangle(0, 0, texture.Width, texture.IsBottomUp ? -texture.Height : texture.Height);
        RL.DrawTexturePro(texture.Native, source, ToNative(rect), Vector2.Zero, 0f, tint.ToRaylib());
    }

    /// <summary>Draws the part <paramref name="source"/> (texture pixels, top-left origin) over <paramref name="rect"/>.</summary>
    public static void Texture(Texture texture, Rect source, Rect rect, Color tint)
    {
        if (!Active || !texture.IsValid) return;
        var src = texture.IsBottomUp
            ? new Raylib_cs.Rectangle(source.X, texture.Height - source.YMax, source.Width, -source.Height)
            : ToNative(source);
        RL.DrawTexturePro(texture.Native, src, ToNative(rect), Vector2.Zero, 0f, tint.ToRaylib());
    }

    /// <summary>Text with its top-left corner at <paramref name="position"/>.</summary>
    public static void Text(string text, Vector2 position, float size, Color color, Font? font = null, float spacing = 0f)
    {
        if (!Active) return;
        (font ?? FontLibrary.Default).Draw(text, position, size, color, spacing);
    }

    /// <summary>Text anchored inside <paramref name="rect"/>; returns the drawn block's size.</summary>
    public static Vector2 Text(string text, Rect rect, TextAnchor anchor, float size, Color color, Font? font = null, float spacing = 0f)
    {
        font ??= FontLibrary.Default;
        var measured = font.Measure(text, size, spacing);
        if (Active)
        {
            var alignment = ((int)anchor % 3) / 2f;
            font.Draw(text, TextLayout.Place(rect, measured, anchor), size, color, spacing, alignment, measured.X);
        }
        return measured;
    }

    /// <summary>Restricts drawing to <paramref name="rect"/> until <see cref="EndClip"/>.</summary>
    public static void BeginClip(Rect rect)
    {
        if (!Active) return;
        RL.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
    }

    public static void EndClip()
    {
        if (!Active) return;
        RL.EndScissorMode();
    }

    private static Raylib_cs.Rectangle ToNative(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
