namespace LocalEngine.Content.Seed;

/// <summary>The picture formats of the seed, one per media path of the client.</summary>
internal enum SeedFormat
{
    Png,
    Jpeg,
    AnimatedGif,
    AnimatedWebP,
}
