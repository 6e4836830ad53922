namespace Runtime.Text;

/// <summary>
/// The codepoints every game font is rasterised with: the scripts the game's locales use, including the
/// Arabic presentation forms that shaped Arabic and Persian text is written in.
/// </summary>
public static class FontCodepoints
{
    /// <summary>Inclusive codepoint ranges, in atlas order.</summary>
    public static IReadOnlyList<(int First, int Last)> Ranges { get; } =
    [
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1 supplement
        (0x0100, 0x017F), // Latin Extended-A
        (0x0400, 0x045F), // Cyrillic
        (0x0600, 0x06FF), // Arabic
        (0x2000, 0x206F), // General punctuation
        (0x20AC, 0x20AC), // euro sign
        (0x2190, 0x2193), // arrows
        (0x2605, 0x2606), // stars
        (0x2660, 0x2667), // card suits
        (0x2713, 0x2717), // check and cross marks
        (0xFB50, 0xFDFF), // Arabic presentation forms-A
        (0xFE70, 0xFEFF), // Arabic presentation forms-B
        (0xFFFD, 0xFFFD), // replacement character
    ];

    private static readonly Lazy<int[]> AllLazy = new(() =>
        Ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).Distinct().ToArray());

    /// <summary>Every codepoint of <see cref="Ranges"/>, without duplicates.</summary>
    public static IReadOnlyList<int> All => AllLazy.Value;

    public static bool Contains(int codepoint)
    {
        foreach (var (first, last) in Ranges)
            if (codepoint >= first && codepoint <= last) return true;
        return false;
    }

    internal static int[] ToArray() => AllLazy.Value;

    /// <summary>The index in <see cref="Ranges"/> of the range holding <paramref name="codepoint"/>, or -1.</summary>
    public static int RangeOf(int codepoint)
    {
        var ranges = Ranges;
        for (var i = 0; i < ranges.Count; i++)
            if (codepoint >= ranges[i].First && codepoint <= ranges[i].Last) return i;
        return -1;
    }

    /// <summary>The codepoints of the ranges whose bits are set in <paramref name="rangeMask"/> (bit i for
    /// <see cref="Ranges"/>[i]), in atlas order, without duplicates.</summary>
    internal static int[] OfRanges(int rangeMask) =>
        Ranges.Where((_, i) => (rangeMask & (1 << i)) != 0).SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).Distinct().ToArray();
}
