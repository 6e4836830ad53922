namespace Runtime.UIDocuments;

/// <summary>Transitions reached their end value (all properties that ended in one frame together).</summary>
public sealed class TransitionEndEvent : TransitionEventBase
{


}
