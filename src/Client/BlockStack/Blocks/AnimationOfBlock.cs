using System.Collections;
using System.Numerics;
using Runtime.Core;
using Runtime.Routines;

namespace Client.BlockStack.Blocks;

/// <summary>
/// The block's start and end presentation, reduced to a short fold of its push transform (the full presentation
/// comes with the own-block sequence). <see cref="InEnemyAnimation"/> is set while the stack moves or swaps it.
/// </summary>
public sealed class AnimationOfBlock : Component
{
    public Transform? _pushTransform;
    public float _duration = 0.25f;

    public bool InEnemyAnimation { get; set; }

    /// <summary>Start (true: unfolds) or end (false: folds) presentation; the routine ends with it.</summary>
    public Routine ToggleState(bool start) => StartRoutine(Fold(start));

    private IEnumerator Fold(bool start)
    {
        var target = _pushTransform ?? Transform;
        var from = start ? 0.05f : 1f;
        var to = start ? 1f : 0.05f;
        for (var elapsed = 0f; elapsed < _duration;)
        {
            elapsed += Runtime.Timing.Time.DeltaTime;
            var s = from + (to - from) * Math.Clamp(elapsed / _duration, 0f, 1f);
            target.LocalScale = new Vector3(1f, s, 1f);
            yield return null;
        }
        target.LocalScale = new Vector3(1f, to, 1f);
    }
}
