using System.Globalization;

namespace Client.Accounts.VersionGate;

/// <summary>
/// A version text of two to four non-negative integers separated by dots (major.minor[.build[.revision]]). Compared
/// component by component, major first; a component one text lacks counts below every present one, so 1.2 is older
/// than 1.2.0.
/// </summary>
internal readonly record struct DottedVersion(IReadOnlyList<int> Parts) : IComparable<DottedVersion>
{
    public static DottedVersion Parse(string? text, string whose)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new FormatException($"[AppversionsController] the {whose} version is missing");
        var pieces = text.Trim().Split('.');
        if (pieces.Length is < 2 or > 4) throw NotDotted(text, whose);
        var parts = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Length == 0 || !pieces[i].All(char.IsAsciiDigit)
                || !int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
                throw NotDotted(text, whose);
        }
        return new DottedVersion(parts);
    }

    public int CompareTo(DottedVersion other)
    {
        var count = Math.Max(Parts.Count, other.Parts.Count);
        for (var i = 0; i < count; i++)
        {
            // A lacking component is -1: below every present one.
            var a = i < Parts.Count ? Parts[i] : -1;
            var b = i < other.Parts.Count ? other.Parts[i] : -1;
            if (a != b) return a.CompareTo(b);
        }
        return 0;
    }

    private static FormatException NotDotted(string text, string whose) =>
        new($"[AppversionsController] the {whose} version \"{text}\" is not a dotted version");
}
