/*
 * Converts declaration text into typed style values. Parse handles the shorthands itself, adding
 * several properties to the caller's list, and sends other known properties to ParseValue, which
 * picks a reader by keyword type, then by property, then by the kind of the property's initial
 * value. The small readers throw FormatException on a number or word they cannot read, and
 * StyleSheet catches and logs it. Split and SplitCommas ignore separators inside parentheses, so
 * that functions such as rgb() stay whole.
 */
using System.Globalization;
using System.Numerics;
using Runtime.Text;
using Runtime.Tweens;
using Color = Runtime.Rendering.Color;

namespace Runtime.UIDocuments;

/// <summary>Reads the text of one declaration ("width: 50%") into property values, expanding shorthands.</summary>
public static class StyleValueParser
{
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["transparent"] = Color.Clear, ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red,
        ["green"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["gray"] = Color.Gray, ["grey"] = Color.Gray,
    };

    /// <summary>Adds the values of <paramref name="name"/>: <paramref name="text"/> to <paramref name="into"/>; throws
    /// <see cref="FormatException"/> naming what could not be read.</summary>
    public static void Parse(string name, string text, List<(StyleProperty, StyleValue)> into)
    {
        text = text.Trim();
        // Lower-casing affects only the shorthand match; TryGet below receives the name as
        // written.
        switch (name.ToLowerInvariant())
        {
            case "margin":
                FourSides(text, into, StyleProperty.MarginTop, StyleProperty.MarginRight, StyleProperty.MarginBottom, StyleProperty.MarginLeft, length: true);
                return;
            case "padding":
                FourSides(text, into, StyleProperty.PaddingTop, StyleProperty.PaddingRight, StyleProperty.PaddingBottom, StyleProperty.PaddingLeft, length: true);
                return;
            case "border-width":
                // Border widths are stored as plain numbers, so "3px" becomes the number 3 rather
                // than a length.
                FourSides(text, into, StyleProperty.BorderTopWidth, StyleProperty.BorderRightWidth, StyleProperty.BorderBottomWidth, StyleProperty.BorderLeftWidth, length: false);
                return;
            case "border":
            {
                var parts = Split(text);
                var width = StyleValue.FromNumber(ParseLength(parts[0]).Value);
                foreach (var p in new[] { StyleProperty.BorderTopWidth, StyleProperty.BorderRightWidth, StyleProperty.BorderBottomWidth, StyleProperty.BorderLeftWidth })
                    into.Add((p, width));
                // Everything after the width is joined again and read as one colour, so "2px
                // rgb(0, 0, 0)" works. Without a colour, BorderColor is left as other rules set
                // it.
                if (parts.Count > 1) into.Add((StyleProperty.BorderColor, StyleValue.FromColor(ParseColor(string.Join(' ', parts.Skip(1))))));
                return;
            }
            case "flex":
            {
                var parts = Split(text);
                // Omitted parts add nothing, so values from weaker rules stay: "1" sets only
                // FlexGrow, while "1 0 50%" sets all three.
                into.Add((StyleProperty.FlexGrow, StyleValue.FromNumber(ParseNumber(parts[0]))));
                if (parts.Count > 1) into.Add((StyleProperty.FlexShrink, StyleValue.FromNumber(ParseNumber(parts[1]))));
                if (parts.Count > 2) into.Add((StyleProperty.FlexBasis, StyleValue.FromLength(ParseLength(parts[2]))));
                return;
            }
            case "transition":
                ParseTransition(text, into);
                return;
        }
        if (!StylePropertyInfo.TryGet(name, out var property)) throw new FormatException($"unknown property \"{name}\"");
        into.Add((property, ParseValue(property, text)));
    }

    /// <summary>Reads the value of a single (non-shorthand) property.</summary>
    public static StyleValue ParseValue(StyleProperty property, string text)
    {
        text = text.Trim();
        // Enum-valued properties are settled here, before the switch; the value stores the
        // member's integer.
        if (StylePropertyInfo.KeywordType(property) is { } enumType)
        {
            if (property == StyleProperty.TextAlign) return StyleValue.FromKeyword((int)ParseTextAlign(text));
            return StyleValue.FromKeyword(ParseKeyword(enumType, text));
        }
        // The kind of the initial value tells the fallback at the end which reader a plain
        // property needs.
        var initial = StylePropertyInfo.InitialValue(property);
        switch (property)
        {
            case StyleProperty.Rotate:
                return StyleValue.FromNumber(ParseAngle(text));
            case StyleProperty.Scale:
            {
                var parts = Split(text);
                var x = ParseNumber(parts[0]);
                // One number scales both axes: "2" gives (2, 2, 1) and "2 3" gives (2, 3, 1).
                var y = parts.Count > 1 ? ParseNumber(parts[1]) : x;
                return StyleValue.FromVector(new Vector3(x, y, 1f));
            }
            case StyleProperty.Translate:
            {
                var parts = Split(text);
                var x = ParseLength(parts[0]).Value;
                // A single length moves along x only: "10px" gives (10, 0, 0).
                var y = parts.Count > 1 ? ParseLength(parts[1]).Value : 0f;
                return StyleValue.FromVector(new Vector3(x, y, 0f));
            }
            case StyleProperty.Font:
                // Only the unquoted text is stored; nothing is loaded here.
                return StyleValue.FromObject(Unquote(text));
            case StyleProperty.BackgroundImage:
                if (text is "none") return StyleValue.None;
                // Both "url('a.png')" and "a.png" give the string a.png.
                return StyleValue.FromObject(UnwrapFunction(text));
            case StyleProperty.TransitionProperty:
                // The element types of these arrays matter: the resolver casts them to read-only
                // lists of string, float and IEasing and treats another type as missing.
                // SplitCommas returns at least one item, so none of them is empty.
                return StyleValue.FromObject(SplitCommas(text).Select(s => s.Trim()).ToArray());
            case StyleProperty.TransitionDuration:
            case StyleProperty.TransitionDelay:
                return StyleValue.FromObject(SplitCommas(text).Select(ParseSeconds).ToArray());
            case StyleProperty.TransitionTimingFunction:
                return StyleValue.FromObject(SplitCommas(text).Select(ParseEasing).ToArray());
        }
        return initial.Kind switch
        {
            StyleValueKind.Length => StyleValue.FromLength(ParseLength(text)),
            StyleValueKind.Number => StyleValue.FromNumber(ParseNumberOrPixels(text)),
            StyleValueKind.Color => StyleValue.FromColor(ParseColor(text)),
            _ => throw new FormatException($"\"{text}\" is not a value of {StylePropertyInfo.NameOf(property)}"),
        };
    }

    public static Length ParseLength(string text)
    {
        text = text.Trim();
        if (text == "auto") return Length.Auto;
        if (text.EndsWith('%')) return Length.Percent(ParseNumber(text[..^1]));
        if (text.EndsWith("px", StringComparison.Ordinal)) return Length.Px(ParseNumber(text[..^2]));
        // A number without a unit counts as pixels, so "12" equals "12px".
        return Length.Px(ParseNumber(text));
    }

    public static float ParseNumber(string text)
    {
        // Invariant culture keeps '.' as the decimal point whatever the system's language. A sign,
        // an exponent and outer spaces are accepted.
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"\"{text}\" is not a number");
        return v;
    }

    public static Color ParseColor(string text)
    {
        text = text.Trim();
        if (NamedColors.TryGetValue(text, out var named)) return named;
        if (text.StartsWith('#'))
        {
            var hex = text[1..];
            // Doubles each digit of the short form: "f80" becomes "ff8800", and four digits become
            // eight.
            if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(c => new string(c, 2)));
            return Color.FromHex("#" + hex);
        }
        if (text.StartsWith("rgb", StringComparison.OrdinalIgnoreCase))
        {
            // Colour channels are written from 0 to 255 but alpha is used as it stands: "rgba(255,
            // 0, 0, 0.5)" gives (1, 0, 0, 0.5). With another count of numbers the code falls
            // through to the throw.
            var args = SplitCommas(UnwrapFunction(text)).Select(ParseNumber).ToArray();
            if (args.Length is 3 or 4)
                return new Color(args[0] / 255f, args[1] / 255f, args[2] / 255f, args.Length == 4 ? args[3] : 1f);
        }
        throw new FormatException($"\"{text}\" is not a colour");
    }

    public static float ParseSeconds(string text)
    {
        text = text.Trim();
        // "ms" has to be tested before "s", since "200ms" ends with both. Results are in seconds,
        // here 0.2; the resolver multiplies by 1000.
        if (text.EndsWith("ms", StringComparison.Ordinal)) return ParseNumber(text[..^2]) / 1000f;
        if (text.EndsWith('s')) return ParseNumber(text[..^1]);
        return ParseNumber(text);
    }

    /// <summary>The CSS timing functions by name, or cubic-bezier(x1, y1, x2, y2).</summary>
    public static IEasing ParseEasing(string text)
    {
        text = text.Trim();
        switch (text)
        {
            // Both control points lie on the diagonal, so the output equals the input.
            case "linear": return new CubicBezierEase(0f, 0f, 1f, 1f);
            case "ease": return new CubicBezierEase(0.25f, 0.1f, 0.25f, 1f);
            case "ease-in": return new CubicBezierEase(0.42f, 0f, 1f, 1f);
            case "ease-out": return new CubicBezierEase(0f, 0f, 0.58f, 1f);
            case "ease-in-out": return new CubicBezierEase(0.42f, 0f, 0.58f, 1f);
        }
        if (text.StartsWith("cubic-bezier", StringComparison.Ordinal))
        {
            // Unwrapping comes first because SplitCommas would not cut at commas inside the
            // parentheses. With more or fewer than four numbers the throw below is reached.
            var a = SplitCommas(UnwrapFunction(text)).Select(ParseNumber).ToArray();
            if (a.Length == 4) return new CubicBezierEase(a[0], a[1], a[2], a[3]);
        }
        throw new FormatException($"\"{text}\" is not a timing function");
    }

    private static void ParseTransition(string text, List<(StyleProperty, StyleValue)> into)
    {
        var names = new List<string>();
        var durations = new List<float>();
        var delays = new List<float>();
        var easings = new List<IEasing>();
        // The four lists grow together, one entry per comma item, because the resolver pairs them
        // by index. "width 200ms ease-in 50ms, color 1s" gives names width and color, durations
        // 0.2 and 1, delays 0.05 and 0, and easings ease-in and ease.
        foreach (var item in SplitCommas(text))
        {
            var parts = Split(item);
            string? prop = null;
            float? duration = null, delay = null;
            IEasing? easing = null;
            foreach (var p in parts)
            {
                // Split returns no empty parts, so p[0] exists. The first time is the duration and
                // a later one the delay, as in CSS.
                if (char.IsDigit(p[0]) || p[0] == '.')
                {
                    if (duration == null) duration = ParseSeconds(p);
                    else delay = ParseSeconds(p);
                }
                else if (p is "linear" or "ease" or "ease-in" or "ease-out" or "ease-in-out" || p.StartsWith("cubic-bezier", StringComparison.Ordinal))
                {
                    easing = ParseEasing(p);
                }
                else
                {
                    // Other words are taken as property names without a check; the resolver simply
                    // finds no use for a name that fits no property.
                    prop = p;
                }
            }
            names.Add(prop ?? "all");
            // Without a time the duration is 0, which the resolver reads as no transition, so
            // "none" alone starts nothing.
            durations.Add(duration ?? 0f);
            delays.Add(delay ?? 0f);
            easings.Add(easing ?? ParseEasing("ease"));
        }
        // All four are written even when the text leaves parts out, so the shorthand replaces
        // transition values set by weaker rules.
        into.Add((StyleProperty.TransitionProperty, StyleValue.FromObject(names.ToArray())));
        into.Add((StyleProperty.TransitionDuration, StyleValue.FromObject(durations.ToArray())));
        into.Add((StyleProperty.TransitionDelay, StyleValue.FromObject(delays.ToArray())));
        into.Add((StyleProperty.TransitionTimingFunction, StyleValue.FromObject(easings.ToArray())));
    }

    private static void FourSides(string text, List<(StyleProperty, StyleValue)> into, StyleProperty top, StyleProperty right, StyleProperty bottom, StyleProperty left, bool length)
    {
        var parts = Split(text).Select(ParseLength).ToArray();
        if (parts.Length is < 1 or > 4) throw new FormatException($"\"{text}\" needs one to four lengths");
        var t = parts[0];
        // Missing sides copy as in CSS: "1px 2px 3px" gives top 1, right 2, bottom 3 and left 2.
        var r = parts.Length > 1 ? parts[1] : t;
        var b = parts.Length > 2 ? parts[2] : t;
        var l = parts.Length > 3 ? parts[3] : r;
        StyleValue V(Length x) => length ? StyleValue.FromLength(x) : StyleValue.FromNumber(x.Value);
        into.Add((top, V(t)));
        into.Add((right, V(r)));
        into.Add((bottom, V(b)));
        into.Add((left, V(l)));
    }

    private static float ParseNumberOrPixels(string text) => text.EndsWith("px", StringComparison.Ordinal) ? ParseNumber(text[..^2]) : ParseNumber(text);

    private static float ParseAngle(string text)
    {
        text = text.Trim();
        if (text.EndsWith("deg", StringComparison.Ordinal)) return ParseNumber(text[..^3]);
        // Angles are kept in degrees: "0.5turn" gives 180, and a bare number is taken as degrees.
        if (text.EndsWith("turn", StringComparison.Ordinal)) return ParseNumber(text[..^4]) * 360f;
        if (text.EndsWith("rad", StringComparison.Ordinal)) return ParseNumber(text[..^3]) * 180f / MathF.PI;
        return ParseNumber(text);
    }

    private static int ParseKeyword(Type enumType, string text)
    {
        // Hyphens are dropped and case is ignored, so "space-between" would match a member named
        // SpaceBetween.
        var key = text.Replace("-", "", StringComparison.Ordinal);
        foreach (var value in Enum.GetValues(enumType))
            if (string.Equals(Enum.GetName(enumType, value), key, StringComparison.OrdinalIgnoreCase)) return Convert.ToInt32(value, CultureInfo.InvariantCulture);
        throw new FormatException($"\"{text}\" is not one of {string.Join(", ", Enum.GetNames(enumType))}");
    }

    /// <summary>
    /// The three CSS words map to the vertically centred anchors; other text must name a TextAnchor
    /// member.
    /// </summary>
    private static TextAnchor ParseTextAlign(string text) => text switch
    {
        "left" => TextAnchor.MiddleLeft,
        "center" => TextAnchor.MiddleCenter,
        "right" => TextAnchor.MiddleRight,
        _ => (TextAnchor)ParseKeyword(typeof(TextAnchor), text),
    };

    /// <summary>
    /// The length test keeps a lone quote character whole, since it would otherwise count as its
    /// own closing quote.
    /// </summary>
    private static string Unquote(string text) => text.Length >= 2 && (text[0] is '"' or '\'') && text[^1] == text[0] ? text[1..^1] : text;

    private static string UnwrapFunction(string text)
    {
        var open = text.IndexOf('(');
        // Taking the last ')' keeps nested parentheses inside the argument. Text without a pair
        // comes back with only its quotes removed.
        var close = text.LastIndexOf(')');
        return open >= 0 && close > open ? Unquote(text[(open + 1)..close].Trim()) : Unquote(text);
    }

    /// <summary>Splits at spaces outside parentheses.</summary>
    private static List<string> Split(string text)
    {
        var parts = new List<string>();
        var depth = 0;
        var start = 0;
        // Runs one step past the end with a made-up space, so the last word is closed by the same
        // branch as the others.
        for (var i = 0; i <= text.Length; i++)
        {
            var c = i < text.Length ? text[i] : ' ';
            if (c == '(') depth++;
            else if (c == ')') depth--;
            else if (char.IsWhiteSpace(c) && depth == 0)
            {
                // A run of spaces leaves i equal to start and adds nothing.
                if (i > start) parts.Add(text[start..i]);
                start = i + 1;
            }
        }
        if (parts.Count == 0) throw new FormatException("empty value");
        return parts;
    }

    private static List<string> SplitCommas(string text)
    {
        var parts = new List<string>();
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '(') depth++;
            else if (text[i] == ')') depth--;
            else if (text[i] == ',' && depth == 0)
            {
                parts.Add(text[start..i].Trim());
                start = i + 1;
            }
        }
        // Unlike Split, this keeps empty items: "a,,b" gives a, an empty string and b, and the
        // number, time and easing readers reject the empty one.
        parts.Add(text[start..].Trim());
        return parts;
    }
}
