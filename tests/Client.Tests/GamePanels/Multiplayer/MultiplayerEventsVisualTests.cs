/*
 * Exercises the component that holds the attack state, the row of attack cards and the records of
 * what an attack affected, keyed by zibbet id. The constructor puts it beside a session context
 * with empty game data; tests then set the attack message on that data or raise a block start, and
 * read the component's answers. Background and buy-lock doubles log their calls, so a missing or
 * extra call shows up as well as a wrong one.
 */
using Client.Backend.Records;
using Client.GamePanels.Multiplayer;
using Client.Session.Game;
using Client.Tests.CardTable;
using Runtime.Core;

namespace Client.Tests.GamePanels.Multiplayer;

/// <summary>The attack state, the attack row and the bookkeeping of what a received attack affected.</summary>
public sealed class MultiplayerEventsVisualTests : CardTableLoopTest
{
    private readonly BlockSessionContext _context;
    private readonly MultiplayerEventsVisual _visual;
    /// <summary>
    /// Has to be passed in by the constructor's setup callback; its list then holds true for a fade
    /// in and false for a fade out, in call order.
    /// </summary>
    private readonly RecordingBackground _background = new();

    private sealed class RecordingBackground : ICombatBackground
    {
        public List<bool> Calls { get; } = new();
        public void AnimateContrast(bool isShow) => Calls.Add(isShow);
    }

    public MultiplayerEventsVisualTests()
    {
        var view = new SceneObject("view");
        _context = view.AddComponent<BlockSessionContext>(c => c.CurrentGameData = new GameData());
        var row = Row();
        _visual = view.AddComponent<MultiplayerEventsVisual>(v =>
        {
            v._blockSessionContext = _context;
            v._zibbetsSlotsController = row;
            v._combatBackgroundVisual = _background;
        });
    }

    /// <summary>
    /// Builds ids from the numbers, so 140 becomes "z140" and a test can tell which zibbet it got
    /// back. `applied` false represents an attack that is still pending.
    /// </summary>
    private static AttackMessage Message(bool applied, params uint[] protoIds) => new()
    {
        applied = applied,
        zibbets = protoIds.Select(p => new Zibbet { uniqueId = "z" + p, protoId = p }).ToList(),
    };

    [Fact]
    public void Every_assignment_of_the_state_raises_the_event_and_a_view_without_presentations_returns_to_default()
    {
        var seen = new List<MultiplayerEventState>();
        _visual.OnCurrentStateChanged += seen.Add;
        _visual.CurrentState = MultiplayerEventState.Defense;
        _visual.CurrentState = MultiplayerEventState.Defense;
        // With no presentation attached nothing plays the attack, so the state passes through
        // `OpponentAttack` and is back at `Default` within three frames.
        _visual.ShowOpponentAttack(Message(true, 126), skip: false);
        Loop.RunFrames(3);

        Assert.Equal([MultiplayerEventState.Defense, MultiplayerEventState.Defense, MultiplayerEventState.OpponentAttack,
            MultiplayerEventState.Default], seen);
        Assert.False(_visual.SavedLosing);
    }

    /// <summary>
    /// The last column separates two kinds of nothing: null means no zibbet object at all, while an
    /// empty string means an object without an id. A pending attack that carries 140 still hands
    /// out "z140" although the answer is false.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> AppliedCases => new()
    {
        // message (none / applied / pending), asked id present, answer, zibbet handed out
        { "none", false, false, "" },
        { "applied", false, false, null },
        { "pending", true, false, "z140" },
        { "applied", true, true, "z140" },
    };

    [Theory]
    [MemberData(nameof(AppliedCases))]
    public void ZibbetApplied_answers_only_for_an_applied_attack_carrying_the_id(string message, bool carriesId, bool expected, string? handedOut)
    {
        _context.CurrentGameData!.attackMessage = message == "none" ? null : Message(message == "applied", carriesId ? [140, 7] : [7]);

        Assert.Equal(expected, _visual.ZibbetApplied(140, out var zibbet));
        if (handedOut == null) Assert.Null(zibbet);
        else Assert.Equal(handedOut, zibbet!.uniqueId ?? "");
    }

    [Fact]
    public void Combination_lists_are_stored_as_given_read_back_empty_when_absent_and_chained_leaves_out_the_chained_zibbet()
    {
        // Kept in a variable because the component stores this very list: `TwoPair`, added after
        // the call, must appear in the chained result.
        var fromRunInfo = new List<Combination> { Combination.Flush };
        _visual.SetAffectedCombo(fromRunInfo, 131);
        _visual.SetAffectedCombo([Combination.OnePair], ZibbetIds.ComboBan);
        _visual.SetAffectedCombo([Combination.Flush, Combination.Straight], 132);
        fromRunInfo.Add(Combination.TwoPair);

        // An unknown id gives an empty list, and adding to it must not create a record, which the
        // second read of 999 confirms.
        var absent = _visual.GetAffectedCombo(999);
        absent.Add(Combination.FiveKind);

        Assert.Same(fromRunInfo, _visual.GetAffectedCombo(131));
        Assert.Empty(_visual.GetAffectedCombo(999));
        // Records 131 and 132 are joined in that order with the duplicate `Flush` kept; `OnePair`
        // is missing because it was stored under `ComboBan`.
        Assert.Equal([Combination.Flush, Combination.TwoPair, Combination.Flush, Combination.Straight], _visual.GetChainedCombo());
    }

    /// <summary>
    /// Both conditions are needed: "c9" fails because it was never recorded, and "c1" fails in the
    /// last case because the attack is not applied.
    /// </summary>
    [Theory]
    [InlineData(true, "c1", true)]
    [InlineData(true, "c9", false)]
    [InlineData(false, "c1", false)]
    public void A_card_is_flipped_only_while_the_flipping_attack_is_applied_and_recorded_it(bool applied, string id, bool flipped)
    {
        _context.CurrentGameData!.attackMessage = Message(applied, ZibbetIds.FlippedCards);
        _visual.SetAffectedData([new Card { uniqueId = "c1" }, new Card { uniqueId = "c2" }], ZibbetIds.FlippedCards);

        Assert.Equal(flipped, _visual.CheckCardFlipped(id));
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 2)]
    public void Block_start_clears_the_card_records_and_empties_the_row_unless_an_attack_or_defence_is_pending(bool attack, bool defence, int left)
    {
        _visual.AddZibbet(new Zibbet { uniqueId = "a" });
        _visual.AddZibbet(new Zibbet { uniqueId = "b" });
        _visual.SetAffectedData([new Card { uniqueId = "c1" }], 130);
        _visual.SetAffectedCombo([Combination.Flush], 131);
        // The affected zibbets outlive the block start, unlike the card and combination records
        // set just above.
        _visual.SetAffectedZibbets([5u], 142);
        var data = new GameData
        {
            attackMessage = attack ? Message(false, 126) : null,
            attackDefence = defence ? new DefenceLog() : null,
        };

        // The row is judged by the data passed with the event: a pending attack or a defence log
        // is enough on its own to keep both cards.
        _context.LocalGameEvents.RaiseBlockStarted(data, false);

        Assert.Equal(left, _visual.ZibbetCards.Count);
        Assert.Equal(left > 0, _visual.Initialized);
        Assert.Empty(_visual.GetAffectedData(130));
        Assert.Empty(_visual.GetAffectedCombo(131));
        Assert.Equal([5u], _visual.GetAffectedZibbets(142));
    }

    [Fact]
    public void The_last_card_leaving_the_row_fades_the_combat_background_out_and_default_with_cards_fades_it_in()
    {
        var first = _visual.AddZibbet(new Zibbet { uniqueId = "a" });
        _visual.AddZibbet(new Zibbet { uniqueId = "b" });

        // One card remains, so this causes no fade. The following default state fades in (true),
        // emptying the row fades out (false), and the final default with an empty row adds
        // nothing.
        _visual.RemoveZibbet(first, true);
        _visual.ChangeStateToDefault();
        _visual.RemoveAllZibbets();
        _visual.ChangeStateToDefault();

        Assert.Equal([true, false], _background.Calls);
        Assert.False(_visual.Initialized);
    }

    [Fact]
    public void A_sale_lifts_the_buying_lock_each_time_it_applies_and_never_otherwise()
    {
        var locks = new List<bool>();
        _visual._shopButtonUI = new BuyLock(locks);
        // Attack 126 does not lock buying, so this sale must leave the list empty. The two sales
        // under `HandLock` each add a true, with no memory of the first one.
        _context.CurrentGameData!.attackMessage = Message(true, 126);
        _visual.ZibbetSold();
        _context.CurrentGameData!.attackMessage = Message(true, ZibbetIds.HandLock);
        _visual.ZibbetSold();
        _visual.ZibbetSold();

        Assert.Equal([true, true], locks);
    }

    /// <summary>
    /// Writes into the list owned by the test, so the calls can be read without keeping a reference
    /// to this object.
    /// </summary>
    private sealed class BuyLock(List<bool> calls) : IShopBuyLock
    {
        public void ChangeBuyButtonState(bool canBuy) => calls.Add(canBuy);
    }
}
