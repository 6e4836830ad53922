namespace Runtime.UIDocuments;

/// <summary>A button came up; sent to the element pressed (or capturing).</summary>
public sealed class PointerUpEvent : PointerEventBase
{


}
