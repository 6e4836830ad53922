namespace Runtime.UIDocuments;

/// <summary>Placement on the cross axis (Auto on align-self defers to the parent's align-items).</summary>
public enum Align
{
    Auto, FlexStart, Center, FlexEnd, Stretch,
}
