using System.Numerics;
using Client.Presentation.Pointer3D;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Presentation.Widgets;

/// <summary>
/// Drives the two look parameters of a 3D button, "Hover" and "PressedDown", from its interactable. The look
/// itself stands in for an animator: the <see cref="Visual"/> grows a little while hovered and sinks while
/// pressed. Both are eased as offsets on top of the visual's rest pose, which is wherever a layout, a tween or
/// code last put it, so a button moved after it started never jumps back.
/// </summary>
public sealed class Button3DVisuals : Component
{
    public const string HoverParameter = "Hover";
    public const string PressedDownParameter = "PressedDown";
    private const float TransitionTime = 0.08f;

    private readonly Dictionary<string, bool> _animator = new() { [HoverParameter] = false, [PressedDownParameter] = false };
    private float _sink;
    private float _grow = 1f;
    private Vector3 _restPosition, _restScale = Vector3.One;
    private Vector3 _writtenPosition, _writtenScale = Vector3.One;

    /// <summary>The part that moves (default: this object).</summary>
    public Transform? Visual { get; set; }
    public float HoverScale { get; set; } = 1.08f;
    /// <summary>How far the visual sinks (local z, away from the viewer) while pressed.</summary>
    public float PressDepth { get; set; } = 0.06f;

    public bool GetBool(string parameter) => _animator.TryGetValue(parameter, out var v) && v;

    public void Initialize(Interactable3D interactable)
    {
        Visual ??= Transform;
        _restPosition = _writtenPosition = Visual.LocalPosition;
        _restScale = _writtenScale = Visual.LocalScale;
        interactable.PointerEnterEvent += _ => SetBool(HoverParameter, true);
        interactable.PointerExitEvent += _ => SetBool(HoverParameter, false);
        interactable.PointerDownEvent += _ => SetBool(PressedDownParameter, true);
        interactable.PointerUpEvent += (_, _) => SetBool(PressedDownParameter, false);
    }

    private void SetBool(string parameter, bool value)
    {
        _animator[parameter] = value;
        if (Visual == null || !IsAlive) return;
        this.KillTweens();
        var manager = TweenManager.Default;
        manager.To(() => _grow, v => _grow = v, GetBool(HoverParameter) ? HoverScale : 1f, TransitionTime)
            .SetEase(Ease.OutQuad).SetTarget(this).SetOwner(SceneObject);
        manager.To(() => _sink, v => _sink = v, GetBool(PressedDownParameter) ? PressDepth : 0f, TransitionTime)
            .SetEase(Ease.OutQuad).SetTarget(this).SetOwner(SceneObject);
    }

    // After the layouts (Update) and the tweens: a pose that differs from what was written last was set by
    // someone else and is the new rest; the offsets go on top of it.
    protected override void LateUpdate()
    {
        if (Visual == null) return;
        if (Visual.LocalPosition != _writtenPosition) _restPosition = Visual.LocalPosition;
        if (Visual.LocalScale != _writtenScale) _restScale = Visual.LocalScale;
        _writtenPosition = _restPosition - new Vector3(0f, 0f, _sink);
        _writtenScale = _restScale * _grow;
        if (Visual.LocalPosition != _writtenPosition) Visual.LocalPosition = _writtenPosition;
        if (Visual.LocalScale != _writtenScale) Visual.LocalScale = _writtenScale;
    }
}
