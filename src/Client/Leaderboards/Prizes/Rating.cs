namespace Client.Leaderboards.Prizes;

/// <summary>How a leaderboard row is drawn: a medal, a top-ten place, the top half, or none of these.</summary>
internal enum Rating
{
    Gold = 0,
    Silver = 1,
    Bronze = 2,
    Top10 = 3,
    Top50 = 4,
    Regular = 5,
}
