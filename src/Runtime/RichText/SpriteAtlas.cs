using Runtime.Rendering;

namespace Runtime.RichText;

/// <summary>A texture with numbered sprite rectangles for inline <c>&lt;sprite=N&gt;</c> tags.</summary>
public sealed class SpriteAtlas : ISpriteGlyphSource
{
    private readonly List<SpriteGlyph> _sprites;

    public SpriteAtlas(Texture texture, IEnumerable<SpriteGlyph> sprites)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        _sprites = [.. sprites];
    }

    /// <summary>An atlas cut into a grid of <paramref name="columns"/> × rows equal cells, numbered row by row.</summary>
    public static SpriteAtlas Grid(Texture texture, int columns, int rows)
    {
        if (columns <= 0 || rows <= 0) throw new ArgumentOutOfRangeException(nameof(columns), "[SpriteAtlas] grid needs at least one column and row");
        float w = texture.Width / (float)columns, h = texture.Height / (float)rows;
        var list = new List<SpriteGlyph>(columns * rows);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                list.Add(new SpriteGlyph(c * w, r * h, w, h));
        return new SpriteAtlas(texture, list);
    }

    public Texture Texture { get; }

    public int Count => _sprites.Count;

    public bool TryGetSprite(int index, out SpriteGlyph sprite)
    {
        if (index >= 0 && index < _sprites.Count)
        {
            sprite = _sprites[index];
            return true;
        }
        sprite = default;
        return false;
    }
}
