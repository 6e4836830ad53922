using Client.Leaderboards.Prizes;

namespace Client.Leaderboards.Rows;

/// <summary>The colouring of one rating.</summary>
internal readonly record struct RatingColoring(Rating rating, LeaderboardBlockColoring coloring);
