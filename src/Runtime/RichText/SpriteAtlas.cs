using Runtime.Rendering;

namespace Runtime.RichText;

/// <summary>A texture with numbered sprite rectangles for inline <c>&lt;sprite=N&gt;</c> tags.</summary>
public sealed class SpriteAtlas : ISpriteGlyphSource
{
    private readonly SpriteGlyphList _sprites;

    public SpriteAtlas(Texture texture, IEnumerable<SpriteGlyph> sprites)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        _sprites = new SpriteGlyphList(sprites);
    }

    private SpriteAtlas(Texture texture, SpriteGlyphList sprites)
    {
        Texture = texture;
        _sprites = sprites;
    }

    /// <summary>An atlas cut into a grid of <paramref name="columns"/> × rows equal cells, numbered row by row.</summary>
    public static SpriteAtlas Grid(Texture texture, int columns, int rows)
    {
        if (columns <= 0 || rows <= 0) throw new ArgumentOutOfRangeException(nameof(columns), "[SpriteAtlas] grid needs at least one column and row");
        float w = texture.Width / (float)columns, h = texture.Height / (float)rows;
        return new SpriteAtlas(texture, SpriteGlyphList.Grid(columns, columns * rows, w, h));
    }

    public Texture Texture { get; }

    public int Count => _sprites.Count;

    public bool TryGetSprite(int index, out SpriteGlyph sprite) => _sprites.TryGetSprite(index, out sprite);
}
