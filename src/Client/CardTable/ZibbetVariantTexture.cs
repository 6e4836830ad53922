using System.Numerics;
using Client.Backend.Records;
using Runtime.Rendering;

namespace Client.CardTable;

/// <summary>The look of one zibbet variant: its icon and tooltip panel colour, its atlas cell, flare, light and highlight.</summary>
public sealed record ZibbetVariantTexture(ZibbetVariant ZibbetVariant, Texture? ZibbetSprite, Color PanelColor)
{
    public Vector2 AtlasNumber { get; init; }
    public float BaseContrast { get; init; }
    public float FlareSpeed { get; init; }
    public Color MainColor { get; init; }
    public Color FlareColor { get; init; }
    public Color LightColor { get; init; }
    public Color HighlightColor { get; init; }
    public float HighlightContrast { get; init; } = 1f;
}
