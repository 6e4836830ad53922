using System.Numerics;
using Runtime.Geometry;

namespace Runtime.Text;

/// <summary>Placement of a text block inside a GUI rectangle (top-left origin).</summary>
public static class TextLayout
{
    /// <summary>Top-left GUI point of a block of <paramref name="textSize"/> anchored in <paramref name="guiRect"/>.</summary>
    public static Vector2 Place(Rect guiRect, Vector2 textSize, TextAnchor anchor)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var x = column switch
        {
            0 => guiRect.X,
            1 => guiRect.X + (guiRect.Width - textSize.X) / 2f,
            _ => guiRect.XMax - textSize.X,
        };
        var y = row switch
        {
            0 => guiRect.Y,
            1 => guiRect.Y + (guiRect.Height - textSize.Y) / 2f,
            _ => guiRect.YMax - textSize.Y,
        };
        // Whole pixels keep scaled glyphs crisp.
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> at spaces.</summary>
    public static string Wrap(Font font, string text, float size, float spacing, float maxWidth)
    {
        if (maxWidth <= 0f || string.IsNullOrEmpty(text)) return text;
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && font.Measure(candidate, size, spacing).X > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(current);
        }
        return string.Join('\n', lines);
    }
}

/// <summary>
/// One text's last wrap (<see cref="TextLayout.Wrap"/>), made again only when the font, text, size, spacing or width
/// change: a label drawn every frame wraps the same words again and again otherwise.
/// </summary>
public struct WrapMemo
{
    private Font? _font;
    private string? _text;
    private float _size, _spacing, _maxWidth;
    private string? _wrapped;

    public string Wrap(Font font, string text, float size, float spacing, float maxWidth)
    {
        if (_wrapped is null || !ReferenceEquals(font, _font) || !string.Equals(text, _text, StringComparison.Ordinal)
            || size != _size || spacing != _spacing || maxWidth != _maxWidth)
        {
            _wrapped = TextLayout.Wrap(font, text, size, spacing, maxWidth);
            (_font, _text, _size, _spacing, _maxWidth) = (font, text, size, spacing, maxWidth);
        }
        return _wrapped;
    }
}
