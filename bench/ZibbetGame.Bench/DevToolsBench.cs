/*
 * Measures two separate things and prints a line for each. Run calls FrameCost twice with the same
 * scripted pointer path, once bare and once with the window chrome and overlays added, and reports
 * the difference. NeighbourTest then starts an embedded engine with bots, signs in a guest, starts
 * a game and pumps frames until the neighbour test component finishes. Data carries the engine
 * calls, turning an error in the reply into an exception. Both parts swap process-wide state while
 * they work (Input.Source, EngineLog.Sink) and reset it at their end, so they run one after the
 * other.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Backend.Records;
using Client.DevTools.Neighbours;
using Client.DevTools.Overlays;
using Client.DevTools.Window;
using LocalEngine.Accounts;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Host;
using LocalEngine.World;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.RichText;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// Bench mode "devtools": the frame cost the desktop window's chrome (title bar, eight resize zones, border) and the
/// developer overlays add, headless on a 60 Hz manual clock with the canvas pointer processed each frame; then the
/// neighbour consistency test over a world of 600 games against the embedded engine.
/// </summary>
internal static class DevToolsBench
{
    public static int Run(int frames)
    {
        var without = FrameCost(frames, withTools: false);
        var with = FrameCost(frames, withTools: true);
        // The added cost is one median minus the other, and likewise for p95, not a statistic of
        // per-frame differences, so noise can make a small cost come out negative.
        Console.WriteLine($"[Bench] devtools frame: median {without.Median:0.0000} ms without, {with.Median:0.0000} ms with the chrome and overlays; " +
            $"added {with.Median - without.Median:0.0000} ms (p95 {with.P95 - without.P95:0.0000} ms)");
        NeighbourTest(600);
        return 0;
    }

    private static (double Median, double P95) FrameCost(int frames, bool withTools)
    {
        using var loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        Input.Reset();
        var source = new ScriptedInputSource();
        Input.Source = source;
        // Input is polled before the canvas events are processed, so the canvas sees this frame's
        // pointer position. Both run inside RunFrame and so count in the measured time of both
        // runs.
        using var poll = loop.AddPhaseHandler(FramePhase.Input, () =>
        {
            Input.Poll();
            CanvasEventSystem.Process();
        });
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        // A screen of the game's size under the tools: a canvas with 40 labels.
        var screen = new SceneObject("Screen");
        screen.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(405, 720));
        for (var i = 0; i < 40; i++)
            new SceneObject("Label " + i, screen).AddComponent<UILabel>(l => l.Text = "Label " + i);
        if (withTools)
        {
            WindowChromeRemover.Init();
            DesktopWindowRig.Create();
            var overlay = new SceneObject("Overlay");
            overlay.AddComponent<Canvas>();
            var info = new SceneObject("Info", overlay).AddComponent<RichTextLabel>();
            overlay.AddComponent<DebugShowInfo>(d => d._text = info);
            overlay.AddComponent<DebugShowAddress>(d => d.label = info);
        }
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        // Frames -120 to -1 are a warm-up that runs but is not recorded; the pointer path
        // continues unbroken into frame 0.
        for (var frame = -120; frame < frames; frame++)
        {
            // The pointer sweeps over the title bar and the edges, as a player's does.
            source.PointerPosition = new Vector2(200f + 190f * MathF.Sin(frame * 0.05f), 360f + 355f * MathF.Cos(frame * 0.031f));
            // The pointer is already placed, so only RunFrame is timed. The path spans x 10 to 390
            // and y 5 to 715, within the 405 x 720 reference size.
            sw.Restart();
            loop.RunFrame();
            sw.Stop();
            if (frame >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        WindowChromeRemover.Disable();
        Input.Source = null;
        times.Sort();
        // Picks by index from the sorted list: 10 samples give indices 5 and 9. At least one
        // recorded frame is needed, as an empty list has no index 0.
        return (times[times.Count / 2], times[(int)(times.Count * 0.95)]);
    }

    private static void NeighbourTest(int games)
    {
        var sink = EngineLog.Sink;
        EngineLog.Sink = _ => { };
        var settings = new EngineSettings { DeveloperMode = true, AccessTokenLifetime = TimeSpan.FromDays(30) };
        using var engine = new EmbeddedEngine(settings, null, [new AccountsModule(), new GameModule(settings),
            new WorldModule(new WorldSettings { Bots = games, TimerThread = false })]);
        // The calls depend on each other: the reply for a new guest id is passed on whole as the
        // sign-in, and only then is a game started, whose address and height seed the test.
        var pair = Data(engine, "auth.guest_id", $$"""{"guest_id": "{{Guid.NewGuid()}}"}""")!;
        Data(engine, "auth.set_jwt_auth", pair.ToJsonString());
        var own = Data(engine, "zibbetgame.start_game", """{"zibcoin_address": "0:0004"}""")!;
        using var loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        var test = new SceneObject("Neighbour test").AddComponent<ZibbetGameNeighbourManualTest>(t =>
        {
            t.testGame = new GameIndex { address = own["address"]!.GetValue<string>(), height = own["height"]!.GetValue<ulong>() };
            // Answers on the calling thread with an already completed task. IncludeFields is set
            // because System.Text.Json skips public fields by default.
            t.Neighbours = (address, direction, offset, limit) => Task.FromResult(JsonSerializer.Deserialize<List<GameIndex>>(
                Data(engine, "zibbetgame.get_neighbour_games", new JsonObject
                {
                    ["address"] = address, ["direction"] = direction, ["offset"] = offset, ["limit"] = limit,
                }.ToJsonString())!.ToJsonString(), new JsonSerializerOptions { IncludeFields = true })!);
        });
        loop.RunFrame();
        using (var capture = Runtime.Logging.LogCapture.Start())
        {
            var sw = Stopwatch.StartNew();
            // This thread also drives the loop, so it keeps running frames instead of blocking on
            // the task.
            var run = test.RunAsync();
            while (!run.IsCompleted) loop.RunFrame();
            sw.Stop();
            // The task is complete here, so this does not wait; it rethrows a failure of the test
            // as the exception itself, not wrapped in an AggregateException.
            run.GetAwaiter().GetResult();
            // Both counts come from matching the text of captured log messages, so rewording those
            // messages changes the figures.
            Console.WriteLine($"[Bench] devtools neighbour test: {test.allIndexes.Count} games checked in {sw.Elapsed.TotalSeconds:0.000} s ({capture.Entries.Count(e => e.Message.Contains(" OK for "))} lists agreed, {capture.Entries.Count(e => e.Message.StartsWith('❌'))} mismatches)");
        }
        EngineLog.Sink = sink;
    }

    private static JsonNode? Data(EmbeddedEngine engine, string method, string data)
    {
        var envelope = JsonNode.Parse(engine.Request(method, data))!;
        // The pattern matches only a non-null node, so a reply with "error": null passes as a
        // success.
        if (envelope["error"] is { } error) throw new InvalidOperationException($"{method}: {error}");
        return envelope["data"];
    }
}
