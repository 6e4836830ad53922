using System.Globalization;

namespace Client.Tests.Smoke;

/// <summary>
/// Every catalogue attack zibbet against the player: the engine's scenario has a bot just below attack at each of the
/// player's blocks (two zibbets a block), and the next block start shows what hit the player. Each effect's
/// screenshot goes to artifacts/attacks; a few stand against references.
/// </summary>
[Trait("Lane", "2")]
public sealed class ReceivedAttacksSmokeTests
{
    // 140 ends an attack when it forces the play, so it comes last in its message; 126 shows in the scoring and 128
    // when its attack is caught, neither with a step at block start.
    private static readonly uint[][] Messages =
    [
        [123, 124], [125, 127], [126, 129], [128, 130], [131, 132], [133, 135], [134, 136], [137, 139], [138, 141], [142, 143], [200, 140],
    ];

    private static readonly uint[] WithoutBlockStartStep = [126, 128];

    // The own block's band with the attack cards over it, where every attack is seen first; the neighbours' blocks
    // (bots of changing order) and the limit's counting label stay out of the comparison. The shots catch cards in
    // motion, whose places vary with the frame times: the tolerance lets that pass, not an attack card gone missing.
    private const int OwnBlockTop = 226, OwnBlockBottom = 300;

    [Fact]
    public void Each_attack_zibbet_is_received_and_its_effect_shown_at_the_next_block_start()
    {
        GameProcess.AssertDisplay();
        var shots = RepoPaths.FreshArtifacts("attacks");
        var data = RepoPaths.FreshScratch("attacks-data");
        var scenario = string.Join(";", Messages.Select(m => "below:" + string.Join(",", m)));
        using var game = GameProcess.Start(["--autoplay", "--data-dir", data], info =>
        {
            info.Environment["ZIBBET_ENGINE_DEV"] = "1";
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
            info.Environment["ZIBBET_WORLD_SCENARIO"] = scenario;
            info.Environment["ZIBBET_ATTACK_SHOTS"] = shots;
        });

        foreach (var id in Messages.SelectMany(m => m).Except(WithoutBlockStartStep))
        {
            var name = "attack-" + id.ToString(CultureInfo.InvariantCulture);
            LabChecks.WaitForLine(game, "[AttackShots] Screenshot " + name);
            LabChecks.WaitForFile(game, Path.Combine(shots, name + ".png"));
        }

        File.WriteAllText(Path.Combine(shots, "game-output.txt"), game.Output);
        // One message a block: every one was shown at a block start, applied.
        Assert.True(game.Lines.Count(l => l.Contains("[MPEventsHelper] ShowAttack", StringComparison.Ordinal)) >= Messages.Length, game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("is chained by an attack", StringComparison.Ordinal));
        // The band still holds cards in motion at the shot (runs differ by up to ~33); a missing attack card differs far more.
        foreach (var id in new[] { 139, 143 })
            Golden.Check("attack-" + id, Path.Combine(shots, $"attack-{id}.png"), tolerance: 40, OwnBlockTop, OwnBlockBottom);
    }
}
