namespace Runtime.UIDocuments;

/// <summary>The element lost the keyboard focus.</summary>
public sealed class BlurEvent : UIEvent
{
    public override bool Bubbles => false;

}
