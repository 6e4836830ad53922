/*
 * Tests an element against the parts from right to left: Matches checks the last part on the
 * element itself, then MatchLeft climbs the ancestors for the remaining parts.
 */
namespace Runtime.UIDocuments;

/// <summary>A complex selector: compound parts joined by descendant (" ") or child ("&gt;") combinators.</summary>
public sealed class Selector
{
    public Selector(SelectorPart[] parts)
    {
        Parts = parts;
        foreach (var p in parts)
        {
            // "Label.title#Name:hover" scores 10,000 + 100 * (1 class + 1 state) + 1 = 10,201; "*"
            // adds nothing.
            if (p.ElementName != null) Specificity += 10_000;
            Specificity += 100 * (p.Classes.Length + System.Numerics.BitOperations.PopCount((uint)p.States));
            if (p.TypeName is { } t && t != "*") Specificity += 1;
        }
    }

    public SelectorPart[] Parts { get; }

    /// <summary>Names weigh most, then classes and states, then types.</summary>
    public int Specificity { get; }

    public bool Matches(VisualElement element)
    {
        var last = Parts.Length - 1;
        if (!Parts[last].Matches(element)) return false;
        return MatchLeft(element, last);
    }

    private bool MatchLeft(VisualElement matched, int index)
    {
        if (index == 0) return true;
        var part = Parts[index - 1];
        var childOnly = Parts[index].ChildOfPrevious;
        for (var a = matched.Parent; a != null; a = a.Parent)
        {
            // A failed ancestor does not end a descendant search, since a higher one may still let
            // the parts further left match. A child combinator stops after the parent.
            if (part.Matches(a) && MatchLeft(a, index - 1)) return true;
            if (childOnly) return false;
        }
        return false;
    }
}
