/*
 * Runs defences on the attack component and checks which cards end up in which row. Four rows take
 * part: the attack on show, a transit row for cards on the move, the defender's own row and the
 * attacker's row. A test fills rows with cards, calls Defend with log items, and runs frames until
 * the recorded state returns to Default. Some tests remove a card halfway to check that the
 * presentation still ends and does not bring it back.
 */
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Motion;
using Client.CardTable.Slots;
using Client.GamePanels.Defence;
using Client.GamePanels.Multiplayer;
using Client.Session.Game;
using Client.Tests.CardTable;
using Runtime.Core;

namespace Client.Tests.GamePanels.Defence;

/// <summary>Defences on the attack component, frame by frame: each defender's effect on the rows, and cards that vanish meanwhile.</summary>
public sealed class DefencePresentationTests : CardTableLoopTest
{
    private readonly MultiplayerEventsVisual _visual;
    private readonly ZibbetsDefencePresentation _defence = new();
    private readonly CardsSlotsController _attackRow, _transit, _ownRow, _attackerRow;
    private readonly List<MultiplayerEventState> _states = new();

    public DefencePresentationTests()
    {
        var view = new SceneObject("view");
        var context = view.AddComponent<BlockSessionContext>(c => c.CurrentGameData = new GameData());
        _attackRow = Row();
        _transit = Row();
        _ownRow = Row();
        _attackerRow = Row();
        _visual = view.AddComponent<MultiplayerEventsVisual>(v =>
        {
            v._blockSessionContext = context;
            v._zibbetsSlotsController = _attackRow;
            v._zibbetsAnimatedSlotsController = _transit;
        });
        // Both lookups ignore their argument and hand back a fixed row, so a defence finds its
        // rows without a table of players.
        _defence.OwnRow = _ => _ownRow;
        _defence.AttackerRow = _ => _attackerRow;
        _visual.DefencePresentation = _defence;
        // Every state change is recorded in order, so the last entry is the current state and the
        // first shows how the defence began.
        _visual.OnCurrentStateChanged += _states.Add;
    }

    private static Zibbet Z(string id, uint proto, ushort consumable = 0) => new() { uniqueId = id, protoId = proto, consumable = consumable };

    private static DefenceLogItem Item(Zibbet defender, params Zibbet[] attack) => new() { zibbet = defender, attackZibbets = attack.ToList() };

    private ZibbetCard InRow(CardsSlotsController row, Zibbet zibbet)
    {
        var card = Spawner.SpawnZibbet(zibbet, null);
        // Cards are placed without raising events, so setting up a row does not set off reactions
        // to it.
        row.AddCard(card, raiseEvents: false);
        return card;
    }

    private static List<string> Ids(CardsSlotsController row) => row.GetCardsIDs();

    private void RunToDefault(int frames = 400)
    {
        // The count is checked first because indexing from the end of an empty list would throw.
        // The 400 frames are 40 s of game time, after which the test fails instead of hanging.
        Assert.True(Loop.RunUntil(() => _states.Count > 0 && _states[^1] == MultiplayerEventState.Default, frames), "the defence did not end");
    }

    /// <summary>
    /// Defender 147 takes a1 and a2 out of the attacker's row and returns them behind x, hence the
    /// changed order. Defender 201 removes its target a1 from the attack row and leaves the
    /// attacker's row alone. For 146, 148 and 150 the rows stay as they were; the break-free effect
    /// tells the first two from the last.
    /// </summary>
    public static TheoryData<uint, string[], string[]> Effects => new()
    {
        // defender, attack row after, attacker row after (the attack is a1:144 and a2:125; the attacker holds a1, a2 and x)
        { 146, ["a1", "a2"], ["a1", "a2", "x"] },
        { 148, ["a1", "a2"], ["a1", "a2", "x"] },
        { 147, ["a1", "a2"], ["x", "a1", "a2"] },
        { 201, ["a2"], ["a1", "a2", "x"] },
        { 150, ["a1", "a2"], ["a1", "a2", "x"] },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_defender_shows_its_effect_and_the_defence_ends_in_the_default_state(uint defender, string[] attackRow, string[] attackerRow)
    {
        var a1 = Z("a1", 144);
        var a2 = Z("a2", 125);
        var cards = new[] { InRow(_attackRow, a1), InRow(_attackRow, a2) };
        // The attacker's row gets its own objects with the same ids as the attack, so the two rows
        // share no card and are matched by id.
        foreach (var z in new[] { Z("a1", 144), Z("a2", 125), Z("x", 3) }) InRow(_attackerRow, z);

        _visual.Defend([Item(Z("d", defender), a1, a2)]);
        Assert.Equal(MultiplayerEventState.Defense, _states[0]);
        if (defender == 147)
        {
            // Burned: the attacker's two zibbets stand in the transit row, then go back after 3.5 s.
            Assert.True(Loop.RunUntil(() => Ids(_transit).Count == 2, 100));
            Assert.Equal(["x"], Ids(_attackerRow));
            // They burn there for 3.5 s (35 frames of the clock), and only then fly back.
            for (int i = 0; i < 34; i++) Loop.RunFrame();
            Assert.Equal(["a1", "a2"], Ids(_transit));
            Assert.True(Loop.RunUntil(() => Ids(_transit).Count == 0, 10), "the burned zibbets did not leave the transit row after 3.5 s");
        }
        RunToDefault();

        Assert.Equal(attackRow, Ids(_attackRow));
        Assert.Equal(attackerRow, Ids(_attackerRow));
        Assert.Empty(Ids(_transit));
        bool brokeFree = defender is 146 or 148;
        // Defender 201 destroys a card, so dead ones are left out. A card without the effect
        // component counts as not running it.
        foreach (var card in cards.Where(c => c.IsAlive))
            Assert.Equal(brokeFree, card.GetComponentInChildren<BreakFreeFX>(includeInactive: true)?.IsRunning == true);
    }

    [Theory]
    [InlineData((ushort)1, false)]
    [InlineData((ushort)0, true)]
    public void A_used_up_defender_is_dissolved_out_of_the_own_row_and_a_lasting_one_stays(ushort consumable, bool stays)
    {
        var defender = Z("d", 146, consumable);
        // The row holds a different object from the one in the log item, so the defender has to be
        // found by its id.
        InRow(_ownRow, Z("d", 146, consumable));
        InRow(_ownRow, Z("o", 3));
        _visual.Defend([Item(defender)]);
        RunToDefault();
        Assert.Equal(stays ? ["d", "o"] : ["o"], Ids(_ownRow));
    }

    [Fact]
    public void Items_after_the_first_wait_the_pause_between_defenders()
    {
        _visual._delayAfterZibbetSpawned = 2f;
        // Returns how many frames a defence with the given number of items takes. Defend must
        // report its first state before it returns, since the loop reads the last recorded state
        // straight after the list was cleared.
        int Frames(int items)
        {
            _states.Clear();
            _visual.Defend(Enumerable.Range(0, items).Select(i => Item(Z("d" + i, 150))).ToList());
            int frames = 0;
            while (_states[^1] != MultiplayerEventState.Default && frames < 400)
            {
                Loop.RunFrame();
                frames++;
            }
            return frames;
        }
        // Subtracting the run with one item cancels the time both share and leaves the two extra
        // items with their pauses, 2 * 20 = 40 frames.
        int one = Frames(1), three = Frames(3);
        // Two pauses of 2 s at 10 frames a second, give or take a frame per item.
        Assert.InRange(three - one, 38, 44);
    }

    [Fact]
    public void A_destroyed_attack_zibbet_that_another_presentation_removes_meanwhile_is_left_alone()
    {
        var card = InRow(_attackRow, Z("a1", 144));
        InRow(_attackRow, Z("a2", 125));
        _visual.Defend([Item(Z("d", 201), Z("a1", 144))]);
        // Waiting until a1 is in the transit row ensures it is removed in the middle of its
        // destruction, when the presentation still holds on to it.
        Assert.True(Loop.RunUntil(() => Ids(_transit).Contains("a1"), 100));
        // The received attack's presentation, running at the same time, clears the rows.
        _visual.RemoveZibbet(card, true);
        RunToDefault();
        Assert.Equal(["a2"], Ids(_attackRow));
        Assert.Empty(Ids(_transit));
    }

    [Fact]
    public void A_burned_zibbet_that_vanishes_during_the_burn_is_not_brought_back()
    {
        InRow(_attackerRow, Z("b1", 144));
        var vanishing = InRow(_attackerRow, Z("b2", 125));
        _visual.Defend([Item(Z("d", 147), Z("b1", 144), Z("b2", 125))]);
        Assert.True(Loop.RunUntil(() => Ids(_transit).Count == 2, 100));
        // Both cards are burning in the transit row at this point, so b2 disappears between being
        // taken out and being returned. The defence must still finish and bring back b1 alone.
        SceneObject.Destroy(vanishing.SceneObject);
        Loop.RunFrame();
        RunToDefault();
        Assert.Equal(["b1"], Ids(_attackerRow));
        Assert.Empty(Ids(_transit));
    }
}
