/*
 * Asks the backend for leaderboard lists and cutoff heights through BackendCall.Async. The two
 * calls that take parameters send them as a JSON node, while the half-cutoff calls send an empty
 * object. A blank, null or malformed answer faults the returned task with a BackendParseException,
 * and nothing is cached here.
 */
using Client.Backend.Records;
using Client.Backend.Native;

namespace Client.Backend.Methods;

/// <summary>Leaderboard methods of the game backend. Stateless, no retry, no events.</summary>
internal sealed class GameBackend : EngineKit
{
    private GameBackend()
    {
    }

    /// <summary>
    /// An empty JSON array gives an empty list; JSON null throws, so the caller never gets a null
    /// list.
    /// </summary>
    public static Task<List<PlayerLeaderboardItem>> GetPlayersLeaderboard(GetLeaderboardParams parameters) =>
        BackendCall.Async<List<PlayerLeaderboardItem>>("zibbetgame.get_players_leaderboard", BackendJson.ToNode(parameters));

    public static Task<List<TeamLeaderboardItem>> GetTeamsLeaderboard(GetLeaderboardParams parameters) =>
        BackendCall.Async<List<TeamLeaderboardItem>>("zibbetgame.get_teams_leaderboard", BackendJson.ToNode(parameters));

    public static Task<List<PlayerLeaderboardItem>> GetTopPlayersHalfCutoff() =>
        BackendCall.Async<List<PlayerLeaderboardItem>>("zibbetgame.get_top_players_half_cutoff_data", BackendCall.Empty());

    public static Task<List<TeamLeaderboardItem>> GetTopTeamsHalfCutoff() =>
        BackendCall.Async<List<TeamLeaderboardItem>>("zibbetgame.get_top_teams_half_cutoff_data", BackendCall.Empty());

    /// <summary>
    /// Parsed as one record, not as a list like the row calls above.
    /// </summary>
    public static Task<CutoffHeightResponse> GetTopPlayersHalfCutoffHeight() =>
        BackendCall.Async<CutoffHeightResponse>("zibbetgame.get_top_players_half_cutoff_height", BackendCall.Empty());

    public static Task<CutoffHeightResponse> GetTopTeamsHalfCutoffHeight() =>
        BackendCall.Async<CutoffHeightResponse>("zibbetgame.get_top_teams_half_cutoff_height", BackendCall.Empty());
}
