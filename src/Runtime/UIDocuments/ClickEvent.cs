namespace Runtime.UIDocuments;

/// <summary>Left button pressed and released over the same element.</summary>
public sealed class ClickEvent : PointerEventBase
{


}
