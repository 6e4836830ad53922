using System.Numerics;
using Client.Backend.Records;
using Runtime.Rendering;

namespace Client.Presentation.Tooltips;

/// <summary>
/// The look of one zibbet variant: its icon and tooltip panel colour, the atlas cell of its card face, and the
/// colours and contrasts the card shader and the selected card's shadow take.
/// </summary>
public sealed record ZibbetVariantTexture(ZibbetVariant ZibbetVariant, Texture? ZibbetSprite, Color PanelColor)
{
    /// <summary>Atlas cell (column, row) of the variant's card face.</summary>
    public Vector2 AtlasNumber { get; init; }
    public float BaseContrast { get; init; }
    public float FlareSpeed { get; init; }
    public Color MainColor { get; init; } = Color.Clear;
    /// <summary>HDR: components may exceed 1.</summary>
    public Color FlareColor { get; init; } = Color.Clear;
    /// <summary>HDR: components may exceed 1.</summary>
    public Color LightColor { get; init; } = Color.Clear;
    /// <summary>Shadow colour of the selected card.</summary>
    public Color HighlightColor { get; init; } = Color.Clear;
    /// <summary>Shadow contrast of the selected card.</summary>
    public float HighlightContrast { get; init; } = 1f;
}
