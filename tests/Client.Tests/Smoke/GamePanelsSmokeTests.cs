using System.Globalization;
using System.Text.RegularExpressions;
using static Client.Tests.Smoke.GameTableSmokeTests;

namespace Client.Tests.Smoke;

/// <summary>
/// A scripted player that acts through the game panels only: a selection previews its combination, a played layout
/// fills the scoring row with flying labels, the shop panel buys, sells and rerolls, and run information and the
/// deck overview open in both modes. State lines are asserted and the panels' screenshots (artifacts/game-panels)
/// are compared with their references.
/// </summary>
[Trait("Lane", "3")]
public sealed partial class GamePanelsSmokeTests
{
    // The gameplay bar under the hand and the shop panel's strip, in the 405 × 720 window.
    private static readonly (int X, int Y) Play = (53, 666), Shop = (354, 666), Info = (53, 634), Deck = (354, 634);
    private static readonly (int X, int Y) Buy = (166, 192), Sell = (264, 192), Reroll = (353, 192), RemainingMode = (297, 82),
        RunInfoClose = (369, 82);

    [GeneratedRegex(@"\[PanelState\] Deck (full|remaining) all (\d+) numbers (\d+) faces (\d+) greyed (\d+)")]
    private static partial Regex DeckLine();

    private static int[] DeckNumbers(string line) =>
        DeckLine().Match(line).Groups.Values.Skip(2).Select(g => int.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void A_scripted_player_previews_plays_shops_and_reads_run_information_and_the_deck_through_the_panels()
    {
        using var game = StartScripted("game-panels", out var shots, out var window);

        // Five selected cards: the combination display previews their combination.
        WaitForCount(game, "[TableState] Hand ", 1, 40);
        var dealt = Entries(LastLine(game, "[TableState] Hand "));
        foreach (var card in dealt.Take(5)) ClickUntil(game, window, (card.X, card.Y), "[ComboUIHandler] Preview ");
        LabChecks.WaitForLine(game, "[TableState] Screenshot selected-1");
        var preview = LastLine(game, "[ComboUIHandler] Preview ");
        Assert.Matches(@"Preview \D+ x\d", preview);

        // Played: the labels fly into the scoring row one at a time until the animation ends.
        ClickAt(window, Play);
        Assert.True(game.WaitFor(() => Count(game, "[TableState] Scored shown") >= 1, TimeSpan.FromSeconds(60)), game.Output);
        var rows = game.Lines.Where(l => l.Contains("[ComboUIHandler] Row ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(rows);
        Assert.Equal(Count(game, "[ComboUIHandler] Labels queued: "), rows.Count);
        Assert.Contains(rows, r => r.Contains(" x", StringComparison.Ordinal) || r.Contains('+'));

        ClaimThroughReceipt(game, window, 1);
        WaitForCount(game, "[TableState] Hand ", 2, 60);

        // The shop panel: buy the cheapest zibbet when the balance allows (else the shop refuses), sell it, reroll.
        ClickAt(window, Shop);
        LabChecks.WaitForLine(game, "[TableState] Shop ");
        var shopLine = LastLine(game, "[TableState] Shop ");
        var coins = int.Parse(Regex.Match(shopLine, @"coins (-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        var offer = Entries(shopLine).OrderBy(e => e.Price).First();
        ClickUntil(game, window, (offer.X, offer.Y), "[TableState] Shop selected 1");
        // A slow frame can swallow a press: the shop's clicks are given again until their answer is logged.
        ClickUntil(game, window, Buy, offer.Price <= coins ? "[ShopPanelUI] 200 Buy success - Cards bought" : "[ShopPanelUI] 400 Buy fail - Not enough currency", 5);
        if (offer.Price <= coins)
        {
            Assert.True(game.WaitFor(() => OwnLineWith(game, offer.Id) != null, TimeSpan.FromSeconds(10)), game.Output);
            Thread.Sleep(800);
            var owned = Entries(OwnLineWith(game, offer.Id)!).First(e => e.Id == offer.Id);
            ClickUntil(game, window, (owned.X, owned.Y), "[PanelState] Sell price ");
            ClickUntil(game, window, Sell, "[ShopPanelUI] 200 Sell success - Cards sold", 5);
        }
        RerollUntilAnswered(game, window);
        Thread.Sleep(1200);
        ClickAt(window, Shop);
        Thread.Sleep(800);

        // Run information: every main combination with its multiplier, x1 in a fresh game.
        // Given again only if no report comes: a second press would land on the open panel, which covers the button.
        ClickUntil(game, window, Info, "[PanelState] Run info ", 15);
        LabChecks.WaitForLine(game, "[PanelState] Screenshot run-info");
        var runInfo = LastLine(game, "[PanelState] Run info ");
        Assert.Equal(10, Regex.Matches(runInfo, @"\w+=x[\d.]+").Count);
        Assert.Contains("HighCard=x1", runInfo, StringComparison.Ordinal);
        LabChecks.WaitForFile(game, Path.Combine(shots, "run-info.png"));
        ReferenceImages.AssertMatches(Path.Combine(shots, "run-info.png"), "game-panels-run-info.png", top: 60, bottom: 640);
        // Closed by its own cross: the open panel covers the bar's run-information button.
        ClickAt(window, RunInfoClose);
        Thread.Sleep(800);

        // The deck overview in full mode, then remaining mode: the hand goes grey and leaves the counts.
        // A slow frame can swallow a press: each click waits for its panel's line and is given again if none comes.
        ClickUntil(game, window, Deck, "[PanelState] Screenshot deck-full-", 10);
        var full = DeckNumbers(LastLine(game, "[PanelState] Deck full"));
        Assert.Equal(full[0], full[1] + full[2]);
        Assert.Equal(0, full[3]);
        ClickUntil(game, window, RemainingMode, "[PanelState] Screenshot deck-remaining-", 10);
        var remaining = DeckNumbers(LastLine(game, "[PanelState] Deck remaining"));
        Assert.Equal(8, remaining[3]);
        Assert.Equal(full[0] - 8, remaining[0]);
        var deckShot = Path.Combine(shots, Regex.Match(LastLine(game, "[PanelState] Screenshot deck-remaining-"), @"deck-remaining-\d+").Value + ".png");
        LabChecks.WaitForFile(game, deckShot);
        ReferenceImages.AssertMatches(deckShot, "game-panels-deck-remaining.png", top: 30, bottom: 650);
        ClickAt(window, Deck);
        Thread.Sleep(500);
        foreach (var name in new[] { "selected-1", "scoring-1", "scored-1", "shop-open", "run-info" })
            Assert.True(File.Exists(Path.Combine(shots, name + ".png")), name + " was not shot");
    }

    // A reroll is answered by the panel's reroll line or by its refusal; a press with neither is given again.
    private static void RerollUntilAnswered(GameProcess game, string window)
    {
        static int Answers(GameProcess game) => game.Lines.Count(l => l.Contains("[PanelState] Shop Reroll", StringComparison.Ordinal)
            || l.Contains("[ShopPanelUI] Reroll refused", StringComparison.Ordinal));
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = Answers(game);
            ClickAt(window, Reroll);
            if (game.WaitFor(() => Answers(game) > before, TimeSpan.FromSeconds(8))) return;
        }
        Assert.Fail("The reroll press was never answered. Output:\n" + game.Output);
    }
}
