/*
 * Puts its object on the final point of the line renderer found through GetComponentInParent.
 * Start caches the references Snap needs, and LateUpdate runs it after Update, where
 * AttackLineController writes such points. Without a line, a camera or two points nothing moves.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Rendering.Lines;

namespace Client.Presentation.Animation;

/// <summary>Keeps an arrow head on the end of the line above it, pointing along the line's last segment.</summary>
internal sealed class LineArrowSnapping : Component
{
    public bool _normalToCamera;
    public float _offset = 0.001f;
    private Transform? _transform;
    private LineRenderer3D? _lineRenderer;

    protected override void Start()
    {
        _transform = Transform;
        _lineRenderer = GetComponentInParent<LineRenderer3D>();
    }

    protected override void LateUpdate()
    {
        if (_transform == null || _lineRenderer == null || Camera.Main is not { } camera) return;
        Snap(camera.Transform.Position);
    }

    public void Snap(Vector3 cameraPosition)
    {
        var points = _lineRenderer?.Points;
        if (_transform == null || points == null || points.Count < 2) return;
        var last = points[^1];
        var d = Unit(last - points[^2]);
        var c = Unit(cameraPosition - _transform.Position);
        var r = Unit(Vector3.Cross(d, c));
        // Points along −c with its part along d removed: d = +X and c = +Z give r = −Y and u = −Z.
        var u = Unit(Vector3.Cross(d, r));
        _transform.LocalPosition = last + d * _offset;
        _transform.Rotation = Transform.LookRotation(_normalToCamera ? -c : u, r);
    }

    /// <summary>
    /// Normalizing a zero vector would give NaN, so lengths up to 1e-5 become zero.
    /// </summary>
    private static Vector3 Unit(Vector3 v) => v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;
}
