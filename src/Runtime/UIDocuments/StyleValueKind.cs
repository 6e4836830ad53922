namespace Runtime.UIDocuments;

/// <summary>What a <see cref="StyleValue"/> holds.</summary>
public enum StyleValueKind
{
    None,
    Number,
    Length,
    Color,
    Keyword,
    Vector,
    Object,
}
