/*
 * Measures three things in turn on one headless loop: the feed at rest, the feed while it swipes,
 * and the zibcoin grid being rebuilt. Run puts an in-memory API in the store's static slot, builds
 * the store, feed and grid on it, and waits for the feed to fill before it samples. The grid is
 * then driven through the store's coin query, whose refetch supplies the page again. The static
 * slot is set back to the engine's API at the end, because it outlives the run.
 */
using System.Diagnostics;
using System.Globalization;
using Client.Backend.Records;
using Client.Content.Scenes;
using Client.Content.Store;
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// The zibbet content headless: the feed with 200 built slides, swiping one slide on every 0.4 s and back at the ends
/// (watch timers, the five-slide window and the slide animation per frame), and rebuilds of the zibcoin grid from a
/// page of 200 coins. An in-memory backend answers at once; pictures fall back to the packaged coin, so nothing loads.
/// </summary>
public static class ContentBench
{
    /// <summary>
    /// Sizes both the zibbets and the coins, so the feed's slides and the grid's page grow
    /// together.
    /// </summary>
    private const int Slides = 200;

    public static int Run(int frames, int rebuilds)
    {
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        if (BenchWindow.Attach(loop, false) is not { } host) return BenchWindow.NoDisplay;
        using (host)
        {
            PresentationElements.Register();
            var api = new MemoryApi();
            // Has to be set before the store is added and the feed opened, so that their requests
            // are answered from memory.
            ZibbetStore.Api = api;
            var scene = SceneManager.ActiveScene;
            ContentScenes.AddStore(scene);
            var (_, feed, _) = ContentScenes.AddFeed(scene.CreateObject);
            var grid = ContentScenes.AddGrid(scene.CreateObject, feed);
            loop.RunFrames(5);
            feed.Open(new Zibcoin { id = "c0", token_symbol = "ZIB" });
            // All slides must be there before sampling, since the turn at the far end is reckoned
            // from Slides; the 70 frames after it, a little over a second, let the opening come to
            // rest.
            loop.RunUntil(() => feed.zibbets.Count == Slides, 600);
            loop.RunFrames(70);

            // Four seconds without a swipe give the resting cost to compare the swiping frames
            // with.
            var idle = SampleStats.Measure(240, _ => loop.RunFrame());
            var samples = new double[frames];
            var sw = new Stopwatch();
            var direction = 1;
            for (var i = 0; i < frames; i++)
            {
                if (i % 24 == 0)
                {
                    // Turns round at the ends: on slide 199 the direction becomes -1 and the next
                    // target is 198. From slide 0 the far end takes 199 swipes of 24 frames, so a
                    // run shorter than about 4,776 frames only goes forward.
                    if (feed.currentSlideIndex >= Slides - 1) direction = -1;
                    else if (feed.currentSlideIndex <= 0) direction = 1;
                    feed.AnimateToSlide(feed.currentSlideIndex + direction);
                }
                // The swipe was started before this, so the sample covers the frame alone.
                sw.Restart();
                loop.RunFrame();
                samples[i] = sw.Elapsed.TotalMilliseconds;
            }
            var swipes = new SampleStats(samples);

            var query = ZibbetStore.Instance!.ZibcoinsQuery;
            var build = new double[rebuilds];
            // Two timings come from one pass: Measure times the whole body, the refetch with its
            // frame, while build[i] stops as soon as Refetch returns. Their difference is roughly
            // the cost of the frame that follows a rebuild.
            var rebuild = SampleStats.Measure(rebuilds, i =>
            {
                var start = Stopwatch.GetTimestamp();
                var refetch = query.Refetch(null);
                build[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                loop.RunFrame();
                // Holds the refetch's result until its frame has run, so it cannot be collected in
                // between.
                GC.KeepAlive(refetch);
            });
            var built = new SampleStats(build);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[Bench] content headless: resting feed median {idle.Median:0.000} ms; feed of {feed.zibbets.Count} slides swiping every 0.4 s, {frames} frames: median {swipes.Median:0.000} ms, p95 {swipes.Percentile(0.95):0.000} ms; grid rebuild of {Slides} coins with its frame ({grid.Feed?.ChildCount} rows), {rebuilds} times: median {rebuild.Median:0.00} ms (building {built.Median:0.00} ms), max {rebuild.Max:0.00} ms"));
            ZibbetStore.Api = ZibbetsApi.Engine;
        }
        return 0;
    }

    private sealed class MemoryApi : IZibbetsApi
    {
        /// <summary>
        /// One static list is handed out without copying, so code that changed a page it received
        /// would change it for later requests too.
        /// </summary>
        private static readonly List<ExtendedZibbet> Zibbets = Enumerable.Range(0, Slides)
            .Select(i => new ExtendedZibbet { id = "z" + i, token_symbol = "ZIB", description = "Zibbet " + i, owner_id = "0", user_minted = 0 }).ToList();

        private static readonly List<Zibcoin> Coins = Enumerable.Range(0, Slides)
            .Select(i => new Zibcoin { id = "c" + i, token_symbol = "C" + i.ToString(CultureInfo.InvariantCulture) }).ToList();

        public Task<ZibbetsUserData> GetZibbetsUserData() => Task.FromResult(new ZibbetsUserData { mints = 1 });
        public Task<PaginatedResponse<Zibcoin>> GetZibcoins(int cursor) => Task.FromResult(new PaginatedResponse<Zibcoin> { data = Coins });
        public Task<PaginatedResponse<ZibcoinUserMinted>> GetUserMintedZibcoins(GetUserMintedZibcoinsParams parameters) =>
            Task.FromResult(new PaginatedResponse<ZibcoinUserMinted> { data = [] });
        /// <summary>
        /// A request without a cursor gets all 200 zibbets in one page and one with a cursor gets
        /// an empty page, so the feed stays at 200 however often it asks for more.
        /// </summary>
        public Task<PaginatedResponse<ExtendedZibbet>> GetZibbets(GetZibbetsParams parameters) =>
            Task.FromResult(new PaginatedResponse<ExtendedZibbet> { data = parameters.cursor is null ? Zibbets : [] });
        /// <summary>
        /// This call and the ones below finish at once and record nothing, so views and watches
        /// during the swiping add no backend time.
        /// </summary>
        public Task ViewZibbet(int amount) => Task.CompletedTask;
        public Task WatchZibbet(string id) => Task.CompletedTask;
        public Task MintZibbet(MintZibbetReqParams parameters) => Task.CompletedTask;
        public Task ReportZibbet(ReportZibbetReqParams parameters) => Task.CompletedTask;
        public Task CreateZibbet(CreateZibbetReqData data) => Task.CompletedTask;
    }
}
