namespace Runtime.UIDocuments;

/// <summary>Unit of a <see cref="Length"/>.</summary>
public enum LengthUnit
{
    Pixel,
    Percent,
    Auto,
}
