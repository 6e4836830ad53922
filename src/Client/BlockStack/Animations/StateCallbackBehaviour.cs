using Runtime.Animation;

namespace Client.BlockStack.Animations;

/// <summary>Placed on an animator state: reports its entry and exit, under <see cref="StateId"/>, to its target.</summary>
public sealed class StateCallbackBehaviour : AnimatorStateBehaviour
{
    public string StateId = "";

    public StateCallbackTarget? Target { get; set; }

    public override void OnStateEnter(Animator animator, string stateName) => Target?.Report(StateId, true);

    public override void OnStateExit(Animator animator, string stateName) => Target?.Report(StateId, false);

    /// <summary>Places a behaviour on every state of the animator's controller that names a report.</summary>
    public static void PlaceOn(Animator animator)
    {
        if (animator.Controller == null) return;
        foreach (var state in animator.Controller.States)
            if (state.Report != null) animator.AddStateBehaviour(state.Name, new StateCallbackBehaviour { StateId = state.Report });
    }
}
