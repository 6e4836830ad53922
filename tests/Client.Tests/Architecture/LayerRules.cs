using System.Text;
using System.Text.RegularExpressions;

namespace Client.Tests.Architecture;

/// <summary>
/// The client's layers, lowest first: Backend, Session, Presentation, the table subsystems (one layer: they may
/// use each other), DevTools, and the composition root (files directly under src/Client). A file names a
/// namespace of its own layer or a lower one only.
/// </summary>
internal static partial class LayerRules
{
    internal const int TableLayer = 3;
    private const int RootLayer = 5;

    private static readonly Dictionary<string, int> Layers = new()
    {
        ["Backend"] = 0,
        ["Session"] = 1,
        ["Presentation"] = 2,
        ["CardTable"] = TableLayer,
        ["BlockStack"] = TableLayer,
        ["GamePanels"] = TableLayer,
        ["Sound"] = TableLayer,
        ["Media"] = TableLayer,
        ["Accounts"] = TableLayer,
        ["Leaderboards"] = TableLayer,
        ["Content"] = TableLayer,
        ["ProceduralMusic"] = TableLayer,
        ["TableView"] = TableLayer,
        ["DevTools"] = 4,
    };

    public static IReadOnlyCollection<string> Subsystems => Layers.Keys;

    /// <summary>The layer of a subsystem folder; none for a folder the rules do not know.</summary>
    public static int? LayerOf(string subsystem) => Layers.TryGetValue(subsystem, out var layer) ? layer : null;

    /// <summary>The layer of a file by its path under src/Client ("Session/Game/X.cs"); root files are the top.</summary>
    public static int LayerOfFile(string relativePath)
    {
        var parts = relativePath.Replace('\\', '/').Split('/');
        return parts.Length == 1 ? RootLayer : LayerOf(parts[0]) ?? throw new InvalidOperationException(
            $"src/Client/{parts[0]} is no subsystem the layer rules know: add it to {nameof(LayerRules)}");
    }

    /// <summary>
    /// Every subsystem of the client that <paramref name="source"/> names, with its line: through a using line, a
    /// fully qualified name ("Client.Session.X"), or a name relative to the enclosing Client namespace
    /// ("Presentation.Widgets.X", whose second part must be a room or type of that subsystem in
    /// <paramref name="members"/>). Comments and string literals do not count.
    /// </summary>
    public static IEnumerable<(int Line, string Subsystem)> NamedSubsystems(string source, Func<string, string, bool> members)
    {
        var code = StripCommentsAndStrings(source);
        foreach (Match m in DottedName().Matches(code))
        {
            var parts = Plain(m.Value).Split('.');
            string? named = null;
            if (parts[0] == "Client" && parts.Length > 1 && Layers.ContainsKey(parts[1])) named = parts[1];
            else if (Layers.ContainsKey(parts[0]) && members(parts[0], parts[1])) named = parts[0];
            if (named is not null) yield return (LineOf(code, m.Index), named);
        }
    }

    /// <summary>True when the text names a Client namespace at all (for the runtime and the embedded engine).</summary>
    public static IEnumerable<int> ClientNamespaceLines(string source)
    {
        var code = StripCommentsAndStrings(source);
        foreach (Match m in DottedName().Matches(code))
            if (Plain(m.Value).StartsWith("Client.", StringComparison.Ordinal)) yield return LineOf(code, m.Index);
        foreach (Match m in UsingClient().Matches(code)) yield return LineOf(code, m.Index);
    }

    private static string Plain(string dottedName) =>
        string.Concat(dottedName.Where(ch => !char.IsWhiteSpace(ch))).Replace("global::", "", StringComparison.Ordinal);

    private static int LineOf(string text, int index)
    {
        var line = 1;
        for (var i = 0; i < index; i++)
            if (text[i] == '\n') line++;
        return line;
    }

    /// <summary>Blanks comments and the contents of string and character literals, keeping every line break.</summary>
    internal static string StripCommentsAndStrings(string source)
    {
        var b = new StringBuilder(source.Length);
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            var next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < source.Length && source[i] != '\n') i++;
            }
            else if (c == '/' && next == '*')
            {
                var end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? source.Length : end + 2;
                Blank(b, source, i, end);
                i = end;
            }
            else if (c == '"' && source.AsSpan(i).StartsWith("\"\"\""))
            {
                var quotes = 0;
                while (i + quotes < source.Length && source[i + quotes] == '"') quotes++;
                var fence = new string('"', quotes);
                var end = source.IndexOf(fence, i + quotes, StringComparison.Ordinal);
                end = end < 0 ? source.Length : end + quotes;
                Blank(b, source, i, end);
                i = end;
            }
            else if (c == '"' || c == '\'')
            {
                var verbatim = i > 0 && (source[i - 1] == '@' || (i > 1 && source[i - 1] == '$' && source[i - 2] == '@'));
                var j = i + 1;
                while (j < source.Length)
                {
                    if (!verbatim && source[j] == '\\') j += 2;
                    else if (verbatim && source[j] == '"' && j + 1 < source.Length && source[j + 1] == '"') j += 2;
                    else if (source[j] == c || (!verbatim && source[j] == '\n')) break;
                    else j++;
                }
                var end = Math.Min(source.Length, j + 1);
                Blank(b, source, i, end);
                i = end;
            }
            else
            {
                b.Append(c);
                i++;
            }
        }
        return b.ToString();
    }

    private static void Blank(StringBuilder b, string source, int from, int to)
    {
        for (var k = from; k < to; k++) b.Append(source[k] == '\n' ? '\n' : ' ');
    }

    [GeneratedRegex(@"(?<![\w.])(?:global::)?[A-Za-z_]\w*(?:\s*\.\s*[A-Za-z_]\w*)+")]
    private static partial Regex DottedName();

    [GeneratedRegex(@"\busing\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?Client\s*;")]
    private static partial Regex UsingClient();
}
