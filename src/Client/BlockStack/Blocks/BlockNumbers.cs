using System.Globalization;

namespace Client.BlockStack.Blocks;

/// <summary>
/// The numbers a block shows. Scores, limits and heights stay unsigned 64-bit integers from the record to the text,
/// so large values are written exactly; only the column ratios are floats.
/// </summary>
public static class BlockNumbers
{
    public const string RequiredScoreSprite = "<sprite=12>";
    public const string CurrentScoreSprite = "<sprite=13>";
    private const int LongestName = 14;

    /// <summary>The limit a block of height <paramref name="height"/> has without attacks: floor(H³ × 0.25 + 20).</summary>
    public static ulong BaseLimit(ulong height)
    {
        var value = Math.Floor(Math.Pow(height, 3) * 0.25 + 20d);
        return value >= ulong.MaxValue ? ulong.MaxValue : (ulong)value;
    }

    public static string Number(ulong value) => value.ToString(CultureInfo.InvariantCulture);

    public static string RequiredScoreText(ulong value) => RequiredScoreSprite + Number(value);

    public static string CurrentScoreText(ulong value) => CurrentScoreSprite + Number(value);

    /// <summary>The part before the first "@"; past 14 characters the first 4, "..." and the last 5.</summary>
    public static string ShortUserName(string? username)
    {
        var name = username ?? "";
        var at = name.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0) name = name[..at];
        return name.Length > LongestName ? name[..4] + "..." + name[^5..] : name;
    }
}
