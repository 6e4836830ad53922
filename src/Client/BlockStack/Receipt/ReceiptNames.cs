using System.Globalization;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Presentation.Tooltips;
using Client.Session.Shared;
using Runtime.Localization;
using Runtime.Logging;
using Client.Backend.Native;

namespace Client.BlockStack.Receipt;

/// <summary>
/// How the game's receipt names its lines: a zibbet by its localised description (the text of its tooltip), shaped
/// for the locale and put through the markup rules as plain receipt text; a layout by the localised name of the
/// combination the backend finds in its cards.
/// </summary>
public sealed class ReceiptNames
{
    private TooltipReplacementMap? _map;
    private TooltipsLocalize? _fallbackNames;

    /// <summary>The markup rules; the game's own file unless set.</summary>
    public TooltipReplacementMap Map
    {
        get => _map ??= TooltipReplacementMap.LoadDefault(Localization);
        set => _map = value;
    }

    /// <summary>Texts and the selected locale; the game's service when null.</summary>
    public LocalizationService? Localization { get; init; }

    /// <summary>A zibbet's localised description; the scene's description builder's unless set.</summary>
    public Func<Zibbet, string?> Description { get; init; } = static z => CardsLocalizedDescriptionHelper.Instance?.GetDescription(z);

    /// <summary>The combination of a layout; the backend's answer unless set.</summary>
    public Func<IReadOnlyList<Card>, Combination> LayoutCombination { get; init; } = static cards => ZibbetGame.GetLayoutCombo(cards).combination;

    /// <summary>The localised combination names; the scene's card data's unless set.</summary>
    public TooltipsLocalize? Names { get; init; }

    private LocalizationService Service => Localization ?? GameLocalization.Service;

    private TooltipsLocalize CombinationNames => Names ?? TooltipsLocalize.SceneNames() ?? (_fallbackNames ??= TooltipsLocalize.CreateDefault(Localization));

    public string Describe(Zibbet zibbet)
    {
        var text = Description(zibbet) ?? zibbet.protoId.ToString(CultureInfo.InvariantCulture);
        // Shaped before the markup rules, as a tooltip's description is: they put already shaped names in its place.
        var shaped = CustomUtils.GetFormattedString(text, Service.SelectedLocale.Code);
        return Map.GetReplacementText(shaped, out _, withReplace: false);
    }

    /// <summary>The combination's name, unshaped (the receipt shapes it with its caption); "" when the backend cannot tell.</summary>
    public string ComboName(IReadOnlyList<Card> cards)
    {
        try
        {
            return CombinationNames.GetLocalize(LayoutCombination(cards));
        }
        catch (Exception e) when (e is EngineException or BackendParseException)
        {
            // A receipt line without its name beats a receipt that never prints: the block is settled already.
            Log.Warning($"[FinalTextUI] No combination name for a layout of {cards.Count} cards: {e.Message}");
            return "";
        }
    }
}
