using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests.Smoke;

/// <summary>
/// The game table and the block stack in one game scene under a scripted pointer against the embedded engine: the
/// first block is discarded, played, scored and claimed; the next block's shop buys a zibbet that flies to the own
/// block and rerolls, and its played layout is scored over the layout and that zibbet; the block after sells it.
/// The table's state lines say where the cards stand; screenshots of each stage go to artifacts/game-table.
/// </summary>
[Trait("Lane", "4")]
public sealed partial class GameTableSmokeTests
{
    // The gameplay bar's play, discard and shop, in the 405 × 720 window; buy, sell and reroll are the shop panel's, on
    // its strip under the shop row.
    private static readonly (int X, int Y) Play = (53, 666), Discard = (153, 666), Shop = (354, 666);

    /// <summary>The printed receipt's claim (or retry, or credit) button, below the centred own block.</summary>
    internal static readonly (int X, int Y) ReceiptClaim = (202, 575);

    internal const string ReceiptPrinted = "[FinalTextUI] Printed block ";

    /// <summary>Waits for the <paramref name="block"/>-th receipt to be printed and presses its button until the block ends.</summary>
    internal static void ClaimThroughReceipt(GameProcess game, string window, int block)
    {
        WaitForCount(game, ReceiptPrinted, block, 60);
        ClickUntil(game, window, ReceiptClaim, "Game state changed from ShowingBlockResult to ShowingBlockExit");
    }
    private static readonly (int X, int Y) Buy = (166, 192), Sell = (264, 192), Reroll = (353, 192);

    [GeneratedRegex(@"([0-9a-z]+)@(-?\d+),(-?\d+)(?: [$r](\d+))?")]
    private static partial Regex Entry();

    internal static List<(string Id, int X, int Y, int Price)> Entries(string line) =>
        Entry().Matches(line).Select(m => (m.Groups[1].Value, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), m.Groups[4].Success ? int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) : 0)).ToList();

    internal static string LastLine(GameProcess game, string prefix) => game.Lines.Last(l => l.Contains(prefix, StringComparison.Ordinal));

    internal static int Count(GameProcess game, string prefix) => game.Lines.Count(l => l.Contains(prefix, StringComparison.Ordinal));

    internal static void WaitForCount(GameProcess game, string prefix, int count, int seconds = 30) =>
        Assert.True(game.WaitFor(() => Count(game, prefix) >= count, TimeSpan.FromSeconds(seconds)), $"Fewer than {count} \"{prefix}\". Output:\n{game.Output}");

    internal static string? OwnLineWith(GameProcess game, string id) =>
        game.Lines.LastOrDefault(l => l.Contains("[TableState] Own ", StringComparison.Ordinal) && l.Contains(id, StringComparison.Ordinal));

    internal static void ClickAt(string window, (int X, int Y) point)
    {
        Xdotool.MoveTo(window, point.X, point.Y);
        Thread.Sleep(120);
        // A card selects on a short click (held under 0.2 s): a longer hold is a long click and selects nothing.
        Xdotool.Press(window, 110);
        Thread.Sleep(150);
    }

    private const string CardSelected = "Processing card selection. Value - True";
    private const string ShopSelected = "[TableState] Shop selected ";
    private const string SellPrice = "[TableState] Sell price ";

    /// <summary>The felt at the table's left edge, beside the stack: a press there touches no card, block or button.</summary>
    private static readonly (int X, int Y) FeltBesideStack = (20, 300);
    private const string Answer = "[GameplayPanelUI] ";
    private const string ShopAnswer = "[ShopPanelUI] ";

    /// <summary>
    /// Clicks until the game reports the click's effect: on a loaded machine a slow frame can stretch a short click on
    /// a card into a long one, which selects nothing, or swallow a button's press; then the click is given again.
    /// </summary>
    internal static void ClickUntil(GameProcess game, string window, (int X, int Y) point, string line, int seconds = 3)
    {
        var before = Count(game, line);
        ClickUntil(game, window, point, () => Count(game, line) > before, $"report \"{line}\"", seconds);
    }

    /// <summary>Clicks until <paramref name="taken"/> holds (it must hold once any one of the clicks is taken); <paramref name="what"/> names it in the failure.</summary>
    internal static void ClickUntil(GameProcess game, string window, (int X, int Y) point, Func<bool> taken, string what, int seconds = 3)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            ClickAt(window, point);
            if (game.WaitFor(taken, TimeSpan.FromSeconds(seconds))) return;
        }
        // The last click may still be on its way through a slow frame.
        if (game.WaitFor(taken, GameProcess.Patience)) return;
        Assert.Fail($"The click at {point} did not {what}. Output:\n{game.Output}");
    }

    /// <summary>
    /// The game on a fresh data folder, its window found and the pointer in it: the menus autoplay, and with its
    /// shots going to artifacts/<paramref name="name"/> the table leaves the playing to the test. <paramref name="args"/> and
    /// <paramref name="configure"/> add options and environment of the run.
    /// </summary>
    internal static GameProcess StartScripted(string name, out string shots, out string window, IEnumerable<string>? args = null,
        Action<System.Diagnostics.ProcessStartInfo>? configure = null)
    {
        GameProcess.AssertDisplay();
        var folder = RepoPaths.FreshArtifacts(name);
        var data = RepoPaths.FreshScratch(name + "-data");
        var game = GameProcess.Start(["--autoplay", "--data-dir", data, .. args ?? []], info =>
        {
            info.Environment["ZIBBET_TABLE_SHOTS"] = folder;
            // The bots hold still unless a run says otherwise: a bot's attack would lock the shop and hold the sell.
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
            info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg");
            configure?.Invoke(info);
        });
        shots = folder;
        window = Xdotool.FindWindow("ZibbetGame", game, GameProcess.Patience);
        // On the felt between the stack and the hand: a block under the pointer would lean towards it.
        Xdotool.MoveTo(window, 200, 480);
        return game;
    }

    [Fact]
    public void A_block_is_discarded_played_scored_and_claimed_and_the_next_shop_buys_sells_and_rerolls()
    {
        using var game = StartScripted("game-table", out var shots, out var window);

        // Dealt: eight cards fly in from the deck.
        WaitForCount(game, "[TableState] Hand ", 1, 40);
        var dealt = Entries(LastLine(game, "[TableState] Hand "));
        Assert.Equal(8, dealt.Count);

        // Discard two: exactly two new ids come in.
        ClickUntil(game, window, (dealt[^1].X, dealt[^1].Y), CardSelected);
        ClickUntil(game, window, (dealt[^2].X, dealt[^2].Y), CardSelected);
        LabChecks.WaitForLine(game, "[TableState] Preview ");
        ClickUntil(game, window, Discard, Answer);
        LabChecks.WaitForLine(game, "[TableState] Drew ");
        var drew = LastLine(game, "[TableState] Drew ").Split(' ')[^1].Split(',');
        WaitForCount(game, "[TableState] Hand ", 2);
        var hand = Entries(LastLine(game, "[TableState] Hand "));
        Assert.Equal(2, drew.Length);
        Assert.Equal(dealt.SkipLast(2).Select(e => e.Id).Concat(drew).Order(), hand.Select(e => e.Id).Order());

        PlayScoreAndClaim(game, window, hand, 1);

        // The next block's shop: the cheapest zibbet is bought with the first block's reward and flies to the own
        // block's row; the reroll answers (refused when the coins no longer reach its price).
        WaitForCount(game, "[TableState] Hand ", 3, 40);
        hand = Entries(LastLine(game, "[TableState] Hand "));
        Thread.Sleep(800);
        ClickUntil(game, window, Shop, "[TableState] Shop ", 10);
        var shopLine = LastLine(game, "[TableState] Shop ");
        var coins = int.Parse(Regex.Match(shopLine, @"coins (-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        var offer = Entries(shopLine).OrderBy(e => e.Price).First();
        Assert.True(offer.Price <= coins, "Nothing affordable in the shop: " + shopLine);
        ClickUntil(game, window, (offer.X, offer.Y), ShopSelected);
        ClickUntil(game, window, Buy, ShopAnswer);
        LabChecks.WaitForLine(game, "[ShopPanelUI] 200 Buy success - Cards bought");
        Assert.True(game.WaitFor(() => OwnLineWith(game, offer.Id) != null, TimeSpan.FromSeconds(10)), game.Output);
        Thread.Sleep(600);
        ClickUntil(game, window, Reroll, ShopAnswer);
        Assert.True(game.WaitFor(() => game.Lines.Any(l => l.Contains("[ShopPanelUI] 200 Shop refreshed", StringComparison.Ordinal)
            || l.Contains("[ShopPanelUI] 500 Refresh fail", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)), game.Output);
        Thread.Sleep(800);
        ClickAt(window, Shop);
        Thread.Sleep(600);

        // The second layout is scored over the layout and the bought zibbet on the own block.
        PlayScoreAndClaim(game, window, hand, 2);

        // The block after: the bought zibbet is sold again (when it survived the scoring and the game goes on).
        WaitForCount(game, "[TableState] Hand ", 4, 40);
        Thread.Sleep(800);
        var ownReports = Count(game, "[TableState] Own ");
        ClickUntil(game, window, Shop, "[TableState] Shop ", 10);
        // The stack has moved the own block since the purchase: the sale aims at where the shop's opening finds it.
        game.WaitFor(() => Count(game, "[TableState] Own ") > ownReports, TimeSpan.FromSeconds(10));
        if (OwnLineWith(game, offer.Id) is { } ownLine && !game.Lines.Any(l => l.Contains("Block 0 ", StringComparison.Ordinal)))
        {
            var toSell = Entries(ownLine).First(e => e.Id == offer.Id);
            // A press that meets the block's plate instead of the zibbet opens the block's tooltip and leans the block
            // back, and the tooltip ignores further presses: a press on the felt beside the stack closes it before the next.
            var prices = Count(game, SellPrice);
            for (var attempt = 0; attempt < 3 && !game.WaitFor(() => Count(game, SellPrice) > prices, TimeSpan.Zero); attempt++)
            {
                ClickAt(window, (toSell.X, toSell.Y));
                if (game.WaitFor(() => Count(game, SellPrice) > prices, TimeSpan.FromSeconds(3))) break;
                ClickAt(window, FeltBesideStack);
                Thread.Sleep(800);
            }
            Assert.True(game.WaitFor(() => Count(game, SellPrice) > prices, GameProcess.Patience),
                $"The click at {(toSell.X, toSell.Y)} did not report \"{SellPrice}\". Output:\n{game.Output}");
            ClickUntil(game, window, Sell, ShopAnswer);
            LabChecks.WaitForLine(game, "[ShopPanelUI] 200 Sell success - Cards sold");
        }
        Thread.Sleep(1200);

        foreach (var name in new[] { "dealt-1", "discarded-1", "selected-1", "scoring-1", "scored-1", "dealt-2", "shop-open", "selected-2",
                     "scoring-2", "scored-2", "shop-after" })
        {
            var path = Path.Combine(shots, name + ".png");
            LabChecks.WaitForFile(game, path);
            var image = PngImage.Load(path);
            var felt = image[20, 300];
            Assert.True(felt.G > felt.R && felt.G > felt.B, $"{name}: no felt at the table's edge ({felt})");
            var white = 0;
            for (var x = 20; x < image.Width - 20; x += 4) if (image[x, 600] is { R: > 220, G: > 220, B: > 220 }) white++;
            if (!name.StartsWith("scored-", StringComparison.Ordinal)) Assert.True(white > 5, $"{name}: no card faces along the hand row");
        }
        // The shop button follows the hand desk, which is open once the hand is dealt: it shows its lit colour.
        var shopButton = PngImage.Load(Path.Combine(shots, "dealt-1.png"))[Shop.X - 38, Shop.Y];
        Assert.True(Math.Abs(shopButton.R - 0x5B) < 30 && Math.Abs(shopButton.G - 0xC0) < 30 && Math.Abs(shopButton.B - 0xA8) < 30,
            $"the shop button does not show the open desk's colour: {shopButton}");
        // A run at the window's own pace: the guest's name on the own block, the block's sway and the deal's last
        // motion differ from run to run by a mean of about 6 (two clean-clone runs against each other).
        Golden.Check("game-table-dealt", Path.Combine(shots, "dealt-1.png"), tolerance: 9);
    }

    /// <summary>
    /// Five cards clicked right to left (the preview names a combination), played left to right; the scoring animation
    /// ends on the engine's score and the claim starts the next block.
    /// </summary>
    internal static void PlayScoreAndClaim(GameProcess game, string window, List<(string Id, int X, int Y, int Price)> hand, int play)
    {
        // Pairs and higher groups first, then the highest ranks: a layout that beats the early blocks' limits.
        var picked = hand.GroupBy(c => c.Price).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).SelectMany(g => g)
            .Take(5).OrderByDescending(c => c.X).ToList();
        foreach (var card in picked) ClickUntil(game, window, (card.X, card.Y), CardSelected);
        Assert.True(game.WaitFor(() => Count(game, "[TableState] Screenshot selected-" + play) == 1, TimeSpan.FromSeconds(10)), game.Output);
        Assert.DoesNotContain("none", LastLine(game, "[TableState] Preview "));
        ClickUntil(game, window, Play, "[TableState] Played ");
        WaitForCount(game, "[TableState] Played ", play);
        var played = LastLine(game, "[TableState] Played ").Split(' ')[^1].Split(',');
        Assert.Equal(picked.OrderBy(c => c.X).Select(c => c.Id), played);

        // The last shown score is the engine's.
        WaitForCount(game, "[TableState] Scored ", play);
        var scored = Regex.Match(LastLine(game, "[TableState] Scored "), @"shown (\d+) engine (\d+)");
        Assert.Equal(scored.Groups[2].Value, scored.Groups[1].Value);
        WaitForCount(game, "Game state changed from PlayingHand to ShowingBlockResult", play);
        ClaimThroughReceipt(game, window, play);
    }
}
