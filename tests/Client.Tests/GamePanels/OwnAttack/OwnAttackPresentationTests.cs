using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.GamePanels.Multiplayer;
using Client.GamePanels.OwnAttack;
using Client.Presentation.Text;
using Client.Presentation.Tooltips;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Tests.CardTable;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;

namespace Client.Tests.GamePanels.OwnAttack;

/// <summary>
/// The own attack on the block above: which block it flies to, what it marks there, when it is not shown at all, and
/// the pick of the picking attack, over a stack of three blocks around the own one (below, own, above, two above).
/// </summary>
public sealed class OwnAttackPresentationTests : CardTableLoopTest
{
    /// <summary>
    /// Keyword that IsChained looks up on a card's material, so the mark is checked on what the
    /// card is drawn with.
    /// </summary>
    private const string Chained = "_CARDSTATE_CHAINED";
    /// <summary>
    /// With 4 as the own position, index 3 is the block below, 5 the one above and 6 the one two
    /// above.
    /// </summary>
    private const int OwnPosition = 4;

    private readonly FakeStack _stack = new() { PlayerPosition = OwnPosition };
    private readonly BlockSessionContext _context;
    private readonly MultiplayerEventsVisual _visual;
    private readonly OwnAttackPresentation _own;
    private readonly RichTextLabel _prompt;
    private readonly RecordingFigures _figures = new();
    /// <summary>
    /// States in the order the visual raised them; an attack that is not shown must leave this list
    /// empty.
    /// </summary>
    private readonly List<MultiplayerEventState> _states = new();
    private readonly List<string> _shakes = new();

    public OwnAttackPresentationTests()
    {
        var view = new SceneObject("view");
        _context = view.AddComponent<BlockSessionContext>(c => c.CurrentGameData = new GameData());
        _context.CameraShake = new RecordingShake(_shakes);
        _prompt = new SceneObject("prompt", view).AddComponent<RichTextLabel>();
        var typer = view.AddComponent<TextTyper>();
        _visual = view.AddComponent<MultiplayerEventsVisual>(v =>
        {
            v._blockSessionContext = _context;
            v._zibbetsSlotsController = Row();
            v._zibbetsAnimatedSlotsController = Row();
            v._textTyper = typer;
            v._descriptionText = _prompt;
        });
        _own = WithOwnAttack.Install(_visual);
        // The presentation gets its stack through this function, so its block lookups, spins and
        // input changes reach the fake.
        _own.Stack = _ => _stack;
        _visual.OnCurrentStateChanged += _states.Add;
        // Both neighbours hold an enabled 7, the same id the targets use, so an attack that
        // strayed to the wrong block has something to hit there. Positions 4 and 5 stay empty
        // until Stack fills them.
        _stack.Blocks[OwnPosition - 1] = Block("below", (7, false));
        _stack.Blocks[OwnPosition + 2] = Block("two above", (7, false));
    }

    private sealed class FakeStack : IOwnAttackStack
    {
        public Dictionary<int, PlayingBlock> Blocks { get; } = new();
        public List<bool> InputChanges { get; } = new();
        public int Spins { get; private set; }
        public int PlayerPosition { get; set; }

        /// <summary>
        /// An index without an entry gives null, which is how a missing block above is expressed.
        /// </summary>
        public PlayingBlock? GetBlockByIndex(int playerIndex) => Blocks.GetValueOrDefault(playerIndex);

        /// <summary>
        /// The spin is counted and null is returned, so the test has no spin to run.
        /// </summary>
        public object? SpinToOwnBlock()
        {
            Spins++;
            return null;
        }

        public void ChangeInteractableStatus(bool active) => InputChanges.Add(active);
    }

    private sealed class RecordingFigures : ICombatFigures
    {
        public List<string> Moves { get; } = new();
        public float EndDelay => 0.5f;
        /// <summary>
        /// A call with an unexpected flag is recorded under another name, so comparing one list
        /// checks both the order of the moves and their arguments.
        /// </summary>
        public void StartAnimation(bool redMBP) => Moves.Add(redMBP ? "Start" : "green Start");
        public void Telepat(bool redMBP) => Moves.Add(redMBP ? "Telepat" : "green Telepat");
        public void Throw(bool redMBP) => Moves.Add(redMBP ? "Throw" : "green Throw");
        public void EndAnimation(bool redMBP, bool withTaunt) => Moves.Add(redMBP && !withTaunt ? "End" : "other End");
    }

    private sealed class RecordingShake(List<string> shakes) : Client.Session.Contracts.ICameraShake
    {
        public void Shake(string shakeProfileName) => shakes.Add(shakeProfileName);
    }

    private ZibbetCard Spawn(string id, uint protoId, bool disabled = false) =>
        Spawner.SpawnZibbet(new Zibbet { uniqueId = id, protoId = protoId, disabled = disabled, typ = ZibbetVariant.Tesmora }, _context);

    private PlayingBlock Block(string name, params (uint ProtoId, bool Disabled)[] zibbets)
    {
        // Unique ids come from the block's name and the index, such as "above 0" and "above 1", so
        // two zibbets with the same proto id remain distinct cards. Two blocks of one name would
        // break that.
        var cards = zibbets.Select((z, i) => (CardBase)Spawn($"{name} {i}", z.ProtoId, z.Disabled)).ToArray();
        var zibbetRow = Row(cards);
        var attacked = Row();
        return new SceneObject(name).AddComponent<PlayingBlock>(b =>
        {
            b._cardsSlotsController = zibbetRow;
            b._attackedCardsHolder = attacked;
        });
    }

    /// <summary>The own block holding the attack card and the block above holding the enemy zibbets.</summary>
    private (ZibbetCard Attack, PlayingBlock Target) Stack(uint attackId, params (uint ProtoId, bool Disabled)[] enemies)
    {
        // The unique id "attack" is the one SendInstantAttack names in its calculation log; the
        // two must stay equal.
        var attack = Spawn("attack", attackId);
        var own = new SceneObject("own").AddComponent<PlayingBlock>(b =>
        {
            b._cardsSlotsController = Row(attack);
            b._attackedCardsHolder = Row();
        });
        _stack.Blocks[OwnPosition] = own;
        // With no enemies passed, the block above still exists but its row is empty, which is a
        // different case from having no block at all.
        var target = Block("above", enemies);
        _stack.Blocks[OwnPosition + 1] = target;
        return (attack, target);
    }

    /// <summary>
    /// The result is a separate list, so adding a card to the row later does not change one already
    /// taken.
    /// </summary>
    private static List<ZibbetCard> Zibbets(CardsSlotsController row) => row.GetCards().OfType<ZibbetCard>().ToList();

    private static bool IsChained(ZibbetCard card) => card.Visuals!.Material!.IsKeywordEnabled(Chained);

    /// <summary>
    /// This starts the routine and returns its handle; the caller has to run frames on Loop to
    /// carry it to its end.
    /// </summary>
    private Runtime.Routines.Routine Attack(ZibbetCard card) => _visual.StartRoutine(_visual.AttackPlayer(card));

    /// <summary>Sends a layout attacking <paramref name="target"/> with one instant attack of the given value, as the game message does.</summary>
    private static void SendInstantAttack(PlayingBlock target, float value) =>
        ZibbetGame.BuildGameMessage(new GameData { address = "0:own" }, ["c1"], new CalculatedBlock
        {
            calculationLog = [new CalculatedBlockLogItem { action = AnimationActionType.Attack, zibbets = [new Zibbet { uniqueId = "attack", protoId = 142, value = value }] }],
        }, target.ToAttackRecipient());

    /// <summary>Starts the picking attack and runs until its prompt is up and the pick awaited.</summary>
    private Runtime.Routines.Routine AttackUntilPrompted(ZibbetCard card)
    {
        var run = Attack(card);
        // The text equals the prompt once it is typed in full; the further 40 frames take the
        // attack on to its wait for the pick. If 600 frames pass first, the assertion names the
        // cause.
        Assert.True(Loop.RunUntil(() => _prompt.Text == OwnAttackPresentation.PickPrompt, 600), "the prompt was never typed");
        Loop.RunFrames(40);
        return run;
    }

    /// <summary>
    /// Only the press is sent. A pick needs no more than this, while a tooltip also needs Release,
    /// so the tests can place the two at different frames.
    /// </summary>
    private static void Click(CardBase card) => card.Interactable!.OnPointerDown(new PointerEventData(null));

    private static void Release(CardBase card) => card.Interactable!.OnPointerUp(new PointerEventData(null));

    [Fact]
    public void A_plain_attack_zibbet_flies_from_the_own_row_to_the_attacked_row_of_the_block_above_and_marks_nothing()
    {
        var (attack, target) = Stack(125, (7, false), (9, false));
        _own.Figures = () => _figures;
        var ownRow = _stack.Blocks[OwnPosition].SlotsController;

        var run = Attack(attack);
        Assert.True(Loop.RunUntil(() => !run.IsRunning, 600), "the attack never ended");

        Assert.Empty(Zibbets(ownRow));
        Assert.Equal([attack], Zibbets(target.AttackedCardsHolder!));
        Assert.Empty(Zibbets(_stack.Blocks[OwnPosition + 2].AttackedCardsHolder!));
        // The card has to move in the scene hierarchy as well as in the slot lists: it ends under
        // the same parent as the attacked row.
        Assert.Same(target.AttackedCardsHolder!.Transform.Parent, attack.Transform.Parent);
        Assert.DoesNotContain(Zibbets(target.SlotsController), IsChained);
        Assert.False(attack.CanBeSelected);
        Assert.Equal([MultiplayerEventState.Attack, MultiplayerEventState.Default], _states);
        Assert.Equal(1, _stack.Spins);
        // One entry of false means the attack switched the stack's input off once and made no
        // other input call.
        Assert.Equal([false], _stack.InputChanges);
        Assert.Equal(["Start", "Telepat", "Telepat", "End"], _figures.Moves);
    }

    /// <summary>
    /// In the first row enemies is true although no block is shown, so the missing block alone is
    /// the cause. The 142 row has an enemy too, but no layout is sent, so no targets were chosen.
    /// </summary>
    public static TheoryData<string, uint, bool, bool> NotShownCases => new()
    {
        // case, attack zibbet, a block above is shown, the block above has zibbets
        { "no block above", 125, false, true },
        { "no enemy zibbets", 125, true, false },
        { "instant attack without targets", 142, true, true },
    };

    [Theory]
    [MemberData(nameof(NotShownCases))]
    public void An_attack_without_a_block_above_enemy_zibbets_or_instant_targets_is_not_shown(string _, uint attackId, bool blockAbove, bool enemies)
    {
        var (attack, _) = enemies ? Stack(attackId, (7, false)) : Stack(attackId);
        // Stack places a block above in each case, so it is taken away again here.
        if (!blockAbove) _stack.Blocks.Remove(OwnPosition + 1);
        var ownRow = _stack.Blocks[OwnPosition].SlotsController;

        var run = Attack(attack);
        // Two frames are enough because an attack that is not shown ends without waiting for any
        // animation.
        Loop.RunFrames(2);

        Assert.False(run.IsRunning);
        Assert.Empty(_states);
        Assert.Equal(0, _stack.Spins);
        Assert.Empty(_stack.InputChanges);
        Assert.Equal([attack], Zibbets(ownRow));
    }

    [Fact]
    public void The_instant_attack_chains_every_enemy_zibbet_of_a_targeted_id_and_no_other()
    {
        // Ids 7 twice and 9 disabled (never a target, and shown chained anyway): a value of 10 takes every enabled
        // candidate, so both 7s. A 12 joining the row later is no target.
        var (attack, target) = Stack(142, (7, false), (9, true), (7, false));
        _own.Figures = () => _figures;
        // Targets are chosen when the layout is sent, so this has to come after the enemies are in
        // place and before the attack starts.
        SendInstantAttack(target, 10f);
        Assert.Equal([7u, 7u], _visual.InstantAttackTargets);
        // Joins after the targets were chosen, so it shows that the attack uses the stored choice
        // and does not read the row afresh.
        var late = Spawn("late", 12);
        target.SlotsController.AddCard(late, raiseEvents: false);
        var enemies = Zibbets(target.SlotsController);
        Assert.DoesNotContain(enemies.Where(c => !c.Zibbet.disabled), IsChained);

        var run = Attack(attack);
        Assert.True(Loop.RunUntil(() => !run.IsRunning, 600), "the attack never ended");

        // The row now reads 7, disabled 9, 7, 12, so indexes 0 and 2 are the two targets. Index 1
        // is left out of the checks.
        Assert.True(IsChained(enemies[0]));
        Assert.True(IsChained(enemies[2]));
        Assert.False(IsChained(late));
        // One shake is recorded for each chained zibbet, hence two entries.
        Assert.Equal(["Chained", "Chained"], _shakes);
        // Compared with the plain attack, a Throw comes between the second Telepat and the End.
        Assert.Equal(["Start", "Telepat", "Telepat", "Throw", "End"], _figures.Moves);
        Assert.Equal([attack], Zibbets(target.AttackedCardsHolder!));
        Assert.Equal([MultiplayerEventState.Attack, MultiplayerEventState.Default], _states);
    }

    [Fact]
    public void The_picking_attack_prompts_and_waits_until_an_enemy_zibbet_of_the_block_above_is_clicked()
    {
        var (attack, target) = Stack(203, (7, false), (9, false));
        var ownZibbet = Spawn("own extra", 11);
        _stack.Blocks[OwnPosition].SlotsController.AddCard(ownZibbet, raiseEvents: false);
        var elsewhere = Zibbets(_stack.Blocks[OwnPosition + 2].SlotsController)[0];
        var chainedCues = 0;
        void Heard() => chainedCues++;
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails.
        SoundsEvents.OnCombatAnimChainedOpponent += Heard;
        try
        {
            var run = AttackUntilPrompted(attack);
            // Clicks on the own zibbets and on another block's zibbet are no pick: the attack keeps waiting.
            Click(ownZibbet);
            Click(attack);
            Click(elsewhere);
            Loop.RunFrames(40);
            Assert.True(run.IsRunning);
            Assert.Null(_visual.selectedZibbet);
            Assert.Empty(target.AttackedCardsHolder!.GetCards());
            Assert.Equal([MultiplayerEventState.Attack], _states);

            // The second enemy is picked, so an attack that simply took the first one would fail
            // the chained check of false, true.
            var picked = Zibbets(target.SlotsController)[1];
            Click(picked);
            Assert.True(Loop.RunUntil(() => !run.IsRunning, 600), "the attack never ended after the pick");

            Assert.Same(picked, _visual.selectedZibbet);
            Assert.Equal([false, true], Zibbets(target.SlotsController).Select(IsChained));
            Assert.False(IsChained(elsewhere));
            Assert.Equal([attack], Zibbets(target.AttackedCardsHolder!));
            Assert.Equal(1, chainedCues);
            Assert.Equal("", _prompt.Text);
            Assert.Equal([MultiplayerEventState.Attack, MultiplayerEventState.Default], _states);

            // The pick's handlers are gone with the attack.
            _visual.selectedZibbet = null;
            // The field was cleared just before, so a handler still attached would fill it again
            // and fail the next line.
            Click(picked);
            Assert.Null(_visual.selectedZibbet);
        }
        finally
        {
            SoundsEvents.OnCombatAnimChainedOpponent -= Heard;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(20)]
    public void The_tap_that_picks_opens_no_tooltip_during_the_hit_and_a_later_tap_opens_it(int releaseAfterFrames)
    {
        // The release selects the tapped card for the interface, which opens a card's tooltip; a finger lifts at once,
        // while the prompt is erased, or only during the hit.
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        Presentation.Tooltips.TooltipFixtures.Pool();
        var (attack, target) = Stack(203, (7, false), (9, false));
        var picked = Zibbets(target.SlotsController)[0];
        var shown = new List<TooltipCategory>();
        void Shown(TooltipCategory category) => shown.Add(category);
        TooltipPool.OnTooltipShown += Shown;
        try
        {
            var run = AttackUntilPrompted(attack);

            Click(picked);
            // With 0 the press and the release fall in the same frame; with 3 or 20 the attack
            // runs on for that many frames while the finger is down.
            Loop.RunFrames(releaseAfterFrames);
            Release(picked);
            Assert.True(Loop.RunUntil(() => !run.IsRunning, 600), "the attack never ended after the pick");

            Assert.Same(picked, _visual.selectedZibbet);
            Assert.Empty(shown);
            Assert.Null(picked.PoolInfoStorage!.currentTooltip);

            Loop.RunFrames(10);
            Click(picked);
            Release(picked);
            // The same card opens its tooltip on a tap after the attack, which proves that the
            // pool and event system work and that the empty list above was not due to a missing
            // setup. The list holds one entry, so the earlier tap did not open a late one either.
            Assert.Equal([TooltipCategory.Zibbet], shown);
            Assert.True(picked.PoolInfoStorage.currentTooltip!.IsCurrent);
        }
        finally
        {
            TooltipPool.OnTooltipShown -= Shown;
        }
    }
}
