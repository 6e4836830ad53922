using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests.Smoke;

/// <summary>
/// Spectating under a scripted pointer in the first block of the own game, with bots that have stored blocks and go
/// on playing on the engine's clock: a bot's block leans under the pointer, its click opens the tooltip, the observe
/// button replays that game's newest stored block card by card on the own table, the spectator bar steps to the
/// previous and the next block and gives the view back to the own game, and a visible block moves to its game's new
/// place. Every step waits for the game's state lines and gives a click again only when its line says it did not
/// take. Screenshots go to artifacts/spectating.
/// </summary>
[Trait("Lane", "2")]
public sealed partial class SpectatingSmokeTests
{
    // The spectator bar at the bottom of the 405 × 720 window: replay, search, previous, next, exit.
    private static readonly (int X, int Y) Previous = (202, 683), Next = (278, 683), Exit = (354, 683);
    // On the felt between the stack and the hand: nothing leans there and a press there selects nothing.
    private static readonly (int X, int Y) Felt = (200, 470);
    private const string State = "[SpectatingState] ";

    [GeneratedRegex(@"([0-9a-f]+:[0-9a-f]+)@(-?\d+),(-?\d+)#(\d+)")]
    private static partial Regex BlockEntry();

    [GeneratedRegex(@"Observe button at (-?\d+),(-?\d+) for (\S+)")]
    private static partial Regex ObserveButton();

    [GeneratedRegex(@"Watching (\S+) block (\d+) message (\d+) of (\d+)")]
    private static partial Regex Watching();

    [GeneratedRegex(@"Moved (\S+) from (\d+) at .* to (\d+) at (.*)")]
    private static partial Regex Moved();

    [Fact]
    public void A_bots_block_leans_opens_its_tooltip_and_is_watched_block_by_block_then_the_own_game_comes_back()
    {
        GameProcess.AssertDisplay();
        var shots = RepoPaths.FreshArtifacts("spectating");
        var data = RepoPaths.FreshScratch("spectating-data");
        using var game = GameProcess.Start(["--autoplay", "--data-dir", data], info =>
        {
            info.Environment["ZIBBET_TABLE_SHOTS"] = shots;
            info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg");
            // Three stored blocks per bot to watch and step through; the bots' first new block comes 40 s or more
            // after the start, so the stack stands as the warm-up left it while the pointer picks a block.
            info.Environment["ZIBBET_WORLD_WARMUP_BLOCKS"] = "3";
            info.Environment["ZIBBET_WORLD_PACE"] = "80-120";
        });
        var window = Xdotool.FindWindow("ZibbetGame", game, GameProcess.Patience);
        Xdotool.MoveTo(window, Felt.X, Felt.Y);
        LabChecks.WaitForLine(game, "[TableState] Hand ");
        LabChecks.WaitForLine(game, State + "Blocks ");

        var watched = Observe(game, window);

        // The newest stored block of that game replays on the own table: its hand is dealt, its cards are picked one
        // by one, the layout is played and scored.
        var first = WaitForWatching(game, 1);
        Assert.True(watched == first.Address, $"Watching {first.Address}, not the clicked {watched}. Output:\n{game.Output}");
        Assert.True(first.Count >= 2, $"Only {first.Count} stored block to step through. Output:\n{game.Output}");
        var afterWatching = Lines(game).Count;
        LabChecks.WaitForLine(game, "[ReplayController] PlayLayout");
        Assert.True(game.WaitFor(() => CountAfter(game, afterWatching, "[TableState] Played ") > 0, GameProcess.Patience),
            "The replay played no layout. Output:\n" + game.Output);
        var played = LastLine(game, "[TableState] Played ").Split(' ')[^1].Split(',');
        var picked = CountAfter(game, afterWatching, "Processing card selection. Value - True");
        Assert.True(picked >= played.Length, $"{picked} cards were picked one by one before {played.Length} were played. Output:\n{game.Output}");
        Assert.True(game.WaitFor(() => CountAfter(game, afterWatching, "[TableState] Scored ") > 0, GameProcess.Patience),
            "The replayed layout was not scored. Output:\n" + game.Output);
        var scoringShot = LastShot(game, "scoring-");
        // The watched block's receipt prints without a claim button, its total the sum of its lines.
        LabChecks.WaitForLine(game, "[CycleState] Watched receipt printed");

        // Previous steps to the older block, next back to the newest; each starts its replay.
        GameTableSmokeTests.ClickUntil(game, window, Previous, "message 2 of", 10);
        var older = WaitForWatching(game, 2);
        Assert.True(watched == older.Address, $"Watching {older.Address}, not the clicked {watched}. Output:\n{game.Output}");
        Assert.True(older.Height < first.Height, $"The previous block is at {older.Height}, the newest at {first.Height}");
        GameTableSmokeTests.ClickUntil(game, window, Next, "message 1 of", 10);
        Assert.Equal(first.Height, WaitForWatching(game, 1, after: "message 2 of").Height);

        // Exit gives the view back to the own game: its stack around the own block and its own hand dealt again.
        GameTableSmokeTests.ClickUntil(game, window, Exit, State + "Own game again", 10);
        LabChecks.WaitForLine(game, "Called new exit request");
        Assert.True(game.WaitFor(() => CountAfterLast(game, State + "Own game again", "[TableState] Screenshot dealt-") > 0, GameProcess.Patience),
            "The own hand was not dealt again. Output:\n" + game.Output);
        var ownShot = LastShot(game, "dealt-");
        Assert.Contains(game.Lines, l => l.Contains(State + "State None", StringComparison.Ordinal));

        // The bots go on playing: a block in view moves to its game's new height.
        Assert.True(game.WaitFor(() => game.Lines.Any(l => Moved().IsMatch(l)), TimeSpan.FromSeconds(150)),
            "No visible block moved. Output:\n" + game.Output);
        var move = Moved().Match(game.Lines.First(l => Moved().IsMatch(l)));
        Assert.NotEqual(move.Groups[2].Value, move.Groups[3].Value);

        foreach (var name in new[] { "hover", "tooltip", "watching-1", "watched-receipt", ownShot, "moved" })
            LabChecks.WaitForFile(game, Path.Combine(shots, name + ".png"));
        // The pictures go to artifacts only: which bot is watched, and where the stack stands when the pointer finds
        // it, follow the world's pace, so a whole-screen comparison failed on a clean run.
        Assert.True(File.Exists(Path.Combine(shots, scoringShot + ".png")), "No picture of the replay's scoring");
    }

    /// <summary>
    /// Hovers the bot's block just above the own one until it leans, clicks it until its tooltip stands, presses the
    /// observe button until spectating starts; a block whose game has nothing to watch, or a step that did not take,
    /// starts the round again. Returns the watched game's address.
    /// </summary>
    private static string Observe(GameProcess game, string window)
    {
        var refused = new HashSet<string>(StringComparer.Ordinal);
        for (var round = 0; round < 4; round++)
        {
            var blocks = BlockEntry().Matches(LastLine(game, State + "Blocks "))
                .Select(m => (Address: m.Groups[1].Value, X: Int(m.Groups[2]), Y: Int(m.Groups[3])))
                .Where(b => b.Y is > 40 and < 330 && !refused.Contains(b.Address)).ToList();
            Assert.True(blocks.Count > 0, "No bot's block in view. Output:\n" + game.Output);
            var target = blocks.MaxBy(b => b.Y);

            var leans = Count(game, State + "Leaning " + target.Address);
            Xdotool.MoveTo(window, Felt.X, Felt.Y);
            Thread.Sleep(150);
            Xdotool.MoveTo(window, target.X, target.Y);
            if (!game.WaitFor(() => Count(game, State + "Leaning " + target.Address) > leans, TimeSpan.FromSeconds(15))) continue;

            var buttons = Count(game, "for " + target.Address);
            if (!PressUntil(game, () => Count(game, "for " + target.Address) > buttons, 15)) continue;
            var button = ObserveButton().Match(LastLine(game, State + "Observe button at "));

            var loads = Count(game, State + "State Loading");
            Xdotool.MoveTo(window, Int(button.Groups[1]), Int(button.Groups[2]));
            Thread.Sleep(150);
            if (!PressUntil(game, () => Count(game, State + "State Loading") > loads, 10))
            {
                // Whatever the tooltip did, a press on the felt closes it before the next round.
                Xdotool.MoveTo(window, Felt.X, Felt.Y);
                Xdotool.Click();
                continue;
            }
            Xdotool.MoveTo(window, Felt.X, Felt.Y);
            Assert.True(game.WaitFor(() => LastLine(game, State + "State ").EndsWith("LocalObservation", StringComparison.Ordinal)
                || CountAfterLast(game, State + "State Loading", State + "State None") > 0, GameProcess.Patience), game.Output);
            if (LastLine(game, State + "State ").EndsWith("LocalObservation", StringComparison.Ordinal)) return target.Address;
            refused.Add(target.Address);
        }
        Assert.Fail("Spectating did not start. Output:\n" + game.Output);
        return "";
    }

    /// <summary>
    /// Long presses (a slow frame cannot swallow them) until <paramref name="took"/> holds, waiting
    /// <paramref name="seconds"/> after each of up to three.
    /// </summary>
    private static bool PressUntil(GameProcess game, Func<bool> took, int seconds)
    {
        for (var i = 0; i < 3; i++)
        {
            Xdotool.Click();
            if (game.WaitFor(took, TimeSpan.FromSeconds(seconds))) return true;
        }
        return false;
    }

    private static (string Address, int Height, int Count) WaitForWatching(GameProcess game, int message, string? after = null)
    {
        string? Line() => Lines(game).Skip(after == null ? 0 : LastIndex(game, after) + 1)
            .LastOrDefault(l => Watching().Match(l) is { Success: true } m && Int(m.Groups[3]) == message);
        Assert.True(game.WaitFor(() => Line() != null, GameProcess.Patience), $"Not watching message {message}. Output:\n{game.Output}");
        var m = Watching().Match(Line()!);
        return (m.Groups[1].Value, Int(m.Groups[2]), Int(m.Groups[4]));
    }

    private static string LastShot(GameProcess game, string prefix)
    {
        var line = LastLine(game, "[TableState] Screenshot " + prefix);
        return line[(line.IndexOf("Screenshot ", StringComparison.Ordinal) + "Screenshot ".Length)..].Trim();
    }

    private static List<string> Lines(GameProcess game) => game.Lines.ToList();

    private static string LastLine(GameProcess game, string text) => GameTableSmokeTests.LastLine(game, text);

    private static int Count(GameProcess game, string text) => GameTableSmokeTests.Count(game, text);

    private static int LastIndex(GameProcess game, string text) => Lines(game).FindLastIndex(l => l.Contains(text, StringComparison.Ordinal));

    private static int CountAfter(GameProcess game, int index, string text) =>
        Lines(game).Skip(index).Count(l => l.Contains(text, StringComparison.Ordinal));

    private static int CountAfterLast(GameProcess game, string after, string text) => CountAfter(game, LastIndex(game, after) + 1, text);

    private static int Int(Group g) => int.Parse(g.Value, CultureInfo.InvariantCulture);
}
