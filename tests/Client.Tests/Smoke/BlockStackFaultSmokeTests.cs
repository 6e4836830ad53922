using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Client.Tests.Smoke;

/// <summary>
/// The block stack under the test display while the embedded engine answers every game load of the stack late: the
/// settled stack shows its placeholders with the loading look, then the loaded games; a far wheel scroll binds fresh
/// blocks, and after the spin back to the own block its neighbours load the same way; every load comes to an end. The stack's verbose lines carry their frame, so
/// the pictures of each state are picked afterwards from a screenshot taken every few frames; the chosen ones go to
/// artifacts/blockstack-fault, and the loading picture is compared with its reference (ZIBBET_ACCEPT_GOLDEN=1).
/// </summary>
[Trait("Lane", "3")]
public sealed partial class BlockStackFaultSmokeTests(ITestOutputHelper output)
{
    /// <summary>Engine-clock milliseconds a stack load waits for its answer: far longer than the start sequence takes.</summary>
    private const int LoadDelayMs = 10000;
    private const int ShotSpacing = 20;
    private const int FirstShot = 150;
    private const int FrameBudget = 6000;

    // The two loads of the own game come first, undelayed; every load of another game is answered late.
    private static readonly string Plan =
        $$$"""{"pass": {"zibbetgame.get_game": 2}, "delay": {"zibbetgame.get_game": {{{LoadDelayMs}}}}}""";

    // What one pooled block was given: a placeholder with its load begun, a placeholder alone, a game it shows at once,
    // the answer of its load, a late answer it no longer wanted; or it was hidden.
    [GeneratedRegex(@"\[SlotsScrollController\] (?:(Loading|Placeholder|Showing|Loaded|Dropped the late load of) (\S+) \(\d+\) into|(Hid)) (block \(\d+\))(?:: the block was rebound)? at frame (\d+)$")]
    private static partial Regex BlockLine();

    [GeneratedRegex(@"\[SlotsScrollController\] Settled on (\d+) at frame (\d+)$")]
    private static partial Regex SettledLine();

    private sealed record Load(string Kind, string Address, string Block, int Frame);

    [Fact]
    public void Late_game_loads_show_the_loading_look_then_the_loaded_games_and_none_stays_loading()
    {
        GameProcess.AssertDisplay();
        var artifacts = RepoPaths.FreshArtifacts("blockstack-fault");
        var shots = RepoPaths.FreshScratch("blockstack-fault-shots");
        var data = RepoPaths.FreshScratch("blockstack-fault-data");
        string ShotAt(int frame) => Path.Combine(shots, $"frame-{frame:D5}.png");
        var args = new List<string> { "--autoplay", "--hold-at-block", "1", "--data-dir", data, "--verbose", "SlotsScrollController",
            "--frames", FrameBudget.ToString(CultureInfo.InvariantCulture) };
        for (var f = FirstShot; f < FrameBudget; f += ShotSpacing)
        {
            args.Add("--screenshot-at");
            args.Add($"{f}:{ShotAt(f)}");
        }
        using var game = GameProcess.Start(args, info =>
        {
            info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg");
            info.Environment["ZIBBET_ENGINE_FAULTS"] = Plan;
            // The bots hold still, so every late load finds its game where the list put it (a moved game goes to the
            // visible-block refresh instead).
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
        });
        var window = Xdotool.FindWindowOf(game, TimeSpan.FromSeconds(30));
        // Off the stack while it settles and loads: a block under the pointer leans towards it.
        Xdotool.MoveTo(window, 200, 480);

        int ShotsTaken() => Directory.GetFiles(shots, "frame-*.png").Length;
        // Two more pictures than now: the later one was begun after every line seen so far.
        void TwoMoreShots(string what)
        {
            var taken = ShotsTaken();
            Assert.True(game.WaitFor(() => ShotsTaken() >= taken + 2, GameProcess.Patience), $"No screenshots after {what}. Output:\n{game.Output}");
        }

        Assert.True(game.WaitFor(() => Settles(game).Count > 0 && AllConcluded(Loads(game)), GameProcess.Patience),
            "The stack did not settle and load its games. Output:\n" + game.Output);
        TwoMoreShots("the first loads");
        var startLoads = Loads(game).Count;

        Xdotool.MoveTo(window, 200, 290);
        Xdotool.Wheel(-8);
        Assert.True(game.WaitFor(() => Loads(game).Count > startLoads, GameProcess.Patience), "The far scroll bound no block. Output:\n" + game.Output);
        Assert.True(game.WaitFor(() => AllConcluded(Loads(game)), GameProcess.Patience), "Loads after the scroll never ended. Output:\n" + game.Output);
        TwoMoreShots("the loads after the scroll");
        var scrollLoads = Loads(game).Count;

        // Back to the own block from far: the blocks bound on the way in are still loading when the stack settles.
        GameTableSmokeTests.ClickUntil(game, window, (365, 360), () => Settles(game).Count > 1, "spin back", seconds: 10);
        Assert.True(game.WaitFor(() => AllConcluded(Loads(game)), GameProcess.Patience), "Loads after the spin never ended. Output:\n" + game.Output);
        TwoMoreShots("the loads after the spin");

        game.Terminate();
        Assert.True(game.WaitForExit(GameProcess.Patience), "The game did not quit. Output:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));

        var loads = Loads(game);
        var settles = Settles(game);
        // The settled stack's loads were all begun, and none answered, before it settled.
        Assert.Contains(loads, l => l.Frame <= settles[0] && l.Kind == "Loading");
        Assert.DoesNotContain(loads, l => l.Frame <= settles[0] && l.Kind != "Loading");
        Assert.True(loads.Count > scrollLoads, "the spin back bound no block");
        Assert.True(game.Lines.Count(l => l.Contains("zibbetgame.get_game: answer delayed", StringComparison.Ordinal)) >= loads.Count(l => l.Kind == "Loading"),
            "not every stack load was answered late");

        // Nothing kept the loading look or a placeholder: a block last given a placeholder got its own game after it.
        foreach (var block in Bindings(game).GroupBy(l => l.Block))
        {
            var last = block.Last(l => l.Kind is "Loading" or "Placeholder" or "Showing" or "Hid");
            Assert.True(last.Kind != "Placeholder", $"{block.Key} was left with the placeholder of {last.Address} and no load");
            if (last.Kind == "Loading")
                Assert.Contains(block, l => l.Kind == "Loaded" && l.Address == last.Address && l.Frame >= last.Frame);
        }

        var taken = Directory.GetFiles(shots, "frame-*.png").Select(p => int.Parse(Path.GetFileNameWithoutExtension(p)[6..], CultureInfo.InvariantCulture))
            .Order().ToList();
        // A frame or two of slack around each line: the capture counts frames in its own handler.
        int Between(int after, int before, string what) =>
            taken.Where(f => f > after + 2 && f < before - 2).DefaultIfEmpty(-1).Last() is var f and >= 0
                ? f : throw new Xunit.Sdk.XunitException($"no screenshot of {what} between frames {after} and {before}");
        int After(int frame, string what) =>
            taken.Where(f => f > frame + 2).DefaultIfEmpty(-1).First() is var f and >= 0
                ? f : throw new Xunit.Sdk.XunitException($"no screenshot of {what} after frame {frame}");
        int FirstLoadedAfter(int frame) => loads.Where(l => l.Kind == "Loaded" && l.Frame > frame).Min(l => l.Frame);

        var pictures = new Dictionary<string, int>
        {
            ["loading"] = Between(settles[0], FirstLoadedAfter(settles[0]), "the settled stack still loading"),
            ["loaded"] = After(loads.Take(startLoads).Max(l => l.Frame), "the settled stack loaded"),
            ["scrolled"] = After(loads.Take(scrollLoads).Max(l => l.Frame), "the scrolled stack loaded"),
            ["spun-back-loading"] = Between(settles[1], FirstLoadedAfter(settles[1]), "the spun-back stack still loading"),
            ["spun-back-loaded"] = After(loads.Max(l => l.Frame), "the spun-back stack loaded"),
        };
        // The margins a slow machine eats into, for the run's record.
        output.WriteLine($"settled at frames {string.Join(", ", settles)}; first answers at {FirstLoadedAfter(settles[0])}, {FirstLoadedAfter(settles[1])}; " +
                         $"pictures {string.Join(", ", pictures.Select(p => $"{p.Key} {p.Value}"))}");
        foreach (var (name, frame) in pictures) File.Copy(ShotAt(frame), Path.Combine(artifacts, $"stack-{name}.png"));
        foreach (var path in Directory.GetFiles(shots, "frame-*.png")) File.Delete(path);

        PngImage Picture(string name) => PngImage.Load(Path.Combine(artifacts, $"stack-{name}.png"));
        // Over the stack's rows only: the hand below them changes as the game plays on.
        double Difference(string a, string b) =>
            BlockStackSmokeTests.StackDifference(Picture(a), Picture(b), BlockStackSmokeTests.StackTop, BlockStackSmokeTests.StackBottom);
        Assert.True(Difference("loading", "loaded") > 1, $"the settled stack's loading look did not give way: {Difference("loading", "loaded"):0.00}");
        Assert.True(Difference("spun-back-loading", "spun-back-loaded") > 1,
            $"the spun-back stack's loading look did not give way: {Difference("spun-back-loading", "spun-back-loaded"):0.00}");
        Assert.True(Difference("loaded", "scrolled") > 6, "the wheel did not move the stack");
        // The spin's return is judged on the stack alone, as in the stack's own run: the held block's open shop breathes.
        var back = BlockStackSmokeTests.StackOnly(Picture("loaded"), Picture("spun-back-loaded"));
        Assert.True(back < 3, $"the spin did not come back: {back:0.00}");
        Golden.Check("stack-loading", Path.Combine(artifacts, "stack-loading.png"), tolerance: 6, BlockStackSmokeTests.StackTop, BlockStackSmokeTests.StackBottom);
    }

    /// <summary>The load lines: a load begun, answered or dropped.</summary>
    private static List<Load> Loads(GameProcess game) => Bindings(game).Where(b => b.Kind is "Loading" or "Loaded" or "Dropped the late load of").ToList();

    private static List<Load> Bindings(GameProcess game) => game.Lines.Select(l => BlockLine().Match(l)).Where(m => m.Success)
        .Select(m => new Load(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[3].Value, m.Groups[2].Value, m.Groups[4].Value,
            int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture)))
        .ToList();

    private static List<int> Settles(GameProcess game) => game.Lines.Select(l => SettledLine().Match(l)).Where(m => m.Success)
        .Select(m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToList();

    /// <summary>Every load begun has ended: answered into its block, or dropped because the block showed another game by then.</summary>
    private static bool AllConcluded(List<Load> loads) =>
        loads.Count > 0 && loads.GroupBy(l => (l.Block, l.Address)).All(g => g.Count(l => l.Kind == "Loading") == g.Count(l => l.Kind != "Loading"));
}
