namespace Runtime.UIDocuments;

/// <summary>Interaction states a selector can ask for (":hover", ":active", ":focus", ":disabled", ":checked").</summary>
[Flags]
public enum PseudoStates
{
    None = 0,
    Hover = 1,
    Active = 2,
    Focus = 4,
    Disabled = 8,
    Checked = 16,
}
