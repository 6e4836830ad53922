namespace Runtime.UIDocuments;

/// <summary>A running transition was replaced or removed before its end.</summary>
public sealed class TransitionCancelEvent : TransitionEventBase
{


}
