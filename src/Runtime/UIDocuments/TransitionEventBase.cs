namespace Runtime.UIDocuments;

/// <summary>Base of the transition events: the style properties concerned (style-sheet names) and the seconds run.</summary>
public abstract class TransitionEventBase : UIEvent
{
    public IReadOnlyList<string> StylePropertyNames { get; init; } = [];
    public float ElapsedTime { get; init; }

    public bool AffectsProperty(string name) => StylePropertyNames.Contains(name);
}
