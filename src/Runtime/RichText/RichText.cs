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
}
