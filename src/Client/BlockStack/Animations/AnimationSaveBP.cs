using System.Collections;
using Client.Session.Hubs;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Routines;

namespace Client.BlockStack.Animations;

/// <summary>The save object over a saved block for one run: plays its save and destroys itself.</summary>
public sealed class AnimationSaveBP : Component
{
    public Animator? _animator;
    public float _animationDuration = 2f;

    protected override void Awake() => _animator ??= GetComponentInChildren<Animator>();

    /// <summary>Starts the run on this object and returns it.</summary>
    public Routine StartAnimation() => StartRoutine(Run());

    private IEnumerator Run()
    {
        SoundsEvents.RaiseBpSaveAnimation();
        _animator?.SetTrigger("Save");
        yield return Wait.Seconds(_animationDuration);
        SceneObject.Destroy(SceneObject);
    }
}
