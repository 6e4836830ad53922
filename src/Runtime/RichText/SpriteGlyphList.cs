namespace Runtime.RichText;

/// <summary>A plain list of sprite rectangles (the layout half of a sprite atlas).</summary>
public sealed class SpriteGlyphList : ISpriteGlyphSource
{
    private readonly List<SpriteGlyph> _sprites;

    public SpriteGlyphList(IEnumerable<SpriteGlyph> sprites)
    {
        _sprites = [.. sprites];
    }

    /// <summary>A grid atlas: <paramref name="count"/> cells of equal size, row by row from the top-left.</summary>
    public static SpriteGlyphList Grid(int columns, int count, float cellWidth, float cellHeight)
    {
        var list = new List<SpriteGlyph>(count);
        for (int i = 0; i < count; i++)
            list.Add(new SpriteGlyph(i % columns * cellWidth, i / columns * cellHeight, cellWidth, cellHeight));
        return new SpriteGlyphList(list);
    }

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
