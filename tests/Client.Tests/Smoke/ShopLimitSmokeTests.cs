using System.Globalization;
using System.Text.RegularExpressions;
using static Client.Tests.Smoke.GameTableSmokeTests;

namespace Client.Tests.Smoke;

/// <summary>
/// The shop's owned limit under a scripted pointer: a game seeded with coins and five owned zibbets buys two through
/// the shop panel (seven, the limit), is refused the next one without a call (the owned cards swing, the
/// not-enough-money sound plays), sells one and buys again. State lines are asserted and the panel's screenshots
/// (artifacts/shop-limit) are checked by their pixels and against references.
/// </summary>
[Trait("Lane", "2")]
public sealed partial class ShopLimitSmokeTests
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

    private static int OwnedNow(GameProcess game) =>
        game.Lines.LastOrDefault(l => l.Contains("[TableState] Own ", StringComparison.Ordinal)) is { } line ? Entries(line).Count : -1;

    private static void WaitForOwned(GameProcess game, int count) =>
        Assert.True(game.WaitFor(() => OwnedNow(game) == count, TimeSpan.FromSeconds(30)), $"The own row never held {count} zibbets. Output:\n{game.Output}");

    /// <summary>
    /// Opens the shop and reads its row once the row stands in the window. The bar's button turns the shop row in and
    /// out on each press: when a slow frame swallowed the cross's close, the press turned the row away, and it is
    /// pressed again.
    /// </summary>
    internal static List<(string Id, int X, int Y, int Price)> OpenShop(GameProcess game, string window, out int coins)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            ClickUntil(game, window, Shop, "[TableState] Shop coins ", 10);
            var line = LastLine(game, "[TableState] Shop coins ");
            var entries = Entries(line);
            if (entries.All(e => e.X is > 0 and < 405))
            {
                coins = int.Parse(Coins().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
                return entries;
            }
        }
        Assert.Fail("The shop row never stood in the window. Output:\n" + game.Output);
        coins = 0;
        return [];
    }

    private static bool IsGold((byte R, byte G, byte B) p) => p.R > 150 && p.B < 120 && p.R - p.B > 80;

    [Fact]
    public void A_seeded_game_buys_up_to_seven_zibbets_is_refused_the_eighth_without_a_call_and_buys_again_after_a_sale()
    {
        using var game = StartScripted("shop-limit", out var shots, out var window, ["--seed-game", Seed], info =>
        {
            info.Environment["ZIBBET_ENGINE_DEV"] = "1";
            // The bots hold still: no attack locks the shop and the stack behind the panel stays as it is.
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
        });
        LabChecks.WaitForLine(game, "[GameSeeding] New game seeded with " + Seed);
        WaitForCount(game, "[TableState] Hand ", 1, 40);

        // Five owned and two selected: the purchase goes through and both fly to the own row beside the seeded five.
        var offers = OpenShop(game, window, out var coins);
        Assert.Equal(100, coins);
        Assert.Equal(3, offers.Count);
        ClickUntil(game, window, (offers[0].X, offers[0].Y), "[TableState] Shop selected 1");
        ClickUntil(game, window, (offers[1].X, offers[1].Y), "[TableState] Shop selected 2");
        ClickUntil(game, window, Buy, ShopAnswer);
        LabChecks.WaitForLine(game, "[ShopPanelUI] 200 Buy success - Cards bought");
        LabChecks.WaitForLine(game, "[PanelState] Sound buyItem");
        WaitForOwned(game, 7);
        Assert.NotNull(OwnLineWith(game, offers[0].Id));
        Assert.NotNull(OwnLineWith(game, offers[1].Id));

        // Seven owned and one more selected: refused before any call, with the swing and the not-enough-money sound.
        ClickAt(window, Close);
        Thread.Sleep(800);
        var left = OpenShop(game, window, out coins);
        Assert.Equal(100 - offers[0].Price - offers[1].Price, coins);
        var last = Assert.Single(left);
        Assert.Equal(offers[2].Id, last.Id);
        ClickUntil(game, window, (last.X, last.Y), "[TableState] Shop selected 1");
        var answersBefore = Count(game, ShopAnswer);
        var refusedSounds = Count(game, "[PanelState] Sound notEnoughMoney");
        ClickUntil(game, window, Buy, "[PanelState] Shop limit refused swung 7", 10);
        Assert.True(game.WaitFor(() => Count(game, "[PanelState] Sound notEnoughMoney") > refusedSounds, TimeSpan.FromSeconds(10)), game.Output);
        LabChecks.WaitForLine(game, "cards.Count 7");
        var refusedShot = Path.Combine(shots, "shop-limit-refused.png");
        LabChecks.WaitForFile(game, refusedShot);
        Thread.Sleep(1000);
        Assert.Equal(answersBefore, Count(game, ShopAnswer));
        Assert.Equal(7, OwnedNow(game));
        var refused = PngImage.Load(refusedShot);
        Assert.False(IsGold(refused[BuyFace.X, BuyFace.Y]), $"The buy button looks ready at the limit ({refused[BuyFace.X, BuyFace.Y]})");
        // The strip's buy, sell and reroll boxes only: the shop card above glows while selected, the bots' blocks behind
        // vary, and the logo plate above the boxes and the balance box breathe while the shop stands open.
        ReferenceImages.AssertMatches(refusedShot, "shop-limit-refused.png", top: 166, bottom: 236, left: 118);

        // One sold: room for the selected one again, and the purchase goes through. The row's icons stand a few pixels
        // apart, so which one was sold is read from the row afterwards, not assumed to be the one aimed at.
        var own = Entries(LastLine(game, "[TableState] Own "));
        var seeded = own.First(e => e.Id != offers[0].Id && e.Id != offers[1].Id);
        ClickUntil(game, window, (seeded.X, seeded.Y), "[PanelState] Sell price ");
        Assert.NotEqual("0", LastLine(game, "[PanelState] Sell price ").Split(' ')[^1]);
        ClickUntil(game, window, Sell, ShopAnswer);
        LabChecks.WaitForLine(game, "[ShopPanelUI] 200 Sell success - Cards sold");
        LabChecks.WaitForLine(game, "[PanelState] Sound sellItem");
        var soldShot = Path.Combine(shots, "shop-sell-200.png");
        LabChecks.WaitForFile(game, soldShot);
        var sold = PngImage.Load(soldShot);
        Assert.True(IsGold(sold[BuyFace.X, BuyFace.Y]), $"The buy button does not look ready after the sale ({sold[BuyFace.X, BuyFace.Y]})");

        var buys = Count(game, "[ShopPanelUI] 200 Buy success - Cards bought");
        var refusals = Count(game, "[PanelState] Shop limit refused");
        ClickUntil(game, window, Buy, ShopAnswer);
        Assert.True(game.WaitFor(() => Count(game, "[ShopPanelUI] 200 Buy success - Cards bought") > buys, TimeSpan.FromSeconds(20)), game.Output);
        // The row reports itself again once the bought one has landed: seven, the sold one gone.
        Assert.True(game.WaitFor(() => OwnLineWith(game, last.Id) != null, TimeSpan.FromSeconds(20)), game.Output);
        var final = Entries(OwnLineWith(game, last.Id)!).Select(e => e.Id).ToList();
        // Seven again: the bought one joined, and exactly one of the seven before the sale is gone.
        Assert.Equal(7, final.Count);
        Assert.Single(own.Select(e => e.Id).Except(final));
        Assert.Equal(refusals, Count(game, "[PanelState] Shop limit refused"));
    }
}
