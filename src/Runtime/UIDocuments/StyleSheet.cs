/*
 * Turns style sheet text into an ordered list of rules and finds those worth testing against an
 * element. Parse cuts the text at braces, sends each selector list through ParseSelector and
 * ParseCompound and each body through ParseDeclarations, which leaves the values to
 * StyleValueParser. A line counter is carried along so that warnings name the right line. The
 * first CandidatesFor call builds a RuleIndex from the finished rules and later calls reuse it, so
 * the rule list must not change after construction.
 */
using Runtime.Logging;

namespace Runtime.UIDocuments;

/// <summary>
/// A style sheet in a small CSS dialect: rules of comma-separated selectors (type names, "#name", ".class",
/// ":hover", ":active", ":focus", ":disabled", ":checked", joined by " " or "&gt;") and declarations of the
/// properties of <see cref="StylePropertyInfo"/> plus the shorthands margin, padding, border, border-width, flex and
/// transition. A declaration that cannot be read is logged with its line and skipped; the rest of the sheet stands.
/// </summary>
public sealed class StyleSheet
{
    private StyleSheet(string name, List<StyleRule> rules)
    {
        Name = name;
        Rules = rules;
    }

    public string Name { get; }

    public IReadOnlyList<StyleRule> Rules { get; }

    private RuleIndex? _index;

    /// <summary>
    /// The rules that may match <paramref name="e"/>, in sheet order: those whose selectors' last part names one of its
    /// classes, its name or its type, and those whose last part names none of these. Checking only these gives the same
    /// matches as checking every rule.
    /// </summary>
    internal void CandidatesFor(VisualElement e, List<StyleRule> into)
    {
        var index = _index ??= new RuleIndex(Rules);
        var start = into.Count;
        into.AddRange(index.Any);
        if (index.ByType.TryGetValue(e.TypeName, out var byType)) into.AddRange(byType);
        if (e.Name.Length > 0 && index.ByName.TryGetValue(e.Name, out var byName)) into.AddRange(byName);
        foreach (var c in e.GetClasses())
            if (index.ByClass.TryGetValue(c, out var byClass)) into.AddRange(byClass);
        // A rule such as ".a, .b" is filed under both classes and is added twice for an element
        // that has both. Sorting by Order puts the copies side by side and the loop keeps the
        // first of each: orders 3, 1, 3 become 1, 3, 3 and then 1, 3. Entries before start belong
        // to the caller and are left alone.
        if (into.Count - start <= 1) return;
        into.Sort(start, into.Count - start, RuleOrder.Instance);
        var w = start + 1;
        for (var r = start + 1; r < into.Count; r++)
            if (!ReferenceEquals(into[r], into[w - 1])) into[w++] = into[r];
        into.RemoveRange(w, into.Count - w);
    }

    private sealed class RuleOrder : IComparer<StyleRule>
    {
        public static readonly RuleOrder Instance = new();

        /// <summary>
        /// Order is unique within a sheet because Parse numbers rules by their index, so equal
        /// orders mean the same rule.
        /// </summary>
        public int Compare(StyleRule? a, StyleRule? b) => a!.Order.CompareTo(b!.Order);
    }

    /// <summary>Each rule filed under one key of each selector's last part: a class, else the name, else the type.</summary>
    private sealed class RuleIndex
    {
        public readonly List<StyleRule> Any = [];
        public readonly Dictionary<string, List<StyleRule>> ByClass = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<StyleRule>> ByName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<StyleRule>> ByType = new(StringComparer.Ordinal);

        public RuleIndex(IReadOnlyList<StyleRule> rules)
        {
            foreach (var rule in rules)
            {
                foreach (var selector in rule.Selectors)
                {
                    // The last part is the one that has to fit the element itself. Parts is not
                    // empty, since ParseSelector throws before it could build a selector without
                    // one. A last part with only states, or with "*", gives no key and goes to
                    // Any.
                    var last = selector.Parts[^1];
                    // One class is enough as a key: an element matching ".a.b" must have "a", and
                    // the resolver still runs Selector.Matches on each candidate.
                    if (last.Classes.Length > 0) File(ByClass, last.Classes[0], rule);
                    else if (last.ElementName != null) File(ByName, last.ElementName, rule);
                    else if (last.TypeName is { } t && t != "*") File(ByType, t, rule);
                    else if (!Any.Contains(rule)) Any.Add(rule);
                }
            }
        }

        private static void File(Dictionary<string, List<StyleRule>> map, string key, StyleRule rule)
        {
            if (!map.TryGetValue(key, out var list)) map[key] = list = [];
            // Rules arrive in order, so a repeat of the same rule under one key can only be the
            // last entry, as with ".a .x, .b .x" under "x".
            if (list.Count == 0 || !ReferenceEquals(list[^1], rule)) list.Add(rule);
        }
    }

    /// <summary>Reads a sheet from a packaged resource path (see <see cref="Runtime.Resources.Resources"/>).</summary>
    public static StyleSheet FromFile(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    public static StyleSheet Parse(string text, string name = "inline")
    {
        var rules = new List<StyleRule>();
        var i = 0;
        var line = 1;
        while (true)
        {
            SkipSpaceAndComments(text, ref i, ref line);
            if (i >= text.Length) break;
            var open = text.IndexOf('{', i);
            if (open < 0)
            {
                Log.Warning($"[StyleSheet] {name}:{line}: text after the last rule is ignored");
                break;
            }
            // The first closing brace ends the body, so blocks do not nest.
            var close = text.IndexOf('}', open);
            if (close < 0)
            {
                Log.Warning($"[StyleSheet] {name}:{line}: a rule has no closing brace");
                break;
            }
            var selectorText = text[i..open];
            // Kept because line moves on to the body before the selector is parsed.
            var ruleLine = line;
            line += Count(selectorText, '\n');
            var body = text[(open + 1)..close];
            var bodyLine = line;
            line += Count(body, '\n');
            // Moved past the rule before its selector is parsed, so the continue below goes on
            // with the next rule.
            i = close + 1;
            List<Selector> selectors;
            try
            {
                // One unreadable selector drops the whole rule, including the selectors beside it
                // that could be read.
                selectors = selectorText.Split(',').Select(s => ParseSelector(s.Trim())).ToList();
            }
            catch (FormatException e)
            {
                Log.Warning($"[StyleSheet] {name}:{ruleLine}: bad selector \"{selectorText.Trim()}\": {e.Message}");
                continue;
            }
            // Comments go first, so a ';' or ':' inside one cannot split a declaration. Passing
            // rules.Count makes Order equal to the index in Rules; dropped rules take no number.
            rules.Add(new StyleRule(selectors, ParseDeclarations(StripComments(body), name, bodyLine), rules.Count));
        }
        return new StyleSheet(name, rules);
    }

    /// <summary>Reads "prop: value; prop: value" (an inline style attribute or a rule body).</summary>
    public static List<(StyleProperty Property, StyleValue Value)> ParseDeclarations(string body, string source = "inline", int firstLine = 1)
    {
        var list = new List<(StyleProperty, StyleValue)>();
        var line = firstLine;
        foreach (var declaration in body.Split(';'))
        {
            var lines = Count(declaration, '\n');
            var colon = declaration.IndexOf(':');
            var text = declaration.Trim();
            if (text.Length > 0)
            {
                var at = line + (declaration.Length - declaration.TrimStart().Length > 0 ? Count(declaration[..(declaration.Length - declaration.TrimStart().Length)], '\n') : 0);
                if (colon < 0)
                {
                    Log.Warning($"[StyleSheet] {source}:{at}: \"{text}\" is not a declaration");
                }
                else
                {
                    var prop = declaration[..colon].Trim();
                    var value = declaration[(colon + 1)..].Trim();
                    try
                    {
                        // Appends to the list because a shorthand yields several values. Their
                        // order matters: the resolver writes them in turn, so a later value for
                        // the same property wins.
                        StyleValueParser.Parse(prop, value, list);
                    }
                    catch (FormatException e)
                    {
                        Log.Warning($"[StyleSheet] {source}:{at}: {prop}: {e.Message}");
                    }
                }
            }
            line += lines;
        }
        return list;
    }

    private static Selector ParseSelector(string text)
    {
        if (text.Length == 0) throw new FormatException("empty selector");
        var parts = new List<SelectorPart>();
        var child = false;
        // Padding '>' makes "a>b" and "a > b" give the same tokens. For "a > .b c" the parts are
        // a, then .b with ChildOfPrevious set, then c without it.
        foreach (var token in text.Replace(">", " > ", StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == ">")
            {
                if (parts.Count == 0) throw new FormatException("'>' needs a selector on its left");
                child = true;
                continue;
            }
            parts.Add(ParseCompound(token, child));
            child = false;
        }
        if (child) throw new FormatException("'>' needs a selector on its right");
        return new Selector(parts.ToArray());
    }

    private static SelectorPart ParseCompound(string token, bool childOfPrevious)
    {
        string? type = null, name = null;
        var classes = new List<string>();
        var states = PseudoStates.None;
        var i = 0;
        // Each turn reads one marker and the word up to the next marker: "Button.big:hover" gives
        // type Button, class big and state Hover. A word without a marker can only come first. A
        // second '#' replaces the earlier name, while classes and states add up.
        while (i < token.Length)
        {
            var kind = token[i];
            var start = kind is '.' or '#' or ':' ? i + 1 : i;
            var end = start;
            while (end < token.Length && token[end] is not ('.' or '#' or ':')) end++;
            var word = token[start..end];
            // Catches a marker with nothing after it, as in "a..b" or "a#".
            if (word.Length == 0) throw new FormatException($"empty part in \"{token}\"");
            switch (kind)
            {
                case '.': classes.Add(word); break;
                case '#': name = word; break;
                case ':':
                    states |= word switch
                    {
                        "hover" => PseudoStates.Hover,
                        "active" => PseudoStates.Active,
                        "focus" => PseudoStates.Focus,
                        "disabled" => PseudoStates.Disabled,
                        "checked" => PseudoStates.Checked,
                        _ => throw new FormatException($"unknown state \":{word}\""),
                    };
                    break;
                default: type = word; break;
            }
            i = end;
        }
        return new SelectorPart { TypeName = type, ElementName = name, Classes = classes.ToArray(), States = states, ChildOfPrevious = childOfPrevious };
    }

    private static void SkipSpaceAndComments(string text, ref int i, ref int line)
    {
        while (i < text.Length)
        {
            if (text[i] == '\n') line++;
            if (char.IsWhiteSpace(text[i]))
            {
                i++;
                continue;
            }
            if (i + 1 < text.Length && text[i] == '/' && text[i + 1] == '*')
            {
                var end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                line += Count(text[i..end], '\n');
                i = end;
                continue;
            }
            break;
        }
    }

    private static string StripComments(string text)
    {
        while (true)
        {
            var start = text.IndexOf("/*", StringComparison.Ordinal);
            if (start < 0) return text;
            // Each turn removes one comment; an unclosed one takes the rest of the text with it.
            var end = text.IndexOf("*/", start + 2, StringComparison.Ordinal);
            var removed = end < 0 ? text[start..] : text[start..(end + 2)];
            // Keep the line breaks so later line numbers stay right.
            text = text[..start] + new string('\n', Count(removed, '\n')) + (end < 0 ? "" : text[(end + 2)..]);
        }
    }

    private static int Count(string s, char c)
    {
        var n = 0;
        foreach (var ch in s)
            if (ch == c) n++;
        return n;
    }
}
