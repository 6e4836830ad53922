namespace Runtime.UIDocuments;

/// <summary>The pointer moved over the target (or while it captures the pointer).</summary>
public sealed class PointerMoveEvent : PointerEventBase
{


}
