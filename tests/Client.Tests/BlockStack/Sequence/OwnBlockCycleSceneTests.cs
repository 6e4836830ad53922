using System.Globalization;
using System.Text.RegularExpressions;
using Client.Tests.BlockStack.Scroller;
using Client.Tests.Scenes;

namespace Client.Tests.BlockStack.Sequence;

/// <summary>
/// The own block's whole cycle under the scripted pointer on the windowed scene fixture: the stack opens its gap and
/// the own block presents itself, the hand is dealt, the first block is won (two low cards discarded, then the best
/// five played) (its receipt is printed, claimed, and the coins fly to the balance), the second is lost with one low
/// card (the loss figure stands on the block and the camera shakes), and the third block starts. The cycle's state
/// lines are asserted and its stages compared with their references (artifacts/own-block-cycle).
/// </summary>
public sealed class OwnBlockCycleSceneTests
{
    private static readonly (int X, int Y) Discard = (153, 666);
    private const string CardSelected = "Processing card selection. Value - True";

    [Fact]
    public void Two_blocks_are_played_through_the_bar_one_won_and_one_lost_and_the_next_block_starts()
    {
        // The own game's made-up name is the same in every run, so the stages' pictures repeat.
        using var run = new TableRun("own-block-cycle", StackRun.Options("own-block-cycle") with { HoldAtBlock = 0 });
        var shots = run.Shots;

        // The first block: the own block presented in its gap, then the hand dealt.
        run.WaitForLine("[CycleState] Presented 1:");
        Assert.Contains("centred True", run.LastLine("[CycleState] Presented 1:"));
        // The stage's picture is taken before the first click, so no selection shows on it.
        run.WaitForLine("[CycleState] Screenshot presented-1");
        run.WaitForCount("[TableState] Hand ", 1, 40);
        var hand = TableRun.Entries(run.LastLine("[TableState] Hand "));
        Assert.Equal(8, hand.Count);

        // Won: the two lowest cards discarded (the seeded deck then deals a winning pair), then pairs and higher
        // groups first and the highest ranks.
        run.ClickUntil((hand[^1].X, hand[^1].Y), CardSelected);
        run.ClickUntil((hand[^2].X, hand[^2].Y), CardSelected);
        run.ClickUntil(Discard, "[GameplayPanelUI] ");
        run.WaitForCount("[TableState] Hand ", 2, 40);
        hand = TableRun.Entries(run.LastLine("[TableState] Hand "));
        var best = hand.GroupBy(c => c.Price).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).SelectMany(g => g).Take(5).ToList();
        PlayAndClaim(run, best, 1, won: true);
        run.WaitForLine("[CycleState] Coins flying 1");
        run.WaitForLine("[CycleState] Next block starting");

        // Lost: one low card against the limit.
        run.WaitForLine("[CycleState] Screenshot presented-2");
        run.WaitForCount("[TableState] Hand ", 3, 40);
        hand = TableRun.Entries(run.LastLine("[TableState] Hand "));
        PlayAndClaim(run, [hand.OrderBy(c => c.Price).First()], 2, won: false);
        run.WaitForLine("[CycleState] Loss figure 2");
        run.WaitForLine("[CycleState] Loss figure 2 gone");
        var peak = double.Parse(Regex.Match(run.LastLine("[CycleState] Loss figure 2 gone"), @"shake peak ([\d.]+)").Groups[1].Value,
            CultureInfo.InvariantCulture);
        Assert.True(peak > 0.01, $"the camera did not shake during the loss (peak {peak})");

        // The next block starts: presented again and dealt.
        run.WaitForLine("[CycleState] Presented 3:");
        run.WaitForCount("[TableState] Hand ", 4, 60);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("ERROR [Block", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)
            && !l.Contains("OperationCanceledException", StringComparison.Ordinal));

        foreach (var (name, tolerance) in new[] { ("presented-1", 8.0), ("dealt-1", 8.0), ("receipt-1", 6.0), ("coins-1", 12.0), ("loss-2", 14.0),
                     ("presented-3", 10.0) })
        {
            var path = Path.Combine(shots, name + ".png");
            run.WaitForFile(path);
            StackRun.CheckReference("own-block-cycle-" + name, path, tolerance, top: 0, bottom: null);
        }
    }

    private static void PlayAndClaim(TableRun run, List<(string Id, int X, int Y, int Price)> cards, int block, bool won)
    {
        foreach (var card in cards.OrderByDescending(c => c.X)) run.ClickUntil((card.X, card.Y), CardSelected);
        run.ClickUntil(TableRun.Play, "[TableState] Played ");
        run.WaitForCount("[TableState] Scored ", block, 60);
        var printed = "[CycleState] Receipt " + block.ToString(CultureInfo.InvariantCulture) + " printed";
        run.WaitForLine(printed);
        Assert.EndsWith(won ? "won" : "lost", run.LastLine(printed));
        run.ClaimThroughReceipt(block);
    }
}
