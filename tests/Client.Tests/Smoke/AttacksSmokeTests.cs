namespace Client.Tests.Smoke;

/// <summary>
/// Defences under the test display against the embedded engine's world scenario: a bot placed right below the player
/// attacks at once and the player is given a defending zibbet. The next poll catches the attack and fills the attack
/// row during the first block; the first block is played, won and claimed, and at the next block start the defence
/// plays: the green figure casts and the attack zibbets are destroyed, broken free or burned in the attacker's block.
/// Screenshots go to artifacts/attacks-defence-ID.
/// </summary>
[Trait("Lane", "2")]
public sealed class AttacksSmokeTests
{
    private const string Attacks = " attacks ";
    private const string Poll = "[MPEventsHelper] poll answered";
    internal const string Caught = "[MPEventsHelper] catched attack";

    /// <summary>
    /// The player's game starts with a plain +20 scorer, so the first block is won whatever the hand: the attacking
    /// bot, which wins the block it attacked with, then stands at the player's new height with the lower address,
    /// right below the player (equal heights lie by address descending), where the burn looks for it.
    /// </summary>
    private const string WinningSeed = "4:8";

    /// <summary>The defending zibbet, the attack it answers, and the attack row's ids once the defence has ended.</summary>
    public static TheoryData<uint, uint, string> Defences => new()
    {
        // The firewall destroys the raider; the two unchainers break the attack free and leave it standing in the
        // row. The burn takes the attacker's zibbets out of its block below the player, dissolves them in the transit
        // row and gives them back; the attack zibbet in the attack row stays.
        { 201, 144, "" },
        { 146, 125, "125" },
        { 148, 124, "124" },
        { 147, 125, "125" },
    };

    [Theory]
    [MemberData(nameof(Defences))]
    public void The_poll_catches_a_bot_attack_at_once_and_the_defence_plays_at_the_next_block_start(uint defender, uint attack, string rowAfter)
    {
        var name = "attacks-defence-" + defender;
        using var game = GameTableSmokeTests.StartScripted(name, out var shots, out var window, ["--seed-game", WinningSeed], info =>
        {
            info.Environment["ZIBBET_ENGINE_DEV"] = "1";
            info.Environment["ZIBBET_WORLD_SCENARIO"] = $"defence:{defender}/{attack}";
            // The other bots hold still, so no other attack or move comes between.
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
            // The world's attack and every answered poll are logged.
            info.Environment["ZIBBET_VERBOSE"] = "WorldModule,MPEventsHelper";
        });

        LabChecks.WaitForLine(game, "[GameSeeding] New game seeded with " + WinningSeed);
        GameTableSmokeTests.WaitForCount(game, "[TableState] Hand ", 1, 40);
        GameTableSmokeTests.WaitForCount(game, "[AttackState] Row " + attack, 1, 30);
        AssertCaughtByTheNextPoll(game, game.Lines.ToList().FindIndex(l => l.Contains(Caught, StringComparison.Ordinal)));
        var row = Path.Combine(shots, "attack-row-1.png");
        LabChecks.WaitForFile(game, row);

        var hand = GameTableSmokeTests.Entries(GameTableSmokeTests.LastLine(game, "[TableState] Hand "));
        GameTableSmokeTests.PlayScoreAndClaim(game, window, hand, 1);
        Assert.Contains(game.Lines, l => l.Contains("[CycleState] Receipt 1 printed, won", StringComparison.Ordinal));

        GameTableSmokeTests.WaitForCount(game, "[AttackState] State Defense", 1, 40);
        var defence = Path.Combine(shots, "defence-1.png");
        LabChecks.WaitForFile(game, defence);
        LabChecks.WaitForFile(game, Path.Combine(shots, "defence-1-effect.png"));
        Assert.True(game.WaitFor(() => DefaultAfterDefence(game), TimeSpan.FromSeconds(30)), "The defence did not end. Output:\n" + game.Output);
        File.WriteAllText(Path.Combine(shots, "game-output.txt"), game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("needed zibbet not found", StringComparison.Ordinal));
        var during = LinesFrom(game, "[AttackState] State Defense");
        // The used-up defender dissolves out of the own row first.
        Assert.True(during.Any(l => l.Contains("Playing zibbet disappear sound", StringComparison.Ordinal)), "The defender did not dissolve. Output:\n" + game.Output);
        // The rows report once their cards have settled, a moment after the state.
        Assert.True(game.WaitFor(() => LastReport(game, "[AttackState] Row ") == ("[AttackState] Row " + rowAfter).TrimEnd(), TimeSpan.FromSeconds(10)),
            $"The attack row after the defence is not \"{rowAfter}\". Output:\n" + game.Output);
        if (defender is 201 or 147)
        {
            // The destroyed raider passes the transit row on its way out; the burned zibbet on its way there and back.
            Assert.True(LinesFrom(game, "[AttackState] State Defense").Any(l => l.TrimEnd().EndsWith("[AttackState] Transit " + attack, StringComparison.Ordinal)),
                $"No {attack} passed the transit row. Output:\n" + game.Output);
            Assert.True(game.WaitFor(() => LastReport(game, "[AttackState] Transit") == "[AttackState] Transit", TimeSpan.FromSeconds(10)),
                "The transit row did not empty. Output:\n" + game.Output);
        }
        if (defender == 147) AssertBurnedAndGivenBack(game, shots, attack);

        // The caught attack's card stands in the attack row at the top; in the defence the green figure stands beside the own block. (No
        // reference picture: the guest's name on the own block and its neighbours differ from run to run.)
        Assert.True(Count(PngImage.Load(row), 120, 15, 290, 105, IsCardRed) > 150, "no attack card in the attack row");
        Assert.True(Count(PngImage.Load(defence), 290, 170, 400, 300, p => p.G > 120 && p.G > p.R + 40 && p.G > p.B + 20) > 150, "no green figure");
    }

    /// <summary>
    /// The burn took the attack zibbet out of the attacker's row just below the player, held it dissolved in the
    /// transit row and put it back: the row's reports during the defence hold it, lack it while it burns, hold it again.
    /// </summary>
    private static void AssertBurnedAndGivenBack(GameProcess game, string shots, uint attack)
    {
        var id = attack.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool Holds(string line) => line.TrimEnd().Split(' ')[^1].Split(',').Contains(id);
        Assert.True(game.WaitFor(() => LinesFrom(game, "[AttackState] Transit " + id).Skip(1).Any(l => l.Contains(AttackerRow, StringComparison.Ordinal) && Holds(l)),
            TimeSpan.FromSeconds(20)), $"{attack} did not come back to the attacker's row. Output:\n" + game.Output);
        var lines = LinesFrom(game, "[AttackState] State Defense");
        int burned = lines.FindIndex(l => l.TrimEnd().EndsWith("[AttackState] Transit " + id, StringComparison.Ordinal));
        var before = lines.Take(burned).Where(l => l.Contains(AttackerRow, StringComparison.Ordinal)).ToList();
        Assert.True(before.Any(Holds), $"The row below the player did not hold the attacker's {attack}. Output:\n" + game.Output);
        Assert.False(Holds(before[^1]), $"{attack} stayed in the attacker's row while it burned. Output:\n" + game.Output);

        // At its fullest the burned zibbet stands in the transit row over the stack, eaten through by the dissolve,
        // while its intact twin in the attack row at the top shows its whole face.
        var transit = Path.Combine(shots, "defence-1-transit.png");
        LabChecks.WaitForFile(game, transit);
        var burning = PngImage.Load(transit);
        Assert.True(Count(burning, TransitFace.X0, TransitFace.Y0, TransitFace.X1, TransitFace.Y1, IsCardRed) > 150, "no zibbet in the transit row");
        int holes = Count(burning, TransitFace.X0, TransitFace.Y0, TransitFace.X1, TransitFace.Y1, IsHole);
        int whole = Count(burning, AttackFace.X0, AttackFace.Y0, AttackFace.X1, AttackFace.Y1, IsHole);
        Assert.True(holes > Math.Max(100, 3 * whole), $"the zibbet in the transit row is not dissolved: {holes} dark pixels on its face, {whole} on the intact one");
    }

    /// <summary>
    /// Inside the face of a single zibbet card in the transit row and in the attack row, clear of a camera shake's few
    /// pixels; the intact face's box keeps off the card's dark lower edge, which the row's place moves by a few rows.
    /// </summary>
    private static readonly (int X0, int Y0, int X1, int Y1) TransitFace = (188, 170, 218, 218), AttackFace = (188, 38, 218, 78);

    private static bool IsCardRed((byte R, byte G, byte B) p) => p.R > 150 && p.R > p.G + 40;

    /// <summary>The dark stack seen through a hole the dissolve has eaten.</summary>
    private static bool IsHole((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B)) < 50;

    private const string AttackerRow = "[AttackState] Attacker row ";

    private static List<string> LinesFrom(GameProcess game, string marker)
    {
        var lines = game.Lines.ToList();
        return lines.Skip(Math.Max(0, lines.FindIndex(l => l.Contains(marker, StringComparison.Ordinal)))).ToList();
    }

    /// <summary>The last line with <paramref name="prefix"/>, from the prefix on, without trailing blanks; "" when none.</summary>
    private static string LastReport(GameProcess game, string prefix) =>
        game.Lines.LastOrDefault(l => l.Contains(prefix, StringComparison.Ordinal)) is { } line ? line[line.IndexOf(prefix, StringComparison.Ordinal)..].TrimEnd() : "";

    /// <summary>
    /// The catch at line <paramref name="caught"/> came from the first poll asked after the bot's attack, within one
    /// 3 s interval of it: besides the catching poll, only the one in flight while the bot attacked may be answered
    /// in between. Needs the verbose lines of WorldModule and MPEventsHelper.
    /// </summary>
    internal static void AssertCaughtByTheNextPoll(GameProcess game, int caught)
    {
        var lines = game.Lines.ToList();
        int attacked = caught < 0 ? -1 : lines.FindLastIndex(caught, l => l.Contains("[WorldModule] ", StringComparison.Ordinal) && l.Contains(Attacks, StringComparison.Ordinal));
        Assert.True(attacked >= 0, "No bot attack before the catch. Output:\n" + game.Output);
        Assert.InRange(lines.Skip(attacked).Take(caught - attacked).Count(l => l.Contains(Poll, StringComparison.Ordinal)), 1, 2);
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
