/*
 * Builds a border mesh in local coordinates and draws it at the graphic's place on screen. Draw
 * calls BuildMesh when the dirty flag is set or the rectangle differs from the last one, then
 * converts the cached vertices to screen positions on every call. BuildMesh picks either
 * RectangularBorder or RoundedRing, and the ring takes its outlines from Corners and Arc. Code
 * that changes the public settings must call SetVerticesDirty, since the fields do not set the
 * flag themselves.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Geometry;
using Runtime.Rendering;

namespace Client.Presentation.Widgets;

/// <summary>
/// A canvas graphic that draws a rounded window border as its own triangle mesh: a ring between an outer and an
/// inner rounded rectangle, or a plain rectangular border when the corners vanish or the rectangle is too thin.
/// </summary>
internal sealed class RoundedWindowBorderUI : UIGraphic
{
    public float cornerRadius = 60f;
    public float thickness = 4f;
    public int segmentsPerCorner = 16;
    public bool hideWhenMaximized = true;
    private readonly List<Vector2> _vertices = [];
    private readonly List<int> _triangles = [];
    /// <summary>
    /// Scratch list for the converted vertices, reused between draws to avoid a new allocation each
    /// time.
    /// </summary>
    private readonly List<Vector2> _gui = [];
    private Rect _builtFor;
    private bool _dirty = true;

    public RoundedWindowBorderUI() => RaycastTarget = false;

    public IReadOnlyList<Vector2> Vertices => _vertices;
    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>Marks the mesh for rebuilding (settings changed).</summary>
    public void SetVerticesDirty() => _dirty = true;

    protected override void OnEnable() => _dirty = true;

    /// <summary>Builds the mesh for a rectangle (x, y, w, h; y up) into <see cref="Vertices"/> and <see cref="Triangles"/>.</summary>
    public void BuildMesh(Rect rect)
    {
        _vertices.Clear();
        _triangles.Clear();
        float x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height;
        // An empty rectangle leaves both lists cleared, and Draw then has nothing to submit.
        if (w <= 0f || h <= 0f) return;
        // The radius may not exceed half the shorter side, or opposite corners would overlap: a
        // 100 by 80 rectangle turns a radius of 60 into 40. With thickness 4 the inner radius is
        // then 36, which keeps the band evenly wide around the corner.
        var r = MathF.Min(cornerRadius, MathF.Min(w, h) / 2f);
        var t = MathF.Max(thickness, 1f);
        if (r < 0.01f) RectangularBorder(x, y, w, h, t);
        else if (w - 2f * t <= 0f || h - 2f * t <= 0f) RectangularBorder(x, y, w, h, 1f);
        else RoundedRing(rect, r, new Rect(x + t, y + t, w - 2f * t, h - 2f * t), MathF.Max(r - t, 0f));
    }

    protected override void Draw(Rect guiRect, float scale)
    {
        if (_dirty || guiRect != _builtFor)
        {
            BuildMesh(new Rect(0f, 0f, guiRect.Width, guiRect.Height));
            _builtFor = guiRect;
            _dirty = false;
        }
        if (_triangles.Count == 0) return;
        _gui.Clear();
        // The mesh has y pointing up and the screen has y pointing down, so y is mirrored within
        // the rectangle: in one 80 high, a vertex at y = 80 lands on its top edge.
        foreach (var v in _vertices) _gui.Add(new Vector2(guiRect.X + v.X, guiRect.Y + guiRect.Height - v.Y));
        Draw2D.Triangles(_gui, _triangles, DrawColor);
    }

    private void RectangularBorder(float x, float y, float w, float h, float t)
    {
        // oBL, oTL, oTR, oBR, iBL, iBR, iTR, iTL
        Vector2[] v =
        [
            new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y),
            new(x + t, y + t), new(x + w - t, y + t), new(x + w - t, y + h - t), new(x + t, y + h - t),
        ];
        _vertices.AddRange(v);
        // These numbers follow the order of the array above and count from 0, which holds because
        // BuildMesh clears the lists first.
        const int oBL = 0, oTL = 1, oTR = 2, oBR = 3, iBL = 4, iBR = 5, iTR = 6, iTL = 7;
        // Two triangles per side, in the order top, bottom, left, right; the sides meet along the
        // corner diagonals.
        _triangles.AddRange([
            oTL, iTL, iTR, oTL, iTR, oTR, oBL, oBR, iBR, oBL, iBR, iBL,
            oBL, iBL, iTL, oBL, iTL, oTL, oBR, oTR, iTR, oBR, iTR, iBR,
        ]);
    }

    private void RoundedRing(Rect outer, float outerRadius, Rect inner, float innerRadius)
    {
        // Both outlines use the same segment count, so point i of one always pairs with point i of
        // the other. Sixteen segments give 65 points each; an inner radius of 0 still gives 65,
        // many of them coinciding.
        var k = segmentsPerCorner < 2 ? 1 : segmentsPerCorner;
        var outerPoints = Corners(outer, outerRadius, k);
        var innerPoints = Corners(inner, innerRadius, k);
        var count = outerPoints.Count;
        if (count < 3) return;
        for (var i = 0; i < count; i++)
        {
            _vertices.Add(outerPoints[i]);
            _vertices.Add(innerPoints[i]);
        }
        for (var i = 0; i < count; i++)
        {
            // The last pair links back to the first, which closes the ring along the left edge.
            var j = (i + 1) % count;
            _triangles.AddRange([2 * i, 2 * j, 2 * i + 1, 2 * j, 2 * j + 1, 2 * i + 1]);
        }
    }

    /// <summary>The four corner arcs, top-left first (with its start point), then clockwise without start points.</summary>
    public static List<Vector2> Corners(Rect rect, float radius, int segments)
    {
        var points = new List<Vector2>();
        float left = rect.X, right = rect.X + rect.Width, bottom = rect.Y, top = rect.Y + rect.Height;
        Arc(points, new Vector2(left + radius, top - radius), radius, 180f, 90f, segments, includeStart: true);
        Arc(points, new Vector2(right - radius, top - radius), radius, 90f, 0f, segments, includeStart: false);
        Arc(points, new Vector2(right - radius, bottom + radius), radius, 0f, -90f, segments, includeStart: false);
        Arc(points, new Vector2(left + radius, bottom + radius), radius, -90f, -180f, segments, includeStart: false);
        return points;
    }

    private static void Arc(List<Vector2> points, Vector2 centre, float radius, float from, float to, int segments, bool includeStart)
    {
        for (var s = includeStart ? 0 : 1; s <= segments; s++)
        {
            // Angles fall from one arc to the next, which runs clockwise with y up: from 180 to 90
            // in 16 segments, step 8 is at 135 degrees.
            var a = (from + (to - from) * s / segments) * MathF.PI / 180f;
            points.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }
}
