namespace Runtime.UIDocuments;

/// <summary>One parsed element of a markup document (tag, attributes in order, children), kept to be cloned.</summary>
public sealed class MarkupNode
{
    public required string Tag { get; init; }
    public required MarkupAttributes Attributes { get; init; }
    public List<MarkupNode> Children { get; } = [];
    public int Line { get; init; }
}
