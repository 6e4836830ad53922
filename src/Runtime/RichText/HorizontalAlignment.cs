namespace Runtime.RichText;

public enum HorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
    /// <summary>Lines that wrapped are stretched to the full width at their spaces; the last line stays left.</summary>
    Justified = 3,
}
