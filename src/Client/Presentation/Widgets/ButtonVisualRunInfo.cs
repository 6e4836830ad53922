using System.Collections;
using System.Numerics;
using Client.Session.Game;
using Runtime.Routines;
using Runtime.Tweens;

namespace Client.Presentation.Widgets;

/// <summary>
/// The run-information button's animated switch of look: it jumps up and grows, swaps its look with a shake
/// and the view's "Chained" camera shake, then settles back.
/// </summary>
internal sealed class ButtonVisualRunInfo : ButtonVisual
{
    public BlockSessionContext? _blockSessionContext;
    public float animationOffset = 5f;
    public float animationScale = 1.25f;
    public float duration = 1f;
    public float delay = 0.35f;

    public override void ChangeState() => StartRoutine(ChangeStateRoutine());

    private IEnumerator ChangeStateRoutine()
    {
        inEffect = !inEffect;
        var start = Transform.LocalPosition;
        Transform.LocalMoveYTo(animationOffset, duration).SetEase(Ease.OutQuint);
        Transform.ScaleTo(animationScale, duration).SetEase(Ease.InQuint);
        yield return Wait.Seconds(duration);

        _effectObject?.SetActive(inEffect);
        ApplyLook();
        Transform.ShakeRotation(delay, new Vector3(0f, 0f, 7.5f), 15, 5f, fadeOut: true, ShakeRandomnessMode.Harmonic);
        _blockSessionContext?.CameraShake?.Shake("Chained");
        yield return Wait.Seconds(delay);

        Transform.LocalMoveTo(start, duration).SetEase(Ease.InOutBack);
        Transform.ScaleTo(1f, duration).SetEase(Ease.OutQuint);
    }
}
