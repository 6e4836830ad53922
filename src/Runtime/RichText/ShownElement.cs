namespace Runtime.RichText;

/// <summary>One shown element of a rich text (a character, a line break, a sprite) as a range of its source.</summary>
public readonly record struct ShownElement(int Start, int Length, bool IsLineBreak);
