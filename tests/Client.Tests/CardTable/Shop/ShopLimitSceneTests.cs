using System.Globalization;
using System.Text.RegularExpressions;
using Client.Session.Options;
using Client.Tests.Scenes;
using Client.Tests.Smoke;

namespace Client.Tests.CardTable.Shop;

/// <summary>
/// The shop's owned limit under the windowed scene fixture's scripted pointer: a game seeded with coins and five owned zibbets buys two through
/// the shop panel (seven, the limit), is refused the next one without a call (the owned cards swing, the
/// not-enough-money sound plays), sells one and buys again. State lines are asserted and the panel's screenshots
/// (artifacts/shop-limit) are checked by their pixels and against references.
/// </summary>
[Trait("Lane", "3")]
public sealed partial class ShopLimitSceneTests
{
    // The bar's shop button opens the shop; the strip's cross closes it (a second press of the bar's button would
    // turn the shop row away and leave the strip standing).
    private static readonly (int X, int Y) Shop = (354, 666), Buy = (166, 192), Sell = (264, 192), Close = (393, 154);
    // Inside the buy button's face, clear of its caption and price: gold while a purchase may go, grey while it may not.
    private static readonly (int X, int Y) BuyFace = (126, 176);
    private const string Seed = "100:1,2,3,8,10";
    private const string ShopAnswer = "[ShopPanelUI] ";

    [GeneratedRegex(@"coins (-?\d+)")]
    private static partial Regex Coins();

    private static int OwnedNow(TableRun run) =>
        run.Lines.LastOrDefault(l => l.Contains("[TableState] Own ", StringComparison.Ordinal)) is { } line ? TableRun.Entries(line).Count : -1;

    private static void WaitForOwned(TableRun run, int count) => run.WaitFor(() => OwnedNow(run) == count, 30, $"the own row holding {count} zibbets");

    /// <summary>
    /// Opens the shop and reads its row once the row stands in the window. The bar's button turns the shop row in and
    /// out on each press: when a slow frame swallowed the cross's close, the press turned the row away, and it is
    /// pressed again.
    /// </summary>
    internal static List<(string Id, int X, int Y, int Price)> OpenShop(TableRun run, out int coins)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            run.ClickUntil(Shop, "[TableState] Shop coins ", 10);
            var line = run.LastLine("[TableState] Shop coins ");
            var entries = TableRun.Entries(line);
            if (entries.All(e => e.X is > 0 and < 405))
            {
                coins = int.Parse(Coins().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
                return entries;
            }
        }
        Assert.Fail("The shop row never stood in the window. Last lines:\n" + run.App.Tail(80));
        coins = 0;
        return [];
    }

    private static bool IsGold((byte R, byte G, byte B) p) => p.R > 150 && p.B < 120 && p.R - p.B > 80;

    [Fact]
    public void A_seeded_game_buys_up_to_seven_zibbets_is_refused_the_eighth_without_a_call_and_buys_again_after_a_sale()
    {
        // The bots hold still (the table run's default): no attack locks the shop and the stack behind the panel stays as it is.
        using var run = new TableRun("shop-limit", new SceneRunOptions { GameSeed = "smoke", SeedGame = GameSeed.Parse(Seed) });
        var shots = run.Shots;
        run.WaitForLine("[GameSeeding] New game seeded with " + Seed);
        run.WaitForCount("[TableState] Hand ", 1, 40);

        // Five owned and two selected: the purchase goes through and both fly to the own row beside the seeded five.
        var offers = OpenShop(run, out var coins);
        Assert.Equal(100, coins);
        Assert.Equal(3, offers.Count);
        run.ClickUntil((offers[0].X, offers[0].Y), "[TableState] Shop selected 1");
        run.ClickUntil((offers[1].X, offers[1].Y), "[TableState] Shop selected 2");
        run.ClickUntil(Buy, ShopAnswer);
        run.WaitForLine("[ShopPanelUI] 200 Buy success - Cards bought");
        run.WaitForLine("[PanelState] Sound buyItem");
        WaitForOwned(run, 7);
        Assert.NotNull(run.OwnLineWith(offers[0].Id));
        Assert.NotNull(run.OwnLineWith(offers[1].Id));

        // Seven owned and one more selected: refused before any call, with the swing and the not-enough-money sound.
        run.ClickAt(Close);
        run.Pause(0.8);
        var left = OpenShop(run, out coins);
        Assert.Equal(100 - offers[0].Price - offers[1].Price, coins);
        var last = Assert.Single(left);
        Assert.Equal(offers[2].Id, last.Id);
        run.ClickUntil((last.X, last.Y), "[TableState] Shop selected 1");
        var answersBefore = run.Count(ShopAnswer);
        var refusedSounds = run.Count("[PanelState] Sound notEnoughMoney");
        run.ClickUntil(Buy, "[PanelState] Shop limit refused swung 7", 10);
        run.WaitFor(() => run.Count("[PanelState] Sound notEnoughMoney") > refusedSounds, 10, "the not-enough-money sound");
        run.WaitForLine("cards.Count 7");
        var refusedShot = Path.Combine(shots, "shop-limit-refused.png");
        run.WaitForFile(refusedShot);
        run.Pause(1.0);
        Assert.Equal(answersBefore, run.Count(ShopAnswer));
        Assert.Equal(7, OwnedNow(run));
        var refused = PngImage.Load(refusedShot);
        Assert.False(IsGold(refused[BuyFace.X, BuyFace.Y]), $"The buy button looks ready at the limit ({refused[BuyFace.X, BuyFace.Y]})");
        // The strip's buy, sell and reroll boxes only: the shop card above glows while selected, the bots' blocks behind
        // vary, and the logo plate above the boxes and the balance box breathe while the shop stands open.
        ReferenceImages.AssertMatches(refusedShot, "shop-limit-refused.png", top: 166, bottom: 236, left: 118);

        // One sold: room for the selected one again, and the purchase goes through. The row's icons stand a few pixels
        // apart, so which one was sold is read from the row afterwards, not assumed to be the one aimed at.
        var own = TableRun.Entries(run.LastLine("[TableState] Own "));
        var seeded = own.First(e => e.Id != offers[0].Id && e.Id != offers[1].Id);
        run.ClickUntil((seeded.X, seeded.Y), "[PanelState] Sell price ");
        Assert.NotEqual("0", run.LastLine("[PanelState] Sell price ").Split(' ')[^1]);
        run.ClickUntil(Sell, ShopAnswer);
        run.WaitForLine("[ShopPanelUI] 200 Sell success - Cards sold");
        run.WaitForLine("[PanelState] Sound sellItem");
        var soldShot = Path.Combine(shots, "shop-sell-200.png");
        run.WaitForFile(soldShot);
        var sold = PngImage.Load(soldShot);
        Assert.True(IsGold(sold[BuyFace.X, BuyFace.Y]), $"The buy button does not look ready after the sale ({sold[BuyFace.X, BuyFace.Y]})");

        var buys = run.Count("[ShopPanelUI] 200 Buy success - Cards bought");
        var refusals = run.Count("[PanelState] Shop limit refused");
        run.ClickUntil(Buy, ShopAnswer);
        run.WaitFor(() => run.Count("[ShopPanelUI] 200 Buy success - Cards bought") > buys, 20, "the purchase after the sale");
        // The row reports itself again once the bought one has landed: seven, the sold one gone.
        run.WaitFor(() => run.OwnLineWith(last.Id) != null, 20, "the bought zibbet on the own row");
        var final = TableRun.Entries(run.OwnLineWith(last.Id)!).Select(e => e.Id).ToList();
        // Seven again: the bought one joined, and exactly one of the seven before the sale is gone.
        Assert.Equal(7, final.Count);
        Assert.Single(own.Select(e => e.Id).Except(final));
        Assert.Equal(refusals, run.Count("[PanelState] Shop limit refused"));
    }
}
