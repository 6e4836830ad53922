using System.Text;
using Runtime.RichText;

namespace Client.Presentation.Text;

/// <summary>
/// A rich text cut for the typewriter: its tokens (the shown elements: one character, a line break or a whole
/// sprite tag) and the tags between them, with the order in which a reader meets the tokens. Lines go top to
/// bottom; a line holding a right-to-left letter is stored as displayed (shaped and reordered), so it is read
/// from its right end, runs of Latin letters and numbers inside it left to right. Tags take no step of their own:
/// every partial text keeps all of them, so a reader never sees a tag half typed and colours hold from the first
/// letter.
/// </summary>
internal sealed class TypedText
{
    private readonly string _text;
    private readonly List<ShownElement> _tokens;
    private readonly int[] _rank; // source token index -> place in reading order

    private TypedText(string text, List<ShownElement> tokens, int[] readingOrder)
    {
        _text = text;
        _tokens = tokens;
        _rank = new int[tokens.Count];
        for (int k = 0; k < readingOrder.Length; k++) _rank[readingOrder[k]] = k;
        Tokens = readingOrder.Select(i => Token(i)).ToList();
    }

    /// <summary>The tokens in reading order.</summary>
    public List<string> Tokens { get; }

    public int Count => _tokens.Count;

    public static TypedText Parse(string? text)
    {
        text ??= "";
        var tokens = RichText.ShownElements(text);
        var order = new List<int>(tokens.Count);
        int lineStart = 0;
        for (int i = 0; i <= tokens.Count; i++)
        {
            if (i < tokens.Count && !tokens[i].IsLineBreak) continue;
            var line = Enumerable.Range(lineStart, i - lineStart).ToArray();
            var shown = line.Select(j => text.Substring(tokens[j].Start, tokens[j].Length)).ToList();
            if (RightToLeftRuns.IsRightToLeft(shown)) order.AddRange(RightToLeftRuns.ReadingOrder(shown).Select(k => line[k]));
            else order.AddRange(line);
            if (i < tokens.Count) order.Add(i);
            lineStart = i + 1;
        }
        return new TypedText(text, tokens, order.ToArray());
    }

    /// <summary>
    /// The text with the first <paramref name="revealed"/> tokens in reading order shown where they stand and every
    /// tag kept; nothing at all for none.
    /// </summary>
    public string Show(int revealed)
    {
        if (revealed <= 0) return "";
        if (revealed >= Count) return _text;
        var b = new StringBuilder(_text.Length);
        int at = 0;
        for (int i = 0; i < _tokens.Count; i++)
        {
            var t = _tokens[i];
            b.Append(_text, at, t.Start - at);
            if (_rank[i] < revealed) b.Append(_text, t.Start, t.Length);
            at = t.Start + t.Length;
        }
        b.Append(_text, at, _text.Length - at);
        return b.ToString();
    }

    private string Token(int i) => _text.Substring(_tokens[i].Start, _tokens[i].Length);
}
