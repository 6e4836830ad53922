using System.Globalization;

namespace Client.Tests.Smoke;

/// <summary>
/// Every catalogue attack zibbet against the player: the engine's scenario has a bot just below attack (four zibbets a
/// message), the autoplayer holds the block until the intake's poll has caught it and the attack row has filled, and
/// the next block start shows what hit the player. A scenario step waits out the block that carries the attack
/// applied at its start, so the messages land every other block. The caught rows ("caught-IDS.png") and each effect
/// ("attack-ID.png") go to artifacts/attacks; a few stand against references.
/// </summary>
[Trait("Lane", "2")]
public sealed class ReceivedAttacksSmokeTests
{
    // 140 ends an attack when it forces the play, so it comes last in its message; 126 shows only in the scoring, and
    // 128 deals the hand face down as soon as its attack is caught, with no step at block start.
    private static readonly uint[][] Messages =
    [
        [123, 124, 125, 127], [126, 129, 128, 130], [131, 132, 133, 135], [134, 136, 137, 139], [138, 141, 142, 143], [200, 140],
    ];

    private static readonly uint[] WithoutEffectShot = [126];

    // The own block's band with the attack cards over it, where every attack is seen first; the neighbours' blocks
    // (bots of changing order) and the limit's counting label stay out of the comparison. The shots catch cards in
    // motion, whose places vary with the frame times: the tolerance lets that pass, not an attack card gone missing.
    private const int OwnBlockTop = 226, OwnBlockBottom = 300;

    [Fact]
    public void Each_attack_zibbet_is_caught_mid_block_and_its_effect_shown_at_the_next_block_start()
    {
        GameProcess.AssertDisplay();
        var shots = RepoPaths.FreshArtifacts("attacks");
        var data = RepoPaths.FreshScratch("attacks-data");
        var scenario = string.Join(";", Messages.Select(m => "below:" + string.Join(",", m)));
        // A block waits at most 12 s: the step's first poll and the catching one 3 s later, with room for a slow frame.
        using var game = GameProcess.Start(["--autoplay", "--await-attack", "12", "--data-dir", data], info =>
        {
            info.Environment["ZIBBET_ENGINE_DEV"] = "1";
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
            info.Environment["ZIBBET_WORLD_SCENARIO"] = scenario;
            info.Environment["ZIBBET_ATTACK_SHOTS"] = shots;
            info.Environment["ZIBBET_VERBOSE"] = "WorldModule,MPEventsHelper";
        });

        for (int i = 0; i < Messages.Length; i++)
        {
            GameTableSmokeTests.WaitForCount(game, GamePanels.Defence.DefenceSceneTests.Caught, i + 1, 60);
            var shot = CaughtRowShot(game, i, Messages[i]);
            File.Copy(shot, Path.Combine(shots, "caught-" + string.Join("-", Messages[i]) + ".png"), overwrite: true);
        }

        foreach (var id in Messages.SelectMany(m => m).Except(WithoutEffectShot))
        {
            var name = "attack-" + id.ToString(CultureInfo.InvariantCulture);
            LabChecks.WaitForLine(game, "[AttackShots] Screenshot " + name);
            LabChecks.WaitForFile(game, Path.Combine(shots, name + ".png"));
        }

        File.WriteAllText(Path.Combine(shots, "game-output.txt"), game.Output);
        // Every message was shown twice: caught mid-block, then applied at the next block start.
        Assert.True(game.Lines.Count(l => l.Contains("[MPEventsHelper] ShowAttack", StringComparison.Ordinal)) >= 2 * Messages.Length, game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("is chained by an attack", StringComparison.Ordinal));
        // The band still holds cards in motion at the shot (runs differ by up to ~33); a missing attack card differs far more.
        foreach (var id in new[] { 139, 143 })
            Golden.Check("attack-" + id, Path.Combine(shots, $"attack-{id}.png"), tolerance: 40, OwnBlockTop, OwnBlockBottom);
    }

    /// <summary>
    /// After the <paramref name="index"/>-th catch: asserts it came from the poll that followed the bot's attack and
    /// that the attack row then held the message's zibbets; answers the path of that row's screenshot once written.
    /// </summary>
    private static string CaughtRowShot(GameProcess game, int index, uint[] message)
    {
        int Caught(List<string> lines) =>
            lines.Select((l, n) => (l, n)).Where(x => x.l.Contains(GamePanels.Defence.DefenceSceneTests.Caught, StringComparison.Ordinal)).ElementAt(index).n;
        const string rowLine = "[AttackState] Row ";
        var row = rowLine + string.Join(",", message);
        // The caught zibbets join the row behind those of an attack caught a block earlier, which stand until a block
        // start with nothing pending: the row has filled when it ends with the message's zibbets.
        var tail = "," + string.Join(",", message);
        bool Filled(string l)
        {
            var text = l.TrimEnd();
            var at = text.IndexOf(rowLine, StringComparison.Ordinal);
            return at >= 0 && ("," + text[(at + rowLine.Length)..]).EndsWith(tail, StringComparison.Ordinal);
        }
        const string shotLine = "[AttackState] Screenshot ";
        Assert.True(game.WaitFor(() =>
        {
            var lines = game.Lines.ToList();
            int caught = Caught(lines);
            int filled = lines.FindIndex(caught, Filled);
            return filled >= 0 && lines.FindIndex(filled, l => l.Contains(shotLine, StringComparison.Ordinal)) >= 0;
        }, TimeSpan.FromSeconds(30)), $"The attack row did not fill with {row} after catch {index + 1}. Output:\n{game.Output}");
        var all = game.Lines.ToList();
        int at = Caught(all);
        GamePanels.Defence.DefenceSceneTests.AssertCaughtByTheNextPoll(game.Lines.ToList(), at);
        // The row is reported each time its cards settle: the last report of the throw holds every zibbet.
        int rowAt = all.FindIndex(at, Filled);
        var name = all[all.FindIndex(rowAt, l => l.Contains(shotLine, StringComparison.Ordinal))];
        var path = Path.Combine(RepoPaths.Root, "artifacts", "attacks", name[(name.IndexOf(shotLine, StringComparison.Ordinal) + shotLine.Length)..].Trim() + ".png");
        LabChecks.WaitForFile(game, path);
        return path;
    }
}
