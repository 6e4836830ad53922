namespace Runtime.UIDocuments;

/// <summary>A hidden element keeps its place in the layout but draws nothing and takes no pointer.</summary>
public enum Visibility
{
    Visible, Hidden,
}
