using Runtime.Animation;
using Runtime.Core;

namespace Client.BlockStack.Animations;

/// <summary>Hears the state reports of an animator's <see cref="StateCallbackBehaviour"/>s and passes them on.</summary>
public sealed class StateCallbackTarget : Component
{
    public Animator? _animator;

    /// <summary>(state name, entered) for every reported entry and exit.</summary>
    public event Action<string, bool>? OnStateChanged;

    public Animator? Animator => _animator;

    protected override void Awake() => _animator ??= GetComponent<Animator>();

    protected override void Start() => SetStateCallbackTarget();

    /// <summary>Points every state behaviour of the animator at this target.</summary>
    public void SetStateCallbackTarget()
    {
        if (_animator == null) return;
        foreach (var behaviour in _animator.GetBehaviours<StateCallbackBehaviour>()) behaviour.Target = this;
    }

    internal void Report(string stateId, bool entered) => OnStateChanged?.Invoke(stateId, entered);
}
