using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Presentation.Widgets;

/// <summary>
/// A panel that slides between a recorded closed and open local position. The state event fires when the
/// slide starts; a running slide is not stopped first, so a quick re-toggle blends from where it is.
/// </summary>
public sealed class SlidingPanel : Component
{
    public Transform? _panel;
    public Vector3 _closedPos;
    public Vector3 _openedPos;
    public float _animationTime = 0.3f;
    public Ease ease = Ease.OutBack;
    private bool _opened;

    public event Action<bool>? OnChangeState;

    public float AnimationTime => _animationTime;
    public bool Opened => _opened;

    protected override void Awake() => _panel ??= Transform;

    public void ToggleState()
    {
        if (_opened) ClosePanel();
        else OpenPanel();
    }

    public void OpenPanel() => Slide(_openedPos, true);

    public void ClosePanel() => Slide(_closedPos, false);

    public void RecordOpenedPos() => _openedPos = CurrentPosition();

    public void RecordClosedPos() => _closedPos = CurrentPosition();

    // A canvas panel's local position is its anchored position (x, y).
    private Vector3 CurrentPosition()
    {
        var panel = _panel ?? Transform;
        return panel.SceneObject.GetComponent<RectTransform>() is { } rect
            ? new Vector3(rect.AnchoredPosition, panel.LocalPosition.Z)
            : panel.LocalPosition;
    }

    private void Slide(Vector3 to, bool opened)
    {
        var panel = _panel ?? Transform;
        if (panel.SceneObject.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPositionTo(new Vector2(to.X, to.Y), _animationTime).SetEase(ease);
        else
            panel.LocalMoveTo(to, _animationTime).SetEase(ease);
        OnChangeState?.Invoke(opened);
        _opened = opened;
    }
}
