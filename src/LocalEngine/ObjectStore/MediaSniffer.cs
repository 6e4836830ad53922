namespace LocalEngine.ObjectStore;

/// <summary>The media type of stored bytes, read from their magic bytes (never from what a client claims).</summary>
public static class MediaSniffer
{
    public const string Png = "image/png";
    public const string Jpeg = "image/jpeg";
    public const string Gif = "image/gif";
    public const string WebP = "image/webp";

    /// <summary>One of the four picture types the media road reads, or null.</summary>
    public static string? ImageMimeOf(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            return Png;
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
            return Jpeg;
        if (b.Length >= 6 && (b[..6].SequenceEqual("GIF87a"u8) || b[..6].SequenceEqual("GIF89a"u8)))
            return Gif;
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8))
            return WebP;
        return null;
    }

    public static string ContentTypeOf(ReadOnlySpan<byte> b) => ImageMimeOf(b) ?? "application/octet-stream";
}
