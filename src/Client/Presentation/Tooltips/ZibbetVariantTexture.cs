using Client.Backend.Records;
using Runtime.Rendering;

namespace Client.Presentation.Tooltips;

/// <summary>The look of one zibbet variant: its picture and the colour of its tooltip panel.</summary>
public sealed record ZibbetVariantTexture(ZibbetVariant ZibbetVariant, Texture? ZibbetSprite, Color PanelColor);
