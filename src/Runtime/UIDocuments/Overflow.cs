namespace Runtime.UIDocuments;

/// <summary>Hidden clips the children to the padding box.</summary>
public enum Overflow
{
    Visible, Hidden,
}
