using System.Numerics;
using Client.Presentation.Pointer3D;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Presentation.Widgets;

/// <summary>
/// Drives the two look parameters of a 3D button, "Hover" and "PressedDown", from its interactable. The look
/// itself stands in for an animator: the <see cref="Visual"/> child grows a little while hovered and sinks
/// while pressed.
/// </summary>
public sealed class Button3DVisuals : Component
{
    public const string HoverParameter = "Hover";
    public const string PressedDownParameter = "PressedDown";
    private const float TransitionTime = 0.08f;

    private Interactable3D? _interactable;
    private readonly Dictionary<string, bool> _animator = new() { [HoverParameter] = false, [PressedDownParameter] = false };
    private Vector3 _restScale = Vector3.One;
    private Vector3 _restPosition;

    /// <summary>The part that moves (default: this object).</summary>
    public Transform? Visual { get; set; }
    public float HoverScale { get; set; } = 1.08f;
    /// <summary>How far the visual sinks (local z, away from the viewer) while pressed.</summary>
    public float PressDepth { get; set; } = 0.06f;

    public bool GetBool(string parameter) => _animator.TryGetValue(parameter, out var v) && v;

    public void Initialize(Interactable3D interactable)
    {
        _interactable = interactable;
        Visual ??= Transform;
        _restScale = Visual.LocalScale;
        _restPosition = Visual.LocalPosition;
        interactable.PointerEnterEvent += _ => SetBool(HoverParameter, true);
        interactable.PointerExitEvent += _ => SetBool(HoverParameter, false);
        interactable.PointerDownEvent += _ => SetBool(PressedDownParameter, true);
        interactable.PointerUpEvent += (_, _) => SetBool(PressedDownParameter, false);
    }

    private void SetBool(string parameter, bool value)
    {
        _animator[parameter] = value;
        if (Visual == null || !IsAlive) return;
        Visual.KillTweens();
        var scale = GetBool(HoverParameter) ? _restScale * HoverScale : _restScale;
        var position = GetBool(PressedDownParameter) ? _restPosition - new Vector3(0f, 0f, PressDepth) : _restPosition;
        Visual.ScaleTo(scale, TransitionTime).SetEase(Ease.OutQuad);
        Visual.LocalMoveTo(position, TransitionTime).SetEase(Ease.OutQuad);
    }
}
