using System.Globalization;
using Client.BlockStack.Receipt;
using Client.CardTable.Hand;
using Client.CardTable.Scoring;
using Client.GamePanels.Combo;
using Client.GamePanels.Gameplay;
using Client.Session.Game;
using Client.Session.Options;
using Client.Tests.Scenes;

namespace Client.Tests.CardTable.Scoring;

/// <summary>
/// A played layout as the player reads it: the preview says the owned zibbets come on top, the scoring row ends on
/// the score the block shows as its product, and the receipt's combination lines carry the combination's name and
/// the multiplier the table applied, its total the sum of its lines.
/// </summary>
public sealed class HonestScoringSceneTests
{
    public static TheoryData<uint[]> Owned => new() { Array.Empty<uint>(), new uint[] { 1, 3, 6 } };

    [Theory]
    [MemberData(nameof(Owned))]
    public void The_scoring_row_and_the_receipt_tell_the_score_the_table_made(uint[] owned)
    {
        using var app = new SceneFixture(new SceneRunOptions { SeedGame = owned.Length > 0 ? new GameSeed(50, owned) : null });
        var context = app.EnterTheGame();
        var hand = app.Find<PlayingHandController>()!;
        var display = app.Find<ComboUIHandler>()!;
        var bar = app.UntilFound<GameplayPanelUI>(60);

        foreach (var card in hand.HandCards.Take(5)) app.Click(card);
        app.Until(() => display.PreviewShown, 60, "the preview");
        Assert.Equal(owned.Length > 0, display.ZibbetsNote.Length > 0);

        app.Click(bar.playButton!);
        var scoring = app.Find<LayoutAnimationController>()!;
        var lastProduct = "";
        app.Until(() =>
        {
            if (display.ScoringShown && display.ProductText.Length > 0) lastProduct = display.ProductText;
            return context.State == GameState.ShowingBlockResult;
        }, 6000, "the end of the scoring");
        Assert.Equal("= " + scoring.ShownScore.ToString(CultureInfo.CurrentCulture), lastProduct);

        var receipt = app.UntilFound<FinalTextUI>(600, r => r.IsPrinted);
        var lines = receipt.ResultInfos;
        var combo = lines.First(l => l.Name?.StartsWith("Combo ", StringComparison.Ordinal) == true && l.Name != "Combo multiplier");
        Assert.True(combo.Name!.Length > "Combo ".Length, "the combination line names no combination");
        var multiplier = lines.First(l => l.Name == "Combo multiplier").Value;
        var applied = scoring.ComboMultipliers.First(m => m > 0f);
        Assert.Equal(applied.ToString(CultureInfo.CurrentCulture), multiplier);
        Assert.DoesNotContain(lines, l => l.Name?.Contains('*') == true);

        if (receipt.BlockResult.finalized)
        {
            // The reward lines above the total add up to it (no multiplying reward zibbet is owned here).
            long Coins(string? value) => long.Parse((value ?? "0").Replace(ReceiptInvoice.CoinSprite, "", StringComparison.Ordinal), NumberStyles.AllowLeadingSign, CultureInfo.CurrentCulture);
            var total = lines.First(l => l.Name == "Total reward");
            var parts = lines.SkipWhile(l => l.ResultType != ResultType.Dashed).Skip(1).TakeWhile(l => l.ResultType != ResultType.None)
                .Where(l => l.Value?.EndsWith(ReceiptInvoice.CoinSprite, StringComparison.Ordinal) == true).Sum(l => Coins(l.Value));
            Assert.Equal(Coins(total.Value), parts);
        }
    }
}
