namespace Runtime.RichText;

/// <summary>One inline sprite of an atlas: its pixel rectangle in the atlas texture.</summary>
public readonly record struct SpriteGlyph(float X, float Y, float Width, float Height);
