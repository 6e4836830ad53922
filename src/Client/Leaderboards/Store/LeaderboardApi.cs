/*
 * Forwards each leaderboard call to the GameBackend method of the same name, with no caching,
 * retry or error handling of its own. GameStore.Api starts out as the Engine instance and uses it
 * until another ILeaderboardApi is assigned.
 */
using Client.Backend.Methods;
using Client.Backend.Native;
using Client.Backend.Records;

namespace Client.Leaderboards.Store;

/// <summary>The leaderboard methods through the engine's backend wrappers.</summary>
internal sealed class LeaderboardApi : ILeaderboardApi
{
    public static readonly LeaderboardApi Engine = new();

    /// <summary>
    /// Private, so Engine stays the only instance; it has no state, so all callers can share it.
    /// </summary>
    private LeaderboardApi()
    {
    }

    public Task<List<PlayerLeaderboardItem>> GetPlayersLeaderboard(GetLeaderboardParams parameters) => GameBackend.GetPlayersLeaderboard(parameters);
    public Task<List<TeamLeaderboardItem>> GetTeamsLeaderboard(GetLeaderboardParams parameters) => GameBackend.GetTeamsLeaderboard(parameters);
    public Task<List<PlayerLeaderboardItem>> GetTopPlayersHalfCutoff() => GameBackend.GetTopPlayersHalfCutoff();
    public Task<List<TeamLeaderboardItem>> GetTopTeamsHalfCutoff() => GameBackend.GetTopTeamsHalfCutoff();
    public Task<CutoffHeightResponse> GetTopPlayersHalfCutoffHeight() => GameBackend.GetTopPlayersHalfCutoffHeight();
    public Task<CutoffHeightResponse> GetTopTeamsHalfCutoffHeight() => GameBackend.GetTopTeamsHalfCutoffHeight();
}
