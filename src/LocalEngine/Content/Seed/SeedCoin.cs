namespace LocalEngine.Content.Seed;

/// <summary>One zibcoin of the seed catalogue and the formats of its zibbets' pictures, in order.</summary>
internal sealed record SeedCoin(string Symbol, double Hue, ZibcoinVariant Variant, bool IsIssued, IReadOnlyList<SeedFormat> Formats);
