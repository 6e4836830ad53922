using System.Numerics;
using Runtime.Rendering;

namespace Runtime.RichText;

/// <summary>
/// The result of laying out a rich text: characters, words and lines, and the drawn quads. Every character owns
/// four vertices (<see cref="CharacterInfo.VertexIndex"/>), also the invisible ones (left degenerate). Effects
/// change <see cref="Vertices"/> and <see cref="Colors"/>; <see cref="RestoreVertices"/> puts back the rest quads.
/// </summary>
public sealed class TextInfo
{
    internal TextInfo(CharacterInfo[] characters, WordInfo[] words, LineInfo[] lines, float fontSize, string parsedText)
    {
        Characters = characters;
        Words = words;
        Lines = lines;
        FontSize = fontSize;
        ParsedText = parsedText;
        RestVertices = new Vector3[characters.Length * 4];
        RestColors = new Color[characters.Length * 4];
        for (int i = 0; i < characters.Length; i++)
        {
            ref CharacterInfo c = ref characters[i];
            int v = c.VertexIndex;
            RestVertices[v] = c.BottomLeft;
            RestVertices[v + 1] = c.TopLeft;
            RestVertices[v + 2] = c.TopRight;
            RestVertices[v + 3] = c.BottomRight;
            RestColors[v] = RestColors[v + 1] = RestColors[v + 2] = RestColors[v + 3] = c.Color;
        }
        Vertices = (Vector3[])RestVertices.Clone();
        Colors = (Color[])RestColors.Clone();
    }

    public static TextInfo Empty { get; } = new([], [], [], 0, "");

    public CharacterInfo[] Characters { get; }
    public int CharacterCount => Characters.Length;
    public WordInfo[] Words { get; }
    public int WordCount => Words.Length;
    public LineInfo[] Lines { get; }
    public int LineCount => Lines.Length;

    /// <summary>The font size used (differs from the settings after auto-size).</summary>
    public float FontSize { get; }

    /// <summary>The shown text: the source without its tags, one char per character (sprites as U+FFFC).</summary>
    public string ParsedText { get; }

    /// <summary>Drawn corner positions, four per character (BL, TL, TR, BR); free to modify before drawing.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>Drawn corner colours, four per character; free to modify before drawing.</summary>
    public Color[] Colors { get; }

    public Vector3[] RestVertices { get; }
    public Color[] RestColors { get; }

    /// <summary>Smallest and largest corner over the visible characters' rest quads (zero when none).</summary>
    public Vector2 BoundsMin { get; internal set; }
    public Vector2 BoundsMax { get; internal set; }

    /// <summary>Number of characters that are drawn.</summary>
    public int VisibleCharacterCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly CharacterInfo c in Characters.AsSpan())
                if (c.IsVisible) n++;
            return n;
        }
    }

    /// <summary>Puts the rest quads and colours back into <see cref="Vertices"/> and <see cref="Colors"/>.</summary>
    public void RestoreVertices()
    {
        Array.Copy(RestVertices, Vertices, RestVertices.Length);
        Array.Copy(RestColors, Colors, RestColors.Length);
    }

    /// <summary>Centre of a character's rest quad.</summary>
    public Vector3 RestCenter(int characterIndex)
    {
        int v = Characters[characterIndex].VertexIndex;
        return (RestVertices[v] + RestVertices[v + 1] + RestVertices[v + 2] + RestVertices[v + 3]) / 4f;
    }
}
