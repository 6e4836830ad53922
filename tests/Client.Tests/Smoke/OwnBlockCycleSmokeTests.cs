using System.Globalization;
using System.Text.RegularExpressions;
using static Client.Tests.Smoke.GameTableSmokeTests;

namespace Client.Tests.Smoke;

/// <summary>
/// The own block's whole cycle under a scripted pointer: the stack opens its gap and the own block presents itself,
/// the hand is dealt, the first block is won (two low cards discarded, then the best five played) (its receipt is printed, claimed, and the
/// coins fly to the balance), the second is lost with one low card (the loss figure stands on the block and the
/// camera shakes), and the third block starts. The cycle's state lines are asserted and its stages compared with
/// their golden pictures (artifacts/own-block-cycle).
/// </summary>
public sealed class OwnBlockCycleSmokeTests
{
    private static readonly (int X, int Y) Play = (53, 666), Discard = (153, 666);
    private const string CardSelected = "Processing card selection. Value - True";

    [Fact]
    public void Two_blocks_are_played_through_the_bar_one_won_and_one_lost_and_the_next_block_starts()
    {
        // A fixed step a frame: the stages' screenshots, taken a set number of frames after their events, show the
        // same moment of their animations however loaded the machine is; the bots hold still, so the stack around
        // the own block is the same in every run.
        using var game = StartScripted("own-block-cycle", out var shots, out var window, ["--fixed-step"],
            info => info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600");

        // The first block: the own block presented in its gap, then the hand dealt.
        LabChecks.WaitForLine(game, "[CycleState] Presented 1:");
        Assert.Contains("centred True", LastLine(game, "[CycleState] Presented 1:"));
        // The stage's screenshot is taken before the first click, so no selection shows on it.
        LabChecks.WaitForLine(game, "[CycleState] Screenshot presented-1");
        WaitForCount(game, "[TableState] Hand ", 1, 40);
        var hand = Entries(LastLine(game, "[TableState] Hand "));
        Assert.Equal(8, hand.Count);

        // Won: the two lowest cards discarded (the seeded deck then deals a winning pair), then pairs and higher
        // groups first and the highest ranks.
        ClickUntil(game, window, (hand[^1].X, hand[^1].Y), CardSelected);
        ClickUntil(game, window, (hand[^2].X, hand[^2].Y), CardSelected);
        ClickUntil(game, window, Discard, "[GameplayPanelUI] ");
        WaitForCount(game, "[TableState] Hand ", 2, 40);
        hand = Entries(LastLine(game, "[TableState] Hand "));
        var best = hand.GroupBy(c => c.Price).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).SelectMany(g => g).Take(5).ToList();
        PlayAndClaim(game, window, best, 1, won: true);
        LabChecks.WaitForLine(game, "[CycleState] Coins flying 1");
        Assert.True(game.WaitFor(() => Count(game, "[CycleState] Next block starting") >= 1, TimeSpan.FromSeconds(60)), game.Output);

        // Lost: one low card against the limit.
        LabChecks.WaitForLine(game, "[CycleState] Screenshot presented-2");
        WaitForCount(game, "[TableState] Hand ", 3, 40);
        hand = Entries(LastLine(game, "[TableState] Hand "));
        PlayAndClaim(game, window, [hand.OrderBy(c => c.Price).First()], 2, won: false);
        LabChecks.WaitForLine(game, "[CycleState] Loss figure 2");
        Assert.True(game.WaitFor(() => Count(game, "[CycleState] Loss figure 2 gone") == 1, TimeSpan.FromSeconds(60)), game.Output);
        var peak = double.Parse(Regex.Match(LastLine(game, "[CycleState] Loss figure 2 gone"), @"shake peak ([\d.]+)").Groups[1].Value,
            CultureInfo.InvariantCulture);
        Assert.True(peak > 0.01, $"the camera did not shake during the loss (peak {peak})");

        // The next block starts: presented again and dealt.
        LabChecks.WaitForLine(game, "[CycleState] Presented 3:");
        WaitForCount(game, "[TableState] Hand ", 4, 60);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR [Block", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)
            && !l.Contains("OperationCanceledException", StringComparison.Ordinal));

        foreach (var (name, tolerance) in new[] { ("presented-1", 8.0), ("dealt-1", 8.0), ("receipt-1", 6.0), ("coins-1", 12.0), ("loss-2", 14.0),
                     ("presented-3", 10.0) })
        {
            var path = Path.Combine(shots, name + ".png");
            LabChecks.WaitForFile(game, path);
            Golden.Check("own-block-cycle-" + name, path, tolerance, top: 0);
        }
    }

    private static void PlayAndClaim(GameProcess game, string window, List<(string Id, int X, int Y, int Price)> cards, int block, bool won)
    {
        foreach (var card in cards.OrderByDescending(c => c.X)) ClickUntil(game, window, (card.X, card.Y), CardSelected);
        ClickUntil(game, window, Play, "[TableState] Played ");
        WaitForCount(game, "[TableState] Scored ", block, 60);
        Assert.True(game.WaitFor(() => Count(game, "[CycleState] Receipt " + block.ToString(CultureInfo.InvariantCulture) + " printed") == 1,
            TimeSpan.FromSeconds(60)), game.Output);
        Assert.EndsWith(won ? "won" : "lost", LastLine(game, "[CycleState] Receipt " + block.ToString(CultureInfo.InvariantCulture) + " printed"));
        ClaimThroughReceipt(game, window, block);
    }
}
