/*
 * Times two leaderboard screens against an in-memory backend. Run puts a MemoryApi in
 * GameStore.Api, adds both screens to the active scene, and waits for the chart to fill before
 * scrolling its list and timing each step with its frame. The chart is then switched off and the
 * document screen on, and its rebuilds are timed in the same way. GameStore.Api is global, so it
 * is set before the screens are added and pointed back at the engine's API at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Client.Backend.Records;
using Client.Leaderboards.Chart;
using Client.Leaderboards.Document;
using Client.Leaderboards.Prizes;
using Client.Leaderboards.Store;
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// The leaderboards headless: the chart's recycled list over 10,000 players scrolling back and forth 40 units a frame
/// (binding, laying out and placing the rows' 3D parts per frame), with the views it made; then the document screen
/// rebuilding a list of 100 rows from its templates. An in-memory backend answers at once.
/// </summary>
public static class LeaderboardBench
{
    public static int Run(int frames, int rows, int rebuilds)
    {
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        if (BenchWindow.Attach(loop, false) is not { } host) return BenchWindow.NoDisplay;
        using (host)
        {
            PresentationElements.Register();
            var api = new MemoryApi(rows);
            GameStore.Api = api;
            var scene = SceneManager.ActiveScene;
            var chart = ChartScreen.Add(scene);
            var document = DocumentScreen.Add(scene);
            chart.SceneObject.SetActive(true);
            // Waits for more entries than there are players, so the chart's data must hold at
            // least one row besides theirs.
            loop.RunUntil(() => chart.Data.Count > rows, 600);
            loop.RunFrames(90);
            var list = chart._scroller!;
            // Taken before scrolling, so the report can show how many more views the scrolling
            // itself made.
            var made = list.ViewsMade;
            var samples = new double[frames];
            var sw = new Stopwatch();
            var step = 40f;
            for (var i = 0; i < frames; i++)
            {
                // The step's sign is part of each test so that the direction turns once per end: a
                // list still at its maximum with a step of -40 does not turn back again.
                if (list.ScrollPosition >= list.MaxScroll && step > 0f || list.ScrollPosition <= 0f && step < 0f && i > 0) step = -step;
                sw.Restart();
                list.ScrollPosition += step;
                loop.RunFrame();
                samples[i] = sw.Elapsed.TotalMilliseconds;
            }
            var scroll = new SampleStats(samples);
            // Read while the chart is still active, before it is switched off for the second part.
            var bound = list.ActiveCellViews.Count;

            chart.SceneObject.SetActive(false);
            document.SceneObject.SetActive(true);
            loop.RunFrames(30);
            var hundred = LeaderboardItem.FromPlayers(api.Players.Take(100));
            // Each sample is one rebuild plus the frame after it, so work the rebuild leaves for
            // the next frame is counted.
            var rebuild = SampleStats.Measure(rebuilds, _ =>
            {
                document.UpdateChart(hundred);
                loop.RunFrame();
            });
            // The step may be negative when the loop ends, hence its absolute value.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[Bench] leaderboard headless: chart of {chart.Data.Count} rows scrolling {Math.Abs(step)} units a frame back and forth, {frames} frames: " +
                $"median {scroll.Median:0.000} ms, p95 {scroll.Percentile(0.95):0.000} ms, max {scroll.Max:0.000} ms; views made {list.ViewsMade} ({made} before scrolling) for {bound} bound; " +
                $"document rebuild of {document.ListContainer?.ChildCount} rows with its frame, {rebuilds} times: median {rebuild.Median:0.00} ms, p95 {rebuild.Percentile(0.95):0.00} ms, max {rebuild.Max:0.00} ms"));
            GameStore.Api = LeaderboardApi.Engine;
        }
        return 0;
    }

    /// <summary>
    /// Answers each request with a completed task, so no waiting on a backend enters the figures.
    /// The parameters are ignored, and team lists are empty.
    /// </summary>
    private sealed class MemoryApi(int rows) : ILeaderboardApi
    {
        /// <summary>
        /// Heights fall by one every three players, so the list is already in descending order with
        /// ties: with 10 rows, players 0 to 2 have height 10, players 3 to 5 have 9 and player 9
        /// has 7. The index as eight hex digits keeps addresses distinct; player 255 gets
        /// 0:000000ff.
        /// </summary>
        public readonly List<PlayerLeaderboardItem> Players = [.. Enumerable.Range(0, rows).Select(i => new PlayerLeaderboardItem
        {
            username = "Player" + i.ToString(CultureInfo.InvariantCulture), height = rows - i / 3, game_address = "0:" + i.ToString("x8", CultureInfo.InvariantCulture),
            auth_user_id = Guid.NewGuid(),
        })];

        /// <summary>
        /// Hands out the one shared list, not a copy, so a caller that sorted or edited it would
        /// change later answers and the rows used for the document.
        /// </summary>
        public Task<List<PlayerLeaderboardItem>> GetPlayersLeaderboard(GetLeaderboardParams parameters) => Task.FromResult(Players);
        public Task<List<TeamLeaderboardItem>> GetTeamsLeaderboard(GetLeaderboardParams parameters) => Task.FromResult(new List<TeamLeaderboardItem>());
        public Task<List<PlayerLeaderboardItem>> GetTopPlayersHalfCutoff() => Task.FromResult(Players);
        public Task<List<TeamLeaderboardItem>> GetTopTeamsHalfCutoff() => Task.FromResult(new List<TeamLeaderboardItem>());
        public Task<CutoffHeightResponse> GetTopPlayersHalfCutoffHeight() => Task.FromResult(new CutoffHeightResponse { min_top_half_height = rows / 2 });
        public Task<CutoffHeightResponse> GetTopTeamsHalfCutoffHeight() => Task.FromResult(new CutoffHeightResponse());
    }
}
