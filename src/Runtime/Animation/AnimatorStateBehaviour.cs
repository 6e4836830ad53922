namespace Runtime.Animation;

/// <summary>
/// A behaviour placed on one state of an <see cref="Animator"/>: told when the state is entered and left. Called on
/// the main thread during the animator's update; an entry happens before the state's first pose is applied.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, string stateName)
    {
    }

    public virtual void OnStateExit(Animator animator, string stateName)
    {
    }
}
