/*
 * Builds the pool and the record that the tooltip tests share, so that they all run on the same
 * view template.
 */
using Client.CardTable.Data;
using Client.Presentation.Tooltips;
using Runtime.Core;
using Runtime.Localization;

namespace Client.Tests.Presentation.Tooltips;

/// <summary>A scene's tooltip pool on the real view template, and a playing card's record.</summary>
internal static class TooltipFixtures
{
    public static TooltipPool Pool(LocalizationService? localization = null)
    {
        // The rule list is empty, so no pattern highlights a description; tests of highlighting
        // build their own map.
        var map = new TooltipReplacementMap([], localization: localization);
        return new SceneObject("pools").AddComponent<TooltipPool>(p => p.template = TooltipViewTemplate.Create(map, CardsTextureStorage.CreateDefault().ZibbetVariantTextures));
    }

    public static TooltipInfo Info(bool reverse = false) =>
        new() { TooltipCategory = TooltipCategory.PlayingCard, CardName = "Ace", Description = "11", Reverse = reverse };
}
