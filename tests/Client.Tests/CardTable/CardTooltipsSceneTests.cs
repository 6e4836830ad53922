using System.Globalization;
using System.Text.RegularExpressions;
using Client.CardTable.Table;
using Client.GamePanels.Combo;
using Client.Session.Options;
using Client.Tests.CardTable.Shop;
using Client.Tests.Scenes;
using Client.Tests.Smoke;

namespace Client.Tests.CardTable;

/// <summary>
/// The card tooltips of the game table under the windowed scene fixture's scripted pointer, in a game seeded with coins and owned zibbets: the
/// tooltip of a hand card, of a shop card and of a zibbet on the own block each open inside the window at a readable
/// size, drawn over what lies under them, their tip at the card. The table's state lines give each panel's place;
/// the screenshots (artifacts/card-tooltips) show that the panel is really there.
/// </summary>
[Trait("Lane", "3")]
public sealed partial class CardTooltipsSceneTests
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

    private static Shown Next(TableRun run, string category, int number)
    {
        var prefix = TooltipLine + category + " " + number.ToString(CultureInfo.InvariantCulture) + " ";
        run.WaitForLine(prefix);
        return Parse(run.LastLine(prefix));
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
    private static void AssertDrawnOnScreen(TableRun run, string shots, Shown t, string before)
    {
        Assert.True(t.Left >= 0 && t.Right <= 405 && t.Top >= 0 && t.Bottom <= 720, $"{t.Shot}: the panel leaves the window: {t}");
        Assert.InRange(t.Right - t.Left, 190, 206);
        var path = Path.Combine(shots, t.Shot + ".png");
        run.WaitForFile(path);
        var now = PanelShare(PngImage.Load(path), t);
        var then = PanelShare(PngImage.Load(Path.Combine(shots, before + ".png")), t);
        Assert.True(now > 0.6 && now - then > 0.25, $"{t.Shot}: the panel is not drawn over the table ({now:0.00} of its points now, {then:0.00} in {before})");
    }

    [Fact]
    public void A_hand_cards_a_shop_cards_and_an_own_zibbets_tooltip_open_on_the_screen_in_front_of_the_table()
    {
        using var run = new TableRun("card-tooltips", new SceneRunOptions { GameSeed = "smoke", SeedGame = GameSeed.Parse(Seed), WorldPace = null });
        var shots = run.Shots;
        run.WaitForLine("[GameSeeding] New game seeded with " + Seed);
        run.WaitForCount("[TableState] Hand ", 1, 40);
        var hand = TableRun.Entries(run.LastLine("[TableState] Hand "));
        run.WaitForFile(Path.Combine(shots, "dealt-1.png"));

        // The hand's leftmost card: its tooltip opens above it, held at the left limit, its tip over the card and the
        // whole of it above the combination strip (drawn over the scene between the layout and the hand), so no line
        // of it is hidden. Pressed again, the card goes back into the hand and the combination display above it goes.
        var card = hand.OrderBy(c => c.X).First();
        run.ClickUntil((card.X, card.Y), "Processing card selection. Value - True");
        var handTip = Next(run, "PlayingCard", 1);
        Assert.False(handTip.Reverse);
        Assert.True(handTip.Bottom < handTip.TipY && handTip.TipY < card.Y, $"the tooltip does not open above its card at {card}: {handTip}");
        Assert.True(Math.Abs(handTip.TipX - handTip.AnchorX) <= 2 && handTip.TipY < handTip.AnchorY, $"the tip is not over its card: {handTip}");
        float stripTop = 720f * (1f - GameTable.ComboStripHeight) - ComboDisplayBuilder.StripHeight / 2f;
        Assert.True(handTip.TipY < stripTop, $"the tooltip reaches into the combination strip, whose upper edge is at {stripTop}: {handTip}");
        AssertDrawnOnScreen(run, shots, handTip, "dealt-1");
        run.ClickUntil((card.X, card.Y), "Processing card selection. Value - False");

        // A shop card at the top of the window: its tooltip opens downwards, below the shop panel's strip of buttons
        // (drawn over the scene under the row), with its tip under the card.
        var ownReports = run.Count("[TableState] Own ");
        var offers = ShopLimitSceneTests.OpenShop(run, out _);
        run.WaitForFile(Path.Combine(shots, "shop-open.png"));
        var offer = offers.OrderBy(o => o.X).Last();
        run.ClickUntil((offer.X, offer.Y), "[TableState] Shop selected ");
        var shopTip = Next(run, "Zibbet", 1);
        Assert.True(shopTip.Reverse);
        Assert.True(shopTip.TipY > 234 && shopTip.Top > shopTip.TipY, $"the shop card's tooltip is not below the strip: {shopTip}");
        Assert.True(Math.Abs(shopTip.TipX - offer.X) <= 3, $"the tip is not under the shop card at {offer.X}: {shopTip}");
        AssertDrawnOnScreen(run, shots, shopTip, "shop-open");

        // A zibbet on the own block (pressed while the shop is open, as for a sale): its tooltip opens below the card.
        // Where the shop's opening finds the own block's row.
        run.WaitFor(() => run.Count("[TableState] Own ") > ownReports, 90, "the own row reported with the shop");
        var own = TableRun.Entries(run.LastLine("[TableState] Own "));
        Assert.Equal(3, own.Count);
        run.ClickUntil((own[0].X, own[0].Y), "[TableState] Sell price ");
        var ownTip = Next(run, "Zibbet", 2);
        Assert.True(Math.Abs(ownTip.TipX - ownTip.AnchorX) <= 2 && Math.Abs(ownTip.TipY - ownTip.AnchorY) <= 2, $"the tip is not at its zibbet: {ownTip}");
        Assert.True(ownTip.Reverse ? ownTip.Top > ownTip.TipY : ownTip.Bottom < ownTip.TipY, $"the panel is on the wrong side of its tip: {ownTip}");
        AssertDrawnOnScreen(run, shots, ownTip, "shop-open");
    }
}
