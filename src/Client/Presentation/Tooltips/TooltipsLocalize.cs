using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Presentation.Scores;
using Runtime.Localization;

namespace Client.Presentation.Tooltips;

/// <summary>
/// Localised names of ranks, suits, applied effects and zibbet variants: a list of (kind, member name, table
/// entry); a lookup takes the first entry of its kind whose member matches, and gives "" when none does.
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

    /// <summary>One listed name: <paramref name="Kind"/> is "rank", "suit", "effect" or "variant".</summary>
    public sealed record Entry(string Kind, string Member, string TableEntry);

    public LocalizationService? Localization { get; set; }

    public string Table { get; }

    /// <summary>The listed names in lookup order.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Every member of the four enumerations, keyed "kind_Member" in the table.</summary>
    public static TooltipsLocalize CreateDefault(LocalizationService? localization = null)
    {
        IEnumerable<Entry> Of<T>(string kind) where T : struct, Enum
            => Enum.GetNames<T>().Select(n => new Entry(kind, n, kind + "_" + n));
        return new TooltipsLocalize([.. Of<Ranks>("rank"), .. Of<CardSuit>("suit"), .. Of<EntropyEffect>("effect"), .. Of<ZibbetVariant>("variant")], localization);
    }

    public string GetLocalize(Ranks rank) => Lookup("rank", rank.ToString());

    public string GetLocalize(CardSuit suit) => Lookup("suit", suit.ToString());

    public string GetLocalize(EntropyEffect? effect) => effect is { } e ? Lookup("effect", e.ToString()) : "";

    public string GetLocalize(ZibbetVariant variant) => Lookup("variant", variant.ToString());

    private string Lookup(string kind, string member)
    {
        var entry = _entries.FirstOrDefault(e => e.Kind == kind && e.Member == member);
        if (entry is null) return "";
        return (Localization ?? GameLocalization.Service).GetString(Table, TableEntryReference.FromName(entry.TableEntry));
    }
}
