using Client.Backend.Records;
using Client.BlockStack;
using Client.CardTable.Cards;
using Client.CardTable.Scoring;
using Client.CardTable.Slots;
using Client.GamePanels.Multiplayer;
using Runtime.Core;
using Client.Tests.CardTable.Hand;
using Client.Tests.TableView;

namespace Client.Tests.CardTable.Scoring;

public sealed class LayoutAnimationControllerTests : IDisposable
{
    private readonly HandWorld _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Gives h0, h1 and h2 with values 2, 3 and 4. The records are the instances the cards were
    /// spawned from, so a log can refer to them directly.
    /// </summary>
    private (PlayingCard[] Layout, List<Card> Records) Layout()
    {
        var records = HandWorld.Cards(3);
        var cards = records.Select(r => CardsSpawner.Instance!.SpawnPlayingCard(r, _h.World.Context)).ToArray();
        foreach (var card in cards) _h.LayoutRow.AddCard(card, false, true);
        return (cards, records);
    }

    /// <summary>
    /// Passes no cards in hand and an empty combination dictionary, so the result depends on the
    /// layout and the log.
    /// </summary>
    private Task Play(PlayingCard[] layout, params CalculatedBlockLogItem[] log) =>
        _h.Scoring.PlayScoringAnimation(layout, [], log, new Dictionary<Combination, float>());

    [Fact]
    public void Steps_that_cannot_be_shown_are_skipped_with_a_warning_and_the_animation_goes_on_to_the_engine_score()
    {
        var (layout, records) = Layout();
        // Neither this card nor the zibbet below is placed on the table, so steps naming them find
        // nothing to animate.
        var stranger = new Card { uniqueId = "gone", value = 4 };
        var offRow = new Zibbet { uniqueId = "not-on-row", value = 2 };
        var pushed = new List<ulong>();
        _h.Scoring.OnShownScore += pushed.Add;

        // The score starts at 0 and becomes 5. Create has no cards and AddReward has no value, so
        // it stays 5. The fourth step adds 4 for the missing card and 2 for h0, making 11.
        // Division by zero is skipped, and the last step doubles 11 to 22.
        var run = Play(layout,
            new CalculatedBlockLogItem { action = AnimationActionType.AddScore, value = 5, zibbets = [offRow] },
            new CalculatedBlockLogItem { action = AnimationActionType.Create, zibbets = [offRow] },
            new CalculatedBlockLogItem { action = AnimationActionType.AddReward, zibbets = [offRow] },
            new CalculatedBlockLogItem { action = AnimationActionType.AddScore, cards = [stranger, records[0]], zibbets = [new Zibbet { uniqueId = "z", value = 1 }] },
            new CalculatedBlockLogItem { action = AnimationActionType.DivScore, value = 0, zibbets = [offRow] },
            new CalculatedBlockLogItem { action = AnimationActionType.MultTempMult, value = 2, zibbets = [offRow] });
        _h.World.Run(run, 6000);

        // The missing card's 4 is part of the sum: a card that cannot be shown still counts, so
        // the display stays in line with the engine's score.
        Assert.Equal(2UL * (5 + 4 + 2), pushed[^1]);
        // There is one entry per log step, skipped ones included, so an index in this list matches
        // the step index in the log.
        Assert.Equal([5, 5, 5, 11, 11, 22], _h.Scoring.IntermediateScores);
        Assert.Equal(1, _h.World.LinesContaining("Step 1 (Create) skipped: no cards"));
        Assert.Equal(1, _h.World.LinesContaining("Step 2 (AddReward) skipped: no value"));
        Assert.Equal(1, _h.World.LinesContaining("Card 'gone' of a step is not on the table"));
        // Several steps name this zibbet, so the number of warnings is left open.
        Assert.True(_h.World.LinesContaining("Zibbet 'not-on-row'") >= 1);
        Assert.Equal(1, _h.World.LinesContaining("DivScore with a zero divisor skipped"));
        Assert.False(_h.Scoring.IsAnimating);
        // The player receives the very list held by the controller, not an equal copy.
        Assert.Same(_h.Scoring.IntermediateScores, _h.World.Player.LastIntermediateScores);
    }

    [Fact]
    public void An_empty_layout_pushes_zero_and_hands_nothing_over()
    {
        var before = _h.World.Player.LastIntermediateScores;
        var pushed = new List<ulong>();
        _h.Scoring.OnShownScore += pushed.Add;

        _h.World.Run(Play([]));

        // Zero is pushed twice even without a layout, so listeners are reset rather than left on
        // an earlier score.
        Assert.Equal([0UL, 0UL], pushed);
        // The player keeps the list from before, because an empty run has no scores to hand over.
        Assert.Same(before, _h.World.Player.LastIntermediateScores);
        Assert.False(_h.Scoring.IsAnimating);
    }

    [Fact]
    public void The_own_block_takes_every_pushed_score_and_ends_on_the_shown_one()
    {
        var (layout, _) = Layout();
        var block = new PlayingBlock(new GameData());
        _h.World.Context.View().PlayerBlock = block;
        var pushes = new List<(ulong Shown, ulong OnBlock)>();
        // The block's score is read at the moment of the push, so the block must be updated before
        // the event reaches its listeners.
        _h.Scoring.OnShownScore += shown => pushes.Add((shown, block.currentScore));

        // The steps give 6 and then 6 × 3 = 18. Their zibbets are on no row, yet their values
        // still count.
        _h.World.Run(Play(layout,
            new CalculatedBlockLogItem { action = AnimationActionType.AddScore, value = 6, zibbets = [new Zibbet { uniqueId = "off", value = 6 }] },
            new CalculatedBlockLogItem { action = AnimationActionType.MultTempMult, value = 3, zibbets = [new Zibbet { uniqueId = "off", value = 3 }] }),
            6000);

        Assert.All(pushes, p => Assert.Equal(p.Shown, p.OnBlock));
        Assert.Equal(18UL, block.currentScore);
    }

    /// <summary>Records the own attacks it is asked for; each lasts a few frames.</summary>
    private sealed class RecordingAttacks(List<string> events) : IAttackPresentations
    {
        public System.Collections.IEnumerator OwnAttack(MultiplayerEventsVisual owner, ZibbetCard zibbetCard)
        {
            events.Add("attack by " + zibbetCard.ID);
            // Lasting ten yields lets the test notice a scoring that does not wait, as step 1
            // would then be recorded before the attack is over.
            for (var i = 0; i < 10; i++) yield return null;
            events.Add("attack over");
        }

        /// <summary>
        /// An empty enumerator finishes at its first MoveNext, so this presentation and the two
        /// below take no time.
        /// </summary>
        public System.Collections.IEnumerator ReceivedAttack(MultiplayerEventsVisual owner, AttackMessage attackMessage, bool skip) => Enumerable.Empty<object>().GetEnumerator();
        public System.Collections.IEnumerator ZibbetEffect(MultiplayerEventsVisual owner, ZibbetCard zibbetCard) => Enumerable.Empty<object>().GetEnumerator();
        public System.Collections.IEnumerator Defence(MultiplayerEventsVisual owner, IReadOnlyList<DefenceLogItem> items) => Enumerable.Empty<object>().GetEnumerator();
    }

    [Fact]
    public void An_attack_step_runs_the_own_attack_with_the_own_zibbet_card_and_the_scoring_waits_for_it()
    {
        var (layout, _) = Layout();
        var attacker = new Zibbet { uniqueId = "attacker", protoId = 125, value = 1 };
        var row = new SceneObject("own zibbets").AddComponent<CardsSlotsController>();
        row.AddCard(CardsSpawner.Instance!.SpawnZibbet(attacker, _h.World.Context), raiseEvents: false);
        // The block is given the row that holds the attacker's card, which is how the scoring can
        // get from the zibbet record in the log to a card.
        _h.World.Context.View().PlayerBlock = new PlayingBlock(new GameData(), row);
        var events = new List<string>();
        _h.World.Context.CurrentGameData ??= new GameData();
        _h.World.Context.View().MultiplayerEventsVisual = new SceneObject("attacks").AddComponent<MultiplayerEventsVisual>(v =>
        {
            v._blockSessionContext = _h.World.Context;
            v.Presentations = new RecordingAttacks(events);
        });
        _h.Scoring.OnStepStarted += (i, type) => events.Add($"step {i} {type}");

        _h.World.Run(Play(layout,
            new CalculatedBlockLogItem { action = AnimationActionType.Attack, value = 1, zibbets = [attacker] },
            new CalculatedBlockLogItem { action = AnimationActionType.AddScore, value = 4, zibbets = [attacker] }), 6000);

        // A single list collects both step starts and attack events, so their relative order is
        // what is checked.
        Assert.Equal(["step 0 Attack", "attack by attacker", "attack over", "step 1 AddScore"], events);
        // The attack's value of 1 is not added to the score, but its step still gets an entry, 0,
        // ahead of the 4.
        Assert.Equal([0, 4], _h.Scoring.IntermediateScores);
    }

    /// <summary>Counts the scoring cues it is asked for.</summary>
    private sealed class CountingSounds : IScoringSounds
    {
        public int ZibbetCounts, CardCounts;
        public void ResetZibbetCounter() { }
        public void PlayZibbetShakeSound() { }
        public void PlayZibbetCountSound() => ZibbetCounts++;
        public void PlayCardCountSound() => CardCounts++;
        public void PlayZibbetDisappearSound() { }
    }

    [Theory]
    [InlineData(AnimationActionType.ChangeSuit)]
    [InlineData(AnimationActionType.ChangeRank)]
    public void A_suit_or_rank_change_rebinds_the_layout_cards_and_tells_of_a_record_the_layout_lacks(AnimationActionType type)
    {
        var (layout, records) = Layout();
        // This card is passed as a hand card and not put in the layout, so it takes the path that
        // warns.
        var inHand = CardsSpawner.Instance!.SpawnPlayingCard(new Card { uniqueId = "hand", rank = 4, suit = CardSuit.Clubs }, _h.World.Context);
        var sounds = new CountingSounds();
        _h.Scoring.Sounds = sounds;
        // A new record with the id of h1: the card has to be matched by id, since the instance
        // differs from the one it was spawned with.
        var changed = new Card { uniqueId = records[1].uniqueId, rank = 14, suit = CardSuit.Diamonds, value = 11 };
        var changedInHand = new Card { uniqueId = "hand", rank = 13, suit = CardSuit.Hearts };

        _h.World.Run(_h.Scoring.PlayScoringAnimation(layout, [inHand], [new CalculatedBlockLogItem { action = type, cards = [changed, changedInHand] }],
            new Dictionary<Combination, float>()), 6000);

        // Same shows that the card now holds the log's record itself instead of having its old
        // record edited.
        Assert.Same(changed, layout[1].Card);
        // The warning does not stop the change: the card in hand is rebound as well.
        Assert.Same(changedInHand, inHand.Card);
        // Two changed records give two cues, so the card outside the layout is counted too.
        Assert.Equal(2, sounds.ZibbetCounts);
        Assert.Equal(1, _h.World.LinesContaining($"Card 'hand' of a {type} step is not in the layout"));
    }
}
