namespace Runtime.UIDocuments;

/// <summary>A button went down over the target (or the element capturing the pointer).</summary>
public sealed class PointerDownEvent : PointerEventBase
{


}
