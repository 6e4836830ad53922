using System.Text;

namespace Runtime.RichText;

/// <summary>Helpers for texts that go into rich-text labels.</summary>
public static class RichText
{
    /// <summary>
    /// Makes <paramref name="text"/> show literally, tags and all: every '&lt;' is wrapped in
    /// &lt;noparse&gt;…&lt;/noparse&gt;, so nothing a player types (a name such as "&lt;b&gt;Bob" or
    /// "&lt;/noparse&gt;") can open a tag. Use for every text that comes from players.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<')) return text ?? "";
        var sb = new StringBuilder(text.Length + 24);
        foreach (char c in text)
        {
            if (c == '<') sb.Append("<noparse><</noparse>");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The text as shown: tags removed, &lt;br&gt; as a line break, sprites as U+FFFC.</summary>
    public static string StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        List<ParsedElement> elements = RichTextParser.Parse(text, Rendering.Color.White, 24f);
        var sb = new StringBuilder(elements.Count);
        foreach (ParsedElement e in elements)
        {
            switch (e.Kind)
            {
                case ParsedElementKind.LineBreak: sb.Append('\n'); break;
                case ParsedElementKind.Sprite: sb.Append('\uFFFC'); break;
                default: sb.Append(char.ConvertFromUtf32(e.Codepoint)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The shown elements of <paramref name="text"/> in source order, each as its source range: a character (a
    /// surrogate pair counts as one), a line break ('\n' or a &lt;br&gt; tag), a whole sprite tag. What lies between
    /// them is tags, which show nothing.
    /// </summary>
    public static List<ShownElement> ShownElements(string? text)
    {
        var shown = new List<ShownElement>();
        if (string.IsNullOrEmpty(text)) return shown;
        foreach (ParsedElement e in RichTextParser.Parse(text, Rendering.Color.White, 24f))
        {
            int start = e.SourceIndex;
            int length = text[start] == '<' && e.Codepoint != '<' ? text.IndexOf('>', start) + 1 - start
                : char.IsHighSurrogate(text[start]) && start + 1 < text.Length ? 2 : 1;
            shown.Add(new ShownElement(start, length, e.Kind == ParsedElementKind.LineBreak));
        }
        return shown;
    }
}
