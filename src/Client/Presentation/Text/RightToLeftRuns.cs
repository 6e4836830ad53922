using System.Text;

namespace Client.Presentation.Text;

/// <summary>
/// Display order of one shaped run in a right-to-left paragraph, for a renderer that draws left to right: the run
/// order is reversed, Arabic runs are reversed (with mirrored brackets), and runs of Latin letters and numbers
/// keep their own order. Neutrals between two left-to-right characters belong to them, all others to the
/// right-to-left paragraph; line breaks are neutral. A rich-text tag ("&lt;sprite=3&gt;") moves as one unit.
/// </summary>
internal static class RightToLeftRuns
{
    public static string ToDisplayOrder(string logical)
    {
        if (string.IsNullOrEmpty(logical)) return logical;
        var tokens = Tokenize(logical);
        var b = new StringBuilder(logical.Length);
        foreach (var (index, rightToLeft) in Order(tokens))
            b.Append(rightToLeft && tokens[index].Length == 1 ? Mirror(tokens[index][0]).ToString() : tokens[index]);
        return b.ToString();
    }

    /// <summary>
    /// The order in which a reader meets the tokens of one displayed right-to-left line (tokens as drawn, left to
    /// right): indices into <paramref name="displayed"/>. The run rules are symmetric, so reordering what is
    /// displayed gives back the reading order.
    /// </summary>
    public static int[] ReadingOrder(IReadOnlyList<string> displayed) => Order(displayed).Select(x => x.Index).ToArray();

    /// <summary>The line holds a right-to-left letter, so it reads as a right-to-left paragraph.</summary>
    public static bool IsRightToLeft(IEnumerable<string> tokens) => tokens.Any(t => t.Length == 1 && Classify(t[0]) < 0);

    // The tokens in the other order, each with whether it sits in a right-to-left run (whose brackets mirror).
    private static List<(int Index, bool RightToLeft)> Order(IReadOnlyList<string> tokens)
    {
        int n = tokens.Count;
        var strong = new sbyte[n]; // 1 left-to-right, -1 right-to-left, 0 neutral
        for (int i = 0; i < n; i++) strong[i] = tokens[i].Length == 1 ? Classify(tokens[i][0]) : (sbyte)0;
        // Signs stuck to a number belong to it ("+30", "$3", "50%").
        for (int i = 0; i < n; i++)
            if (strong[i] == 0 && tokens[i].Length == 1 && "+-$%#".Contains(tokens[i][0])
                && (IsDigitToken(tokens, i + 1) || IsDigitToken(tokens, i - 1)))
                strong[i] = 1;
        var ltr = new bool[n];
        for (int i = 0; i < n; i++)
        {
            if (strong[i] != 0)
            {
                ltr[i] = strong[i] > 0;
                continue;
            }
            int before = i - 1;
            while (before >= 0 && strong[before] == 0) before--;
            int after = i + 1;
            while (after < n && strong[after] == 0) after++;
            ltr[i] = before >= 0 && after < n && strong[before] > 0 && strong[after] > 0 && tokens[i] != "\n";
        }
        var order = new List<(int, bool)>(n);
        int end = n;
        while (end > 0)
        {
            int start = end - 1;
            bool isLtr = ltr[start];
            while (start > 0 && ltr[start - 1] == isLtr) start--;
            if (isLtr)
                for (int i = start; i < end; i++) order.Add((i, false));
            else
                for (int i = end - 1; i >= start; i--) order.Add((i, true));
            end = start;
        }
        return order;
    }

    private static bool IsDigitToken(IReadOnlyList<string> tokens, int i)
        => i >= 0 && i < tokens.Count && tokens[i].Length == 1 && (char.IsAsciiDigit(tokens[i][0]) || IsArabicIndicDigit(tokens[i][0]));

    // Single characters, surrogate pairs and whole tags.
    private static List<string> Tokenize(string text)
    {
        var tokens = new List<string>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int reopen = text.IndexOf('<', i + 1);
                if (close > i + 1 && (reopen < 0 || reopen > close))
                {
                    tokens.Add(text[i..(close + 1)]);
                    i = close;
                    continue;
                }
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                tokens.Add(text.Substring(i, 2));
                i++;
                continue;
            }
            tokens.Add(c.ToString());
        }
        return tokens;
    }

    private static sbyte Classify(char c)
    {
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
            return IsArabicIndicDigit(c) ? (sbyte)1 : (sbyte)-1;
        return char.IsLetterOrDigit(c) ? (sbyte)1 : (sbyte)0;
    }

    private static bool IsArabicIndicDigit(char c) => c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9';

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '«' => '»',
        '»' => '«',
        _ => c,
    };
}
