using System.Globalization;
using System.Text.RegularExpressions;
using Client.Tests.Scenes;
using Client.Tests.Smoke;

namespace Client.Tests.GamePanels;

/// <summary>
/// A scripted player that acts through the game panels only, on the windowed scene fixture: a selection previews its
/// combination, a played layout fills the scoring row with flying labels, the shop panel buys, sells and rerolls, and
/// run information and the deck overview open in both modes. State lines are asserted and the panels' screenshots
/// (artifacts/game-panels) are compared with their references.
/// </summary>
[Trait("Lane", "3")]
public sealed partial class GamePanelsSceneTests
{
    // The gameplay bar under the hand and the shop panel's strip, in the 405 × 720 view.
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
        using var run = new TableRun("game-panels");
        var shots = run.Shots;

        // Five selected cards: the combination display previews their combination.
        run.WaitForCount("[TableState] Hand ", 1, 40);
        var dealt = TableRun.Entries(run.LastLine("[TableState] Hand "));
        foreach (var card in dealt.Take(5)) run.ClickUntil((card.X, card.Y), "[ComboUIHandler] Preview ");
        run.WaitForLine("[TableState] Screenshot selected-1");
        var preview = run.LastLine("[ComboUIHandler] Preview ");
        Assert.Matches(@"Preview \D+ x\d", preview);

        // Played: the labels fly into the scoring row one at a time until the animation ends.
        run.ClickAt(Play);
        run.WaitForCount("[TableState] Scored shown", 1, 60);
        var rows = run.Lines.Where(l => l.Contains("[ComboUIHandler] Row ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(rows);
        Assert.Equal(run.Count("[ComboUIHandler] Labels queued: "), rows.Count);
        Assert.Contains(rows, r => r.Contains(" x", StringComparison.Ordinal) || r.Contains('+'));

        run.ClaimThroughReceipt(1);
        run.WaitForCount("[TableState] Hand ", 2, 60);

        // The shop panel: buy the cheapest zibbet when the balance allows (else the shop refuses), sell it, reroll.
        run.ClickAt(Shop);
        run.WaitForLine("[TableState] Shop ");
        var shopLine = run.LastLine("[TableState] Shop ");
        var coins = int.Parse(Regex.Match(shopLine, @"coins (-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        var offer = TableRun.Entries(shopLine).OrderBy(e => e.Price).First();
        run.ClickUntil((offer.X, offer.Y), "[TableState] Shop selected 1");
        run.ClickUntil(Buy, offer.Price <= coins ? "[ShopPanelUI] 200 Buy success - Cards bought" : "[ShopPanelUI] 400 Buy fail - Not enough currency", 5);
        if (offer.Price <= coins)
        {
            run.WaitFor(() => run.OwnLineWith(offer.Id) != null, 10, $"the bought {offer.Id} on the own block");
            run.Pause(0.8);
            var owned = TableRun.Entries(run.OwnLineWith(offer.Id)!).First(e => e.Id == offer.Id);
            run.ClickUntil((owned.X, owned.Y), "[PanelState] Sell price ");
            run.ClickUntil(Sell, "[ShopPanelUI] 200 Sell success - Cards sold", 5);
        }
        // A reroll is answered by the panel's reroll line or by its refusal.
        int Answers() => run.Count("[PanelState] Shop Reroll") + run.Count("[ShopPanelUI] Reroll refused");
        var answered = Answers();
        run.ClickUntil(Reroll, () => Answers() > answered, "answer the reroll", 8);
        run.Pause(1.2);
        run.ClickAt(Shop);
        run.Pause(0.8);

        // Run information: every main combination with its multiplier, x1 in a fresh game.
        run.ClickUntil(Info, "[PanelState] Run info ", 15);
        run.WaitForLine("[PanelState] Screenshot run-info");
        var runInfo = run.LastLine("[PanelState] Run info ");
        Assert.Equal(10, Regex.Matches(runInfo, @"\w+=x[\d.]+").Count);
        Assert.Contains("HighCard=x1", runInfo, StringComparison.Ordinal);
        run.WaitForFile(Path.Combine(shots, "run-info.png"));
        ReferenceImages.AssertMatches(Path.Combine(shots, "run-info.png"), "game-panels-run-info.png", top: 60, bottom: 640);
        // Closed by its own cross: the open panel covers the bar's run-information button.
        run.ClickAt(RunInfoClose);
        run.Pause(0.8);

        // The deck overview in full mode, then remaining mode: the hand goes grey and leaves the counts.
        run.ClickUntil(Deck, "[PanelState] Screenshot deck-full-", 10);
        var full = DeckNumbers(run.LastLine("[PanelState] Deck full"));
        Assert.Equal(full[0], full[1] + full[2]);
        Assert.Equal(0, full[3]);
        run.ClickUntil(RemainingMode, "[PanelState] Screenshot deck-remaining-", 10);
        var remaining = DeckNumbers(run.LastLine("[PanelState] Deck remaining"));
        Assert.Equal(8, remaining[3]);
        Assert.Equal(full[0] - 8, remaining[0]);
        var deckShot = Path.Combine(shots, Regex.Match(run.LastLine("[PanelState] Screenshot deck-remaining-"), @"deck-remaining-\d+").Value + ".png");
        run.WaitForFile(deckShot);
        ReferenceImages.AssertMatches(deckShot, "game-panels-deck-remaining.png", top: 30, bottom: 650);
        run.ClickAt(Deck);
        run.Pause(0.5);
        foreach (var name in new[] { "selected-1", "scoring-1", "scored-1", "shop-open", "run-info" })
            Assert.True(File.Exists(Path.Combine(shots, name + ".png")), name + " was not shot");
    }
}
