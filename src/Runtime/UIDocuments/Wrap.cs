namespace Runtime.UIDocuments;

/// <summary>Whether children break into further lines when the main axis is full.</summary>
public enum Wrap
{
    NoWrap, Wrap,
}
