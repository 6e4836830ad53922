namespace Runtime.RichText;

/// <summary>One laid-out line: its characters and extents in layout space (y up).</summary>
public readonly record struct LineInfo
{
    public int FirstCharacterIndex { get; init; }
    public int LastCharacterIndex { get; init; }
    public int FirstVisibleCharacterIndex { get; init; }
    public int LastVisibleCharacterIndex { get; init; }
    public int VisibleCharacterCount { get; init; }
    public float Ascender { get; init; }
    public float Baseline { get; init; }
    public float Descender { get; init; }
    /// <summary>Distance from the previous line's baseline (the first line: its ascent plus descent).</summary>
    public float LineHeight { get; init; }
    /// <summary>Width of the line without trailing spaces, before justification.</summary>
    public float Width { get; init; }
    /// <summary>Horizontal offset applied by the alignment.</summary>
    public float AlignmentOffset { get; init; }
    public float MinX { get; init; }
    public float MaxX { get; init; }

    public int CharacterCount => LastCharacterIndex - FirstCharacterIndex + 1;
}
