namespace Client.Leaderboards.Rows;

/// <summary>A line of text between block rows.</summary>
internal class SeparatorData : LeaderboardData
{
    public string Text { get; init; } = "";
}
