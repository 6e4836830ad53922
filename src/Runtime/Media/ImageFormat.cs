namespace Runtime.Media;

/// <summary>Container format of an encoded picture, told from its first bytes.</summary>
public enum ImageFormat
{
    Unknown,
    Png,
    Jpeg,
    Gif,
    WebP,
}
