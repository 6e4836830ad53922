namespace Runtime.UIDocuments;

/// <summary>One rule of a style sheet: its selectors and the declared values, in declaration order.</summary>
public sealed class StyleRule
{
    public StyleRule(IReadOnlyList<Selector> selectors, IReadOnlyList<(StyleProperty Property, StyleValue Value)> declarations, int order)
    {
        Selectors = selectors;
        Declarations = declarations;
        Order = order;
    }

    public IReadOnlyList<Selector> Selectors { get; }
    public IReadOnlyList<(StyleProperty Property, StyleValue Value)> Declarations { get; }

    /// <summary>Position in its sheet; later rules win ties of specificity.</summary>
    public int Order { get; }
}
