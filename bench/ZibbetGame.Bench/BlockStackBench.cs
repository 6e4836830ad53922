/*
 * Builds the block stack's stage over an in-memory source, waits until its start sequence has
 * settled, then times single frames while the list is driven up and down. Run holds the whole
 * order: loop and host first, then the session info, the stage and its source, one plain frame,
 * the data event and the start sequence, and only then the measured loop. MemorySource answers
 * with tasks that are already completed, so the samples hold the work of rebinding and no waiting
 * on a backend. Its load counter and the renderer's draw calls go into the printed line beside the
 * timings.
 */
using System.Diagnostics;
using System.Globalization;
using Client.Backend.Records;
using Client.BlockStack.PlayerList;
using Client.BlockStack.Scroller;
using Client.BlockStack.Stage;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// The block stack scrolling without pause over a 71-entry live list (the top 50, ten neighbours each side and the
/// own game): eleven pooled blocks rebinding as panels wrap, each rebind answered at once by an in-memory backend.
/// Headless measures the stack's logic per frame; windowed adds drawing (unpaced).
/// </summary>
public static class BlockStackBench
{
    private const int Games = 71;

    public static int Run(bool windowed, int frames, int warmup)
    {
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        // Without a display the run ends here with exit code 3, before any stage is built; the
        // loop is still disposed by its using.
        if (BenchWindow.Attach(loop, windowed) is not { } host) return BenchWindow.NoDisplay;
        using (host)
        {
            var source = new MemorySource();
            // The session info, the context below and the source share one GameData object for the
            // own game, so they agree on its address and height.
            var info = new GameSessionInfo { CurrentGameData = source.Own, LocalGameAddress = source.Own.address };
            info.Activate();
            var scene = SceneManager.ActiveScene;
            var cameraObject = scene.CreateObject("Camera");
            cameraObject.AddComponent<Camera>();
            var view = scene.CreateObject("View");
            var controller = BlockStackStage.Build(scene, view, null).BlocksController;
            var context = view.AddComponent<BlockSessionContext>(c =>
            {
                c.BlocksController = controller;
                c.CurrentGameData = source.Own;
            });
            var scroller = controller.Scroller!;
            scroller.Source = source;
            // One frame runs between building the stage and raising the data event, so the new
            // components have had a turn of the loop before the start sequence begins.
            loop.RunFrame();
            context.ScrollEvents.RaiseGameDataUpdated();
            context.State = GameState.WaitingForPlayerInput;
            controller.StartBlockSequence(null);
            // Measuring starts only when the start animation is over, the list is at rest and all
            // 71 games are listed, which keeps the first loads out of the samples.
            loop.RunUntil(() => !controller.InAnimation && !scroller.IsSpinning && scroller.Players.Count == Games, 5000);

            var list = scroller.SnapPanelList!;
            var samples = new double[frames];
            var sw = new Stopwatch();
            // Kept from frame to frame: it turns to -1 at panel 68 or beyond, to 1 at panel 2 or
            // below, and stays as it was in between.
            var direction = 1f;
            for (var i = -warmup; i < frames; i++)
            {
                // Back and forth across the whole list, six panels a second.
                if (scroller.CurrentlyClosestPanel >= Games - 3) direction = -1f;
                else if (scroller.CurrentlyClosestPanel <= 2) direction = 1f;
                // Set again before every frame, so the list cannot slow down between samples.
                list.Velocity = new System.Numerics.Vector2(0f, 600f * direction);
                sw.Restart();
                loop.RunFrame();
                if (i >= 0) samples[i] = sw.Elapsed.TotalMilliseconds;
            }
            var stats = new SampleStats(samples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[Bench] block stack {(windowed ? "windowed" : "headless")}: {Games} games, {scroller.Blocks.Count} blocks, {frames} frames scrolling: median {stats.Median:0.000} ms, p95 {stats.Percentile(0.95):0.000} ms, loads {source.Loads}, draw calls {Renderer.LastFrameDrawCalls}"));
            info.Deactivate();
        }
        return 0;
    }

    private sealed class MemorySource : IGameIndexSource
    {
        private readonly Dictionary<string, GameData> _games = new(StringComparer.Ordinal);
        private readonly List<GameIndex> _top = [];
        private readonly List<GameIndex> _above = [];
        private readonly List<GameIndex> _below = [];

        public MemorySource()
        {
            // Splits the games around index 10: 0 to 9 lie below, 11 to 20 above and 21 to 70 form
            // the top 50. Heights go up in pairs through i / 2, so games 10 and 11 both have
            // height 5. Games must stay above 10, or Own is never set.
            for (var i = 0; i < Games; i++)
            {
                var game = new GameData { address = $"0:bench{i:D2}", height = (ulong)(i / 2), limit = 20 + (ulong)i, username = $"Bench player {i}" };
                _games[game.address] = game;
                var index = new GameIndex { address = game.address, height = game.height };
                if (i == 10) Own = game;
                else if (i < 10) _below.Add(index);
                else if (i <= 20) _above.Add(index);
                else _top.Add(index);
            }
        }

        public GameData Own { get; } = null!;

        public int Loads { get; private set; }

        public Task<List<GameIndex>> GetTopGames(ulong limit) => Task.FromResult(_top.ToList());

        /// <summary>
        /// The offset and limit are ignored, since each side is a single page of ten; ToList hands
        /// out a copy, so a caller cannot change the source's lists.
        /// </summary>
        public Task<List<GameIndex>> GetNeighbourGameIndices(string address, ushort direction, ulong offset, ulong limit) =>
            Task.FromResult((direction == 1 ? _above : _below).ToList());

        /// <summary>
        /// An address the constructor did not add gives a null game instead of an exception, and
        /// still counts as a load.
        /// </summary>
        public Task<GameData?> GetGame(string? address)
        {
            Loads++;
            return Task.FromResult(_games.GetValueOrDefault(address ?? ""));
        }
    }
}
