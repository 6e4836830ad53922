using System.Globalization;
using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Presentation.Scores;
using Runtime.Localization;

namespace Client.Presentation.Tooltips;

/// <summary>
/// Localised names of ranks, suits, applied effects, zibbet variants and combinations, and of the months: a list of
/// (kind, member name, table entry); a lookup takes the first entry of its kind whose member matches, and gives ""
/// when none does. Months are the "month" entries in list order (position 0 is January).
/// </summary>
public sealed class TooltipsLocalize
{
    /// <summary>
    /// The names the scene's card data hold, or none: the card table's storage sets itself here while it lives,
    /// so the presentation kit reads them without knowing the table.
    /// </summary>
    public static Func<TooltipsLocalize?> SceneNames { get; set; } = static () => null;

    public const string DefaultTable = "Tooltips";

    private readonly List<Entry> _entries;

    public TooltipsLocalize(IEnumerable<Entry> entries, LocalizationService? localization = null, string table = DefaultTable)
    {
        _entries = [.. entries];
        Localization = localization;
        Table = table;
    }

    /// <summary>One listed name: <paramref name="Kind"/> is "rank", "suit", "effect", "variant", "combo" or "month".</summary>
    public sealed record Entry(string Kind, string Member, string TableEntry);

    public LocalizationService? Localization { get; set; }

    public string Table { get; }

    /// <summary>The listed names in lookup order.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    private static readonly string[] MonthNames = CultureInfo.InvariantCulture.DateTimeFormat.MonthNames[..12];

    /// <summary>
    /// Every member of the five enumerations, the number ranks 2..10 and the twelve months, keyed "kind_Member"
    /// ("rank_7") in the table.
    /// </summary>
    public static TooltipsLocalize CreateDefault(LocalizationService? localization = null)
    {
        IEnumerable<Entry> Of<T>(string kind) where T : struct, Enum
            => Enum.GetNames<T>().Select(n => new Entry(kind, n, kind + "_" + n));
        return new TooltipsLocalize(
        [
            .. Enumerable.Range(2, 9).Select(r => r.ToString(CultureInfo.InvariantCulture)).Select(r => new Entry("rank", r, "rank_" + r)),
            .. Of<Ranks>("rank"), .. Of<CardSuit>("suit"), .. Of<EntropyEffect>("effect"), .. Of<ZibbetVariant>("variant"),
            .. Of<Combination>("combo"), .. MonthNames.Select(m => new Entry("month", m, "month_" + m)),
        ], localization);
    }

    public string GetLocalize(Ranks rank) => Lookup("rank", rank.ToString());

    /// <summary>
    /// The name of a rank as the records carry it: 11..14 are jack..ace (listed by their names), any other rank the
    /// entry listed under its number ("" when none is).
    /// </summary>
    public string GetLocalize(int rank) => rank is >= 11 and <= 14
        ? GetLocalize((Ranks)(rank - 11))
        : Lookup("rank", rank.ToString(CultureInfo.InvariantCulture));

    public string GetLocalize(Combination combination) => Lookup("combo", combination.ToString());

    /// <summary>The month at this position of the list (0 is the first); outside the list an <see cref="ArgumentOutOfRangeException"/>.</summary>
    public string GetLocalizeMonth(int month)
    {
        var months = _entries.Where(e => e.Kind == "month").ToList();
        if (month < 0 || month >= months.Count)
            throw new ArgumentOutOfRangeException(nameof(month), month, $"[TooltipsLocalize] There are {months.Count} months");
        return Resolve(months[month]);
    }

    public string GetLocalize(CardSuit suit) => Lookup("suit", suit.ToString());

    public string GetLocalize(EntropyEffect? effect) => effect is { } e ? Lookup("effect", e.ToString()) : "";

    public string GetLocalize(ZibbetVariant variant) => Lookup("variant", variant.ToString());

    private string Lookup(string kind, string member)
    {
        var entry = _entries.FirstOrDefault(e => e.Kind == kind && e.Member == member);
        return entry is null ? "" : Resolve(entry);
    }

    private string Resolve(Entry entry) => (Localization ?? GameLocalization.Service).GetString(Table, TableEntryReference.FromName(entry.TableEntry));
}
