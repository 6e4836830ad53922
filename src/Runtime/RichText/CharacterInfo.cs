using System.Numerics;
using Runtime.Rendering;

namespace Runtime.RichText;

/// <summary>
/// One laid-out character or sprite. Positions are in layout space: x right, y up, origin at the bottom-left
/// corner of the layout box. The four corners are the rest quad; the drawn quad is
/// <see cref="TextInfo.Vertices"/>[<see cref="VertexIndex"/> … +3] in the same order (BL, TL, TR, BR).
/// </summary>
public struct CharacterInfo
{
    /// <summary>The character (for sprites: U+FFFC).</summary>
    public char Character;
    /// <summary>Full codepoint (surrogate pairs joined).</summary>
    public int Codepoint;
    /// <summary>Index of the character (or of the sprite tag's '&lt;') in the source text, tags included.</summary>
    public int Index;
    public TextElementType ElementType;
    public int SpriteIndex;
    /// <summary>False for spaces, line breaks and glyphs the font lacks: nothing is drawn.</summary>
    public bool IsVisible;
    public int LineNumber;
    /// <summary>Index into <see cref="TextInfo.Words"/>, or -1 when the character is not part of a word.</summary>
    public int WordNumber;
    public float PointSize;
    public FontStyles Style;
    public Color Color;
    /// <summary>Pen x where the character starts, and its advance.</summary>
    public float Origin;
    public float XAdvance;
    public float Baseline;
    public float Ascender;
    public float Descender;
    public Vector3 BottomLeft;
    public Vector3 TopLeft;
    public Vector3 TopRight;
    public Vector3 BottomRight;
    public int VertexIndex;
}
