namespace Runtime.UIDocuments;

/// <summary>Distribution of free space on the main axis.</summary>
public enum Justify
{
    FlexStart, Center, FlexEnd, SpaceBetween, SpaceAround, SpaceEvenly,
}
