namespace Client.CardTable.Art;

/// <summary>
/// Sizes and cell layout of the generated card art, shared by the painters and the texture lookups. The playing-card
/// atlas has 13 columns (rank − 2) and 4 rows (suit: Spades 0, Hearts 1, Clubs 2, Diamonds 3), row 0 at the top of
/// the image. Card faces have rounded corners that are transparent outside the card (alpha-clip them).
/// </summary>
public static class CardArtLayout
{
    public const int AtlasColumns = 13;
    public const int AtlasRows = 4;
    public const int CardWidth = 160;
    public const int CardHeight = 224;
    public const float CornerRadius = 11f;

    /// <summary>Zibbet frames: one column per variant; row 0 the ordinary face, row 1 the consumable face.</summary>
    public const int ZibbetColumns = 5;
    public const int ZibbetRows = 2;
    public const int ZibbetWidth = 200;
    public const int ZibbetHeight = 280;

    /// <summary>The transparent picture window of a zibbet frame, in 0..1 of one frame cell (top-left origin).</summary>
    public static UvRect ZibbetPictureWindow { get; } = new(0.1f, 0.1f, 0.8f, 0.54f);

    public const int NoiseSize = 256;
    public const int EffectSize = 256;
    public const int GradientWidth = 256;
    public const int GradientHeight = 8;
    public const int IconSize = 64;
}
