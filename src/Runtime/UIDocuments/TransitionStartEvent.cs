namespace Runtime.UIDocuments;

/// <summary>A transition's delay is over and the value starts to move.</summary>
public sealed class TransitionStartEvent : TransitionEventBase
{


}
