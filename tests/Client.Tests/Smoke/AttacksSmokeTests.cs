namespace Client.Tests.Smoke;

/// <summary>
/// Attacks under the test display against the embedded engine's world scenario: a bot placed right below the player
/// attacks at once with zibbet 144 and the player is given the firewall 201. The next poll catches the attack and
/// fills the attack row during the first block; the first block is played and claimed, and at the next block start
/// the defence plays: the green figure casts and the attack zibbet is destroyed. Screenshots go to artifacts/attacks.
/// </summary>
[Trait("Lane", "2")]
public sealed class AttacksSmokeTests
{
    private const string Attacks = " attacks ";
    private const string Poll = "[MPEventsHelper] poll answered";
    private const string Caught = "[MPEventsHelper] catched attack";

    [Fact]
    public void The_poll_catches_a_bot_attack_at_once_and_the_defence_plays_at_the_next_block_start()
    {
        using var game = GameTableSmokeTests.StartScripted("attacks", out var shots, out var window, configure: info =>
        {
            info.Environment["ZIBBET_ENGINE_DEV"] = "1";
            info.Environment["ZIBBET_WORLD_SCENARIO"] = "defence:201";
            // The other bots hold still, so no other attack or move comes between.
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
            // The world's attack and every answered poll are logged.
            info.Environment["ZIBBET_VERBOSE"] = "WorldModule,MPEventsHelper";
        });

        GameTableSmokeTests.WaitForCount(game, "[TableState] Hand ", 1, 40);
        GameTableSmokeTests.WaitForCount(game, "[AttackState] Row 144", 1, 30);
        // Caught by the first poll asked after the bot's attack, within one 3 s interval of it: besides the catching
        // poll, only the one in flight while the bot attacked (the one that placed it) may be answered in between.
        var lines = game.Lines.ToList();
        int attacked = lines.FindIndex(l => l.Contains("[WorldModule] ", StringComparison.Ordinal) && l.Contains(Attacks, StringComparison.Ordinal));
        int caught = lines.FindIndex(l => l.Contains(Caught, StringComparison.Ordinal));
        Assert.True(attacked >= 0 && caught > attacked, "No bot attack before the catch. Output:\n" + game.Output);
        Assert.InRange(lines.Skip(attacked).Take(caught - attacked).Count(l => l.Contains(Poll, StringComparison.Ordinal)), 1, 2);
        var row = Path.Combine(shots, "attack-row-1.png");
        LabChecks.WaitForFile(game, row);

        var hand = GameTableSmokeTests.Entries(GameTableSmokeTests.LastLine(game, "[TableState] Hand "));
        GameTableSmokeTests.PlayScoreAndClaim(game, window, hand, 1);

        GameTableSmokeTests.WaitForCount(game, "[AttackState] State Defense", 1, 40);
        var defence = Path.Combine(shots, "defence-1.png");
        LabChecks.WaitForFile(game, defence);
        LabChecks.WaitForFile(game, Path.Combine(shots, "defence-1-effect.png"));
        Assert.True(game.WaitFor(() => DefaultAfterDefence(game), TimeSpan.FromSeconds(30)), "The defence did not end. Output:\n" + game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("needed zibbet not found", StringComparison.Ordinal));
        // The used-up firewall dissolves out of the own row, then the attack zibbet it answered.
        Assert.True(game.Lines.Count(l => l.Contains("Playing zibbet disappear sound", StringComparison.Ordinal)) >= 2, game.Output);

        // The caught attack's card stands in the attack row at the top; in the defence the green figure stands beside the own block. (No
        // reference picture: the guest's name on the own block and its neighbours differ from run to run.)
        Assert.True(Count(PngImage.Load(row), 120, 15, 290, 105, p => p.R > 150 && p.R > p.G + 40) > 150, "no attack card in the attack row");
        Assert.True(Count(PngImage.Load(defence), 290, 170, 400, 300, p => p.G > 120 && p.G > p.R + 40 && p.G > p.B + 20) > 150, "no green figure");
    }

    private static bool DefaultAfterDefence(GameProcess game)
    {
        var lines = game.Lines.ToList();
        int defence = lines.FindIndex(l => l.Contains("[AttackState] State Defense", StringComparison.Ordinal));
        return defence >= 0 && lines.Skip(defence).Any(l => l.Contains("[AttackState] State Default", StringComparison.Ordinal));
    }

    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, image.Height); y++)
        for (int x = x0; x < Math.Min(x1, image.Width); x++)
        {
            var p = image[x, y];
            if (match((p.R, p.G, p.B))) n++;
        }
        return n;
    }
}
