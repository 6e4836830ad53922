namespace Runtime.UIDocuments;

/// <summary>One compound selector ("Label.title#Name:hover") and how it joins the part on its left.</summary>
public sealed class SelectorPart
{
    public string? TypeName { get; init; }
    public string? ElementName { get; init; }
    public string[] Classes { get; init; } = [];
    public PseudoStates States { get; init; }
    /// <summary>True when the part on the left must be the parent ("&gt;"), false for any ancestor.</summary>
    public bool ChildOfPrevious { get; init; }

    public bool Matches(VisualElement e)
    {
        if (TypeName != null && TypeName != "*" && !string.Equals(TypeName, e.TypeName, StringComparison.Ordinal)) return false;
        if (ElementName != null && !string.Equals(ElementName, e.Name, StringComparison.Ordinal)) return false;
        foreach (var c in Classes)
            if (!e.ClassListContains(c)) return false;
        return (e.PseudoStates & States) == States;
    }
}
