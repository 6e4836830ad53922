using System.Numerics;

namespace Runtime.UIDocuments;

/// <summary>
/// A path of straight lines and circular arcs in an element's local units, in one or more closed sub-paths, filled by
/// <see cref="MeshGenerationContext.FillPath"/>. Angles are degrees, 0 along +x and growing clockwise on screen
/// (y down), so an arc from 270 to 360 runs along a top-right corner. Arcs are flattened to short segments.
/// </summary>
public sealed class VectorPath
{
    private readonly List<List<Vector2>> _subPaths = [];
    private List<Vector2>? _current;

    /// <summary>The flattened sub-paths, each a closed polygon.</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> SubPaths => _subPaths;

    public VectorPath MoveTo(Vector2 point)
    {
        _current = [point];
        _subPaths.Add(_current);
        return this;
    }

    public VectorPath LineTo(Vector2 point)
    {
        if (_current == null) return MoveTo(point);
        _current.Add(point);
        return this;
    }

    /// <summary>An arc about <paramref name="centre"/> from <paramref name="startDegrees"/> to
    /// <paramref name="endDegrees"/> (the larger the end, the further clockwise), joined to the path by a line.</summary>
    public VectorPath Arc(Vector2 centre, float radius, float startDegrees, float endDegrees)
    {
        var start = startDegrees * MathF.PI / 180f;
        var end = endDegrees * MathF.PI / 180f;
        var segments = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(end - start) / (MathF.PI / 2f) * Math.Clamp(radius / 2f, 4f, 24f)));
        for (var i = 0; i <= segments; i++)
        {
            var a = start + (end - start) * i / segments;
            LineTo(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return this;
    }

    /// <summary>Ends the sub-path; the next line starts a new one.</summary>
    public VectorPath ClosePath()
    {
        _current = null;
        return this;
    }

    public VectorPath Rect(Geometry.Rect r) =>
        MoveTo(new Vector2(r.X, r.Y)).LineTo(new Vector2(r.XMax, r.Y)).LineTo(new Vector2(r.XMax, r.YMax)).LineTo(new Vector2(r.X, r.YMax)).ClosePath();

    /// <summary>Whether the filled path covers <paramref name="point"/> under <paramref name="rule"/>.</summary>
    public bool Contains(Vector2 point, FillRule rule)
    {
        var winding = 0;
        var crossings = 0;
        foreach (var poly in _subPaths)
        {
            for (var i = 0; i < poly.Count; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Count];
                if ((a.Y <= point.Y) == (b.Y <= point.Y)) continue;
                var x = a.X + (point.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                if (x > point.X) continue;
                crossings++;
                winding += b.Y > a.Y ? 1 : -1;
            }
        }
        return rule == FillRule.EvenOdd ? (crossings & 1) == 1 : winding != 0;
    }
}
