using Client.Backend.Config;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Client.CardTable.Table;
using Client.Tests.Smoke;

namespace Client.Tests.Scenes;

/// <summary>
/// The game table played by a test through the windowed scene fixture: the menus autoplay, the table's state lines
/// say where the cards stand (GUI points) and its shots go to artifacts/<c>name</c>, and the test presses where the
/// lines say. The bots hold still unless the options say otherwise.
/// </summary>
internal sealed partial class TableRun : IDisposable
{
    public TableRun(string name, SceneRunOptions? options = null)
    {
        Shots = RepoPaths.FreshArtifacts(name);
        LaunchEnvironment.Current = LaunchEnvironment.Current with { TableShotsFolder = Shots };
        try
        {
            // The smoke runs' seed: the same deals and shops as the references were taken with.
            App = new SceneFixture((options ?? new SceneRunOptions { GameSeed = "smoke" }) with
            {
                Autoplay = true,
                Windowed = true,
                DrawShotsOnly = true,
                WorldPace = options?.WorldPace ?? (3600, 3600),
            });
        }
        catch
        {
            LaunchEnvironment.Current = LaunchEnvironment.Current with { TableShotsFolder = null };
            throw;
        }
        // On the felt between the stack and the hand: a block under the pointer would lean towards it.
        App.MoveTo(new Vector2(200, 480));
    }

    public SceneFixture App { get; }
    public string Shots { get; }

    [GeneratedRegex(@"([0-9a-z]+)@(-?\d+),(-?\d+)(?: [$r](\d+))?")]
    private static partial Regex Entry();

    public static List<(string Id, int X, int Y, int Price)> Entries(string line) =>
        Entry().Matches(line).Select(m => (m.Groups[1].Value, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), m.Groups[4].Success ? int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) : 0)).ToList();

    public IReadOnlyList<string> Lines => App.Logs.Lines;

    public string LastLine(string prefix) => Lines.Last(l => l.Contains(prefix, StringComparison.Ordinal));

    public int Count(string prefix) => App.LinesContaining(prefix);

    public string? OwnLineWith(string id) =>
        Lines.LastOrDefault(l => l.Contains("[TableState] Own ", StringComparison.Ordinal) && l.Contains(id, StringComparison.Ordinal));

    /// <summary>Runs until <paramref name="count"/> lines hold <paramref name="prefix"/>, for at most <paramref name="seconds"/> of game time.</summary>
    public void WaitForCount(string prefix, int count, int seconds = 30) =>
        App.Until(() => Count(prefix) >= count, seconds * 60, $"{count} \"{prefix}\"", every: 5);

    public void WaitForLine(string text, int seconds = 60) => WaitForCount(text, 1, seconds);

    public void WaitFor(Func<bool> condition, int seconds, string what) => App.Until(condition, seconds * 60, what, every: 5);

    public void WaitForFile(string path) => WaitFor(() => File.Exists(path) && new FileInfo(path).Length > 0, 60, "the picture " + path);

    /// <summary>A short click (a card selects on a press under 0.2 s) at a GUI point.</summary>
    public void ClickAt((int X, int Y) point) => App.ClickAt(new Vector2(point.X, point.Y));

    /// <summary>Seconds of game time pass.</summary>
    public void Pause(double seconds) => App.Step((int)Math.Round(seconds * 60));

    /// <summary>Clicks until the game reports the click's effect (a press the game was not ready for is given again).</summary>
    public void ClickUntil((int X, int Y) point, string line, int seconds = 3)
    {
        var before = Count(line);
        ClickUntil(point, () => Count(line) > before, $"report \"{line}\"", seconds);
    }

    public void ClickUntil((int X, int Y) point, Func<bool> taken, string what, int seconds = 3)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            ClickAt(point);
            for (var frame = 0; frame < seconds * 60; frame += 5)
            {
                if (taken()) return;
                App.Step(5);
            }
        }
        Assert.Fail($"The click at {point} did not {what}. Last lines:\n{App.Tail(80)}");
    }

    /// <summary>The gameplay bar's play button and the printed receipt's claim (or retry, or credit) button.</summary>
    public static readonly (int X, int Y) Play = (53, 666), ReceiptClaim = (202, 575);

    private const string CardSelected = "Processing card selection. Value - True";

    /// <summary>Waits for the <paramref name="block"/>-th receipt to be printed and presses its button until the block ends.</summary>
    public void ClaimThroughReceipt(int block)
    {
        WaitForCount("[FinalTextUI] Printed block ", block, 60);
        ClickUntil(ReceiptClaim, "Game state changed from ShowingBlockResult to ShowingBlockExit");
    }

    /// <summary>
    /// Five cards clicked right to left (the preview names a combination), played left to right; the scoring animation
    /// ends on the engine's score and the claim starts the next block.
    /// </summary>
    public void PlayScoreAndClaim(List<(string Id, int X, int Y, int Price)> hand, int play)
    {
        // Pairs and higher groups first, then the highest ranks: a layout that beats the early blocks' limits.
        var picked = hand.GroupBy(c => c.Price).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).SelectMany(g => g)
            .Take(5).OrderByDescending(c => c.X).ToList();
        foreach (var card in picked) ClickUntil((card.X, card.Y), CardSelected);
        WaitFor(() => Count("[TableState] Screenshot selected-" + play) == 1, 10, "the selection's screenshot");
        Assert.DoesNotContain("none", LastLine("[TableState] Preview "));
        ClickUntil(Play, "[TableState] Played ");
        WaitForCount("[TableState] Played ", play);
        var played = LastLine("[TableState] Played ").Split(' ')[^1].Split(',');
        Assert.Equal(picked.OrderBy(c => c.X).Select(c => c.Id), played);

        // The last shown score is the engine's.
        WaitForCount("[TableState] Scored ", play);
        var scored = Regex.Match(LastLine("[TableState] Scored "), @"shown (\d+) engine (\d+)");
        Assert.Equal(scored.Groups[2].Value, scored.Groups[1].Value);
        WaitForCount("Game state changed from PlayingHand to ShowingBlockResult", play);
        ClaimThroughReceipt(play);
    }

    public void Dispose()
    {
        try
        {
            App.Dispose();
        }
        finally
        {
            LaunchEnvironment.Current = LaunchEnvironment.Current with { TableShotsFolder = null };
        }
    }
}
