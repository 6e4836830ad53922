/*
 * Drives the VATAnimator on its object through the clip list: starting plays the selected clip,
 * dropping advances and plays, ending selects the first clip again. The enumerator methods wrap
 * these calls in waits for sequencing. Without an animator the calls do nothing.
 */
using System.Collections;
using Runtime.Core;
using Runtime.Routines;

namespace Client.Media.Vat;

/// <summary>The receipt's sequence over the <see cref="VATAnimator"/> of the same object: appear, drop, reset.</summary>
public sealed class ReceiptVATAnimation : Component
{
    private VATAnimator? _animator;

    protected override void Awake() => _animator = GetComponent<VATAnimator>();

    public void OnStart()
    {
        if (_animator != null) StartRoutine(_animator.PlayFinishedAnimation(1));
    }

    public Routine? OnDrop()
    {
        if (_animator == null) return null;
        // Advancing comes first because the play routine reads the selected clip; past the last
        // clip the index wraps to 0.
        _animator.NextAnimation();
        return StartRoutine(_animator.PlayFinishedAnimation(1));
    }

    public void OnEnd() => _animator?.RestartAnimationList();

    public void RestartAnimationList() => _animator?.RestartAnimationList();

    public void Log() => _animator?.LogParams();

    public IEnumerator StartRoutine()
    {
        OnStart();
        yield return new WaitForSeconds(2f);
    }

    public IEnumerator DropAnimation()
    {
        var play = OnDrop();
        if (play != null) yield return play;
    }

    public IEnumerator Test()
    {
        yield return new WaitForSeconds(1f);
        OnStart();
        yield return new WaitForSeconds(4f);
        OnDrop();
        yield return new WaitForSeconds(2f);
        RestartAnimationList();
    }
}
