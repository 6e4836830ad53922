namespace Runtime.UIDocuments;

/// <summary>Relative elements flow in their parent; absolute ones are placed by left/top/right/bottom in its padding box.</summary>
public enum Position
{
    Relative, Absolute,
}
