/*
 * Draws a ring segment by hand from a start and an end fraction. The property setters and the
 * SetColor and SetStrokeWidth methods store a value and call MarkDirtyRepaint, and the mesh is
 * built later, when GenerateVisualContent invokes Draw. Draw takes its size from the resolved
 * style, lays a strip of quads along the arc and calls Disc twice for the round ends. All the
 * pieces read the same color and strokeWidth, so the caps match the band.
 */
using System.Numerics;
using Color = Runtime.Rendering.Color;
using Runtime.UIDocuments;

namespace Client.Presentation.Widgets;

/// <summary>
/// An arc between two fractions of a turn (0 = top, clockwise) with rounded ends, drawn as its own mesh: a ring of
/// <see cref="strokeWidth"/> inside the largest circle that fits the element, centred in it.
/// </summary>
public sealed class RadialCircle : VisualElement
{
    /// <summary>Grey, shared by all circles.</summary>
    public static Color colorDefault = new(0.498f, 0.498f, 0.498f, 1f);

    /// <summary>
    /// Stored unclamped; Draw wraps the start into one turn and limits the span between the two.
    /// </summary>
    private float _start;
    private float _end;

    public RadialCircle()
    {
        color = colorDefault;
        Style.Width = 100;
        Style.Height = 100;
        GenerateVisualContent += Draw; // its own drawing event: it lives exactly as long as the element
    }

    public override string TypeName => nameof(RadialCircle);

    public Color color { get; private set; }

    public float strokeWidth { get; private set; } = 9f;

    public float Start
    {
        get => _start;
        set
        {
            _start = value;
            MarkDirtyRepaint();
        }
    }

    public float End
    {
        get => _end;
        set
        {
            _end = value;
            MarkDirtyRepaint();
        }
    }

    public void SetSize(int width, int height)
    {
        Style.Width = width;
        Style.Height = height;
    }

    public void SetColor(Color c)
    {
        color = c;
        MarkDirtyRepaint();
    }

    public void SetStrokeWidth(float w)
    {
        // A band is at least 1 unit wide, however small the argument.
        strokeWidth = Math.Max(w, 1f);
        MarkDirtyRepaint();
    }

    /// <summary>Builds the arc and its caps into <paramref name="context"/> (the drawing callback).</summary>
    public void Draw(MeshGenerationContext context)
    {
        var w = ResolvedStyle.Width;
        var h = ResolvedStyle.Height;
        // Written as negated comparisons so that a NaN size is rejected too, not just zero or
        // negative ones.
        if (!(w > 0f) || !(h > 0f)) return;
        var cx = w / 2f;
        var cy = h / 2f;
        var outer = Math.Min(w, h) / 2f;
        var inner = Math.Max(outer - strokeWidth, 0f);
        // The span is capped at one full turn; an end at or before the start draws nothing, caps
        // included.
        var p = Math.Min(_end - _start, 1f);
        // Angle 0 points right, so a quarter turn is subtracted to put fraction 0 at the top.
        var a0 = _start % 1f * MathF.Tau - MathF.PI / 2f;
        if (p <= 0f) return;
        var sweep = p * MathF.Tau;
        // Segments scale with the span, 64 for a full turn and never under 8: a span of 0.25 gives
        // 16 segments, 34 vertices and 96 indices.
        var n = Math.Max(8, (int)MathF.Ceiling(p * 64f));
        var step = sweep / n;
        var mesh = context.Allocate(2 * n + 2, 6 * n);
        for (var i = 0; i <= n; i++)
        {
            var theta = a0 + i * step;
            var (cos, sin) = (MathF.Cos(theta), MathF.Sin(theta));
            // Even vertices lie on the outer edge and odd ones on the inner edge; the index loop
            // below depends on this pairing.
            mesh.SetVertex(2 * i, new Vertex(new Vector3(cx + outer * cos, cy + outer * sin, Vertex.NearZ), color));
            mesh.SetVertex(2 * i + 1, new Vertex(new Vector3(cx + inner * cos, cy + inner * sin, Vertex.NearZ), color));
        }
        for (var j = 0; j < n; j++)
        {
            var k = 6 * j;
            mesh.SetIndex(k, (ushort)(2 * j));
            mesh.SetIndex(k + 1, (ushort)(2 * j + 2));
            mesh.SetIndex(k + 2, (ushort)(2 * j + 1));
            mesh.SetIndex(k + 3, (ushort)(2 * j + 2));
            mesh.SetIndex(k + 4, (ushort)(2 * j + 3));
            mesh.SetIndex(k + 5, (ushort)(2 * j + 1));
        }
        var c = strokeWidth / 2f;
        // The caps sit on the middle line of the band, so they reach half a stroke beyond both
        // angles.
        var d = inner + c;
        Disc(context, new Vector2(cx + d * MathF.Cos(a0), cy + d * MathF.Sin(a0)), c);
        Disc(context, new Vector2(cx + d * MathF.Cos(a0 + sweep), cy + d * MathF.Sin(a0 + sweep)), c);
    }

    private void Disc(MeshGenerationContext context, Vector2 centre, float radius)
    {
        // One centre, 25 rim points and 24 triangles. The last rim point repeats the first, so the
        // fan closes without wrapping an index.
        var mesh = context.Allocate(26, 72);
        mesh.SetVertex(0, new Vertex(new Vector3(centre, Vertex.NearZ), color));
        for (var k = 0; k <= 24; k++)
        {
            var a = k / 24f * MathF.Tau;
            mesh.SetVertex(k + 1, new Vertex(new Vector3(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a), Vertex.NearZ), color));
        }
        for (var k = 2; k <= 25; k++)
        {
            var i = (k - 2) * 3;
            mesh.SetIndex(i, 0);
            mesh.SetIndex(i + 1, (ushort)(k - 1));
            mesh.SetIndex(i + 2, (ushort)k);
        }
    }
}
