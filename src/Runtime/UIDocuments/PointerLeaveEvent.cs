namespace Runtime.UIDocuments;

/// <summary>The pointer left the element and all its descendants.</summary>
public sealed class PointerLeaveEvent : PointerEventBase
{
    public override bool Bubbles => false;

}
