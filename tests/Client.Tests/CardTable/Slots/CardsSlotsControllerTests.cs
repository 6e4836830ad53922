/*
 * Tests a row of card slots: cards following their slots, swaps while dragging, reordering,
 * syncing to a list of ids, shuffling, flipping, fixed slots and scaling. The inherited helpers
 * create cards and rows, and the tests step a frame loop by hand, so movement and timed work
 * progress only between explicit frames. Drag tests call OnBeginDrag, move the card, then run a
 * frame in which the row notices the crossing. Event counts and order are checked along with the
 * final row, because listeners depend on both.
 */
using System.Numerics;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Runtime.Core;

namespace Client.Tests.CardTable.Slots;

public sealed class CardsSlotsControllerTests : CardTableLoopTest
{
    [Fact]
    public void A_card_chases_its_slot_at_the_capped_speed_and_lands_exactly_without_overshooting()
    {
        var card = Playing("a");
        var row = Row(card);
        // The distance is deliberately not a multiple of the 0.1 covered in the first frame, so
        // the last step has to be shortened to land exactly.
        row.Slots[0].LocalPosition = new Vector3(1.05f, 0f, 0f);
        row.Slots[0].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var xs = new List<float>();
        // At 0.1 a frame the card needs eleven frames for 1.05; the spare ones show that it stays
        // put after landing.
        for (var i = 0; i < 14; i++)
        {
            Loop.RunFrame();
            xs.Add(card.Transform.Position.X);
        }

        // Together with the check that positions never decrease, this rules out both passing the
        // slot and springing back from it.
        Assert.All(xs, x => Assert.True(x <= 1.05f, $"overshot to {x}"));
        Assert.Equal(0.1f, xs[0], 4);
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second >= p.First));
        // Position and rotation are compared without tolerance: the card must end on the slot's
        // pose itself, not merely near it.
        Assert.Equal(new Vector3(1.05f, 0f, 0f), card.Transform.Position);
        Assert.Equal(row.Slots[0].Rotation, card.Transform.Rotation);
    }

    /// <summary>
    /// The order of events is a contract: a swap listener hears the two indices before a change
    /// listener receives the new card list.
    /// </summary>
    [Fact]
    public void A_card_dragged_past_its_neighbour_swaps_with_it_and_the_swap_comes_before_the_change()
    {
        var cards = new CardBase[] { Playing("a"), Playing("b"), Playing("c") };
        var row = Row(cards);
        var events = new List<string>();
        row.OnCardsSwap += (_, from, to) => events.Add($"swap {from}->{to}");
        row.OnCardsChanged += list => events.Add("changed " + string.Join("", list.Select(c => c.ID)));

        row.OnBeginDrag(cards[0]);
        // Far enough to pass b but not c, so a single swap is expected.
        cards[0].Transform.Position = new Vector3(1.2f, 0f, 0f);
        Loop.RunFrame();

        Assert.Equal(["swap 0->1", "changed bac"], events);
        Assert.Equal(["b", "a", "c"], row.GetCardsIDs());
    }

    [Fact]
    public void A_card_dragged_left_past_two_cards_in_one_frame_swaps_with_the_leftmost_of_them()
    {
        var cards = new CardBase[] { Playing("a"), Playing("b"), Playing("c"), Playing("d") };
        var row = Row(cards);
        var swaps = new List<(int, int)>();
        row.OnCardsSwap += (_, from, to) => swaps.Add((from, to));

        row.OnBeginDrag(cards[3]);
        cards[3].Transform.Position = new Vector3(0.5f, 0f, 0f);
        Loop.RunFrame();

        Assert.Equal([(3, 1)], swaps);
        // The two cards trade places and c between them stays where it was; shifting the cards
        // along would have given a, d, b, c.
        Assert.Equal(["a", "d", "c", "b"], row.GetCardsIDs());
    }

    /// <summary>
    /// With swaps turned off, the row leaves a dragged card where the pointer put it: after three
    /// frames it still stands at 3 instead of being pulled back to its slot.
    /// </summary>
    [Fact]
    public void Without_card_swaps_a_dragged_card_neither_swaps_nor_is_followed()
    {
        var cards = new CardBase[] { Playing("a"), Playing("b") };
        var row = Row(cards);
        row._allowCardsSwap = false;
        row.OnBeginDrag(cards[0]);
        cards[0].Transform.Position = new Vector3(3f, 0f, 0f);
        Loop.RunFrames(3);

        Assert.Equal(["a", "b"], row.GetCardsIDs());
        Assert.Equal(3f, cards[0].Transform.Position.X);
    }

    /// <summary>
    /// A row is locked while a swap is in progress. If an exception in a listener left that lock
    /// set, no later drag could swap again.
    /// </summary>
    [Fact]
    public void A_failing_swap_listener_still_unlocks_the_row_for_later_swaps()
    {
        var cards = new CardBase[] { Playing("a"), Playing("b"), Playing("c") };
        var row = Row(cards);
        var calls = 0;
        row.OnCardsSwap += (_, _, _) =>
        {
            // Only the first call throws, so the second swap can run its full course.
            if (calls++ == 0) throw new InvalidOperationException("listener failed");
        };
        row.OnBeginDrag(cards[0]);
        cards[0].Transform.Position = new Vector3(1.2f, 0f, 0f);
        Loop.RunFrame();
        Assert.False(row.IsCrossing);

        cards[0].Transform.Position = new Vector3(2.5f, 0f, 0f);
        Loop.RunFrame();
        Assert.Equal(2, calls);
        // Both swaps took effect, including the one whose listener failed: a moved past b, then
        // past c.
        Assert.Equal(["b", "c", "a"], row.GetCardsIDs());
    }

    [Fact]
    public void Reordering_moves_every_card_with_its_slot_and_raises_nothing()
    {
        var cards = new CardBase[] { Playing("a"), Playing("b"), Playing("c") };
        var row = Row(cards);
        // Remembers which slot belonged to which card before the reorder, so the loop below can
        // tell moved slots from cards that merely changed slots.
        var slotOf = cards.ToDictionary(c => c.ID, c => row.Slots[row.GetCardsIDs().IndexOf(c.ID)]);
        var changes = 0;
        row.OnCardsChanged += _ => changes++;

        row.ReorderCards(["c", "a", "b"]);

        Assert.Equal(["c", "a", "b"], row.GetCardsIDs());
        for (var k = 0; k < 3; k++) Assert.Same(slotOf[row.GetCardsIDs()[k]], row.Slots[k]);
        // The slots' scene order must follow the list too, not only the list itself.
        Assert.Equal([0, 1, 2], row.Slots.Select(s => s.SceneObject.SiblingIndex));
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// The known id comes first in the request, so a reorder that validated as it went would
    /// already have moved b before failing on x.
    /// </summary>
    [Fact]
    public void Reordering_with_an_unknown_id_fails_before_the_row_changes()
    {
        var row = Row(Playing("a"), Playing("b"));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => row.ReorderCards(["b", "x"]));
        Assert.Equal(["a", "b"], row.GetCardsIDs());
    }

    /// <summary>
    /// The cases cover an unchanged row, a library that drops b and reverses the rest, and one that
    /// needs a new d placed between the two existing cards.
    /// </summary>
    public static TheoryData<string[], string[], string[], string[]> SyncCases => new()
    {
        // row, library, expected order, created
        { ["a", "b", "c"], ["a", "b", "c"], ["a", "b", "c"], [] },
        { ["a", "b", "c"], ["c", "a"], ["c", "a"], [] },
        { ["a", "b"], ["b", "d", "a"], ["b", "d", "a"], ["d"] },
    };

    [Theory]
    [MemberData(nameof(SyncCases))]
    public void Syncing_with_a_library_removes_creates_and_reorders_without_change_events(string[] rowIds, string[] library, string[] expected, string[] created)
    {
        var cards = rowIds.Select(id => (CardBase)Zibbet(id)).ToArray();
        var row = Row(cards);
        var made = new List<string>();
        var changes = 0;
        row.OnCardsChanged += _ => changes++;

        // The callback is asked only for ids the row lacks, and the recorded ids prove that
        // existing cards are reused.
        row.SyncWithLibrary([.. library], id =>
        {
            made.Add(id);
            return Zibbet(id);
        }, reorderOnly: false);
        Loop.RunFrame();

        Assert.Equal(expected, row.GetCardsIDs());
        Assert.Equal(created, made);
        Assert.Equal(0, changes);
        // Cards missing from the library must be destroyed, not just taken out of the row; the
        // check comes after a frame has run.
        foreach (var dropped in cards.Where(c => !library.Contains(c.ID))) Assert.False(dropped.IsAlive);
    }

    /// <summary>
    /// In exact arithmetic 2.25 / 0.15 is 15, but the nearest float to 0.15 is slightly larger, so
    /// the single-precision quotient falls just below 15 and its floor is 14. 5 / 0.2 still rounds
    /// to 25. A zero delay gives no swaps instead of a division result, and a duration shorter than
    /// the delay gives none either.
    /// </summary>
    [Theory]
    [InlineData(2.25f, 0.15f, 14)]
    [InlineData(5f, 0.2f, 25)]
    [InlineData(1f, 0f, 0)]
    [InlineData(0.1f, 0.2f, 0)]
    public void The_shuffle_makes_floor_of_duration_over_delay_swaps_in_single_precision(float duration, float delay, int swaps) =>
        Assert.Equal(swaps, CardsSlotsController.ShuffleSwapCount(duration, delay));

    /// <summary>
    /// During the shuffle the row counts as crossing, which blocks drag swaps, and cards follow
    /// their slots at the given speed. Both are undone at the end, when the one change event is
    /// raised.
    /// </summary>
    [Fact]
    public void A_shuffle_locks_drag_swaps_speeds_cards_up_and_reports_one_change_at_its_end()
    {
        var cards = new CardBase[] { Playing("a"), Playing("b"), Playing("c"), Playing("d") };
        var row = Row(cards);
        var changes = 0;
        row.OnCardsChanged += _ => changes++;

        var sequence = row.AnimateShuffle(2.25f, 0.15f, 6.5f);
        Assert.NotNull(sequence);
        // The length comes from the number of swaps, 14 x 0.15 = 2.1 seconds, not from the
        // requested 2.25.
        Assert.Equal(14 * 0.15f, sequence.Duration, 4);
        Assert.True(row.IsCrossing);
        Assert.Equal(6.5f, row._slotPosFollowSpeed);
        // The end at 2.1 seconds falls after these twenty frames and within the next three, so the
        // change event is seen to be absent first and then raised once.
        Loop.RunFrames(20);
        Assert.Equal(0, changes);
        Loop.RunFrames(3);

        Assert.Equal(1, changes);
        Assert.False(row.IsCrossing);
        Assert.Equal(1f, row._slotPosFollowSpeed);
        // The shuffled order is not fixed, so the ids are sorted to check only that no card was
        // lost or duplicated.
        Assert.Equal(["a", "b", "c", "d"], row.GetCardsIDs().Order());
    }

    /// <summary>
    /// With nothing to swap there is no sequence to wait for, so null is returned and the closing
    /// work is done before the call returns: no frame is run here, yet the change event, lock and
    /// speed are already settled.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_shuffle_of_fewer_than_two_cards_makes_no_swaps_and_ends_as_usual(int count)
    {
        var row = Row([.. Enumerable.Range(0, count).Select(i => (CardBase)Playing("c" + i))]);
        var changes = 0;
        row.OnCardsChanged += _ => changes++;

        Assert.Null(row.AnimateShuffle(2.25f, 0.15f, 6.5f));

        Assert.Equal(1, changes);
        Assert.False(row.IsCrossing);
        Assert.Equal(1f, row._slotPosFollowSpeed);
    }

    [Fact]
    public void Flipping_a_row_flips_each_card_in_turn_and_ends_after_the_last_flip_and_the_waits()
    {
        // Short frames are needed because the cards start 0.02 seconds apart; each start then
        // falls on a frame of its own.
        Clock.FrameSeconds = 0.01;
        var cards = new CardBase[] { Playing("a"), Playing("b"), Playing("c") };
        var row = Row(cards);
        Loop.RunFrame();
        var flippedAt = new double?[3];
        var routine = row.StartRoutine(row.FlipToBackAllCards(true, 0.02f, 0.1f));
        var ended = (double?)null;
        // Seconds since the routine started: frames of 0.01 s run so far.
        for (var frame = 0; frame < 120 && ended == null; frame++)
        {
            // State is read before the frame runs, so index 0 shows what starting the routine did
            // by itself: the first card flips at once, at 0.0.
            for (var i = 0; i < 3; i++)
                if (flippedAt[i] == null && cards[i].AnimationVisuals!.IsFliped) flippedAt[i] = frame * 0.01;
            if (!routine.IsRunning) ended = frame * 0.01;
            Loop.RunFrame();
        }

        var f = cards[0].AnimationVisuals!.FlipDuration;
        Assert.Equal(0.0, flippedAt[0]!.Value, 3);
        Assert.Equal(0.02, flippedAt[1]!.Value, 2);
        Assert.Equal(0.04, flippedAt[2]!.Value, 2);
        Assert.NotNull(ended);
        // The end must follow the last flip's start by the 0.1 wait, one flip's duration and 0.04
        // more, allowing about one frame early and two frames late.
        Assert.InRange(ended!.Value - flippedAt[2]!.Value, 0.1 + f + 0.04 - 0.011, 0.1 + f + 0.04 + 0.021);
    }

    [Fact]
    public void Flipping_an_empty_row_ends_at_once()
    {
        var row = Row();
        // The first MoveNext already returns false, so an empty row costs its caller neither the
        // delay nor the closing wait.
        Assert.False(row.FlipToBackAllCards(true, 0.02f, 0.1f).MoveNext());
    }

    /// <summary>
    /// With static slots the number of places is fixed by InitializeNSlots. A card takes a free
    /// slot or is refused, and no slot is added for it.
    /// </summary>
    [Fact]
    public void A_static_slot_row_reuses_the_freed_slot_and_refuses_a_card_when_every_slot_is_held()
    {
        var row = new SceneObject("static").AddComponent<CardsSlotsController>(r => r._useStaticSlots = true);
        row.InitializeNSlots(3);
        var a = Playing("a");
        var b = Playing("b");
        var c = Playing("c");
        foreach (var card in new CardBase[] { a, b, c }) Assert.True(row.AddCard(card, false));
        row.RemoveCard(b, false);
        var d = Playing("d");
        row.AddCard(d, false);

        // Removing b freed the middle slot, so d lands at index 1 rather than after c.
        Assert.Equal(1, row.SlotIndexOf(d));
        Assert.False(row.AddCard(Playing("e"), false));
        Assert.Equal(3, row.CardsCount);
        Assert.Equal(3, row.Slots.Count);
    }

    /// <summary>
    /// The forced position takes effect only on the row with static slots; on the other row the
    /// same argument leaves the card where it was, and it travels there over later frames.
    /// </summary>
    [Fact]
    public void A_static_slot_row_puts_a_forced_card_on_its_slot_at_once_and_a_created_row_lets_it_fly()
    {
        var staticRow = new SceneObject("static").AddComponent<CardsSlotsController>(r => r._useStaticSlots = true);
        staticRow.InitializeNSlots(1);
        staticRow.Slots[0].LocalPosition = new Vector3(4f, 1f, 0f);
        var placed = Playing("a");
        staticRow.AddCard(placed, false, forceSetPosition: true);
        var created = new SceneObject("created").AddComponent<CardsSlotsController>();
        var flying = Playing("b");
        flying.Transform.Position = new Vector3(-3f, 0f, 0f);
        created.AddCard(flying, false, forceSetPosition: true);

        Assert.Equal(new Vector3(4f, 1f, 0f), placed.Transform.Position);
        Assert.Equal(new Vector3(-3f, 0f, 0f), flying.Transform.Position);
    }

    /// <summary>
    /// The card keeps its own parent when it joins, so its local scale has to make up for that
    /// parent: row scale / parent scale. For a row of 1 under a parent of 0.22 that is about 4.55,
    /// which gives a world scale of 1.
    /// </summary>
    [Theory]
    [InlineData(0.22f, 1f, 0.22f)]
    [InlineData(1f, 0.22f, 1f / 0.22f)]
    [InlineData(1f, 1f, 1f)]
    public void A_card_joining_a_row_grows_or_shrinks_to_the_rows_size_under_its_own_parent(float rowScale, float parentScale, float local)
    {
        var parent = new SceneObject("holder");
        parent.Transform.LocalScale = new Vector3(parentScale);
        var card = Zibbet("z");
        card.SceneObject.SetParent(parent, keepWorldPose: false);
        card.Transform.LocalScale = Vector3.One;
        var row = new SceneObject("small row").AddComponent<CardsSlotsController>();
        row.Transform.LocalScale = new Vector3(rowScale);

        row.AddCard(card, raiseEvents: false);
        // The size changes over several frames, so it is checked only after these have run.
        for (var i = 0; i < 10; i++) Loop.RunFrame();

        Assert.Equal(local, card.Transform.LocalScale.X, 3);
        Assert.Equal(rowScale, card.Transform.LossyScale.X, 3);
    }

    [Fact]
    public void A_card_spawned_on_a_small_row_is_born_at_its_size()
    {
        var holder = new SceneObject("block");
        var row = new SceneObject("zibbet row", holder);
        row.Transform.LocalScale = new Vector3(0.22f);

        // The card is parented to the holder, while the row is passed only for its size. No frame
        // runs before the check, so the scale must be right from the spawn itself, without a
        // visible shrink.
        var card = Spawner.SpawnZibbet(new Client.Backend.Records.Zibbet { uniqueId = "z" }, null, holder.Transform, row.Transform);

        Assert.Equal(0.22f, card.Transform.LossyScale.X, 4);
    }
}
