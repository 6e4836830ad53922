namespace Runtime.UIDocuments;

/// <summary>The element received the keyboard focus.</summary>
public sealed class FocusEvent : UIEvent
{
    public override bool Bubbles => false;

}
