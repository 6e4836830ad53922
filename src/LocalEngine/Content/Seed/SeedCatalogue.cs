namespace LocalEngine.Content.Seed;

/// <summary>
/// The content a new install starts with: twelve common zibcoins with four zibbets each (one picture in
/// every format the client reads) and the advertising coin "ADS". Half the coins keep their media in the
/// temporary bucket, half in the issued one, so both media addresses are used.
/// </summary>
internal static class SeedCatalogue
{
    private static readonly SeedFormat[] EveryFormat = [SeedFormat.Png, SeedFormat.Jpeg, SeedFormat.AnimatedGif, SeedFormat.AnimatedWebP];

    private static readonly string[] CommonSymbols =
        ["ZIB", "MOON", "FROG", "OWL", "KOI", "LAVA", "NOVA", "PIXEL", "TIDE", "FERN", "BOLT", "COMET"];

    public static IReadOnlyList<SeedCoin> Coins { get; } = Build();

    /// <summary>Symbols that have a committed animated WebP fixture ("Seed/{symbol}.webp").</summary>
    public static IEnumerable<string> WebPSymbols =>
        Coins.Where(c => c.Formats.Contains(SeedFormat.AnimatedWebP)).Select(c => c.Symbol);

    private static List<SeedCoin> Build()
    {
        var coins = new List<SeedCoin>();
        for (var i = 0; i < CommonSymbols.Length; i++)
            coins.Add(new SeedCoin(CommonSymbols[i], i / (double)CommonSymbols.Length, ZibcoinVariant.Common, IsIssued: i % 2 == 0, EveryFormat));
        coins.Add(new SeedCoin("ADS", 0.08, ZibcoinVariant.Ads, IsIssued: true, [SeedFormat.Png, SeedFormat.AnimatedGif]));
        return coins;
    }
}
