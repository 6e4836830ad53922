/*
 * Parse scans the text once from left to right and adds an element for each shown character, line
 * break or sprite, stamped with the style in force there. TryApplyTag changes the style variables
 * held by Parse, and Element reads them when the next element is made. When TryApplyTag refuses a
 * tag, its '<' becomes an ordinary character and scanning resumes right after it. Colour, alpha,
 * size and line height keep stacks of outer values, while bold and italic are nesting counters.
 * The static helpers read tag values and return false on bad input, which leaves the tag visible
 * as text.
 */
using System.Globalization;
using Runtime.Rendering;

namespace Runtime.RichText;

/// <summary>
/// Turns rich text into shown elements. Tags: &lt;color=#RRGGBB[AA]|name&gt;, &lt;alpha=#AA&gt;, &lt;size=N|N%|+N|-N&gt;,
/// &lt;b&gt;, &lt;i&gt;, &lt;line-height=N|N%&gt;, &lt;sprite=N&gt; (or &lt;sprite index=N&gt;), &lt;br&gt;, &lt;noparse&gt;…&lt;/noparse&gt;,
/// each closed by its &lt;/name&gt;. A few layout tags of other renderers (u, s, font, mark…) are accepted and
/// ignored. Anything else between angle brackets, and a '&lt;' without a closing '&gt;', is shown as written.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Opening and closing forms both vanish, whatever value or attributes they carry.
    /// </summary>
    private static readonly HashSet<string> IgnoredTags = new(StringComparer.OrdinalIgnoreCase)
    {
        "u", "s", "font", "material", "mark", "voffset", "cspace", "mspace", "nobr", "align", "indent",
        "margin", "pos", "space", "style", "smallcaps", "allcaps", "uppercase", "lowercase", "link",
        "gradient", "rotate", "width", "sub", "sup",
    };

    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
    };

    public static List<ParsedElement> Parse(string text, Color baseColor, float baseSize)
    {
        var elements = new List<ParsedElement>(text.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var lineHeights = new Stack<(float Value, bool Percent)>();
        var alphas = new Stack<float>();
        Color color = baseColor;
        // A factor of the base size, not pixels: 1 is the label's own size.
        float size = 1f;
        // Negative means no alpha tag is in force and the colour keeps its own alpha.
        float alphaOverride = -1f;
        int bold = 0, italic = 0;
        (float Value, bool Percent) lineHeight = (0, false);
        bool noParse = false;

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                // A stray '<' can swallow the start of a real tag: in "a < b <b>c" the first
                // candidate is " b <b", which is refused. Only the '<' is then shown, so the scan
                // still reaches "<b>" and applies it.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    // Inside noparse only its closing tag is recognised; a nested opening noparse
                    // is shown as text and needs no second closing.
                    if (noParse)
                    {
                        if (tag.Trim().Equals("/noparse", StringComparison.OrdinalIgnoreCase))
                        {
                            noParse = false;
                            i = close + 1;
                            continue;
                        }
                    }
                    else if (TryApplyTag(tag, i))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            // Dropping '\r' makes "\r\n" a single line break.
            if (c == '\r')
            {
                i++;
                continue;
            }
            int codepoint = c;
            int length = 1;
            // A surrogate pair becomes one element whose source index is that of its first char;
            // an unpaired surrogate passes through as its own value.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                length = 2;
            }
            ParsedElementKind kind = c == '\n' ? ParsedElementKind.LineBreak : ParsedElementKind.Character;
            elements.Add(Element(kind, codepoint, i, -1));
            i += length;
        }
        return elements;

        ParsedElement Element(ParsedElementKind kind, int codepoint, int sourceIndex, int sprite)
        {
            // The alpha tag wins over the alpha of whichever colour is current, even one set by a
            // later color tag.
            Color shown = alphaOverride >= 0 ? color.WithAlpha(alphaOverride) : color;
            FontStyles style = (bold > 0 ? FontStyles.Bold : 0) | (italic > 0 ? FontStyles.Italic : 0);
            return new ParsedElement(kind, codepoint, sourceIndex, shown, size, style, lineHeight.Value, lineHeight.Percent, sprite);
        }

        bool TryApplyTag(string tag, int sourceIndex)
        {
            string body = tag.Trim();
            if (body.Length == 0) return false;
            bool closing = body[0] == '/';
            if (closing) body = body[1..].Trim();
            string name = body;
            string? value = null;
            int eq = body.IndexOf('=');
            int space = body.IndexOf(' ');
            // The short form needs '=' before any space: "color=red" splits here, but "size = 20"
            // goes to the attribute branch, finds no name before '=' and is refused.
            if (eq >= 0 && (space < 0 || eq < space))
            {
                name = body[..eq].Trim();
                value = Unquote(body[(eq + 1)..].Trim());
            }
            else if (space >= 0)
            {
                name = body[..space];
                string rest = body[(space + 1)..].Trim();
                int attrEq = rest.IndexOf('=');
                // Of the attributes only index is read, so "sprite index=3" gives the value "3";
                // the ignored tags may carry others.
                if (attrEq > 0 && rest[..attrEq].Trim().Equals("index", StringComparison.OrdinalIgnoreCase))
                    value = Unquote(rest[(attrEq + 1)..].Trim());
                else if (!IgnoredTags.Contains(name))
                    return false;
            }

            switch (name.ToLowerInvariant())
            {
                case "b":
                    if (value != null) return false;
                    // Stopping at 0 keeps a surplus closing tag from cancelling a later opening
                    // one.
                    bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                    return true;
                case "i":
                    if (value != null) return false;
                    italic = closing ? Math.Max(0, italic - 1) : italic + 1;
                    return true;
                case "br":
                    if (closing || value != null) return false;
                    elements.Add(Element(ParsedElementKind.LineBreak, '\n', sourceIndex, -1));
                    return true;
                case "noparse":
                    // A closing noparse gets here only when none is open, and is shown as text.
                    if (closing || value != null) return false;
                    noParse = true;
                    return true;
                case "color":
                    if (closing)
                    {
                        // A closing tag with nothing left on the stack falls back to the base
                        // colour.
                        color = colors.Count > 0 ? colors.Pop() : baseColor;
                        return true;
                    }
                    // The value is checked before the push, so a refused tag leaves the stack
                    // untouched.
                    if (value == null || !TryParseColor(value, out Color parsed)) return false;
                    colors.Push(color);
                    color = parsed;
                    return true;
                case "alpha":
                    if (closing)
                    {
                        alphaOverride = alphas.Count > 0 ? alphas.Pop() : -1f;
                        return true;
                    }
                    if (value == null || !TryParseHexByte(value, out float alpha)) return false;
                    // The first push stores -1, so the matching closing tag restores the state
                    // without an override.
                    alphas.Push(alphaOverride);
                    alphaOverride = alpha;
                    return true;
                case "size":
                    if (closing)
                    {
                        size = sizes.Count > 0 ? sizes.Pop() : 1f;
                        return true;
                    }
                    // The current factor is passed in because "+N" and "-N" build on the enclosing
                    // size.
                    if (value == null || !TryParseSize(value, size, baseSize, out float newSize)) return false;
                    sizes.Push(size);
                    size = newSize;
                    return true;
                case "line-height":
                    if (closing)
                    {
                        lineHeight = lineHeights.Count > 0 ? lineHeights.Pop() : (0, false);
                        return true;
                    }
                    if (value == null) return false;
                    bool percent = value.EndsWith('%');
                    // The number is kept unscaled with its unit flag: "120%" gives (120, true) and
                    // "30px" gives (30, false).
                    if (!float.TryParse(percent ? value[..^1] : value.Replace("px", "", StringComparison.OrdinalIgnoreCase),
                            NumberStyles.Float, CultureInfo.InvariantCulture, out float lh) || lh <= 0)
                        return false;
                    lineHeights.Push(lineHeight);
                    lineHeight = (lh, percent);
                    return true;
                case "sprite":
                    if (closing || value == null
                        || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int sprite) || sprite < 0)
                        return false;
                    // The number is not checked against an atlas here. All sprites share one
                    // codepoint, so only the sprite argument tells them apart.
                    elements.Add(Element(ParsedElementKind.Sprite, 0xFFFC, sourceIndex, sprite));
                    return true;
                default:
                    // Unknown names return false and stay visible; ignored ones return true and
                    // disappear.
                    return IgnoredTags.Contains(name);
            }
        }
    }

    // Sizes are kept as factors of the label's font size so that auto-size scales tagged text too:
    // N px → N / base, N% → N / 100, ±N px → (current px ± N) / base.
    private static bool TryParseSize(string value, float current, float baseSize, out float factor)
    {
        factor = current;
        value = value.Trim();
        // Percent is tested before the sign and refers to the base size, so "+50%" means 0.5 and
        // nested 50% tags do not multiply.
        if (value.EndsWith('%'))
        {
            if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct) || pct <= 0) return false;
            factor = pct / 100f;
            return true;
        }
        bool relative = value.StartsWith('+') || value.StartsWith('-');
        string number = value.Replace("px", "", StringComparison.OrdinalIgnoreCase);
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float px)) return false;
        // The floor of 1 keeps the division below from failing on a zero base size.
        float basePx = Math.Max(1f, baseSize);
        // With base 24 and current factor 1.5 the text is 36 px, so "+4" gives 40 px and a factor
        // of about 1.67, while "-40" falls below zero and is refused.
        float absolute = relative ? current * basePx + px : px;
        if (absolute <= 0) return false;
        factor = absolute / basePx;
        return true;
    }

    private static bool TryParseColor(string value, out Color color)
    {
        color = Color.White;
        if (value.StartsWith('#'))
        {
            string hex = value[1..];
            // Short forms double each digit: "f80" becomes "ff8800", and a fourth digit becomes
            // the alpha pair.
            if (hex.Length == 3 || hex.Length == 4)
                hex = string.Concat(hex.Select(ch => new string(ch, 2)));
            if (hex.Length is not (6 or 8)) return false;
            try
            {
                color = Color.FromHex(hex);
                return true;
            }
            catch (FormatException)
            {
                // Bad digits make the tag plain text instead of letting the exception end the
                // whole parse.
                return false;
            }
        }
        // A miss overwrites the white set above with the default colour, so callers must go by the
        // returned bool.
        return NamedColors.TryGetValue(value, out color);
    }

    private static bool TryParseHexByte(string value, out float alpha)
    {
        alpha = 1f;
        string hex = value.StartsWith('#') ? value[1..] : value;
        // Exactly two digits, with or without '#': "80" gives 128 / 255, about 0.5.
        if (hex.Length != 2 || !byte.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b)) return false;
        alpha = b / 255f;
        return true;
    }

    /// <summary>
    /// Removes one pair of matching quotes; mismatched ones stay. The length test keeps a lone
    /// quote from being sliced out of range.
    /// </summary>
    private static string Unquote(string value)
        => value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
}
