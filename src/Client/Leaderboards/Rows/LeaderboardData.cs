namespace Client.Leaderboards.Rows;

/// <summary>One row of the chart's list: a block, a separator or the header.</summary>
internal class LeaderboardData
{
}
