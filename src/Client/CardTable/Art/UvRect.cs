namespace Client.CardTable.Art;

/// <summary>A rectangle in texture coordinates, 0..1, origin at the top-left of the image.</summary>
public readonly record struct UvRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}
