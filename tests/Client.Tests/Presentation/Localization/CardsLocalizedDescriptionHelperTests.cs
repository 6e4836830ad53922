/*
 * Checks the texts shown for zibbets and playing cards, built by filling placeholders in localized
 * entries. Helper adds small English tables, keyed by prototype id for descriptions, and returns a
 * component bound to the test's Localization. Values put into an entry come from the record's
 * fields or from further lookups, and each test compares the finished string. Card names go
 * through CardsInfoStorage when the scene has one, and otherwise through the rank and suit
 * entries.
 */
using Client.Backend.Records;
using Client.CardTable.Data;
using Client.Presentation.Localization;
using Client.Presentation.Scores;
using Client.Presentation.Tooltips;
using Runtime.Core;
using Runtime.Localization;

namespace Client.Tests.Presentation.Localization;

public sealed class CardsLocalizedDescriptionHelperTests : TextLoopTest
{
    /// <summary>
    /// The entries are chosen for their edge cases: "12" holds a placeholder that no field fills,
    /// "30" mixes its own markup with filled values, and "effect_Corruption" is a filled value
    /// containing a tag.
    /// </summary>
    private CardsLocalizedDescriptionHelper Helper()
    {
        Localization.AddTable(new StringTable("ZibbetsDescriptions", "en", new Dictionary<string, string>
        {
            ["10"] = "x{value} Mult{random_attribute}",
            ["46"] = "Adds {random_attribute}",
            ["12"] = "{applied_effect} {y}",
            ["30"] = "<color=#FF0000>x{value}</color> for [Hearts], {random_attribute}",
        }));
        Localization.AddTable(new StringTable("UI", "en", new Dictionary<string, string>
        {
            ["random_or_nothing"] = "random or nothing",
            ["none"] = "none",
            ["card_tooltip"] = "{rank} of {suit}",
        }));
        Localization.AddTable(new StringTable("Tooltips", "en", new Dictionary<string, string>
        {
            ["rank_King"] = "King",
            ["suit_Hearts"] = "Hearts",
            ["effect_Mutation"] = "Mutation",
            ["effect_Corruption"] = "<b>Corruption",
        }));
        return new SceneObject("descriptions").AddComponent<CardsLocalizedDescriptionHelper>(h => h.Localization = Localization);
    }

    /// <summary>
    /// These zibbets have no random attribute, so the placeholder at the end of entry 10 becomes
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData(2f, "x2 Mult")]
    [InlineData(2.5f, "x2.5 Mult")]
    [InlineData(1.23456f, "x1.235 Mult")]
    public void Zibbet_values_are_whole_or_at_most_three_decimals(float value, string text)
        => Assert.Equal(text, Helper().GetDescription(new Zibbet { protoId = 10, value = value }));

    /// <summary>
    /// Prototype 46 differs from prototype 10 here: a missing random attribute is put into words
    /// instead of being left blank.
    /// </summary>
    [Fact]
    public void Prototype_46_without_a_random_attribute_shows_random_or_nothing()
        => Assert.Equal("Adds random or nothing", Helper().GetDescription(new Zibbet { protoId = 46 }));

    [Fact]
    public void Applied_effect_uses_its_member_name_and_none_without_one()
    {
        var helper = Helper();
        // The unknown placeholder {y} loses its braces and shows its bare name.
        Assert.Equal("Mutation y", helper.GetDescription(new Zibbet { protoId = 12, appliedEffect = EntropyEffect.Mutation }));
        Assert.Equal("none y", helper.GetDescription(new Zibbet { protoId = 12 }));
    }

    [Fact]
    public void Filled_values_cannot_open_tags_while_the_entry_keeps_its_markup()
    {
        var zibbet = new Zibbet { protoId = 30, value = 3, randomAttribute = new RandomAttribute { fieldType = "EntropyEffect", fieldValue = 4 } };
        // The "<" of the filled value is wrapped in noparse, so its "<b>" appears as text, while
        // the color tag written in the entry itself still works.
        Assert.Equal("<color=#FF0000>x3</color> for [Hearts], <noparse><</noparse>b>Corruption", Helper().GetDescription(zibbet));
    }

    [Fact]
    public void A_zibbet_without_an_entry_shows_its_prototype_id()
        => Assert.Equal("99", Helper().GetDescription(new Zibbet { protoId = 99 }));

    /// <summary>
    /// The type name decides how the number is read: as a suit in brackets, a plain number, a
    /// localized effect or a combination's member name. Effect 0 counts as no effect, and an
    /// unknown type gives empty text.
    /// </summary>
    [Theory]
    [InlineData("Suit", 1f, "[Hearts]")]
    [InlineData("UInt64", 42f, "42")]
    [InlineData("EntropyEffect", 2f, "Mutation")]
    [InlineData("EntropyEffect", 0f, "random or nothing")]
    [InlineData("Combination", 2f, "TwoPair")]
    [InlineData("Other", 1f, "")]
    public void Random_attributes_by_type(string type, float value, string text)
        => Assert.Equal(text, Helper().ParseRandomAttribute(type, value));

    /// <summary>
    /// The tables have no entry for rank 10, so the number itself is shown.
    /// </summary>
    [Theory]
    [InlineData(13, "King of Hearts")]
    [InlineData(10, "10 of Hearts")]
    public void Playing_card_descriptions(int rank, string text)
        => Assert.Equal(text, Helper().GetDescription(new Card { rank = (ushort)rank, suit = CardSuit.Hearts }));

    [Fact]
    public void Names_come_from_the_card_storage_of_the_scene()
    {
        var helper = Helper();
        Localization.AddTable(new StringTable("Tooltips", "ar", new Dictionary<string, string> { ["king"] = "ملك", ["hearts"] = "قلوب" }));
        var storage = new SceneObject("cards info").AddComponent<CardsInfoStorage>();
        storage.TooltipsLocalize = new TooltipsLocalize([new("rank", "King", "king"), new("suit", "Hearts", "hearts")], Localization);
        Assert.Same(storage, CardsInfoStorage.Instance);
        Assert.True(Localization.TrySelectLocale("ar"));
        // The names come from the Arabic table through the keys "king" and "hearts". The pattern
        // "{rank} of {suit}" was added only in English, so its "of" remains.
        Assert.Equal("ملك of قلوب", helper.GetDescription(new Card { rank = 13, suit = CardSuit.Hearts }));
        // The storage was given no entry for the ace, and that yields empty text, not an
        // exception.
        Assert.Equal("", storage.TooltipsLocalize.GetLocalize(Ranks.Ace));
        SceneObject.Destroy(storage.SceneObject);
        // Destruction takes effect when a frame runs, and only then is the static Instance cleared
        // for later tests.
        Loop.RunFrames(1);
        Assert.Null(CardsInfoStorage.Instance);
    }
}
