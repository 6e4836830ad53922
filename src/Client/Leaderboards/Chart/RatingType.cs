namespace Client.Leaderboards.Chart;

/// <summary>The view a leaderboard screen shows: the top ten with prizes, the top half, or the player's neighbourhood.</summary>
internal enum RatingType
{
    Top10 = 0,
    Top50 = 1,
    Mine = 2,
}
