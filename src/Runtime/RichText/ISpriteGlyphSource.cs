namespace Runtime.RichText;

/// <summary>The sprites that <c>&lt;sprite=N&gt;</c> tags refer to, by index.</summary>
public interface ISpriteGlyphSource
{
    int Count { get; }

    bool TryGetSprite(int index, out SpriteGlyph sprite);
}
