namespace Runtime.Animation;

/// <summary>
/// A move from the state <see cref="From"/> (<see cref="AnyState"/> for every state) to <see cref="To"/>: taken when
/// its <see cref="Trigger"/> is set (the trigger is then consumed), when its conditions hold, and, with
/// <see cref="OnClipEnd"/>, only once the state's clip has played to its end. A transition with no trigger, no
/// condition and no clip end is taken at once.
/// </summary>
public sealed record AnimatorTransition(string From, string To, string? Trigger = null, bool OnClipEnd = false, IReadOnlyList<AnimatorCondition>? Conditions = null)
{
    public const string AnyState = "*";
}
