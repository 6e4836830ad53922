/*
 * Looks up the leaderboards' texts in one localisation table and makes them ready to draw. Shown
 * looks up and shapes in one step for captions set once, while String gives a LocalizedString
 * whose value the caller reads later and must pass through Shape itself.
 */
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Session.Shared;
using Runtime.Localization;

namespace Client.Leaderboards.Chart;

/// <summary>The leaderboards' own localisation table and its entries; texts for Arabic and Persian come shaped.</summary>
internal static class LeaderboardTexts
{
    public const string Table = "Leaderboards";

    public const string Top10Separator = "separator_top10";
    public const string Top50Separator = "separator_top50";
    public const string Top10Players = "top10_players";
    public const string Top50Players = "top50_players";
    public const string Top10Teams = "top10_teams";
    public const string Top50Teams = "top50_teams";
    public const string Players = "button_players";
    public const string Teams = "button_teams";
    public const string Mine = "button_mine";
    public const string Back = "button_back";
    public const string Title = "title";
    public const string Eliminated = "eliminated";
    public const string Loading = "loading";
    public const string Open = "open_leaderboard";

    /// <summary>
    /// Its value is not shaped: drawn directly, Arabic or Persian text would skip the processing
    /// that Shown applies.
    /// </summary>
    public static LocalizedString String(string entry) => new(GameLocalization.Service, Table, entry);

    /// <summary>The entry's text in the selected language, ready to draw.</summary>
    public static string Shown(string entry) => Shape(GameLocalization.Service.GetString(Table, entry));

    /// <summary>
    /// Decides by the current locale, not by the characters in the text; in other languages the
    /// text passes unchanged.
    /// </summary>
    public static string Shape(string text) => CustomUtils.IsArabicOrPersianLocale() ? ArabicTextProcessor.ProcessArabicText(text) : text;
}
