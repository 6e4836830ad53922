/*
 * Checks the combination records used by the card table: the default set, the lookup by
 * combination through CardsInfoStorage, and the parser's error for a wrong key. The first test
 * loads the defaults and attaches localization before it reads any text. The lookup test builds
 * its own storage with two records, so it does not depend on the default data.
 */
using Client.Backend.Records;
using Client.CardTable.Data;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Timing;

namespace Client.Tests.CardTable.Data;

public sealed class CombinationsInfoStorageTests
{
    [Fact]
    public void Every_combination_has_one_record_with_pictures_and_texts()
    {
        var storage = CombinationsInfoStorage.LoadDefault();
        storage.Localization = LocalizationService.LoadFromResources();
        // Equal compares in sequence, so the records must stand in the order Enum.GetValues gives,
        // with no gap or duplicate.
        Assert.Equal(Enum.GetValues<Combination>(), storage.CombinationsVisuals.Select(v => v.CombinationEnum));
        Assert.All(storage.CombinationsVisuals, v =>
        {
            Assert.NotNull(v.CombinationImage);
            Assert.NotNull(v.CombinationIcon);
            Assert.NotEqual("", storage.GetLocalizedName(v));
            Assert.NotEqual("", storage.GetLocalizedDescription(v));
        });
        // The enum value can serve as an index because the check above tied the record order to
        // the enum order.
        Assert.Equal("Two Pair", storage.GetLocalizedName(storage.CombinationsVisuals[(int)Combination.TwoPair]));
    }

    [Fact]
    public void Category_info_is_the_first_record_of_the_combination_or_none()
    {
        using var loop = new GameLoop(new ManualFrameClock(1.0 / 60));
        var first = new CombinationsVisual { CombinationEnum = Combination.Flush, CombinationName = "first" };
        var storage = new SceneObject("cards info").AddComponent<CardsInfoStorage>(s => s.CombinationsInfoStorage = new CombinationsInfoStorage
        {
            CombinationsVisuals = [first, new CombinationsVisual { CombinationEnum = Combination.Flush, CombinationName = "second" }],
        });
        Assert.Same(storage, CardsInfoStorage.Instance);
        Assert.Same(first, storage.GetCategoryInfo(Combination.Flush));
        Assert.Null(storage.GetCategoryInfo(Combination.OnePair));
    }

    [Fact]
    public void An_unknown_key_fails_naming_it()
    {
        // An IOException escaping from the callback would fail the test, since Assert.Throws
        // accepts only the exact type.
        var e = Assert.Throws<InvalidDataException>(() => CombinationsInfoStorage.Parse("""{ "combinationVisuals": [] }""", "c.json", _ => throw new IOException()));
        Assert.Contains("combinationVisuals", e.Message);
    }
}
