using System.Text;
using Runtime.Canvas;
using Runtime.RichText;
using Runtime.Text.Shaping;
using Runtime.Text;

namespace Client.Presentation.Text;

/// <summary>
/// Prepares Arabic and Persian texts for the left-to-right rich-text renderer: shapes the letters, puts each plain
/// run into display order, keeps "[key]" and "{placeholder}" parts intact (moving arithmetic operators inside a
/// placeholder to its other side), reverses the order of the parts and, given a text component, re-breaks the
/// result into that component's lines with the first sentence line on top. Main thread for the component forms.
/// </summary>
public static class ArabicTextProcessor
{
    private static readonly char[] Operators = ['+', '-', '*', '/', 'x', '\u00D7'];
    private static bool _showTashkeel = true;
    private static bool _combineTashkeel = true;
    private static bool _useHinduNumbers;

    public static void UpdateSettings(bool showTashkeel, bool combineTashkeel, bool useHinduNumbers)
    {
        _showTashkeel = showTashkeel;
        _combineTashkeel = combineTashkeel;
        _useHinduNumbers = useHinduNumbers;
    }

    public static void GetSettings(out bool showTashkeel, out bool combineTashkeel, out bool useHinduNumbers)
    {
        showTashkeel = _showTashkeel;
        combineTashkeel = _combineTashkeel;
        useHinduNumbers = _useHinduNumbers;
    }

    /// <summary>Shaped text in display order. Explicit line breaks keep their top-to-bottom order. A text shaped
    /// already comes back as it is: shaping it twice would reverse it back into reading order.</summary>
    public static string ProcessArabicText(string input)
    {
        if (string.IsNullOrEmpty(input) || IsShaped(input)) return input;
        string display = ShapeAndReorder(input);
        // Reversing the parts also reversed the order of explicit lines; without a component to re-break against,
        // put them back so the first line of the sentence stays on top.
        return display.Contains('\n') ? JoinLinesLastFirst(display.Split('\n')) : display;
    }

    /// <summary>Shaped, reordered and broken into the lines of <paramref name="textComponent"/>.</summary>
    public static string ProcessArabicText(RichTextLabel? textComponent, string input)
    {
        if (textComponent is null || string.IsNullOrEmpty(input) || IsShaped(input)) return input;
        return BreakArabicTextIntoLines(textComponent, ShapeAndReorder(input));
    }

    /// <summary>Shaped, reordered and broken into the lines a wrapping plain label would draw, first sentence line on top.</summary>
    public static string ProcessArabicText(UILabel? textComponent, string input)
    {
        if (textComponent is null || string.IsNullOrEmpty(input) || IsShaped(input)) return input;
        return BreakArabicTextIntoLines(textComponent, ShapeAndReorder(input));
    }

    /// <summary>
    /// Wraps <paramref name="arabicText"/> (display order) as the plain label does when it draws and joins the lines
    /// last first; a label that does not wrap, or has no width yet, gets the text unchanged.
    /// </summary>
    public static string BreakArabicTextIntoLines(UILabel? textComponent, string arabicText)
    {
        if (textComponent is null || string.IsNullOrEmpty(arabicText) || !textComponent.WordWrap) return arabicText;
        if (textComponent.GetComponent<RectTransform>() is not { } rect || rect.Rect.Width <= 0f) return arabicText;
        float width = rect.Rect.Width;
        string wrapped = TextLayout.Wrap(FontLibrary.Get(textComponent.FontName), arabicText, textComponent.FontSize, textComponent.Spacing, width);
        return JoinLinesLastFirst(wrapped.Split('\n'));
    }

    public static void ApplyArabicTextToComponent(RichTextLabel? textComponent, string input)
    {
        if (textComponent is null) return;
        textComponent.Text = ProcessArabicText(textComponent, input);
    }

    /// <summary>
    /// Lays <paramref name="arabicText"/> (display order) out in the component and joins its lines last first, so the
    /// beginning of the sentence is on the top line. The component keeps its own text.
    /// </summary>
    public static string BreakArabicTextIntoLines(RichTextLabel? textComponent, string arabicText)
    {
        if (textComponent is null || string.IsNullOrEmpty(arabicText)) return arabicText;
        string previous = textComponent.Text;
        try
        {
            textComponent.Text = arabicText;
            TextInfo info = textComponent.ForceLayout();
            if (info.LineCount == 0 || info.CharacterCount == 0) return arabicText;
            var lines = new List<string>(info.LineCount);
            for (int i = 0; i < info.LineCount; i++)
            {
                LineInfo line = info.Lines[i];
                if (line.FirstCharacterIndex < 0 || line.FirstCharacterIndex >= info.CharacterCount) continue;
                // Layout characters carry their position in the source text, so tags inside a line stay whole.
                int start = info.Characters[line.FirstCharacterIndex].Index;
                int end = i == info.LineCount - 1
                    ? arabicText.Length
                    : info.Characters[Math.Clamp(line.LastCharacterIndex, 0, info.CharacterCount - 1)].Index + 1;
                if (i + 1 < info.LineCount && info.Lines[i + 1].FirstCharacterIndex < info.CharacterCount)
                    end = Math.Max(end, info.Characters[info.Lines[i + 1].FirstCharacterIndex].Index);
                if (start >= 0 && start < arabicText.Length && end > start)
                    lines.Add(arabicText[start..Math.Min(end, arabicText.Length)]);
            }
            return JoinLinesLastFirst(lines);
        }
        finally
        {
            textComponent.Text = previous;
        }
    }

    /// <summary>
    /// True when the text holds Arabic letters only in their shaped presentation forms: it is in display order
    /// already (the shaper turns every letter of the basic Arabic block into a presentation form).
    /// </summary>
    public static bool IsShaped(string text)
    {
        bool shaped = false;
        foreach (char c in text)
        {
            if (c is >= '\u0621' and <= '\u064A' or >= '\u0671' and <= '\u06D3') return false;
            if (c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC') shaped = true;
        }
        return shaped;
    }

    private static string JoinLinesLastFirst(IReadOnlyList<string> lines)
    {
        var b = new StringBuilder();
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            string line = lines[i].TrimEnd('\n', '\r');
            if (line.Length == 0) continue;
            b.Append(line).Append('\n');
        }
        return b.ToString().TrimEnd('\n');
    }

    private static string ShapeAndReorder(string input)
    {
        var parts = SplitStringWithTags(input);
        var options = new ArabicShapingOptions(_showTashkeel, _combineTashkeel, _useHinduNumbers);
        for (int i = 0; i < parts.Count; i++)
        {
            string part = parts[i];
            if (part.Length == 0) continue;
            if (IsBracketPart(part)) continue;
            if (IsBracePart(part))
            {
                parts[i] = ProcessCurlyBraceWithOperators(part);
                continue;
            }
            parts[i] = RightToLeftRuns.ToDisplayOrder(ArabicShaper.Shape(part, options));
        }
        return string.Concat(ApplyRTLOrdering(parts));
    }

    private static bool IsBracketPart(string part) => part.Length >= 2 && part[0] == '[' && part[^1] == ']';

    private static bool IsBracePart(string part) => part.Length >= 2 && part[0] == '{' && part[^1] == '}';

    /// <summary>Plain runs, "[…]" keys and "{…}" placeholders in order, without nesting; joined they give the input.</summary>
    public static List<string> SplitStringWithTags(string input)
    {
        var parts = new List<string>();
        if (string.IsNullOrEmpty(input)) return parts;
        int p = 0;
        while (p < input.Length)
        {
            int bracket = input.IndexOf('[', p);
            int brace = input.IndexOf('{', p);
            if (bracket < 0 && brace < 0)
            {
                parts.Add(input[p..]);
                break;
            }
            int open = bracket < 0 ? brace : brace < 0 ? bracket : Math.Min(bracket, brace);
            char close = input[open] == '[' ? ']' : '}';
            if (open > p) parts.Add(input[p..open]);
            int end = input.IndexOf(close, open);
            if (end < 0)
            {
                parts.Add(input[open..]);
                break;
            }
            parts.Add(input[open..(end + 1)]);
            p = end + 1;
        }
        return parts;
    }

    /// <summary>
    /// Moves an operator at one end of a placeholder to the other end ({+value} → {value+}, {x2} → {2x}); with
    /// operators at both ends the two swap places, and a placeholder that is a lone operator ("{+}") is unchanged.
    /// The letter "x" counts as an operator only next to a number, so names like {index} or {max} stay whole.
    /// </summary>
    public static string ProcessCurlyBraceWithOperators(string tag)
    {
        if (string.IsNullOrEmpty(tag) || !IsBracePart(tag)) return tag;
        string inner = tag[1..^1];
        if (inner.Length == 0) return tag;
        bool first = IsOperatorAt(inner, 0);
        bool last = IsOperatorAt(inner, inner.Length - 1);
        if (!first && !last) return tag;
        if (inner.Length == 1) return tag;
        if (first && last)
            return "{" + inner[^1] + inner[1..^1] + inner[0] + "}";
        if (first) return "{" + inner[1..] + inner[0] + "}";
        return "{" + inner[^1] + inner[..^1] + "}";
    }

    private static bool IsOperatorAt(string inner, int index)
    {
        char c = inner[index];
        if (Array.IndexOf(Operators, c) < 0) return false;
        if (c != 'x') return true;
        string rest = index == 0 ? inner[1..] : inner[..^1];
        return rest.Length > 0 && rest.All(ch => char.IsAsciiDigit(ch) || ch is '.' or ',');
    }

    /// <summary>A list of one part or fewer as it is; a longer one reversed into a new list.</summary>
    public static List<string> ApplyRTLOrdering(List<string> parts)
    {
        if (parts.Count <= 1) return parts;
        var reversed = new List<string>(parts);
        reversed.Reverse();
        return reversed;
    }
}
