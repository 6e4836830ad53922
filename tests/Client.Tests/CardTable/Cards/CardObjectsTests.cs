/*
 * Exercises playing cards and zibbets as the spawner builds them: ordering, selection, pooling,
 * tooltips and motion ids. The base class supplies the loop, the spawner and the Playing and
 * Zibbet helpers, and its constructor runs before the one here. Card texts come from the static
 * CardBase.Localization, which is set up for each test and cleared afterwards. Steps that depend
 * on destruction run a frame before they assert, because a destroyed object stays alive until
 * then.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Runtime.Core;
using Runtime.Localization;

namespace Client.Tests.CardTable.Cards;

public sealed class CardObjectsTests : CardTableLoopTest
{
    /// <summary>
    /// The tooltip tests expect English words without selecting a locale, so English has to be the
    /// one in force at the start.
    /// </summary>
    private readonly LocalizationService _localization = new(null, [new Locale("en", "English"), new Locale("fr", "Français")]);

    public CardObjectsTests()
    {
        // Both tables hold the same two keys, so selecting another locale changes only the words.
        _localization.AddTable(new StringTable("UI", "en", new Dictionary<string, string> { ["card_score"] = "score", ["card_overridden"] = "Wild" }));
        _localization.AddTable(new StringTable("UI", "fr", new Dictionary<string, string> { ["card_score"] = "points", ["card_overridden"] = "Joker" }));
        CardBase.Localization = _localization;
    }

    public override void Dispose()
    {
        // Back to the game's service as it is then: a later run's cards follow its locale, not this test's.
        CardBase.Localization = null;
        // Ends the loop and forgets the spawner instance, which the static localization reset does
        // not cover.
        base.Dispose();
    }
    /// <summary>
    /// The suit decides before the rank: the 14 of Spades still comes before the 2 of Diamonds.
    /// Suits travel as ints and are cast back in the test.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Orders => new()
    {
        // suit a, rank a, suit b, rank b, sign of a.CompareTo(b)
        { (int)CardSuit.Hearts, 4, (int)CardSuit.Hearts, 9, -1 },
        { (int)CardSuit.Hearts, 9, (int)CardSuit.Hearts, 4, 1 },
        { (int)CardSuit.Spades, 14, (int)CardSuit.Diamonds, 2, -1 },
        { (int)CardSuit.Diamonds, 2, (int)CardSuit.Spades, 14, 1 },
        { (int)CardSuit.Clubs, 7, (int)CardSuit.Clubs, 7, 0 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Playing_cards_order_by_suit_then_rank_ascending(int suitA, int rankA, int suitB, int rankB, int sign)
    {
        var a = Playing("a", (ushort)rankA, (CardSuit)suitA);
        var b = Playing("b", (ushort)rankB, (CardSuit)suitB);
        // Only the sign is compared, since CompareTo may return any positive or negative number.
        Assert.Equal(sign, Math.Sign(a.CompareTo(b)));
    }

    /// <summary>
    /// Follows the .NET convention that an instance compares greater than null.
    /// </summary>
    [Fact]
    public void Every_card_sorts_after_no_card() => Assert.True(Playing("a").CompareTo(null) > 0);

    /// <summary>
    /// The event is raised per call, not per change of state: the second Select on a selected card
    /// reports true again.
    /// </summary>
    [Fact]
    public void Select_ignores_can_be_selected_and_raises_the_event_every_time()
    {
        var card = Playing("a");
        card.CanBeSelected = false;
        var raised = new List<bool>();
        card.OnSelectEvent += (_, state) => raised.Add(state);

        card.Select();
        card.Select();
        card.Deselect();

        Assert.Equal([true, true, false], raised);
        Assert.False(card.Selected);
    }

    [Fact]
    public void The_spawner_names_places_and_binds_and_a_second_spawner_destroys_itself()
    {
        var anchor = new SceneObject("anchor");
        anchor.Transform.Position = new Vector3(2f, 3f, 0f);
        // The card takes its world position from the anchor passed last, here (2, 3, 0).
        var card = Spawner.SpawnPlayingCard(new Card { uniqueId = "u1", rank = 10, suit = CardSuit.Clubs, value = 2.5f }, null, null, anchor.Transform);

        Assert.StartsWith("PlayingCard_", card.Name);
        Assert.Equal(new Vector3(2f, 3f, 0f), card.Transform.Position);
        Assert.Equal("u1", card.ID);
        Assert.Equal("2.5", card.PoolInfoStorage!.ScoreInfo.Value);
        var second = new SceneObject("second").AddComponent<CardsSpawner>();
        // The second spawner is gone only after a frame has run, and the registered instance is
        // still the first one.
        Loop.RunFrame();
        Assert.False(second.IsAlive);
        Assert.Same(Spawner, CardsSpawner.Instance);
    }

    /// <summary>
    /// Code that runs later in the same frame can still reach a card it has just returned.
    /// </summary>
    [Fact]
    public void A_card_handed_back_stays_until_the_end_of_the_frame()
    {
        var card = Zibbet("z");
        Spawner.ReturnToPool(card);
        Assert.True(card.IsAlive);
        Loop.RunFrame();
        Assert.False(card.IsAlive);
    }

    /// <summary>
    /// The description is a plus sign, the value with a decimal point, and the localized card_score
    /// word.
    /// </summary>
    [Theory]
    [InlineData(10f, "+10 score")]
    [InlineData(0.5f, "+0.5 score")]
    public void A_playing_card_tooltip_shows_its_value_in_the_invariant_form(float value, string description)
    {
        var card = Spawner.SpawnPlayingCard(new Card { uniqueId = "a", rank = 3, suit = CardSuit.Spades, value = value }, null);
        Assert.Equal(description, card.PoolInfoStorage!.TooltipInfo.Description);
    }

    [Fact]
    public void A_rank_zero_card_shows_the_wild_name_in_turning_colours()
    {
        var card = Playing("w", 0);
        var name = card.PoolInfoStorage!.TooltipInfo.CardName!;
        Assert.StartsWith("<color=", name, StringComparison.Ordinal);
        // The W of the localized name "Wild" stands alone between tags, so a search for the whole
        // word would find nothing.
        Assert.Contains(">W<", name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_locale_change_refreshes_every_living_card_and_no_destroyed_one()
    {
        {
            var cards = new[] { Playing("a"), Playing("b"), Playing("c") };
            SceneObject.Destroy(cards[2].SceneObject);
            // The frame completes the destruction before the locale changes; the text read after
            // it is the one that must stay.
            Loop.RunFrame();
            var gone = cards[2].PoolInfoStorage!.TooltipInfo.Description;

            Assert.True(_localization.TrySelectLocale("fr"));

            Assert.EndsWith(" points", cards[0].PoolInfoStorage!.TooltipInfo.Description);
            Assert.EndsWith(" points", cards[1].PoolInfoStorage!.TooltipInfo.Description);
            Assert.Equal(gone, cards[2].PoolInfoStorage!.TooltipInfo.Description);
        }
    }

    [Fact]
    public void A_zibbet_tooltip_carries_its_variant_and_whether_it_is_consumable()
    {
        // A consumable count of 2 makes the flag true, and with no entropy effect given the effect
        // text is empty rather than null.
        var card = Spawner.SpawnZibbet(new Zibbet { uniqueId = "z", typ = ZibbetVariant.BlockManager, consumable = 2, value = 3 }, null);
        var info = card.PoolInfoStorage!.TooltipInfo;
        Assert.Equal(ZibbetVariant.BlockManager, info.ZibbetVariant);
        Assert.True(info.IsConsumable);
        Assert.Equal(Client.Presentation.Scores.ScorePlateType.Mult, card.PoolInfoStorage.ScoreInfo.Type);
        Assert.Equal("", info.EntropyEffect);
    }

    /// <summary>
    /// Playing cards use ids from 101 and zibbets from 201, so the two kinds never share a motion
    /// id.
    /// </summary>
    [Fact]
    public void The_motion_ids_depend_on_the_kind_of_card()
    {
        Assert.Equal((101, 102, 103), Playing("p").AnimationVisuals!.TweenIds);
        Assert.Equal((201, 202, 203), Zibbet("z").AnimationVisuals!.TweenIds);
    }
}
