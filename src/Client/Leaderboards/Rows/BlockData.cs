using Client.Leaderboards.Prizes;

namespace Client.Leaderboards.Rows;

/// <summary>A player's or a team's row, drawn as a block.</summary>
internal sealed class BlockData : LeaderboardData
{
    public string? GameAddress { get; init; }
    public string DisplayName { get; init; } = "";
    public ulong Height { get; init; }

    /// <summary>The prize shown; set only in the top-ten view.</summary>
    public int? Reward { get; init; }

    public Rating Rating { get; init; }
    public bool IsCurrentUser { get; init; }
}
