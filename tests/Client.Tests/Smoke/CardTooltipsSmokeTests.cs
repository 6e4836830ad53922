using System.Globalization;
using System.Text.RegularExpressions;
using static Client.Tests.Smoke.GameTableSmokeTests;

namespace Client.Tests.Smoke;

/// <summary>
/// The card tooltips of the game table under a scripted pointer, in a game seeded with coins and owned zibbets: the
/// tooltip of a hand card, of a shop card and of a zibbet on the own block each open inside the window at a readable
/// size, drawn over what lies under them, their tip at the card. The table's state lines give each panel's place;
/// the screenshots (artifacts/card-tooltips) show that the panel is really there.
/// </summary>
[Trait("Lane", "2")]
public sealed partial class CardTooltipsSmokeTests
{
    private const string Seed = "100:1,2,3";
    private const string TooltipLine = "[TableState] Tooltip ";

    [GeneratedRegex(@"Tooltip (\w+) (\d+) panel (-?\d+),(-?\d+) (-?\d+),(-?\d+) tip (-?\d+),(-?\d+) anchor (-?\d+),(-?\d+) reverse (\w+)")]
    private static partial Regex Tooltip();

    private sealed record Shown(string Category, int Number, int Left, int Top, int Right, int Bottom, int TipX, int TipY, int AnchorX, int AnchorY, bool Reverse)
    {
        public string Shot => "tooltip-" + Category.ToLowerInvariant() + "-" + Number.ToString(CultureInfo.InvariantCulture);
    }

    private static Shown Parse(string line)
    {
        var m = Tooltip().Match(line);
        Assert.True(m.Success, "Not a tooltip line: " + line);
        int N(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        return new Shown(m.Groups[1].Value, N(2), N(3), N(4), N(5), N(6), N(7), N(8), N(9), N(10), m.Groups[11].Value == "True");
    }

    private static Shown Next(GameProcess game, string category, int number)
    {
        var prefix = TooltipLine + category + " " + number.ToString(CultureInfo.InvariantCulture) + " ";
        LabChecks.WaitForLine(game, prefix);
        return Parse(LastLine(game, prefix));
    }

    // The panel's colour over a grid of points inside it (the text and the zibbet's header cover the rest).
    private static double PanelShare(PngImage image, Shown t)
    {
        int all = 0, panel = 0;
        for (var y = t.Top + 4; y < t.Bottom - 4; y += 4)
            for (var x = t.Left + 4; x < t.Right - 4; x += 4)
            {
                all++;
                var p = image[x, y];
                if (Math.Abs(p.R - 0x1B) < 14 && Math.Abs(p.G - 0x22) < 14 && Math.Abs(p.B - 0x33) < 14) panel++;
            }
        return all == 0 ? 0 : (double)panel / all;
    }

    /// <summary>
    /// Inside the window, half its width (the block tooltip's size, which reads well), and drawn: most of the panel's
    /// points show its colour, and a clear share more of them than in the picture <paramref name="before"/> it opened.
    /// </summary>
    private static void AssertDrawnOnScreen(GameProcess game, string shots, Shown t, string before)
    {
        Assert.True(t.Left >= 0 && t.Right <= 405 && t.Top >= 0 && t.Bottom <= 720, $"{t.Shot}: the panel leaves the window: {t}");
        Assert.InRange(t.Right - t.Left, 190, 206);
        var path = Path.Combine(shots, t.Shot + ".png");
        LabChecks.WaitForFile(game, path);
        var now = PanelShare(PngImage.Load(path), t);
        var then = PanelShare(PngImage.Load(Path.Combine(shots, before + ".png")), t);
        Assert.True(now > 0.6 && now - then > 0.25, $"{t.Shot}: the panel is not drawn over the table ({now:0.00} of its points now, {then:0.00} in {before})");
    }

    [Fact]
    public void A_hand_cards_a_shop_cards_and_an_own_zibbets_tooltip_open_on_the_screen_in_front_of_the_table()
    {
        using var game = StartScripted("card-tooltips", out var shots, out var window, ["--seed-game", Seed],
            info => info.Environment["ZIBBET_ENGINE_DEV"] = "1");
        LabChecks.WaitForLine(game, "[GameSeeding] New game seeded with " + Seed);
        WaitForCount(game, "[TableState] Hand ", 1, 40);
        var hand = Entries(LastLine(game, "[TableState] Hand "));
        LabChecks.WaitForFile(game, Path.Combine(shots, "dealt-1.png"));

        // The hand's leftmost card: its tooltip opens above it, held at the left limit, and its tip reaches out to
        // the card. Pressed again, the card goes back into the hand and the combination display above it goes.
        var card = hand.OrderBy(c => c.X).First();
        ClickUntil(game, window, (card.X, card.Y), "Processing card selection. Value - True");
        var handTip = Next(game, "PlayingCard", 1);
        Assert.False(handTip.Reverse);
        Assert.True(handTip.Bottom < handTip.TipY && handTip.TipY < card.Y, $"the tooltip does not open above its card at {card}: {handTip}");
        Assert.True(Math.Abs(handTip.TipX - handTip.AnchorX) <= 2 && Math.Abs(handTip.TipY - handTip.AnchorY) <= 2, $"the tip is not at its card: {handTip}");
        AssertDrawnOnScreen(game, shots, handTip, "dealt-1");
        ClickUntil(game, window, (card.X, card.Y), "Processing card selection. Value - False");

        // A shop card at the top of the window: its tooltip opens downwards, below the shop panel's strip of buttons
        // (drawn over the scene under the row), with its tip under the card.
        var ownReports = Count(game, "[TableState] Own ");
        var offers = ShopLimitSmokeTests.OpenShop(game, window, out _);
        LabChecks.WaitForFile(game, Path.Combine(shots, "shop-open.png"));
        var offer = offers.OrderBy(o => o.X).Last();
        ClickUntil(game, window, (offer.X, offer.Y), "[TableState] Shop selected ");
        var shopTip = Next(game, "Zibbet", 1);
        Assert.True(shopTip.Reverse);
        Assert.True(shopTip.TipY > 234 && shopTip.Top > shopTip.TipY, $"the shop card's tooltip is not below the strip: {shopTip}");
        Assert.True(Math.Abs(shopTip.TipX - offer.X) <= 3, $"the tip is not under the shop card at {offer.X}: {shopTip}");
        AssertDrawnOnScreen(game, shots, shopTip, "shop-open");

        // A zibbet on the own block (pressed while the shop is open, as for a sale): its tooltip opens below the card.
        // Where the shop's opening finds the own block's row.
        Assert.True(game.WaitFor(() => Count(game, "[TableState] Own ") > ownReports, GameProcess.Patience), "The own row was not reported with the shop. Output:\n" + game.Output);
        var own = Entries(LastLine(game, "[TableState] Own "));
        Assert.Equal(3, own.Count);
        ClickUntil(game, window, (own[0].X, own[0].Y), "[TableState] Sell price ");
        var ownTip = Next(game, "Zibbet", 2);
        Assert.True(Math.Abs(ownTip.TipX - ownTip.AnchorX) <= 2 && Math.Abs(ownTip.TipY - ownTip.AnchorY) <= 2, $"the tip is not at its zibbet: {ownTip}");
        Assert.True(ownTip.Reverse ? ownTip.Top > ownTip.TipY : ownTip.Bottom < ownTip.TipY, $"the panel is on the wrong side of its tip: {ownTip}");
        AssertDrawnOnScreen(game, shots, ownTip, "shop-open");
    }
}
