using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Presentation.Pointer3D;

/// <summary>Grows a canvas element while the pointer is over it and shrinks it back when the pointer leaves.</summary>
internal sealed class ScaleOnHover : Component, ICanvasPointerHandler
{
    public Transform? target;
    public Vector3 targetScale = new(1.2f, 1.2f, 1.2f);
    public float duration = 0.2f;
    public Ease ease = Ease.Unset;
    private Vector3 originalScale;
    private Tween? currentTween;

    protected override void Awake()
    {
        target ??= Transform;
        originalScale = target.LocalScale;
    }

    /// <summary>An enter reported at screen position (0, 0) is not a real pointer (a synthetic event): ignored.</summary>
    public void OnPointerEnter() => OnPointerEnter(Runtime.Input.Input.PointerPosition);

    public void OnPointerEnter(Vector2 screenPosition)
    {
        if (screenPosition == Vector2.Zero) return;
        Restart(originalScale, targetScale);
    }

    public void OnPointerExit() => Restart(targetScale, originalScale);

    public void OnPointerDown() { }
    public void OnPointerUp() { }
    public void OnPointerClick() { }

    protected override void OnDisable()
    {
        Kill();
        if (target != null) target.LocalScale = originalScale;
    }

    private void Restart(Vector3 from, Vector3 to)
    {
        if (target == null) return;
        Kill();
        target.LocalScale = from;
        currentTween = target.ScaleTo(to, duration).SetEase(ease);
    }

    private void Kill()
    {
        if (currentTween is { IsActive: true }) currentTween.Kill();
        currentTween = null;
    }
}
