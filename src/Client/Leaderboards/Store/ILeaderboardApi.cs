using Client.Backend.Records;

namespace Client.Leaderboards.Store;

/// <summary>The leaderboard methods the store calls; the engine's in the game, a scripted one in logic tests.</summary>
internal interface ILeaderboardApi
{
    Task<List<PlayerLeaderboardItem>> GetPlayersLeaderboard(GetLeaderboardParams parameters);
    Task<List<TeamLeaderboardItem>> GetTeamsLeaderboard(GetLeaderboardParams parameters);
    Task<List<PlayerLeaderboardItem>> GetTopPlayersHalfCutoff();
    Task<List<TeamLeaderboardItem>> GetTopTeamsHalfCutoff();
    Task<CutoffHeightResponse> GetTopPlayersHalfCutoffHeight();
    Task<CutoffHeightResponse> GetTopTeamsHalfCutoffHeight();
}
