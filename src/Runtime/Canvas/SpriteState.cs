using Runtime.Rendering;

namespace Runtime.Canvas;

/// <summary>The images a button shows instead of its own in each state; none keeps the button's own image.</summary>
public sealed record SpriteState
{
    public Texture? HighlightedSprite { get; init; }
    public Texture? PressedSprite { get; init; }
    public Texture? SelectedSprite { get; init; }
    public Texture? DisabledSprite { get; init; }
}
