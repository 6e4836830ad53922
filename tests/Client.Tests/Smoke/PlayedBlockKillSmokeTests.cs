using System.Text.RegularExpressions;

namespace Client.Tests.Smoke;

/// <summary>
/// The game process is killed (SIGKILL) at random points of twenty played blocks while the engine holds every game
/// message for two seconds: a block that was scored on screen is never dealt and played again after the restart, and
/// the engine applied each message once (the height climbs by at most one from one scored block to the next).
/// </summary>
[Trait("Lane", "2")]
public sealed partial class PlayedBlockKillSmokeTests
{
    private const int Blocks = 20;
    private const string Plan = "{\"delay\":{\"zibbetgame.send_game_message\":2000}}";

    [GeneratedRegex(@"\[TableAutoPlayer\] Block \d+ \(height (\d+), deal ([0-9a-f]+)\) shows score")]
    private static partial Regex ScoredLine();

    [Fact]
    public void A_block_scored_before_a_kill_is_never_dealt_again_and_reaches_the_engine_once()
    {
        var data = RepoPaths.FreshScratch("kill-data");
        var random = new Random(20261228);
        var scored = new List<(ulong Height, string Deal, int Run)>();
        var runs = 0;
        while (scored.Count < Blocks)
        {
            Assert.True(++runs <= 3 * Blocks, "too many runs without reaching twenty scored blocks");
            var before = scored.Count;
            var target = before + random.Next(1, 3);
            using var game = GameProcess.Start(["--headless", "--autoplay", "--data-dir", data], info =>
            {
                info.Environment["ZIBBET_ENGINE_FAULTS"] = Plan;
                info.Environment["ZIBBET_DATA_DIR"] = data;
            });
            List<(ulong, string)> Scored() => game.Lines.Select(l => ScoredLine().Match(l)).Where(m => m.Success)
                .Select(m => (ulong.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[2].Value)).ToList();
            Assert.True(game.WaitFor(() => Scored().Count >= target - before, GameProcess.Patience),
                $"run {runs} did not score its blocks:\n{Tail(game)}");
            // Somewhere in the engine's hold of the last message, or after its answer: the kill's point varies.
            Thread.Sleep(random.Next(0, 2600));
            scored.AddRange(Scored().Select(s => (s.Item1, s.Item2, runs)));
            // Leaving the block disposes the process, which kills it with SIGKILL.
        }

        var repeats = scored.GroupBy(s => s.Deal).Where(g => g.Count() > 1).Select(g => $"{g.Key} in runs {string.Join(",", g.Select(s => s.Run))}").ToList();
        Assert.True(repeats.Count == 0, "blocks scored on screen were dealt again after a kill: " + string.Join("; ", repeats));
        for (var i = 1; i < scored.Count; i++)
            Assert.True(scored[i].Height == scored[i - 1].Height || scored[i].Height == scored[i - 1].Height + 1,
                $"the height went from {scored[i - 1].Height} to {scored[i].Height} (runs {scored[i - 1].Run} → {scored[i].Run})");
    }

    private static string Tail(GameProcess game) => string.Join('\n', game.Lines.TakeLast(40));
}
