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

    [Fact]
    public void The_reward_of_an_attack_that_landed_shows_in_the_kill_feed()
    {
        GameProcess.AssertDisplay();
        var shots = RepoPaths.FreshArtifacts("kill-feed");
        var data = RepoPaths.FreshScratch("kill-feed-data");
        // The autoplayer plays on: the bot above wakes when the instant attack reaches it and plays the block it
        // lands on, and the reward comes back with the player's next dealt game data.
        using var game = GameProcess.Start(["--autoplay", "--data-dir", data, "--seed-game", "20:142"], info =>
        {
            info.Environment["ZIBBET_ATTACK_SHOTS"] = shots;
            info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg");
            info.Environment["ZIBBET_ENGINE_DEV"] = "1";
            info.Environment["ZIBBET_WORLD_SCENARIO"] = "above:2,3";
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
        });

        const string feed = "[AttackState] Kill feed ";
        LabChecks.WaitForLine(game, feed);
        var line = GameTableSmokeTests.LastLine(game, feed);
        var row = line[(line.IndexOf(feed, StringComparison.Ordinal) + feed.Length)..].Trim().Split(' ')[0].Split('/');
        // The row names the attacked game's player, never its address.
        Assert.Matches(@"^[A-Za-z][A-Za-z0-9.]*$", row[0]);
        Assert.DoesNotMatch(@"^0:", row[0]);
        Assert.Equal("destroyed", row[1]);
        Assert.True(ulong.Parse(row[2], System.Globalization.CultureInfo.InvariantCulture) > 0, line);
        var shot = Path.Combine(shots, "kill-feed-1.png");
        LabChecks.WaitForFile(game, shot);
        File.WriteAllText(Path.Combine(shots, "game-output.txt"), game.Output);

        // The row's texts over whatever stands behind its half-clear strip: the light name and the bright red result.
        var image = PngImage.Load(shot);
        int light = 0, bright = 0;
        for (int y = KillFeedTop; y < KillFeedTop + 24; y++)
        for (int x = KillFeedLeft; x < KillFeedLeft + 176; x++)
        {
            var p = image[x, y];
            if (p.R > 200 && p.G > 200 && p.B > 200) light++;
            if (p.R > 200 && p.G < 120 && p.B < 120) bright++;
        }
        Assert.True(light > 40, $"no name on the kill-feed row ({light} light pixels)");
        Assert.True(bright > 20, $"no result on the kill-feed row ({bright} bright red pixels)");
    }

    // The kill feed's first row in the window, as the intake's holder places it.
    private const int KillFeedLeft = 96, KillFeedTop = 130;
}
