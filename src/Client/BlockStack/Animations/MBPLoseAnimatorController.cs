using Runtime.Animation;
using Runtime.Core;

namespace Client.BlockStack.Animations;

/// <summary>A scene piece that can play the save on its own: the character's "Save" with the block's "SavePlayerBP".</summary>
public sealed class MBPLoseAnimatorController : Component, IAnimationEventReceiver
{
    public Animator? mbp;
    public Animator? block;
    public bool _animOnStart;
    public SceneObject? _plate;

    protected override void Start()
    {
        if (!_animOnStart) return;
        mbp?.SetTrigger("Save");
        block?.SetTrigger(BlockAnimationController.SavePlayerBPTrigger);
    }

    /// <summary>Animation event: shows the plate.</summary>
    public void PlateTake() => _plate?.SetActive(true);

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Name == nameof(PlateTake)) PlateTake();
    }
}
