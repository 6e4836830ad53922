using Client.Tests.TableView;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Scroller;
using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Client.CardTable.Shop;
using Client.GamePanels.Gameplay;
using Client.GamePanels.Menu;
using Client.GamePanels.Shop;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Logging;

namespace Client.Tests.Scenes;

/// <summary>
/// A normal game played by clicks as a player plays it: twenty blocks with buys and sales (a zibbet sold in the block
/// it was bought in, a sale in a retried block), a block lost on purpose and retried, then the log-out from the in-game
/// menu. Such a game writes no warning and no error, and the own block shows the current block's numbers from each
/// deal on.
/// </summary>
public sealed class NormalGameLogSceneTests
{
    private const int Blocks = 20;

    [Fact]
    public void Twenty_blocks_with_sales_a_retry_and_a_log_out_write_no_warning_or_error()
    {
        using var app = new SceneFixture();
        var context = app.EnterTheGame();
        var hand = app.Find<PlayingHandController>()!;
        var bar = app.UntilFound<GameplayPanelUI>(60);
        var scroller = app.UntilFound<SlotsScrollController>(60);
        var staleDeals = new List<string>();
        var soldJustBought = 0;
        var soldInRetry = 0;
        var retries = 0;
        var lastHeight = ulong.MaxValue;
        for (var block = 1; block <= Blocks; block++)
        {
            app.Until(() => hand.HandCards.Count == 8 && context.State == GameState.WaitingForPlayerInput && bar.playButton!.SceneObject.ActiveInHierarchy,
                3000, "the deal of block " + block);
            var data = context.CurrentGameData!;
            var retried = data.height == lastHeight;
            if (retried) retries++;
            lastHeight = data.height;
            // From the deal on the own block shows nothing yet (its texts type in as it starts) or this block's numbers.
            for (var f = 0; f < 30; f++)
            {
                if (scroller.GetBlockByIndex(scroller.PlayerPosition) is { } own && Stale(own, data) is { } stale)
                    staleDeals.Add($"block {block}: {stale}");
                app.Step();
            }
            var (justBought, sold) = Shop(app, context, bar, sellJustBought: block % 4 == 2, sell: retried);
            if (justBought) soldJustBought++;
            if (retried && sold) soldInRetry++;
            // Blocks 6 and 14 are lost on purpose with a single card: the next block retries the height.
            foreach (var card in hand.HandCards.Take(block is 6 or 14 ? 1 : 5).ToList())
            {
                app.Click(card);
                app.Step(5);
            }
            app.Click(bar.playButton!);
            app.Until(() => scroller.OwnReceipt is { CanClaim: true }, 6000, "the receipt of block " + block);
            app.Step(20);
            app.Click(scroller.OwnReceipt!._claimButton!);
        }
        app.Until(() => hand.HandCards.Count == 8 && context.State == GameState.WaitingForPlayerInput, 3000, "the deal after the last block");
        LogOut(app);

        Assert.True(retries > 0, "no block was retried");
        Assert.True(soldJustBought > 0, "no zibbet was sold in the block it was bought in");
        Assert.True(soldInRetry > 0, "no sale was made in a retried block");
        Assert.True(staleDeals.Count == 0, "the own block showed numbers of another block at a deal:\n" + string.Join('\n', staleDeals.Distinct().Take(10)));
        var bad = app.Logs.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => $"{e.Level}: {e.Message}").ToList();
        Assert.True(bad.Count == 0, $"{bad.Count} warning and error lines:\n" + string.Join('\n', bad.Take(20)));
    }

    private static string? Stale(PlayingBlock own, Client.Backend.Records.GameData data)
    {
        var height = own._blockCountTMP?.Text ?? "";
        var limit = own._requiredScoreTMP?.Text ?? "";
        var score = own._currentScoreTMP?.Text ?? "";
        bool Shows(string text, string expected) => text.Length == 0 || text == expected;
        return Shows(height, BlockNumbers.Number(data.height)) && Shows(limit, BlockNumbers.RequiredScoreText(own.ShownLimit(data)))
               && Shows(score, BlockNumbers.CurrentScoreText(0))
            ? null
            : $"height '{height}', limit '{limit}', score '{score}' at height {data.height}, limit {data.limit}";
    }

    /// <summary>Opens the shop, buys the cheapest zibbet the balance allows, sells one (the one just bought when asked),
    /// closes the shop. Says whether the just-bought zibbet was sold and whether anything was sold.</summary>
    private static (bool SoldJustBought, bool Sold) Shop(SceneFixture app, BlockSessionContext context, GameplayPanelUI bar, bool sellJustBought, bool sell)
    {
        app.Click(bar.openShopButton!);
        var panel = app.UntilFound<ShopPanelUI>(120);
        var shop = app.Find<ShopController>()!;
        app.Step(90);
        var balance = context.CurrentGameData!.balance;
        var cheapest = shop._shopZibbetsController!.GetCards().OfType<ZibbetCard>().Where(c => c.Zibbet.price <= balance)
            .OrderBy(c => c.Zibbet.price).FirstOrDefault();
        string? bought = null;
        if (cheapest != null && OwnRow(context).Count < 5)
        {
            bought = cheapest.ID;
            app.Click(cheapest);
            app.Step(10);
            app.Click(panel.buyButton!);
            app.Step(90);
        }
        var justBought = sellJustBought && bought != null;
        var toSell = justBought ? OwnRow(context).FirstOrDefault(c => c.ID == bought) : sell ? OwnRow(context).FirstOrDefault() : null;
        if (toSell != null)
        {
            app.Click(toSell);
            app.Step(10);
            Assert.True(shop.CurrentSellPrice > 0, $"selecting the owned zibbet {toSell.Zibbet.protoId} left the sell price at 0");
            app.Click(panel.sellButton!);
            app.Step(90);
        }
        app.Click(panel.closeButton!);
        app.Step(60);
        return (justBought && toSell != null, toSell != null);
    }

    private static List<ZibbetCard> OwnRow(BlockSessionContext context) =>
        ((PlayingBlock)context.View().PlayerBlock!).SlotsController.GetCards().OfType<ZibbetCard>().ToList();

    /// <summary>The in-game menu's log-out, confirmed as a guest is asked to, into the next scene.</summary>
    private static void LogOut(SceneFixture app)
    {
        app.Step(60);
        var menu = app.FindAll<MenuUI>(includeInactive: true).First();
        app.Click(menu._menuButton!.GetComponent<UIButton>()!);
        app.Step(60);
        app.Click(menu._logoutButton!);
        app.Step(30);
        if (menu._guestLogoutConfirm is { } confirm && confirm.SceneObject.ActiveInHierarchy)
            app.Click(confirm.SceneObject.GetComponentsInChildren<UIButton>().First(b => b.SceneObject.Name == "Confirm"));
        app.Until(() => app.SceneName != AppScenes.Game, 1200, "the scene after the log-out");
        app.Step(300);
    }
}
