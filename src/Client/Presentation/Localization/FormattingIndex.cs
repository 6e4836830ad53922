namespace Client.Presentation.Localization;

/// <summary>
/// A tooltip markup rule (pattern with the markup placed around its matches), or, in a match list, one formatted
/// word with <see cref="Value"/> and <see cref="WordIndex"/> (occurrences of the value that begin before it).
/// </summary>
public sealed record FormattingIndex
{
    public FormattingType Type { get; init; }
    public string Pattern { get; init; } = "";
    public string Prefix { get; init; } = "";
    public string Postfix { get; init; } = "";
    public int WordIndex { get; init; }
    public string Value { get; init; } = "";
}
