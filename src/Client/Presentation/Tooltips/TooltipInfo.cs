using Client.Backend.Records;
using Runtime.Rendering;

namespace Client.Presentation.Tooltips;

/// <summary>What a tooltip shows; built by the caller and kept by the view it is shown in.</summary>
public sealed class TooltipInfo
{
    public TooltipCategory TooltipCategory;
    /// <summary>Title (playing card name, player name of a block); not set for zibbets. Player names arrive escaped.</summary>
    public string? CardName;
    public string? Description;
    public bool IsConsumable;
    public Texture? Sprite;
    public ZibbetVariant ZibbetVariant;
    public string? ZibbetVariantLocalize;
    public string? EntropyEffect;
    /// <summary>Opens below its anchor instead of above; set by the caller from <see cref="TooltipPool.CheckReverse"/>.</summary>
    public bool Reverse;
}
