namespace Runtime.UIDocuments;

/// <summary>The element left its panel.</summary>
public sealed class DetachFromPanelEvent : UIEvent
{
    public override bool Bubbles => false;

}
