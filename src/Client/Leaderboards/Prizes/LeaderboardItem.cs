using Client.Backend.Records;

namespace Client.Leaderboards.Prizes;

/// <summary>One leaderboard row as the screens see it: a player's game or a team.</summary>
internal class LeaderboardItem
{
    /// <summary>A player's user name or a team's name.</summary>
    public string? Name { get; init; }

    /// <summary>The player's game; none for teams.</summary>
    public string? GameAddress { get; init; }

    /// <summary>A game's height or a team's total height.</summary>
    public long Score { get; init; }

    /// <summary>The player's user id; none for teams.</summary>
    public Guid? Id { get; init; }

    internal static LeaderboardItem From(PlayerLeaderboardItem row) =>
        new() { Name = row.username, Score = row.height, Id = row.auth_user_id, GameAddress = row.game_address };

    internal static LeaderboardItem From(TeamLeaderboardItem row) => new() { Name = row.team, Score = row.total_height };

    internal static List<LeaderboardItem> FromPlayers(IEnumerable<PlayerLeaderboardItem> rows) => [.. rows.Select(From)];

    internal static List<LeaderboardItem> FromTeams(IEnumerable<TeamLeaderboardItem> rows) => [.. rows.Select(From)];
}
