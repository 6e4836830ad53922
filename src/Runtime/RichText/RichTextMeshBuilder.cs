/*
 * Build works in two passes: it counts the quads to draw, gets a mesh of exactly that size, then
 * walks the characters again and writes the quads in order. Both passes must pick the same
 * characters, since the arrays are sized by the first and indexed by the second. A call covers
 * either glyphs or sprites, never both, so text with inline sprites needs one call for each.
 * Allocate fills indices and normals once; Put rewrites positions, colours and UVs on every call.
 */
using System.Numerics;
using Runtime.Rendering;

namespace Runtime.RichText;

/// <summary>
/// Turns the drawn quads of a layout into a mesh: glyph quads with font-atlas coordinates (bold ones twice,
/// slightly apart), or, with a sprite atlas, the sprite quads. The previous mesh is edited in place when its
/// size still fits, else replaced (and disposed).
/// </summary>
internal static class RichTextMeshBuilder
{
    public static unsafe Mesh Build(TextInfo info, FontGlyphMetrics metrics, SpriteAtlas? sprites, Vector3 origin, float unit,
        Mesh? previous, string name)
    {
        int quads = 0;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            ref readonly CharacterInfo c = ref info.Characters[i];
            if (!c.IsVisible) continue;
            if (sprites == null && c.ElementType == TextElementType.Character) quads += (c.Style & FontStyles.Bold) != 0 ? 2 : 1;
            if (sprites != null && c.ElementType == TextElementType.Sprite) quads++;
        }
        // Allocate disposes the previous mesh when the count differs, so the caller must go on
        // with the returned mesh only.
        Mesh mesh = previous != null && previous.Vertices.Length == quads * 4 ? previous : Allocate(quads, name, previous);
        Raylib_cs.Font font = metrics.Font.Native;
        // At least 1, so an empty texture cannot cause a division by zero.
        float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
        int q = 0;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            ref readonly CharacterInfo c = ref info.Characters[i];
            if (!c.IsVisible) continue;
            Vector4 uv;
            if (sprites == null)
            {
                if (c.ElementType != TextElementType.Character) continue;
                int index = metrics.GlyphIndex(c.Codepoint);
                // With no '?' either, or no atlas, the cell is empty, but the quad is still
                // written because it was counted.
                if (index < 0) index = metrics.GlyphIndex('?');
                Raylib_cs.Rectangle rec = index >= 0 && metrics.HasAtlas ? font.Recs[index] : default;
                uv = new Vector4(rec.X / tw, rec.Y / th, (rec.X + rec.Width) / tw, (rec.Y + rec.Height) / th);
                Put(mesh, q++, info, c.VertexIndex, uv, origin, unit, Vector3.Zero, tint: true);
                // The second copy moves right by 1 layout pixel up to size 40, then in proportion:
                // size 80 gives 2.
                if ((c.Style & FontStyles.Bold) != 0)
                    Put(mesh, q++, info, c.VertexIndex, uv, origin, unit, new Vector3(Math.Max(1f, c.PointSize / 40f), 0, 0), tint: true);
            }
            else
            {
                if (c.ElementType != TextElementType.Sprite || !sprites.TryGetSprite(c.SpriteIndex, out SpriteGlyph s))
                {
                    // A sprite number the atlas lacks was counted too, so it fills its slot with
                    // zero UVs.
                    if (c.ElementType == TextElementType.Sprite) Put(mesh, q++, info, c.VertexIndex, Vector4.Zero, origin, unit, Vector3.Zero, tint: false);
                    continue;
                }
                float sw = Math.Max(1, sprites.Texture.Width), sh = Math.Max(1, sprites.Texture.Height);
                uv = new Vector4(s.X / sw, s.Y / sh, (s.X + s.Width) / sw, (s.Y + s.Height) / sh);
                Put(mesh, q++, info, c.VertexIndex, uv, origin, unit, Vector3.Zero, tint: false);
            }
        }
        mesh.MarkChanged();
        return mesh;
    }

    private static Mesh Allocate(int quads, string name, Mesh? previous)
    {
        previous?.Dispose();
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, k = q * 6;
            // Two triangles share the diagonal: quad 1 starts at vertex 4 and gives 4, 5, 6 and 4,
            // 6, 7.
            indices[k] = (ushort)v;
            indices[k + 1] = (ushort)(v + 1);
            indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)v;
            indices[k + 4] = (ushort)(v + 2);
            indices[k + 5] = (ushort)(v + 3);
        }
        var normals = new Vector3[quads * 4];
        Array.Fill(normals, Vector3.UnitZ);
        return new Mesh(name, new Vector3[quads * 4], normals, new Vector2[quads * 4], indices, new Color[quads * 4]);
    }

    private static void Put(Mesh mesh, int quad, TextInfo info, int v, Vector4 uv, Vector3 origin, float unit, Vector3 shift, bool tint)
    {
        int o = quad * 4;
        // Layout order BL, TL, TR, BR; texture v = 0 is the top row.
        for (int k = 0; k < 4; k++)
        {
            // Shift and origin are in layout pixels, as they are added before scaling.
            mesh.Vertices[o + k] = (info.Vertices[v + k] + shift + origin) * unit;
            Color c = info.Colors[v + k];
            mesh.Colors![o + k] = tint ? c : new Color(1, 1, 1, c.A);
        }
        // The vector holds left, top, right, bottom, so the bottom-left corner takes X and W.
        mesh.Uvs[o] = new Vector2(uv.X, uv.W);
        mesh.Uvs[o + 1] = new Vector2(uv.X, uv.Y);
        mesh.Uvs[o + 2] = new Vector2(uv.Z, uv.Y);
        mesh.Uvs[o + 3] = new Vector2(uv.Z, uv.W);
    }
}
