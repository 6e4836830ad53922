using static Client.Tests.Smoke.GameTableSmokeTests;

namespace Client.Tests.Smoke;

/// <summary>
/// The table as a player reads it, on a fixed step under a scripted pointer, compared with golden pictures
/// (artifacts/table-reading-*): the fresh deal, one card raised, five selected with the preview, the scoring row late
/// in its last step, and the receipt; once without a zibbet and once with three owned (the preview notes they come
/// on top, and the row shows each one's part).
/// </summary>
[Trait("Lane", "4")]
public sealed class TableReadingSmokeTests
{
    private static readonly (int X, int Y) Play = (53, 666);
    private const string CardSelected = "Processing card selection. Value - True";

    [Theory]
    [InlineData("plain", "")]
    [InlineData("zibbets", "50:1,3,6")]
    public void The_deal_the_selection_the_scoring_and_the_receipt_read_as_the_golden_pictures(string name, string seed)
    {
        var run = "table-reading-" + name;
        string[] args = seed.Length > 0 ? ["--fixed-step", "--seed-game", seed] : ["--fixed-step"];
        using var game = StartScripted(run, out var shots, out var window, args, info =>
        {
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
            if (seed.Length > 0) info.Environment["ZIBBET_ENGINE_DEV"] = "1";
        });

        WaitForCount(game, "[TableState] Hand ", 1, 60);
        var hand = Entries(LastLine(game, "[TableState] Hand "));
        Assert.Equal(8, hand.Count);
        LabChecks.WaitForFile(game, Path.Combine(shots, "dealt-1.png"));

        // Pairs and higher groups first, then the highest ranks, clicked right to left.
        var picked = hand.GroupBy(c => c.Price).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).SelectMany(g => g)
            .Take(5).OrderByDescending(c => c.X).ToList();
        ClickUntil(game, window, (picked[0].X, picked[0].Y), CardSelected);
        LabChecks.WaitForLine(game, "[TableState] Screenshot raised-1");
        foreach (var card in picked.Skip(1)) ClickUntil(game, window, (card.X, card.Y), CardSelected);
        LabChecks.WaitForLine(game, "[TableState] Screenshot selected-1");
        if (seed.Length > 0) Assert.Contains(game.Lines, l => l.Contains("[ComboUIHandler] Preview ", StringComparison.Ordinal));

        ClickUntil(game, window, Play, "[TableState] Played ");
        LabChecks.WaitForLine(game, "[TableState] Screenshot scoring-last-1");
        WaitForCount(game, "[TableState] Scored ", 1, 60);
        LabChecks.WaitForLine(game, "[CycleState] Screenshot receipt-1");

        foreach (var (shot, tolerance) in new[] { ("dealt-1", 8.0), ("raised-1", 8.0), ("selected-1", 8.0), ("scoring-last-1", 10.0), ("receipt-1", 6.0) })
        {
            var path = Path.Combine(shots, shot + ".png");
            LabChecks.WaitForFile(game, path);
            Golden.Check(run + "-" + shot, path, tolerance, top: 0);
        }
    }
}
