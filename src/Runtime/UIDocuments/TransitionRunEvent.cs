namespace Runtime.UIDocuments;

/// <summary>A transition was created (its delay may still run).</summary>
public sealed class TransitionRunEvent : TransitionEventBase
{


}
