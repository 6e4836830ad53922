/*
 * Holds the colours that tell block rows apart, as one shared set of constants and read-only
 * fields. RowTemplates reads it twice: the property names go into each new block material, and the
 * colourings go into the BlockCellView it builds. The names must match the properties of the
 * "Block" shader, since they are passed to the material as plain strings.
 */
using Client.Leaderboards.Prizes;
using Runtime.Rendering;

namespace Client.Leaderboards.Rows;

/// <summary>The block rows' shader properties and the colourings of the six ratings and of the player's own row.</summary>
internal static class RowLooks
{
    public const string ColorProperty = "_Color";
    public const string LightColorProperty = "_Light_Color";
    public const string LightIntensityProperty = "_Light_Intensity";

    public static readonly LeaderboardBlockColoring Gold = new(Color.FromHex("#3A2500"), Color.FromHex("#F4C430"), Color.FromHex("#FFE9A0"), 1.15f);
    public static readonly LeaderboardBlockColoring Silver = new(Color.FromHex("#1F2733"), Color.FromHex("#C9D2DE"), Color.FromHex("#F2F6FF"), 1.05f);
    public static readonly LeaderboardBlockColoring Bronze = new(Color.FromHex("#2E1606"), Color.FromHex("#D38B4E"), Color.FromHex("#FFD2A8"), 1.0f);
    public static readonly LeaderboardBlockColoring Top10 = new(Color.FromHex("#F3F6FF"), Color.FromHex("#3F6FD8"), Color.FromHex("#B8CCFF"), 0.95f);
    public static readonly LeaderboardBlockColoring Top50 = new(Color.FromHex("#EFFFF6"), Color.FromHex("#2F9A6E"), Color.FromHex("#B5F2D5"), 0.85f);
    public static readonly LeaderboardBlockColoring Regular = new(Color.FromHex("#D9DFEC"), Color.FromHex("#3A4560"), Color.FromHex("#C9D3E8"), 0.7f);
    public static readonly LeaderboardBlockColoring Self = new(Color.FromHex("#FFF4FF"), Color.FromHex("#A24FD6"), Color.FromHex("#F0C8FF"), 1.1f);

    /// <summary>
    /// Returns a new array on each call, so every block row built gets its own. Self is left out
    /// because it belongs to no rating; the template hands it to the view separately.
    /// </summary>
    public static RatingColoring[] RatingTextures() =>
    [
        new(Rating.Gold, Gold), new(Rating.Silver, Silver), new(Rating.Bronze, Bronze),
        new(Rating.Top10, Top10), new(Rating.Top50, Top50), new(Rating.Regular, Regular),
    ];
}
