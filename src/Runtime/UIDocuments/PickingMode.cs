namespace Runtime.UIDocuments;

/// <summary>Ignore lets the pointer pass through the element (its children can still be hit).</summary>
public enum PickingMode
{
    Position, Ignore,
}
