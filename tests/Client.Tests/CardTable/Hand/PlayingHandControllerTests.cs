/*
 * Tests the hand controller from card selection to the end of a played or discarded hand. Each
 * test deals cards into a HandWorld, selects some, and calls a hand move, whose immediate answer
 * is separate from the later backend reply. The rest is observed by stepping frames and watching
 * the session's local events, the recorded backend calls and the card rows. Backend replies are
 * set per test, or held to keep a move in flight. Settings on the static fakes and on ZibbetGame
 * are shared across tests, so they must be put back.
 */
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack.Blocks;
using Client.BlockStack.FadePlanes;
using Client.CardTable.Cards;
using Client.Session.Game;
using Client.Tests.Backend;
using Client.Tests.Session;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Tests.CardTable.Hand;

public sealed class PlayingHandControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no hand or selection
    /// carries over.
    /// </summary>
    private readonly HandWorld _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Selects the card directly, without pointer input.
    /// </summary>
    private static void Click(PlayingCard card) => card.Select();

    [Fact]
    public void The_fifth_selected_card_locks_the_rest_and_a_deselection_unlocks_them_except_disabled_cards()
    {
        _h.Deal(HandWorld.Cards(8, disabled: 7));
        var previews = new List<int>();
        _h.Hand.OnCombinationPreview += c => previews.Add((int)c);
        var picked = new[] { "h0", "h1", "h2", "h3", "h4" }.Select(_h.Card).ToList();
        foreach (var card in picked) Click(card);

        Assert.Equal(5, _h.Hand.SelectedCards.Count);
        // h5 and h6 are locked by the full selection of five; h7 was dealt disabled and would be
        // locked anyway.
        Assert.All(new[] { "h5", "h6", "h7" }.Select(_h.Card), c => Assert.False(c.CanBeSelected));

        picked[0].Deselect();
        Assert.True(_h.Card("h5").CanBeSelected);
        Assert.True(_h.Card("h6").CanBeSelected);
        Assert.False(_h.Card("h7").CanBeSelected);

        // Locks h5 by hand while four cards are selected. The next deselection goes from four to
        // three and must leave it locked, because unlocking belongs only to the step down from
        // five.
        _h.Card("h5").CanBeSelected = false;
        picked[1].Deselect();
        Assert.False(_h.Card("h5").CanBeSelected);

        foreach (var card in picked.Skip(2)) card.Deselect();
        // Five selections and the four deselections that leave cards selected give nine previews
        // of 1, the combination HandWorld answers with. The last deselection empties the selection
        // and gives -1.
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 1, -1], previews);
    }

    [Fact]
    public void A_failing_best_combination_request_clears_the_preview_and_keeps_the_selection()
    {
        _h.Deal(HandWorld.Cards(6));
        var previews = new List<int>();
        _h.Hand.OnCombinationPreview += c => previews.Add((int)c);
        Click(_h.Card("h0"));
        // Replaced after the first click, so h0 gets a normal preview and the failure starts with
        // h1.
        FakeEngine.SyncHandler = (method, _) => FakeEngine.Error(null, "zibbetgame.get_best_combo: the backend is restarting");
        using var logs = Runtime.Logging.LogCapture.Start();

        Click(_h.Card("h1"));

        // The failed request must actively push -1; otherwise the preview of h0 alone would remain
        // on show for two cards.
        Assert.Equal([1, -1], previews);
        Assert.Equal(["h0", "h1"], _h.Hand.SelectedCards.Select(c => c.ID));
        Assert.True(logs.Contains(Runtime.Logging.LogLevel.Error, "[PlayingHandController] The best-combination preview failed: "));
        // Requests still fail here, which shows that an error does not block further selection.
        Click(_h.Card("h2"));
        Assert.Equal(3, _h.Hand.SelectedCards.Count);
    }

    /// <summary>
    /// The situations a move can start from. ForcedEmpty selects nothing but passes true as the
    /// last argument of PlayHand, and PlayAwaitingBackend has an earlier play whose request is
    /// unanswered.
    /// </summary>
    public enum Setup { NothingSelected, ForcedEmpty, InPlayingHand, PlayAwaitingBackend, Selected }

    /// <summary>
    /// The two moves differ in the PlayingHand state: a play is refused with 401, while a discard
    /// is accepted. An unanswered play refuses both. An empty selection gives 402 unless the play
    /// is forced.
    /// </summary>
    [Theory]
    [InlineData("play", Setup.NothingSelected, false, "No cards selected", 402)]
    [InlineData("play", Setup.InPlayingHand, false, "Playing scoring animation", 401)]
    [InlineData("play", Setup.PlayAwaitingBackend, false, "Playing scoring animation", 401)]
    [InlineData("play", Setup.Selected, true, "Hand played", 200)]
    [InlineData("play", Setup.ForcedEmpty, true, "Hand played", 200)]
    [InlineData("discard", Setup.NothingSelected, false, "No cards selected", 402)]
    [InlineData("discard", Setup.PlayAwaitingBackend, false, "Playing scoring animation", 401)]
    [InlineData("discard", Setup.InPlayingHand, true, "Discarded cards", 200)]
    [InlineData("discard", Setup.Selected, true, "Discarded cards", 200)]
    public void Hand_moves_answer_with_their_result_codes(string move, Setup setup, bool success, string message, int code)
    {
        // With both requests held, the result under test cannot come from a backend reply.
        _h.HeldMethods.Add("zibbetgame.play_layout");
        _h.HeldMethods.Add("zibbetgame.discard_hand");
        _h.Deal(HandWorld.Cards(8));
        if (setup != Setup.NothingSelected && setup != Setup.ForcedEmpty) Click(_h.Card("h0"));
        if (setup == Setup.InPlayingHand) _h.World.States.TransitionTo(GameState.PlayingHand, _h.World.Context);
        if (setup == Setup.PlayAwaitingBackend)
        {
            // This first play is accepted and then stays in flight, so the move under test meets
            // it unfinished.
            Assert.Equal(200, (int)HandWorld.Now(_h.Hand.PlayHand(null, null, false)).Result);
            _h.World.Frames(2);
        }

        var result = move == "play"
            ? HandWorld.Now(_h.Hand.PlayHand(null, null, setup == Setup.ForcedEmpty))
            : HandWorld.Now(_h.Hand.DiscardHand(null, CancellationToken.None));

        Assert.Equal((success, message, code), (result.Success, result.Message, (int)result.Result));
    }

    [Fact]
    public void A_selection_made_right_to_left_is_sent_left_to_right()
    {
        _h.HeldMethods.Add("zibbetgame.play_layout");
        _h.Deal(HandWorld.Cards(6));
        _h.World.Frames(120);
        // The expected order is read from the hand itself rather than assumed from the order of
        // dealing.
        var row = _h.Hand.HandCards.Select(c => c.ID).ToList();
        // Clicking positions 4, 1, 3 makes the check strict: neither the click order nor its
        // reverse equals the expected 1, 3, 4.
        foreach (var id in new[] { row[4], row[1], row[3] }) Click(_h.Card(id));

        _h.Hand.PlayHand(null, null, false);
        _h.World.Frames(2);

        var sent = _h.World.Calls.Last(c => c.Method == "zibbetgame.play_layout").Data;
        Assert.Equal($$"""{"cards":["{{row[1]}}","{{row[3]}}","{{row[4]}}"]}""", sent);
    }

    [Fact]
    public void A_failed_backend_play_tells_the_view_restores_the_table_and_does_not_finish_the_hand_animation()
    {
        // The second element of the answer is the error text, which must reach the failure event.
        _h.World.Backend["zibbetgame.play_layout"] = _ => (null, "layout refused");
        _h.Deal(HandWorld.Cards(6, disabled: 5));
        var failures = new List<(string, string)>();
        var finished = 0;
        _h.World.Context.LocalGameEvents.OnHandActionFailed += (op, text) => failures.Add((op, text));
        _h.World.Context.LocalGameEvents.OnHandAnimationFinished += () => finished++;
        Click(_h.Card("h0"));

        // The move reports success before the backend has refused it, so the failure can be seen
        // only later, through OnHandActionFailed.
        Assert.True(HandWorld.Now(_h.Hand.PlayHand(null, null, false)).Success);
        _h.World.RunUntil(() => failures.Count > 0, 3000);

        Assert.Equal("PlayHand", failures.Single().Item1);
        Assert.Contains("layout refused", failures.Single().Item2);
        Assert.Equal(0, finished);
        Assert.False(_h.Hand.PlayInFlight);
        // Restoring the table must not enable everything: h5 was dealt disabled and has to stay
        // so.
        Assert.All(_h.Hand.HandCards.Where(c => c.ID != "h5"), c => Assert.True(c.CanBeSelected));
        Assert.False(_h.Card("h5").CanBeSelected);
        Click(_h.Card("h1"));
        Assert.Contains(_h.Card("h1"), _h.Hand.SelectedCards);
    }

    [Fact]
    public void A_discard_in_the_own_game_deals_exactly_the_new_ids_in_the_answered_order()
    {
        var cards = HandWorld.Cards(8);
        _h.Deal(cards);
        var answered = SessionWorld.Game();
        // The answered hand keeps six of the eight cards and adds n2 and n1, so the hand is back
        // at eight.
        answered.hand = cards.Where(c => c.uniqueId is not ("h2" or "h5")).Append(new Card { uniqueId = "n2", rank = 9 }).Append(new Card { uniqueId = "n1", rank = 3 }).ToList();
        _h.World.Backend["zibbetgame.discard_hand"] = _ => (SessionWorld.Json(answered), null);
        Click(_h.Card("h5"));
        Click(_h.Card("h2"));
        var spawned = new List<string>();

        Assert.True(HandWorld.Now(_h.Hand.DiscardHand(null, CancellationToken.None)).Success);
        // The count alone would already hold before the discard, when eight cards are in hand;
        // waiting for n1 as well ensures that new cards have arrived.
        _h.World.RunUntil(() => _h.Hand.HandCards.Count == 8 && _h.Hand.HandCards.Any(c => c.ID == "n1"), 600);
        _h.World.Frames(60);

        // The ids go out as they were clicked, h5 before h2, whereas a play sends them in row
        // order.
        Assert.Equal("""{"cards":["h5","h2"]}""", _h.World.Calls.Last(c => c.Method == "zibbetgame.discard_hand").Data);
        Assert.Equal(["n1", "n2"], _h.Hand.HandCards.Select(c => c.ID).Where(id => id.StartsWith('n')).Order());
        Assert.DoesNotContain(_h.Hand.HandCards, c => c.ID is "h2" or "h5");
        Assert.Empty(_h.TrashRow.GetCards());
        Assert.All(_h.Hand.HandCards, c => Assert.True(c.CanBeSelected));
    }

    [Fact]
    public void A_cancelled_row_transfer_gives_the_moved_cards_their_pointer_and_drag_states_back()
    {
        _h.Deal(HandWorld.Cards(4));
        var cards = _h.Hand.HandCards;
        // One card starts with its pointer off, so switching every card on after the cancel would
        // not pass.
        cards[1].Interactable!.Enabled = false;
        // ToList takes the states now; a lazy query would be evaluated after the transfer and
        // compare the cards with themselves.
        var before = cards.Select(c => (c.Interactable!.Enabled, c.Draggable3DObject?.Enabled)).ToList();
        using var cancel = new CancellationTokenSource();

        var move = _h.Hand.TransferCardsFromToAsync(_h.HandRow, _h.TrashRow, null, cancel.Token);
        _h.World.Frames(1);
        // Cancelled after one frame, while the transfer is still running; the next frames let the
        // cancellation take effect.
        cancel.Cancel();
        _h.World.Frames(2);

        Assert.True(move.IsCanceled);
        Assert.Equal(before, cards.Select(c => (c.Interactable!.Enabled, c.Draggable3DObject?.Enabled)).ToList());
    }

    [Fact]
    public void A_played_hand_raises_its_events_in_order_once_and_leaves_the_table_empty()
    {
        var cards = HandWorld.Cards(6);
        _h.Deal(cards);
        // The log's one step brings 7 while the block's score is 14, so the display has to pass
        // through 7 and then end on the block's score.
        var block = new CalculatedBlock
        {
            score = 14,
            scoredCards = [cards[0], cards[1]],
            calculationLog =
            [
                new CalculatedBlockLogItem { action = AnimationActionType.AddScore, cards = [cards[0], cards[1]], value = 7, scoredCardsAfter = [cards[0], cards[1]] },
            ],
        };
        _h.World.Backend["zibbetgame.play_layout"] = _ => (SessionWorld.Json(new PlayLayoutResult { calculatedBlock = block }), null);
        // The flag is static, so the finally block clears it even when an assertion or the wait
        // fails.
        ZibbetGame.InTestMode = true;
        var events = new List<string>();
        var hub = _h.World.Context.LocalGameEvents;
        hub.OnHandPlayed += _ => events.Add("played");
        hub.OnBlockFinalized += _ => events.Add("finalized");
        hub.OnHandAnimationStarted += () => events.Add("started");
        hub.OnHandAnimationFinished += () => events.Add("finished");
        var shown = new List<ulong>();
        _h.Scoring.OnShownScore += shown.Add;
        Click(_h.Card("h0"));
        Click(_h.Card("h1"));

        try
        {
            Assert.True(HandWorld.Now(_h.Hand.PlayHand(null, null, false)).Success);
            _h.World.RunUntil(() => events.Contains("finished"), 3000);
        }
        finally
        {
            ZibbetGame.InTestMode = false;
        }

        // Comparing the whole list checks the order and also that no event came twice.
        Assert.Equal(["played", "finalized", "started", "finished"], events);
        Assert.Equal(14UL, shown[^1]);
        // Zeros and repeated pushes are dropped, leaving just the distinct scores shown on the
        // way.
        Assert.Equal(new ulong[] { 7, 14 }, shown.Where(s => s > 0).Distinct());
        _h.World.Frames(2);
        Assert.Equal(0, _h.HandRow.CardsCount + _h.LayoutRow.CardsCount + _h.TrashRow.CardsCount);
        Assert.Empty(_h.Hand.SelectedCards);
    }

    [Fact]
    public void The_stacks_top_fade_plane_is_clear_before_the_first_scoring_step()
    {
        var plane = new SceneObject("Top Plane").AddComponent<MeshRenderer>(r => r.Material = new Material { Name = "Fade" });
        var planes = new SceneObject("Fade Planes").AddComponent<FadePlanes>(f => f._meshRendererTop = plane);
        _h.Hand._fadePlanes = planes;
        _h.World.Frames(1);
        // A value other than zero is needed here, or the check at the first step would pass
        // without any clearing.
        planes.MaterialTop!.SetFloat(BlockLook.ContrastStr, 0.8f);
        var cards = HandWorld.Cards(3);
        _h.Deal(cards);
        Click(_h.Card("h0"));
        var atFirstStep = new List<float>();
        // Read inside the step event, because a check after the animation could not tell whether
        // the plane was cleared before scoring or after it.
        _h.Scoring.OnStepStarted += (_, _) => atFirstStep.Add(planes.MaterialTop.GetFloat(BlockLook.ContrastStr));
        var log = new List<CalculatedBlockLogItem> { new() { action = AnimationActionType.AddScore, cards = [cards[0]], value = 2 } };

        _h.World.Run(_h.Hand.PlayHandAnimationAwaitable([_h.Card("h0")], log, new Dictionary<Combination, float>()), 3000);

        // Single also requires that the one log item raised exactly one step.
        Assert.Equal(0f, atFirstStep.Single(), 3);
    }
}
