namespace Runtime.UIDocuments;

/// <summary>The element joined a displayed panel (sent to every element of an attached subtree).</summary>
public sealed class AttachToPanelEvent : UIEvent
{
    public override bool Bubbles => false;

}
