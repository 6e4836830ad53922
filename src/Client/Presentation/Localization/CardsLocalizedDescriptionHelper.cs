using System.Globalization;
using Client.Backend.Records;
using Client.Presentation.Scores;
using Client.Presentation.Tooltips;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;
using Runtime.RichText;

namespace Client.Presentation.Localization;

/// <summary>
/// Builds the localised tooltip texts of zibbets (the entry named by the prototype id, with the named arguments
/// value, applied_effect, y and random_attribute) and of playing cards ("{rank} of {suit}"). The first one created wins.
/// </summary>
internal sealed class CardsLocalizedDescriptionHelper : Singleton<CardsLocalizedDescriptionHelper>
{
    public const string UiTable = "UI";


    public string _descriptionsTable = "ZibbetsDescriptions";
    public TableEntryReference _randomOrNothing = TableEntryReference.FromName("random_or_nothing");
    public TableEntryReference _none = TableEntryReference.FromName("none");
    public TableEntryReference _cardsTooltip = TableEntryReference.FromName("card_tooltip");
    public Zibbet? _testZibbet;

    /// <summary>Texts and the selected locale; the game's service unless set before the component is added.</summary>
    public LocalizationService? Localization { get; set; }

    /// <summary>Localised rank, suit and effect names; those of the scene's card storage unless set.</summary>
    public TooltipsLocalize? Names { get; set; }

    private LocalizationService Service => Localization ??= GameLocalization.Service;

    private TooltipsLocalize TooltipNames => Names
        ?? TooltipsLocalize.SceneNames()
        ?? (Names = TooltipsLocalize.CreateDefault(Service));

    public string GetDescription(Zibbet zibbet)
    {
        string id = zibbet.protoId.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (!Service.TryGetString(_descriptionsTable, TableEntryReference.FromName(id), out string text))
            {
                Log.Warning($"There is no localized string for zibbet {id}");
                return id;
            }
            // What the record fills in is shown as it stands: escaped here, so no filled value can open a rich-text
            // tag; the entry's own (designer) markup is left alone.
            var arguments = new Dictionary<string, object?>
            {
                ["value"] = RichText.Escape(FormatValue(zibbet.value)),
                ["applied_effect"] = RichText.Escape(zibbet.appliedEffect is { } effect ? effect.ToString() : UiText(_none)),
                ["y"] = "y",
                ["random_attribute"] = RichText.Escape(zibbet.randomAttribute is { } attribute
                    ? ParseRandomAttribute(attribute.fieldType ?? "", attribute.fieldValue)
                    : zibbet.protoId is 46 or 47 ? UiText(_randomOrNothing) : ""),
            };
            return Service.Format(text, arguments);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidOperationException or OverflowException)
        {
            Log.Error($"Error parsing zibbet {id}\nError - {ex.Message}");
            ex.LogDetailed(this);
            return id;
        }
    }

    public string GetDescription(Card card)
    {
        string rank = card.rank > 10 && card.rank <= 14
            ? TooltipNames.GetLocalize((Ranks)(card.rank - 11))
            : card.rank.ToString(CultureInfo.InvariantCulture);
        string suit = TooltipNames.GetLocalize(card.suit);
        return Service.Format(UiText(_cardsTooltip), new Dictionary<string, object?> { ["rank"] = rank, ["suit"] = suit });
    }

    public string ParseRandomAttribute(string fieldType, float fieldValue) => fieldType switch
    {
        "Suit" => "[" + ((CardSuit)(int)Math.Truncate(fieldValue)) + "]",
        "UInt64" => Convert.ToUInt64(fieldValue).ToString(CultureInfo.InvariantCulture),
        "EntropyEffect" => (int)fieldValue != 0 ? TooltipNames.GetLocalize((EntropyEffect)(int)fieldValue) : UiText(_randomOrNothing),
        "Combination" => ((Combination)(int)fieldValue).ToString(),
        _ => "",
    };

    /// <summary>Logs the description of the test zibbet.</summary>
    public void Test()
    {
        if (_testZibbet is not null) Log.Info(GetDescription(_testZibbet));
    }

    /// <summary>A whole number as digits, otherwise at most three decimals (invariant culture).</summary>
    public static string FormatValue(float value)
        => value == MathF.Truncate(value)
            ? ((long)value).ToString(CultureInfo.InvariantCulture)
            : value.ToString("0.###", CultureInfo.InvariantCulture);

    private string UiText(TableEntryReference entry) => Service.GetString(UiTable, entry);
}
