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

    private static readonly string[] Syllables = ["ZA", "KI", "MO", "RU", "TE", "NO", "VA", "LI", "PE", "SU", "DO", "FA"];

    /// <summary>
    /// <paramref name="count"/> generated common zibcoins beyond the catalogue, for lists long enough to page: symbols made
    /// of two syllables and a number, hues spread by the golden ratio, still pictures only. The same count always gives
    /// the same coins.
    /// </summary>
    public static IReadOnlyList<SeedCoin> Extra(int count)
    {
        var coins = new List<SeedCoin>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var symbol = Syllables[i % Syllables.Length] + Syllables[(i / Syllables.Length + i * 5) % Syllables.Length] + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            coins.Add(new SeedCoin(symbol, (i * 0.618034) % 1.0, ZibcoinVariant.Common, IsIssued: i % 2 == 1, [SeedFormat.Png, SeedFormat.Jpeg]));
        }
        return coins;
    }

    private static List<SeedCoin> Build()
    {
        var coins = new List<SeedCoin>();
        for (var i = 0; i < CommonSymbols.Length; i++)
            coins.Add(new SeedCoin(CommonSymbols[i], i / (double)CommonSymbols.Length, ZibcoinVariant.Common, IsIssued: i % 2 == 0, EveryFormat));
        coins.Add(new SeedCoin("ADS", 0.08, ZibcoinVariant.Ads, IsIssued: true, [SeedFormat.Png, SeedFormat.AnimatedGif]));
        return coins;
    }
}
