/*
 * Checks the receipt captions read from the localization resources: both tested locales must have
 * text of their own for the listed captions, compared place by place with the English ones.
 */
using Client.BlockStack.Receipt;
using Runtime.Localization;

namespace Client.Tests.BlockStack.Receipt;

public sealed class ReceiptTextsTests
{
    /// <summary>
    /// The fixed order is what lets two locales be zipped, so that each pair holds the same
    /// caption. A caption missing from this list is not checked.
    /// </summary>
    private static IEnumerable<string> Captions(ReceiptTexts t) =>
    [
        t.Title, t.BlockCaption, t.RewardCaption, t.LostStamp, t.ClaimReward, t.GetCredit, t.Retry, t.BlockCredit, t.Combo, t.ComboMultiplier,
        t.IntermediateScore, t.IntermediateMult, t.BlockScore, t.BlockLimit, t.OverDraft, t.OverDraftFees, t.Shortfall, t.BaseReward,
        t.UnspentDiscards, t.TotalReward, t.AttackReward,
    ];

    private static ReceiptTexts Read(string locale)
    {
        var service = LocalizationService.LoadFromResources();
        Assert.True(service.TrySelectLocale(locale));
        return ReceiptTexts.FromTable(service);
    }

    // Each language has every caption of its own: none falls back to English or to its entry's name, and the credit
    // line keeps its count.
    [Theory]
    [InlineData("ar")]
    [InlineData("fa")]
    public void Every_caption_has_its_own_text_in_every_language(string locale)
    {
        var english = Captions(Read("en")).ToList();
        var local = Captions(Read(locale)).ToList();
        // The defaults of a new ReceiptTexts must equal the English table, so a change to an
        // English entry needs the same change in the defaults.
        Assert.Equal(english, Captions(new ReceiptTexts()));
        Assert.All(local.Zip(english), pair =>
        {
            Assert.False(string.IsNullOrWhiteSpace(pair.First));
            Assert.DoesNotContain("receipt_", pair.First, StringComparison.Ordinal);
            Assert.NotEqual(pair.Second, pair.First);
        });
        Assert.Contains("{x}", Read(locale).BlockCredit, StringComparison.Ordinal);
    }
}
