namespace Client.Tests.Smoke;

/// <summary>
/// The own attack in the game scene against the embedded engine in developer mode: a bot sleeps right above the
/// player, the player's game is given an attack zibbet when its first hand is dealt, and a played layout's attack
/// step spins the stack home and hits the block above. The picking attack (203) waits for a click on an enemy
/// zibbet; the instant attack (142) chains the zibbets chosen when the layout was sent. Screenshots go to
/// artifacts/own-attack-ID.
/// </summary>
[Trait("Lane", "3")]
public sealed class OwnAttackSmokeTests
{
    private const string CardSelected = "Processing card selection. Value - True";
    private const string Pick = "[AttackState] Pick ";

    private static GameProcess Start(uint attackZibbet, out string shots, out string window)
    {
        GameProcess.AssertDisplay();
        var name = "own-attack-" + attackZibbet;
        shots = RepoPaths.FreshArtifacts(name);
        var data = RepoPaths.FreshScratch(name + "-data");
        var folder = shots;
        // The new game starts owning the attack zibbet (the engine's developer call takes the seed).
        var seed = "20:" + attackZibbet.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var game = GameProcess.Start(["--autoplay", "--data-dir", data, "--seed-game", seed], info =>
        {
            info.Environment["ZIBBET_TABLE_SHOTS"] = folder;
            info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg");
            info.Environment["ZIBBET_ENGINE_DEV"] = "1";
            info.Environment["ZIBBET_WORLD_SCENARIO"] = "above:2,3";
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
        });
        window = Xdotool.FindWindow("ZibbetGame", game, GameProcess.Patience);
        Xdotool.MoveTo(window, 200, 480);
        return game;
    }

    /// <summary>Waits for the own game to hold the attack zibbet and its hand, then selects five cards and plays.</summary>
    private static void PlayFive(GameProcess game, string window)
    {
        LabChecks.WaitForLine(game, "[GameSeeding] New game seeded with ");
        GameTableSmokeTests.WaitForCount(game, "[TableState] Hand ", 1, 40);
        var hand = GameTableSmokeTests.Entries(GameTableSmokeTests.LastLine(game, "[TableState] Hand "));
        foreach (var card in hand.Take(5)) GameTableSmokeTests.ClickUntil(game, window, (card.X, card.Y), CardSelected);
        GameTableSmokeTests.ClickUntil(game, window, (53, 666), "[GameplayPanelUI] ");
    }

    [Fact]
    public void The_picking_attack_prompts_takes_a_click_on_a_zibbet_of_the_block_above_and_hits_it()
    {
        using var game = Start(203, out var shots, out var window);
        PlayFive(game, window);

        GameTableSmokeTests.WaitForCount(game, Pick, 1, 60);
        var enemies = GameTableSmokeTests.Entries(GameTableSmokeTests.LastLine(game, Pick));
        Assert.NotEmpty(enemies);
        LabChecks.WaitForFile(game, Path.Combine(shots, "attack-prompt-1.png"));
        // The attack waits for the pick: the scoring goes no further until the click.
        Thread.Sleep(1500);
        Assert.Equal(0, GameTableSmokeTests.Count(game, "[TableState] Scored "));

        GameTableSmokeTests.ClickUntil(game, window, (enemies[0].X, enemies[0].Y), "[AttackState] Pick taken", 5);
        // Off the block again, as a player's hand leaves it after the tap.
        Xdotool.MoveTo(window, 200, 480);
        LabChecks.WaitForLine(game, "[AttackState] Screenshot attack-hit-1");
        GameTableSmokeTests.WaitForCount(game, "[TableState] Scored ", 1, 60);
        Assert.Equal(1, GameTableSmokeTests.Count(game, "[AttackState] Own attack "));
        Golden.Check("own-attack-prompt", Path.Combine(shots, "attack-prompt-1.png"), tolerance: 6, top: 0);
    }

    [Fact]
    public void The_instant_attack_flies_to_the_block_above_without_a_pick()
    {
        using var game = Start(142, out var shots, out var window);
        PlayFive(game, window);

        LabChecks.WaitForLine(game, "[AttackState] Screenshot attack-hit-1");
        GameTableSmokeTests.WaitForCount(game, "[TableState] Scored ", 1, 60);
        Assert.Equal(0, GameTableSmokeTests.Count(game, Pick));
        Assert.Equal(1, GameTableSmokeTests.Count(game, "[AttackState] Own attack "));
        LabChecks.WaitForFile(game, Path.Combine(shots, "attack-hit-1.png"));
    }
}
