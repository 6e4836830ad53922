using System.Numerics;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Rendering.Lines;
using Runtime.Tweens;

namespace Client.Presentation.Animation;

/// <summary>
/// A curved attack line between two points: a quadratic Bézier bowed toward the camera in proportion to its
/// length, thicker in the middle than at the ends.
/// </summary>
internal sealed class AttackLineController : Component
{
    public Transform? _startPoint;
    public Transform? _endPoint;
    public float _heightMultiplier = 0.2f;
    public int _segmentCount = 10;
    public float _lineOffset;
    public float _middleOffset;
    public bool _getInitWidthFromRenderer;
    public float _startWidth = 0.3f;
    public float _middleWidth = 0.5f;
    public float _endWidth = 0.3f;
    private LineRenderer3D? _lineRenderer;
    private Vector3[] _points = [];

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Points actually drawn: fewer than two segments have no curve parameter, so the count is at least 2.</summary>
    public int SegmentCount => Math.Max(2, _segmentCount);

    protected override void Awake()
    {
        _lineRenderer = GetComponent<LineRenderer3D>();
        if (_getInitWidthFromRenderer && _lineRenderer != null)
        {
            _startWidth = _lineRenderer.WidthMultiplier * _lineRenderer.WidthCurve.Evaluate(0f);
            _middleWidth = _lineRenderer.WidthMultiplier * _lineRenderer.WidthCurve.Evaluate(0.5f);
            _endWidth = _lineRenderer.WidthMultiplier * _lineRenderer.WidthCurve.Evaluate(1f);
        }
    }

    protected override void Update()
    {
        if (_startPoint == null || _endPoint == null) return;
        var forward = Camera.Main?.Transform.Forward ?? -Vector3.UnitZ;
        UpdateLine(forward);
    }

    /// <summary>Recomputes the points and the width curve for a camera looking along <paramref name="forward"/>.</summary>
    public void UpdateLine(Vector3 forward)
    {
        if (_startPoint == null || _endPoint == null) return;
        var s = _startPoint.LocalPosition - forward * _lineOffset;
        var e = _endPoint.LocalPosition - forward * _lineOffset;
        var cross = Vector3.Cross(forward, s - e);
        var side = cross.Length() > 1e-5f ? Vector3.Normalize(cross) : Vector3.Zero;
        var length = Vector3.Distance(s, e);
        var m = (s + e) / 2f + side * _middleOffset - forward * (_heightMultiplier * length);

        var count = SegmentCount;
        if (_points.Length != count) _points = new Vector3[count];
        var keys = new Keyframe[count];
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / (count - 1);
            var u = 1f - t;
            _points[i] = u * u * s + 2f * t * u * m + t * t * e;
            keys[i] = new Keyframe(t, WidthAt(t));
        }
        // Straight segments between the keys: tangents are the neighbouring slopes.
        for (var i = 0; i < count; i++)
        {
            var prev = keys[Math.Max(0, i - 1)];
            var next = keys[Math.Min(count - 1, i + 1)];
            var inSlope = i > 0 ? (keys[i].Value - prev.Value) / (keys[i].Time - prev.Time) : 0f;
            var outSlope = i < count - 1 ? (next.Value - keys[i].Value) / (next.Time - keys[i].Time) : 0f;
            keys[i] = keys[i] with { InTangent = i > 0 ? inSlope : outSlope, OutTangent = i < count - 1 ? outSlope : inSlope };
        }
        if (_lineRenderer == null) return;
        _lineRenderer.SetPositions(_points);
        _lineRenderer.WidthMultiplier = 1f;
        _lineRenderer.WidthCurve = new AnimationCurve(keys);
    }

    public float WidthAt(float t) => t < 0.5f
        ? Lerp(_startWidth, _middleWidth, Math.Clamp(2f * t, 0f, 1f))
        : Lerp(_middleWidth, _endWidth, Math.Clamp(2f * (t - 0.5f), 0f, 1f));

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
