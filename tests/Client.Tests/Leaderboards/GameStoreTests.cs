/*
 * Drives the leaderboard store inside a LeaderboardWorld, whose scripted API records the requests
 * it receives and can be told to fail. A refetch is started without awaiting it, and the test then
 * steps frames so that it can finish before the results are read. The queries begin disabled, so a
 * test that expects a request must enable its query first.
 */
using Client.Backend.Records;
using Client.Leaderboards.Store;
using R3;

namespace Client.Tests.Leaderboards;

/// <summary>The leaderboard store: six disabled queries of the query cache, requests as sent, failures kept on the query.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class GameStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no recorded call or store
    /// carries over from one case to the next through this field.
    /// </summary>
    private readonly LeaderboardWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_store_starts_with_six_disabled_empty_queries_under_their_keys()
    {
        var store = _w.AddStore();
        Assert.False(store.GetTopPlayersHalfCutoff.Enabled.Value);
        Assert.False(store.GetTopTeamsHalfCutoff.Enabled.Value);
        Assert.False(store.GetTopPlayersHalfCutoffHeight.Enabled.Value);
        Assert.False(store.GetTopTeamsHalfCutoffHeight.Enabled.Value);
        Assert.False(store.GetPlayersLeaderboard.Enabled.Value);
        Assert.False(store.GetTeamsLeaderboard.Enabled.Value);
        Assert.Null(store.GetPlayersLeaderboard.Data.Value);
        // Identity is checked, not equality: looking a query up by its key must return the very
        // object the store exposes, so that both routes share one state.
        Assert.Same(store.GetPlayersLeaderboard, store.Store.GetQuery<List<PlayerLeaderboardItem>, List<PlayerLeaderboardItem>, GetLeaderboardParams?>(["players_leaderboard"]));
        Assert.Same(store.GetTopTeamsHalfCutoffHeight, store.Store.GetQuery<CutoffHeightResponse, CutoffHeightResponse, GetLeaderboardParams?>(["teams_half_cutoff_height"]));
        // Disabled, a refresh asks nothing.
        _ = store.GetPlayersLeaderboard.Refetch(new GetLeaderboardParams { top = true });
        _w.Frames(2);
        Assert.Empty(_w.Api.Calls);
    }

    [Theory]
    [InlineData(null, "players {\"top\":null}")]
    [InlineData(true, "players {\"top\":true}")]
    [InlineData(false, "players {\"top\":false}")]
    public void The_request_carries_top_only_when_the_caller_set_it(bool? top, string sent)
    {
        var store = _w.AddStore();
        store.GetPlayersLeaderboard.Enabled.Value = true;
        // The null case passes no parameter object at all, and the request text then shows top as
        // null. A value of false is sent as false and is not treated as unset.
        _ = store.GetPlayersLeaderboard.Refetch(top is null ? null : new GetLeaderboardParams { top = top });
        _w.Frames(2);
        Assert.Equal([sent], _w.Api.Calls);
    }

    [Fact]
    public void A_failed_refresh_keeps_the_data_sends_no_data_notification_and_logs_the_error()
    {
        var store = _w.AddStore();
        _w.Api.PlayersTop = [LeaderboardWorld.Player("a", 5)];
        store.GetPlayersLeaderboard.Enabled.Value = true;
        // This first refresh succeeds and gives the query a list, which the failing refresh below
        // must leave in place.
        _ = store.GetPlayersLeaderboard.Refetch(new GetLeaderboardParams { top = true });
        _w.Frames(2);
        var pushes = 0;
        using var watch = store.GetPlayersLeaderboard.Data.Subscribe(_ => pushes++);
        _w.Api.Fail = true;
        using var log = Runtime.Logging.LogCapture.Start();
        _ = store.GetPlayersLeaderboard.Refetch(new GetLeaderboardParams { top = true });
        _w.Frames(2);
        Assert.Equal("a", Assert.Single(store.GetPlayersLeaderboard.Data.Value!).username);
        // The one push is the current list, delivered on subscribing before the failure was
        // switched on. A second one would mean that the failed refresh had notified the data's
        // subscribers.
        Assert.Equal(1, pushes);
        Assert.NotNull(store.GetPlayersLeaderboard.Error.Value);
        Assert.False(store.GetPlayersLeaderboard.IsLoading.Value);
        Assert.True(log.Contains(Runtime.Logging.LogLevel.Error, "players {\"top\":true} failed"));
    }

    [Fact]
    public void A_second_store_gives_way_to_the_first()
    {
        var store = _w.AddStore();
        var copy = new Runtime.Core.SceneObject("Copy").AddComponent<GameStore>();
        // One frame is stepped before looking, after which the copy must be gone and the first
        // store must still be the only registered instance.
        _w.Frames(1);
        Assert.Same(store, GameStore.Instance);
        Assert.False(copy.IsAlive);
        Assert.Single(GameStore.Instances);
    }
}
