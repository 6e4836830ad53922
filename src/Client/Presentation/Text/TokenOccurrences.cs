namespace Client.Presentation.Text;

/// <summary>
/// The occurrences of a token in a rich text as the reader sees them: found without regard to case, each search
/// going on after the previous occurrence, leaving out those that lie wholly inside a tag ("&lt;color=#FF8A80&gt;"
/// holds digits no reader sees). The markup rules count a highlighted word's earlier occurrences with it and the
/// highlight search finds the word with it, so both mean the same occurrence.
/// </summary>
internal static class TokenOccurrences
{
    /// <summary>Start indexes of the occurrences, in text order.</summary>
    public static List<int> Starts(string text, string token)
    {
        var starts = new List<int>();
        if (string.IsNullOrEmpty(token)) return starts;
        var tags = TagSpans(text);
        for (int i = text.IndexOf(token, StringComparison.OrdinalIgnoreCase); i >= 0;
             i = i + token.Length <= text.Length ? text.IndexOf(token, i + token.Length, StringComparison.OrdinalIgnoreCase) : -1)
        {
            int end = i + token.Length;
            if (!tags.Exists(t => i >= t.Start && end <= t.End)) starts.Add(i);
        }
        return starts;
    }

    /// <summary>How many occurrences begin before <paramref name="position"/>.</summary>
    public static int CountBefore(string text, string token, int position) => Starts(text, token).Count(s => s < position);

    // The spans of "<...>" with no "<" or ">" inside, as the rich-text label reads its tags.
    private static List<(int Start, int End)> TagSpans(string text)
    {
        var spans = new List<(int, int)>();
        int open = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<') open = i;
            else if (text[i] == '>' && open >= 0)
            {
                if (i > open + 1) spans.Add((open, i + 1));
                open = -1;
            }
        }
        return spans;
    }
}
