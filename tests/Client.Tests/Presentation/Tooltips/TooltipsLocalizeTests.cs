/*
 * Checks the names that TooltipsLocalize gives for ranks, combinations, variants, effects and
 * months, using the string tables loaded from resources. Each call to Names builds a separate
 * service set to one locale, so tests do not affect each other's language. Invalid input is
 * handled in two ways: an unknown rank or a missing effect gives an empty name, while a month out
 * of range throws.
 */
using Client.Backend.Records;
using Client.Presentation.Tooltips;
using Runtime.Localization;

namespace Client.Tests.Presentation.Tooltips;

public sealed class TooltipsLocalizeTests
{
    private static TooltipsLocalize Names(string locale = "en")
    {
        var service = LocalizationService.LoadFromResources();
        // A locale that cannot be selected fails here, before names in some other language are
        // compared.
        Assert.True(service.TrySelectLocale(locale));
        return TooltipsLocalize.CreateDefault(service);
    }

    /// <summary>
    /// Valid ranks run from 2 to 14, with the ace highest; 0 and 15 lie just outside and give an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData(11, "Jack")]
    [InlineData(14, "Ace")]
    [InlineData(2, "Two")]
    [InlineData(5, "Five")]
    [InlineData(10, "Ten")]
    [InlineData(0, "")]
    [InlineData(15, "")]
    public void Ranks_by_number_have_their_listed_names(int rank, string name) => Assert.Equal(name, Names().GetLocalize(rank));

    [Theory]
    [InlineData(Combination.FullHouse, "Full House")]
    [InlineData(Combination.FlushFive, "Flush Five")]
    [InlineData(Combination.None, "None")]
    public void Combinations_have_names(Combination combination, string name) => Assert.Equal(name, Names().GetLocalize(combination));

    [Fact]
    public void Every_name_exists_in_every_locale()
    {
        foreach (string locale in new[] { "en", "ar", "fa" })
        {
            var names = Names(locale);
            Assert.All(Enum.GetValues<Combination>(), c => Assert.NotEqual("", names.GetLocalize(c)));
            Assert.All(Enum.GetValues<ZibbetVariant>(), v => Assert.NotEqual("", names.GetLocalize(v)));
            Assert.All(Enum.GetValues<EntropyEffect>(), e => Assert.NotEqual("", names.GetLocalize((EntropyEffect?)e)));
            Assert.All(Enumerable.Range(0, 12), m => Assert.NotEqual("", names.GetLocalizeMonth(m)));
            // The second argument of Range is a count, so this covers ranks 2 to 14.
            Assert.All(Enumerable.Range(2, 13), r => Assert.NotEqual("", names.GetLocalize(r)));
        }
        // Names that are merely not empty could all be English; this comparison shows that Arabic
        // has its own.
        Assert.NotEqual(Names("en").GetLocalize(Combination.Straight), Names("ar").GetLocalize(Combination.Straight));
    }

    /// <summary>
    /// The cast selects the overload for effects, as a bare null has no type.
    /// </summary>
    [Fact]
    public void No_effect_has_the_empty_name() => Assert.Equal("", Names().GetLocalize((EntropyEffect?)null));

    /// <summary>
    /// Months count from zero, so a calendar month must be lowered by one before the call.
    /// </summary>
    [Theory]
    [InlineData(0, "January")]
    [InlineData(11, "December")]
    public void Months_are_taken_by_position_unshifted(int month, string name) => Assert.Equal(name, Names().GetLocalizeMonth(month));

    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void A_month_outside_the_list_is_an_error(int month)
        => Assert.Throws<ArgumentOutOfRangeException>(() => Names().GetLocalizeMonth(month));
}
