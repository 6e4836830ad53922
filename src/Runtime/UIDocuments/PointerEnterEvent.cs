namespace Runtime.UIDocuments;

/// <summary>The pointer came over the element or one of its descendants.</summary>
public sealed class PointerEnterEvent : PointerEventBase
{
    public override bool Bubbles => false;

}
