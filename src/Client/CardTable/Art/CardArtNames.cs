namespace Client.CardTable.Art;

/// <summary>File names of the generated card pictures under the resources folder "cardtable/art".</summary>
public static class CardArtNames
{
    public const string Folder = "cardtable/art";
    public const string PlayingCardAtlas = "playing-card-atlas.png";
    public const string CardBack = "card-back.png";
    public const string ZibbetFrames = "zibbet-frames.png";
    public const string DefaultZibbetImage = "default-zibbet-image.png";
    public const string PriceActive = "price-active.png";
    public const string PriceInactive = "price-inactive.png";
    public const string DissolveNoise = "dissolve-noise.png";
    public const string AppearanceNoise = "appearance-noise.png";
    public const string ChainedPlaying = "chained-playing.png";
    public const string ChainedZibbet = "chained-zibbet.png";

    /// <summary>"variant-icon-blockkeeper.png" and so on, one per zibbet variant.</summary>
    public static string VariantIcon(Backend.Records.ZibbetVariant variant) => $"variant-icon-{variant.ToString().ToLowerInvariant()}.png";

    /// <summary>"combination-onepair.png" and so on: the example hand of the combination's tooltip.</summary>
    public static string CombinationImage(Backend.Records.Combination combination) => $"combination-{combination.ToString().ToLowerInvariant()}.png";

    /// <summary>"combination-icon-onepair.png" and so on: the icon beside the combination's name.</summary>
    public static string CombinationIcon(Backend.Records.Combination combination) => $"combination-icon-{combination.ToString().ToLowerInvariant()}.png";

    /// <summary>"effect-aberration.png" and so on, one per entropy effect.</summary>
    public static string EffectTexture(Backend.Records.EntropyEffect effect) => $"effect-{effect.ToString().ToLowerInvariant()}.png";

    /// <summary>"gradient-aberration.png" and so on, one per entropy effect.</summary>
    public static string GradientTexture(Backend.Records.EntropyEffect effect) => $"gradient-{effect.ToString().ToLowerInvariant()}.png";
}
