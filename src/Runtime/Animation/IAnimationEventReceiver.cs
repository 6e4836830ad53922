namespace Runtime.Animation;

/// <summary>
/// A component on an <see cref="Animator"/>'s object that hears the events of the clips it plays. Called on the
/// main thread during the animator's update, in the order the events lie in the clip.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
