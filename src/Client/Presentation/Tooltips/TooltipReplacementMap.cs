using System.Text.Json;
using System.Text.RegularExpressions;
using System.Text;
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Session.Shared;
using Runtime.Localization;
using Runtime.Logging;

namespace Client.Presentation.Tooltips;

/// <summary>
/// The tooltip markup rules over designer-authored texts: bracketed keys become their markup (or, without markup, their localised name),
/// plain localising keys their localised text, and words matched by a formatting pattern are wrapped in that
/// pattern's markup and reported; where a pattern has a capture group, only the group's text is kept. At one place
/// the first rule in list order wins. Rich-text tags already in the text ("&lt;sprite=3&gt;") pass unchanged.
/// Patterns match without regard to case. A designer's pattern runs under a 50 ms time-out per search (one that
/// runs away must not freeze the game); a search that times out is logged and the text is returned without
/// highlighting (and no match reports). Our own patterns (tags, literal keys) cannot run away and have no limit,
/// and a fixed-step run gives none to the designer's either: its pictures must not depend on the machine's load.
/// Player texts never go through here: they are escaped instead.
/// </summary>
public sealed class TooltipReplacementMap
{
    public const string DefaultTable = "Tooltips";
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(50);
    private const RegexOptions Options = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;
    internal static readonly Regex TagPattern = new(@"<[^<>]+>", Options, Regex.InfiniteMatchTimeout);

    /// <summary>
    /// The frames step a fixed 1/60 s (headless, or --fixed-step): such a run must come out the same whatever the
    /// machine's load, so nothing in it may give up on wall-clock time. The composition root sets it from the options.
    /// </summary>
    public static bool FixedStepRun { get; set; }

    /// <summary>The time limit of a designer's pattern per search: <see cref="MatchTimeout"/>, none in a fixed-step run.</summary>
    public static TimeSpan DesignerPatternTimeLimit => FixedStepRun ? Regex.InfiniteMatchTimeout : MatchTimeout;

    private readonly List<(FormattingIndex Rule, Regex Regex)> _formatting;
    private readonly List<(TooltipKeyRule Rule, Regex Regex)> _keys;
    private readonly List<(string Key, string Entry, Regex Regex)> _plainKeys;

    /// <param name="patternTimeLimit">Time limit of each search of a formatting pattern; <see cref="DesignerPatternTimeLimit"/> when null.</param>
    public TooltipReplacementMap(IEnumerable<FormattingIndex> formatting, IEnumerable<TooltipKeyRule>? bracketKeys = null,
        IReadOnlyDictionary<string, string>? plainKeys = null, LocalizationService? localization = null, string table = DefaultTable,
        TimeSpan? patternTimeLimit = null)
    {
        var limit = PatternTimeLimit = patternTimeLimit ?? DesignerPatternTimeLimit;
        _formatting = [.. formatting.Select(f => (f, new Regex(f.Pattern, Options, limit)))];
        // Key searches are literal text: no pattern a designer writes runs there, so they need no time-out.
        _keys = [.. (bracketKeys ?? []).Select(k => (k, new Regex(Regex.Escape("[" + k.Key + "]"), Options, Regex.InfiniteMatchTimeout)))];
        _plainKeys = [.. (plainKeys ?? new Dictionary<string, string>())
            .Select(p => (p.Key, p.Value, new Regex(Regex.Escape(p.Key), Options, Regex.InfiniteMatchTimeout)))];
        Localization = localization;
        Table = table;
    }

    /// <summary>The time limit each search of a formatting pattern runs under.</summary>
    public TimeSpan PatternTimeLimit { get; }

    /// <summary>Source of the keys' localised texts; the game's service when null.</summary>
    public LocalizationService? Localization { get; set; }

    public string Table { get; }

    public IReadOnlyList<FormattingIndex> Rules => [.. _formatting.Select(f => f.Rule)];

    /// <summary>The bracketed keys with the table entries of their texts.</summary>
    public IReadOnlyList<TooltipKeyRule> KeyRules => [.. _keys.Select(k => k.Rule)];

    /// <summary>The formatted text with markup; the match list is dropped.</summary>
    public string GetReplacementText(string text) => GetReplacementText(text, out _, withReplace: true);

    public string GetReplacementText(string text, out List<FormattingIndex> matchedIndexes, bool withReplace)
    {
        matchedIndexes = [];
        if (string.IsNullOrEmpty(text)) return text;
        var service = Localization ?? GameLocalization.Service;
        var locale = service.SelectedLocale.Code;
        string result = text;
        foreach (var (rule, regex) in _keys)
        {
            // With markup the key becomes its markup (an icon, say); without it, its name. The text around the key
            // is shaped already (right-to-left locales), so the name is too.
            string replacement = withReplace ? rule.Prefix + rule.Postfix
                : rule.ShowInInvoice && rule.Entry.Length > 0 ? CustomUtils.GetFormattedString(service.GetString(Table, TableEntryReference.FromName(rule.Entry)), locale)
                : "";
            result = regex.Replace(result, _ => replacement);
        }
        // A bare key is replaced wherever it stands, inside a word too (a designer writes "CHIPS" to mean the
        // localised word); only tags keep theirs, or the key would break the markup around it.
        foreach (var (_, entry, regex) in _plainKeys)
        {
            string localized = CustomUtils.GetFormattedString(service.GetString(Table, TableEntryReference.FromName(entry)), locale);
            result = ReplaceOutsideTags(result, regex, _ => localized);
        }
        try
        {
            return FormatWords(result, matchedIndexes, withReplace);
        }
        catch (RegexMatchTimeoutException e)
        {
            // One runaway pattern must not cost the player the whole tooltip: show the words unhighlighted.
            Log.Error($"[TooltipReplacementMap] Highlighting gave up after {e.MatchTimeout.TotalMilliseconds:0} ms on pattern \"{e.Pattern}\"; the text is shown without highlighting");
            matchedIndexes.Clear();
            return result;
        }
    }

    // Every pattern match outside tags, earliest first, the first rule in list order at one place; a match
    // overlapping an earlier one is dropped. The value is the first capture group when it took part, else the match.
    private string FormatWords(string text, List<FormattingIndex> matches, bool withReplace)
    {
        var protectedSpans = TagPattern.Matches(text).Select(m => (m.Index, End: m.Index + m.Length)).ToList();
        var found = new List<(int Index, int Length, int Order, string Value, FormattingIndex Rule)>();
        for (int order = 0; order < _formatting.Count; order++)
        {
            var (rule, regex) = _formatting[order];
            foreach (Match m in regex.Matches(text))
            {
                if (m.Length == 0) continue;
                if (protectedSpans.Any(s => m.Index < s.End && s.Index < m.Index + m.Length)) continue;
                string value = m.Groups.Count > 1 && m.Groups[1].Success ? m.Groups[1].Value : m.Value;
                found.Add((m.Index, m.Length, order, value, rule));
            }
        }
        found.Sort((a, b) => a.Index != b.Index ? a.Index.CompareTo(b.Index) : a.Order.CompareTo(b.Order));
        var b = new StringBuilder(text.Length + found.Count * 16);
        var placed = new List<(int Position, string Value, FormattingIndex Rule)>();
        int p = 0;
        foreach (var (index, length, _, value, rule) in found)
        {
            if (index < p) continue;
            b.Append(text, p, index - p);
            if (withReplace) b.Append(rule.Prefix);
            placed.Add((b.Length, value, rule));
            b.Append(value);
            if (withReplace) b.Append(rule.Postfix);
            p = index + length;
        }
        b.Append(text, p, text.Length - p);
        string result = b.ToString();
        // Counted in the text as returned and as the reader sees it (not in the markup around it), the way the
        // highlight search over the shown text finds the word.
        foreach (var (position, value, rule) in placed)
            matches.Add(rule with { Value = value, WordIndex = TokenOccurrences.CountBefore(result, value, position) });
        return result;
    }

    private static string ReplaceOutsideTags(string text, Regex regex, MatchEvaluator evaluator)
    {
        var tags = TagPattern.Matches(text).Select(m => (m.Index, End: m.Index + m.Length)).ToList();
        return regex.Replace(text, m => tags.Any(t => m.Index < t.End && t.Index < m.Index + m.Length) ? m.Value : evaluator(m));
    }

    /// <summary>Reads the rules from JSON: {"formatting": [...], "keys": [...], "plainKeys": {key: entry}, "table": name}.</summary>
    public static TooltipReplacementMap Load(string path, LocalizationService? localization = null)
    {
        var file = JsonSerializer.Deserialize<MapFile>(File.ReadAllText(path), JsonOptions)
                   ?? throw new InvalidDataException($"[TooltipReplacementMap] '{path}' is empty");
        return new TooltipReplacementMap(file.Formatting ?? [], file.Keys ?? [], file.PlainKeys, localization, file.Table ?? DefaultTable);
    }

    /// <summary>The game's rules from "resources/presentation/tooltip-markup.json".</summary>
    public static TooltipReplacementMap LoadDefault(LocalizationService? localization = null)
        => Load(Runtime.Resources.Resources.FullPath(Path.Combine("presentation", "tooltip-markup.json")), localization);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    private sealed record MapFile(List<FormattingIndex>? Formatting, List<TooltipKeyRule>? Keys, Dictionary<string, string>? PlainKeys, string? Table);
}
