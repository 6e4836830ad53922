using System.Text.Json.Serialization;
using Client.CardTable.Art;
using Client.Presentation.Localization;
using Client.Session.Shared;
using Runtime.Localization;
using Runtime.Rendering;

namespace Client.CardTable.Data;

/// <summary>
/// Per combination its names, description and pictures, authored in "resources/cardtable/combinations-info.json"
/// (<see cref="CardDataJson"/>); read-only once loaded.
/// </summary>
public sealed class CombinationsInfoStorage
{
    public const string DefaultPath = "cardtable/combinations-info.json";

    /// <summary>The string table the localized entries name.</summary>
    public string Table { get; init; } = "Tooltips";

    public IReadOnlyList<CombinationsVisual> CombinationsVisuals { get; init; } = [];

    /// <summary>Source of the localized texts; the game's service when null.</summary>
    [JsonIgnore]
    public LocalizationService? Localization { get; set; }

    /// <summary>The combination's name for the selected locale (shaped for right-to-left locales).</summary>
    public string GetLocalizedName(CombinationsVisual visual) => Resolve(visual.LocalizedCombinationName);

    /// <summary>The combination tooltip's text for the selected locale (shaped for right-to-left locales).</summary>
    public string GetLocalizedDescription(CombinationsVisual visual) => Resolve(visual.LocalizedDescriptionReference);

    private string Resolve(string entry) => entry.Length == 0 ? ""
        : CustomUtils.GetFormattedString((Localization ?? GameLocalization.Service).GetString(Table, TableEntryReference.FromName(entry)));

    /// <summary>The game's records, with pictures from <see cref="CardArt.Shared"/>. Main thread (textures load).</summary>
    public static CombinationsInfoStorage LoadDefault() => Parse(Runtime.Resources.Resources.ReadText(DefaultPath), DefaultPath, CardArt.Shared.Get);

    public static CombinationsInfoStorage Parse(string json, string source, Func<string, Texture> textures)
        => CardDataJson.Parse<CombinationsInfoStorage>(json, source, textures);
}
