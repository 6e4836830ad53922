namespace Client.Leaderboards.Prizes;

/// <summary>Whose leaderboard a screen shows; it also chooses the prize table.</summary>
internal enum CompetitionType
{
    Individual = 0,
    Team = 1,
}
