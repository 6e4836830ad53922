using System.Numerics;
using Runtime.Core;

namespace Client.Presentation.Tooltips;

/// <summary>
/// Stretches a tooltip part toward a reference height: its up point is mirrored about the reference (normal or
/// reversed) plus an offset, while the tooltip is shown large enough to matter.
/// </summary>
public sealed class TooltipAutoSize : Component
{
    public bool Reverse;
    public Transform? _upPoint;
    public Vector3 _defaultPosition = new(0f, 0.1f, 0f);
    public Transform? _needPosition;
    public Transform? _needPositionReverse;
    public Vector3 _offset;

    protected override void Update()
    {
        if (_upPoint == null || Transform.LossyScale.X <= 0.3f) return;
        var reference = Reverse ? _needPositionReverse : _needPosition;
        if (reference == null) return;
        _upPoint.LocalPosition = _defaultPosition;
        var p = _upPoint.Position;
        var r = reference.Position;
        _upPoint.Position = new Vector3(p.X, p.Y + 2f * (r.Y + _offset.Y - p.Y), p.Z);
    }
}
