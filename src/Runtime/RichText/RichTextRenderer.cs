using System.Numerics;
using Raylib_cs;
using Runtime.Platform;
using Runtime.Text;
using Font = Runtime.Text.Font;
using Color = Runtime.Rendering.Color;

namespace Runtime.RichText;

/// <summary>
/// Draws a laid-out rich text from its current (possibly modified) quads, glyph by glyph from the font atlas and
/// sprite by sprite from the sprite atlas. Bold glyphs are drawn twice, slightly apart. Draw phase only, main
/// thread; headless (no window or no atlas) it draws nothing.
/// </summary>
public static class RichTextRenderer
{
    /// <summary>
    /// Draws in GUI points (top-left origin, y down) with the layout box's bottom-left corner at
    /// <paramref name="guiBottomLeft"/>; <paramref name="alpha"/> multiplies every colour's alpha.
    /// </summary>
    public static void DrawGui(TextInfo info, FontGlyphMetrics metrics, Vector2 guiBottomLeft, SpriteAtlas? sprites = null, float alpha = 1f)
    {
        Draw(info, metrics, sprites, ToGui(guiBottomLeft), alpha, boldOffset: 1f, PixelGrid.Current());
    }

    /// <summary>
    /// Draws the glyphs' outline ring in one colour: each glyph eight times, moved <paramref name="width"/> points
    /// around its place. Call before <see cref="DrawGui"/> so the text covers the ring's middle.
    /// </summary>
    public static void DrawGuiOutline(TextInfo info, FontGlyphMetrics metrics, Vector2 guiBottomLeft, Color color, float width, float alpha = 1f)
    {
        if (!AppWindow.IsOpen || info.CharacterCount == 0 || !metrics.HasAtlas || width <= 0f || color.A <= 0f) return;
        var transform = ToGui(guiBottomLeft);
        var grid = PixelGrid.Current();
        Texture2D texture = metrics.Font.Native.Texture;
        var ring = new Color[info.Colors.Length];
        Array.Fill(ring, color);
        int fallback = metrics.GlyphIndex('?');
        const float diagonal = 0.70710678f;
        ReadOnlySpan<Vector2> around = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(diagonal, diagonal), new(-diagonal, diagonal), new(diagonal, -diagonal), new(-diagonal, -diagonal)];
        for (int i = 0; i < info.CharacterCount; i++)
        {
            ref readonly CharacterInfo c = ref info.Characters[i];
            if (!AtlasCell(metrics, in c, fallback, out var uv)) continue;
            foreach (var d in around)
                Glyph(metrics, info, in c, ring, texture.Id, uv, transform, alpha * info.Colors[c.VertexIndex].A, new Vector3(d * width, 0f), grid);
        }
    }

    private static Matrix4x4 ToGui(Vector2 guiBottomLeft) => new(
        1, 0, 0, 0,
        0, -1, 0, 0,
        0, 0, 1, 0,
        guiBottomLeft.X, guiBottomLeft.Y, 0, 1);

    /// <summary>
    /// Draws in the current 3D camera pass: layout pixels are scaled by <paramref name="unitsPerPixel"/> and placed
    /// with <paramref name="localToWorld"/> (layout x right, y up, in the object's local xy plane).
    /// </summary>
    public static void DrawWorld(TextInfo info, FontGlyphMetrics metrics, Matrix4x4 localToWorld, float unitsPerPixel,
        SpriteAtlas? sprites = null, float alpha = 1f)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(unitsPerPixel) * localToWorld;
        Draw(info, metrics, sprites, m, alpha, boldOffset: 1f, grid: null);
    }

    private static void Draw(TextInfo info, FontGlyphMetrics metrics, SpriteAtlas? sprites, Matrix4x4 transform, float alpha, float boldOffset,
        PixelGrid? grid)
    {
        if (!AppWindow.IsOpen || info.CharacterCount == 0) return;
        Vector3[] vertices = info.Vertices;
        Color[] colors = info.Colors;
        if (metrics.HasAtlas)
        {
            Texture2D texture = metrics.Font.Native.Texture;
            int fallback = metrics.GlyphIndex('?');
            for (int i = 0; i < info.CharacterCount; i++)
            {
                ref readonly CharacterInfo c = ref info.Characters[i];
                if (!AtlasCell(metrics, in c, fallback, out var uv)) continue;
                Glyph(metrics, info, in c, colors, texture.Id, uv, transform, alpha, Vector3.Zero, grid);
                if ((c.Style & FontStyles.Bold) != 0)
                    Glyph(metrics, info, in c, colors, texture.Id, uv, transform, alpha, new Vector3(Math.Max(boldOffset, c.PointSize / 40f), 0, 0), grid);
            }
        }
        if (sprites != null && sprites.Texture.IsValid)
        {
            Texture2D texture = sprites.Texture.Native;
            float tw = texture.Width, th = texture.Height;
            for (int i = 0; i < info.CharacterCount; i++)
            {
                ref readonly CharacterInfo c = ref info.Characters[i];
                if (!c.IsVisible || c.ElementType != TextElementType.Sprite) continue;
                if (!sprites.TryGetSprite(c.SpriteIndex, out SpriteGlyph s)) continue;
                var uv = new Vector4(s.X / tw, s.Y / th, (s.X + s.Width) / tw, (s.Y + s.Height) / th);
                // Sprites keep their own colours; only the text's alpha fades them.
                Quad(texture.Id, vertices, colors, c.VertexIndex, uv, transform, alpha, Vector3.Zero, tint: false);
            }
        }
    }

    /// <summary>The base atlas cell (texture coordinates) of a visible character glyph, the font's '?' for a codepoint
    /// it lacks; false for sprites, hidden characters and glyphs with no cell at all.</summary>
    private static unsafe bool AtlasCell(FontGlyphMetrics metrics, in CharacterInfo c, int fallback, out Vector4 uv)
    {
        uv = default;
        if (!c.IsVisible || c.ElementType != TextElementType.Character) return false;
        int index = metrics.GlyphIndex(c.Codepoint);
        if (index < 0) index = fallback;
        if (index < 0) return false;
        Raylib_cs.Font native = metrics.Font.Native;
        float tw = native.Texture.Width, th = native.Texture.Height;
        Rectangle rec = native.Recs[index];
        uv = new Vector4(rec.X / tw, rec.Y / th, (rec.X + rec.Width) / tw, (rec.Y + rec.Height) / th);
        return true;
    }

    /// <summary>One glyph, <paramref name="shift"/> from its place: from its pixel size's atlas where it rests, else
    /// from the base atlas cell <paramref name="uv"/>.</summary>
    private static void Glyph(FontGlyphMetrics metrics, TextInfo info, in CharacterInfo c, Color[] colors, uint textureId, Vector4 uv,
        Matrix4x4 transform, float alpha, Vector3 shift, PixelGrid? grid)
    {
        if (!SizedGlyph(metrics, info, in c, colors, transform, alpha, shift, grid))
            Quad(textureId, info.Vertices, colors, c.VertexIndex, uv, transform, alpha, shift, tint: true);
    }

    /// <summary>
    /// Draws a glyph at rest (where layout put it) from the atlas of its on-screen pixel size, its corner on a whole
    /// pixel. False, drawing nothing, in a camera pass, for a glyph an effect moves or reshapes (it keeps gliding
    /// smoothly on the base atlas), for italics, or when the base atlas is the right one.
    /// </summary>
    private static unsafe bool SizedGlyph(FontGlyphMetrics metrics, TextInfo info, in CharacterInfo c, Color[] colors, Matrix4x4 transform,
        float alpha, Vector3 shift, PixelGrid? grid)
    {
        if (grid == null || (c.Style & FontStyles.Italic) != 0) return false;
        int v = c.VertexIndex;
        Vector3[] vertices = info.Vertices, rest = info.RestVertices;
        for (int k = 0; k < 4; k++)
            if (vertices[v + k] != rest[v + k]) return false;
        Vector3 tl = vertices[v + 1];
        Vector3 height = tl - vertices[v];
        Font font = metrics.Font;
        Raylib_cs.Font native = font.Native;
        int index = metrics.GlyphIndex(c.Codepoint);
        int codepoint = index >= 0 ? c.Codepoint : '?';
        if (index < 0) index = metrics.GlyphIndex('?');
        if (index < 0) return false;
        Raylib_cs.Rectangle rec = native.Recs[index];
        if (rec.Height <= 0f) return false;
        float scale = height.Y / rec.Height;
        float size = scale * font.BaseSize;
        int atlasSize = GlyphPlacement.AtlasSize(size, grid, font.BaseSize);
        if (atlasSize == font.BaseSize) return false;
        Raylib_cs.Font atlas = font.Atlas(atlasSize, Font.RangeBit(codepoint));
        if (atlas.BaseSize == font.BaseSize) return false;
        Raylib_cs.GlyphInfo baseGlyph = native.Glyphs[index];
        Vector3 corner = Vector3.Transform(tl + shift, transform);
        var pen = new Vector2(corner.X, corner.Y) - new Vector2(baseGlyph.OffsetX, baseGlyph.OffsetY) * scale;
        var texel = GlyphPlacement.Texel(size, atlasSize, font.BaseSize, grid);
        int sized = Raylib.GetGlyphIndex(atlas, codepoint);
        Raylib_cs.GlyphInfo glyph = atlas.Glyphs[sized];
        Raylib_cs.Rectangle cell = atlas.Recs[sized];
        float pad = atlas.GlyphPadding;
        var target = GlyphPlacement.Target(pen, new Vector2(glyph.OffsetX, glyph.OffsetY), new Vector2(cell.Width, cell.Height), pad, texel, grid);
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        var uv = new Vector4((cell.X - pad) / tw, (cell.Y - pad) / th, (cell.X + cell.Width + pad) / tw, (cell.Y + cell.Height + pad) / th);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(new Vector3(target.X, target.Y, 0), colors[v + 1], uv.X, uv.Y, Matrix4x4.Identity, alpha, tint: true);
        Vertex(new Vector3(target.X, target.YMax, 0), colors[v], uv.X, uv.W, Matrix4x4.Identity, alpha, tint: true);
        Vertex(new Vector3(target.XMax, target.YMax, 0), colors[v + 3], uv.Z, uv.W, Matrix4x4.Identity, alpha, tint: true);
        Vertex(new Vector3(target.XMax, target.Y, 0), colors[v + 2], uv.Z, uv.Y, Matrix4x4.Identity, alpha, tint: true);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    private static void Quad(uint textureId, Vector3[] vertices, Color[] colors, int v, Vector4 uv, Matrix4x4 transform,
        float alpha, Vector3 shift, bool tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        // rlgl quads go counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
        Vertex(vertices[v + 1] + shift, colors[v + 1], uv.X, uv.Y, transform, alpha, tint);
        Vertex(vertices[v] + shift, colors[v], uv.X, uv.W, transform, alpha, tint);
        Vertex(vertices[v + 3] + shift, colors[v + 3], uv.Z, uv.W, transform, alpha, tint);
        Vertex(vertices[v + 2] + shift, colors[v + 2], uv.Z, uv.Y, transform, alpha, tint);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 position, Color color, float u, float w, Matrix4x4 transform, float alpha, bool tint)
    {
        Vector3 p = Vector3.Transform(position, transform);
        if (tint) Rlgl.Color4ub(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A * alpha));
        else Rlgl.Color4ub(255, 255, 255, ToByte(color.A * alpha));
        Rlgl.TexCoord2f(u, w);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
