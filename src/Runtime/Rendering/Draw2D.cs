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
        // A box on whole pixels has no partly covered pixels, so only boxes between pixels need the smooth path.
        if (!OnWholePixels(rect, 0f) && SmoothShapes.Active) Box(rect, 0f, 0f, color);
        else RL.DrawRectangleRec(ToNative(rect), color.ToRaylib());
    }

    /// <summary>An outline drawn inside <paramref name="rect"/>.</summary>
    public static void RectOutline(Rect rect, float thickness, Color color)
    {
        if (!Active || color.A <= 0f) return;
        if (!OnWholePixels(rect, thickness) && SmoothShapes.Active)
        {
            // raylib keeps the lines inside and thins them to fit a small box.
            var t = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) / 2f);
            if (t > 0f) Box(new Rect(rect.X + t, rect.Y + t, rect.Width - 2f * t, rect.Height - 2f * t), 0f, t, color);
        }
        else RL.DrawRectangleLinesEx(ToNative(rect), thickness, color.ToRaylib());
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels.</summary>
    public static void RoundedRect(Rect rect, float radius, Color color, int segments = 8)
    {
        if (!Active || color.A <= 0f) return;
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0f) return;
        var roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        if (SmoothShapes.Active) Box(rect, roundness * shorter / 2f, 0f, color);
        else RL.DrawRectangleRounded(ToNative(rect), roundness, segments, color.ToRaylib());
    }

    /// <summary>An outline of <paramref name="thickness"/> drawn outside the rounded <paramref name="rect"/>.</summary>
    public static void RoundedRectOutline(Rect rect, float radius, float thickness, Color color, int segments = 8)
    {
        if (!Active || color.A <= 0f) return;
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0f) return;
        var roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        if (SmoothShapes.Active && thickness > 0f) Box(rect, roundness * shorter / 2f, thickness, color);
        else RL.DrawRectangleRoundedLinesEx(ToNative(rect), roundness, segments, thickness, color.ToRaylib());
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
        if (SmoothShapes.Active && radius > 0f) SmoothShapes.Draw(centre, Vector2.UnitX, new Vector2(radius), radius, 0f, color);
        else RL.DrawCircleV(centre, radius, color.ToRaylib());
    }

    /// <summary>Filled triangles (GUI points), three indices each, in any winding.</summary>
    public static void Triangles(IReadOnlyList<Vector2> vertices, IReadOnlyList<int> indices, Color color)
    {
        if (!Active || color.A <= 0f) return;
        var c = color.ToRaylib();
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            Vector2 a = vertices[indices[i]], b = vertices[indices[i + 1]], d = vertices[indices[i + 2]];
            // raylib culls clockwise triangles (counter-clockwise on screen is drawn): order them first.
            var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross < 0f) RL.DrawTriangle(a, b, d, c);
            else RL.DrawTriangle(a, d, b, c);
        }
    }

    public static void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!Active || color.A <= 0f) return;
        var length = Vector2.Distance(from, to);
        if (SmoothShapes.Active && length > 0f && thickness > 0f)
            SmoothShapes.Draw((from + to) / 2f, (to - from) / length, new Vector2(length / 2f, thickness / 2f), 0f, 0f, color);
        else RL.DrawLineEx(from, to, thickness, color.ToRaylib());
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

    private static void Box(Rect rect, float radius, float ring, Color color) =>
        SmoothShapes.Draw(rect.Center, Vector2.UnitX, new Vector2(rect.Width / 2f, rect.Height / 2f), radius, ring, color);

    private static bool OnWholePixels(Rect rect, float thickness)
    {
        var scale = AppWindow.DpiScale;
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
        return Whole(rect.X * scale) && Whole(rect.Y * scale) && Whole(rect.Width * scale) && Whole(rect.Height * scale) && Whole(thickness * scale);
    }

    private static Raylib_cs.Rectangle ToNative(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
