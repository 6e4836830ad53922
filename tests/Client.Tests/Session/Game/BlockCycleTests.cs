using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Tests.Session.Doubles;
using Runtime.Logging;
using Client.Tests.Backend;

namespace Client.Tests.Session.Game;

public sealed class BlockCycleTests : IDisposable
{
    private readonly SessionWorld _w = new SessionWorld().WithView();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Starts a block as the own view does. Mode and data are set before the raise because
    /// listeners read them, and the block routine does not go on while the data are null.
    /// </summary>
    private void StartBlock(GameData data)
    {
        _w.Context.Mode = GameSessionController.GameMode.Game;
        _w.Info.CurrentGameData = data;
        _w.Context.LocalGameEvents.RaiseBlockStarting(true);
    }

    [Fact]
    public void A_block_passes_every_state_and_the_next_block_starts_after_the_finishing_sequence()
    {
        var rewards = 0;
        _w.Context.LocalGameEvents.OnRewardsClaimed += () => rewards++;
        StartBlock(SessionWorld.Game());
        _w.RunUntil(() => _w.Hand.Deals == 1);
        Assert.Equal(GameState.WaitingForPlayerInput, _w.Context.State);
        Assert.Equal(8, _w.Hand.Cards.Count);

        _w.Context.LocalGameEvents.RaiseHandPlayed(_w.Hand.Cards.Take(5).ToArray(), true);
        Assert.Equal(GameState.PlayingHand, _w.States.CurrentState);
        // A state change writes a log line, so an unchanged line count shows that finalizing the
        // block during the hand's animation moves nothing; the result appears only once the
        // animation has finished.
        var logged = _w.Logs.Lines.Count;
        _w.Context.LocalGameEvents.RaiseBlockFinalized(new CalculatedBlock(), true);
        Assert.Equal(logged, _w.Logs.Lines.Count);

        _w.Context.LocalGameEvents.RaiseHandAnimationFinished(true);
        Assert.Equal(GameState.ShowingBlockResult, _w.Context.State);
        // Claiming while the result is shown pays the rewards once and moves to the exit within
        // the same call, without a frame in between.
        _w.Context.LocalUIEvents.RaiseClaimRewardClicked();
        Assert.Equal(GameState.ShowingBlockExit, _w.Context.State);
        Assert.Equal(1, rewards);

        // Nothing raises block-starting by hand here: the second deal comes from the cycle itself,
        // after the finishing sequence has ended.
        _w.RunUntil(() => _w.Hand.Deals == 2);
        string[] expected =
        [
            "Context OwnView state changed from BlockStarting to WaitingForPlayerInput",
            "Game state changed from BlockStarting to WaitingForPlayerInput",
            "Game state changed from WaitingForPlayerInput to PlayingHand",
            "Game state changed from PlayingHand to ShowingBlockResult",
            "Game state changed from ShowingBlockResult to ShowingBlockExit",
            "Game state changed from ShowingBlockExit to BlockStarting",
        ];
        var lines = _w.Logs.Lines.ToList();
        var at = 0;
        // Each search begins after the previous hit, so the lines must appear in this order while
        // unrelated lines may lie between them.
        foreach (var line in expected)
        {
            var found = lines.FindIndex(at, l => l == line);
            Assert.True(found >= 0, "missing or out of order: " + line);
            at = found + 1;
        }
        Assert.Equal(2, _w.LinesContaining("Started new block"));
    }

    [Fact]
    public void The_block_routine_waits_while_a_game_message_is_in_flight()
    {
        StartBlock(SessionWorld.Game());
        // Null data stand for a message in flight. The start has been raised already, but its
        // routine must hold until data are back, here for 30 frames.
        _w.Info.CurrentGameData = null;
        _w.Frames(30);
        Assert.Equal(0, _w.LinesContaining("Started new block"));
        _w.Info.CurrentGameData = SessionWorld.Game();
        _w.RunUntil(() => _w.Hand.Deals == 1);
        Assert.Equal(1, _w.LinesContaining("Unspent before raise - 5"));
        Assert.True(_w.Logs.Contains(LogLevel.Info, "Unspent before raise - 5"), "a normal block start is no warning");
    }

    [Fact]
    public void Claim_outside_the_result_raises_no_rewards_and_no_finishing_sequence_yet_moves_to_exit()
    {
        var rewards = 0;
        var finishing = 0;
        _w.Context.LocalGameEvents.OnRewardsClaimed += () => rewards++;
        _w.Context.ScrollEvents.OnFinishingAnimationStarted += () => finishing++;
        StartBlock(SessionWorld.Game());
        _w.RunUntil(() => _w.Hand.Deals == 1);
        // The state is WaitingForPlayerInput, not the result, so the claim still leads to the exit
        // but pays nothing. The 60 frames give a wrongly started finishing sequence time to show
        // up.
        _w.Context.LocalUIEvents.RaiseClaimRewardClicked();
        _w.Frames(60);
        Assert.Equal(0, rewards);
        Assert.Equal(0, finishing);
        Assert.Equal(GameState.ShowingBlockExit, _w.Context.State);
    }

    [Fact]
    public void Second_block_starting_while_the_block_start_is_under_way_is_ignored()
    {
        // With 3 discards available the attack adds 2, so unspent goes from 3 to 5. A second pass
        // over the same data would show up as a higher number.
        var data = SessionWorld.Game(available: 3, unspent: 3);
        data.attackMessage = new AttackMessage { applied = true, zibbets = [new Zibbet { protoId = 129 }] };
        var started = 0;
        _w.Context.LocalGameEvents.OnBlockStarted += _ => started++;
        StartBlock(data);
        // Two frames put the first start under way, with its sequence still running, before the
        // repeat is raised.
        _w.Frames(2);
        _w.Context.LocalGameEvents.RaiseBlockStarting(true);
        _w.RunUntil(() => _w.Hand.Deals >= 1);
        // The extra frames leave room for a second deal, which would otherwise come too late for
        // the checks to see.
        _w.Frames(120);
        Assert.Equal(1, _w.Hand.Deals);
        Assert.Equal(1, started);
        Assert.Equal(5, data.discards!.unspent);
        Assert.Equal(1, _w.LinesContaining("Block start already under way, block-starting ignored"));
        Assert.True(_w.Logs.Contains(LogLevel.Info, "Block start already under way, block-starting ignored"));
    }

    [Fact]
    public void Menu_raise_after_the_player_list_arrived_deals_the_hand_once()
    {
        var game = SessionWorld.Game(available: 3, unspent: 3);
        game.attackMessage = new AttackMessage { applied = true, zibbets = [new Zibbet { protoId = 129 }] };
        // Both backend calls return the same game, so it makes no difference to the test which of
        // them supplies the controller's data.
        var json = SessionWorld.Json(game);
        _w.Backend["zibbetgame.get_game"] = _ => (json, null);
        _w.Backend["zibbetgame.load_game"] = _ => (json, null);
        var menu = new Runtime.Core.SceneObject("Menu").AddComponent<Client.Tests.Session.Doubles.StandInMenu>(m =>
        {
            m.SessionContext = _w.Context;
            m.GameSessionController = _w.Controller;
        });
        var unspent = new List<int>();
        _w.Context.LocalGameEvents.OnRemainingDiscardsChanged += unspent.Add;

        var press = menu.OnContinueClicked();
        _w.Run(press);
        Assert.True(menu.HasStartedGame);
        _w.Frames(120);

        // The menu raised block-starting again after it waited for the player list; the cycle ignored it.
        Assert.Equal(1, _w.LinesContaining("Block start already under way"));
        Assert.True(_w.Logs.Contains(LogLevel.Info, "On continue clicked"), "a press on continue is no warning");
        Assert.Equal(1, _w.Hand.Deals);
        // The own view hears its raise again through the static hub's relay; the offset was added once.
        Assert.All(unspent, n => Assert.Equal(5, n));
        // Assert.All passes on an empty list, so this makes sure that the event was heard at all.
        Assert.NotEmpty(unspent);
        Assert.Equal(5, _w.Info.CurrentGameData!.discards!.unspent);
    }

    [Fact]
    public void A_spectator_view_deals_no_hand_but_processes_the_attacks_and_leaves_the_global_state()
    {
        // StartBlock is not used because it sets Game mode and raises the event as the own view.
        // No hand is dealt for a spectator, so the wait below looks at the processed attacks
        // instead.
        _w.Context.Mode = GameSessionController.GameMode.Spectator;
        _w.Info.CurrentGameData = SessionWorld.Game();
        _w.Context.LocalGameEvents.RaiseBlockStarting(false);
        _w.RunUntil(() => _w.Attacks.BlockStartsProcessed == 1);
        Assert.Equal(0, _w.Hand.Deals);
        Assert.Equal(GameState.WaitingForPlayerInput, _w.Context.State);
        // Only the view's own state moved on; the global state belongs to the local player's game
        // and stays where it was.
        Assert.Equal(GameState.BlockStarting, _w.States.CurrentState);
    }

    /// <summary>
    /// The offset is what available lacks to 5, and never below zero: 3 gives 2, while 5 and 7 give
    /// 0. It is added to unspent and capped at the ushort maximum: 65534 plus 5 ends at 65535
    /// instead of wrapping to 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 5, 2)]
    [InlineData(5, 5, 5, 0)]
    [InlineData(7, 2, 2, 0)]
    [InlineData(0, 65534, 65535, 5)]
    public void Discard_loss_attack_raises_unspent_to_a_full_set_without_wrapping(int available, int unspent, int expected, int offset)
    {
        var data = SessionWorld.Game(available: (ushort)available, unspent: (ushort)unspent);
        data.attackMessage = new AttackMessage { applied = true, zibbets = [new Zibbet { protoId = 129 }] };
        GameSessionController.ApplyDiscardLossAttack(data, _w.Attacks);
        Assert.Equal(expected, data.discards!.unspent);
        Assert.Equal(offset, _w.Attacks.DiscardsOffset);
    }

    /// <summary>
    /// Both conditions are tried in turn on the same data: first the right zibbet in a message that
    /// was not applied, then an applied message with another zibbet. Unspent must still be 3 after
    /// both.
    /// </summary>
    [Fact]
    public void Discard_loss_attack_needs_an_applied_message_with_zibbet_129()
    {
        var data = SessionWorld.Game(available: 3, unspent: 3);
        data.attackMessage = new AttackMessage { applied = false, zibbets = [new Zibbet { protoId = 129 }] };
        GameSessionController.ApplyDiscardLossAttack(data, _w.Attacks);
        data.attackMessage = new AttackMessage { applied = true, zibbets = [new Zibbet { protoId = 128 }] };
        GameSessionController.ApplyDiscardLossAttack(data, _w.Attacks);
        Assert.Equal(3, data.discards!.unspent);
    }

    /// <summary>
    /// The value is cut to a whole number, so 2.9 adds 2, and is limited by the 12 candidates, so
    /// 50 adds 12. NaN and infinity add nothing.
    /// </summary>
    [Theory]
    [InlineData(3f, 12, 3)]
    [InlineData(50f, 12, 12)]
    [InlineData(0f, 12, 0)]
    [InlineData(2.9f, 12, 2)]
    [InlineData(float.NaN, 12, 0)]
    [InlineData(float.PositiveInfinity, 12, 0)]
    public void Hand_size_attack_adds_up_to_the_zibbet_value_of_candidates(float value, int candidates, int expected)
    {
        var data = SessionWorld.Game(handCards: 8);
        data.attackMessage = new AttackMessage { applied = true, zibbets = [new Zibbet { protoId = 130, value = value }] };
        _w.Context.CurrentGameData = data;
        _w.Controller.InitializePlayerHand(data);
        // Checked after the deal: the deck still counts 12 whatever the attack took, so added
        // cards are not removed from the list.
        Assert.Equal(candidates, data.deck!.Count);
        Assert.Equal(8 + expected, _w.Hand.Cards.Count);
        // The entry for zibbet 130 exists even when no card was added; the lookup would throw
        // otherwise.
        Assert.Equal(expected, _w.Attacks.AffectedCards[130].Count);
        // Distinct ids prove that no added card repeats another one or a card of the original hand
        // of 8.
        Assert.Equal(8 + expected, _w.Hand.Cards.Select(c => c.uniqueId).Distinct().Count());
    }

    [Fact]
    public void Player_information_holds_the_unspent_discards_after_the_block_start()
    {
        // Available and unspent differ on purpose: the 2 expected below can only come from
        // unspent.
        StartBlock(SessionWorld.Game(available: 3, unspent: 2));
        _w.RunUntil(() => _w.Hand.Deals == 1);
        Assert.Equal(2, _w.Player.DiscardsCount);
        Assert.Equal(21UL, _w.Player.Limit);
        _w.Context.LocalGameEvents.RaiseRemainingDiscardsChanged(0, true);
        Assert.Equal(0, _w.Player.DiscardsCount);
    }

    /// <summary>
    /// Each name picks one way for a start to be cut short. The first two are acted out in the
    /// switch below; the third is the exception thrown by the listener.
    /// </summary>
    public static TheoryData<string> NeverEndingStarts => new() { "view reset", "listeners cleared", "start failed" };

    [Theory]
    [MemberData(nameof(NeverEndingStarts))]
    public void A_start_whose_sequence_never_ends_does_not_block_the_next_block_start(string how)
    {
        // Long enough that the starting sequence cannot end by itself within the test's few
        // frames, so only the interruption can release the start.
        _w.Blocks.StartingSeconds = 100000f;
        var failOnce = how == "start failed";
        _w.Context.LocalGameEvents.OnBlockStarted += _ =>
        {
            if (!failOnce) return;
            // Cleared before the throw, so only the first start fails and the second can run
            // through.
            failOnce = false;
            throw new InvalidOperationException("the table could not show the block");
        };
        StartBlock(SessionWorld.Game());
        _w.Frames(3);
        switch (how)
        {
            case "view reset":
                _w.Context.ScrollEvents.RaiseResetFirstAnimationRequested();
                break;
            case "listeners cleared":
                _w.Context.ScrollEvents.ClearAllListeners();
                break;
        }
        // Each kind of interruption has to release this flag; if it stayed set, the next
        // block-starting would be ignored as a repeat.
        Assert.False(_w.Controller.BlockStartUnderWay);

        _w.Context.LocalGameEvents.RaiseBlockStarting(true);
        _w.Frames(3);
        Assert.Equal(0, _w.LinesContaining("Block start already under way"));
        // A start whose listener throws never gets as far as its log line, so in that case only
        // the second start is counted.
        Assert.Equal(how == "start failed" ? 1 : 2, _w.LinesContaining("Started new block"));
        Assert.True(_w.Controller.BlockStartUnderWay);
    }

    [Fact]
    public void A_game_start_ends_with_its_controller()
    {
        var json = SessionWorld.Json(SessionWorld.Game());
        _w.Backend["zibbetgame.get_game"] = _ => (json, null);
        _w.Backend["zibbetgame.load_game"] = _ => (json, null);
        // Kept in a local because the replacement delegates to it; reading AutoAnswer inside the
        // lambda would make it call itself.
        var answerAtOnce = FakeEngine.AutoAnswer!;
        // A null answer leaves get_game pending, which holds the game start at its first request
        // while other methods are still answered at once.
        FakeEngine.AutoAnswer = (id, method, data) => method == "zibbetgame.get_game" ? null : answerAtOnce(id, method, data);
        var starts = 0;
        _w.Context.LocalGameEvents.OnBlockStarting += () => starts++;
        _w.Controller.CustomStart();
        // Destroyed while the request is open; the frame after it lets the destruction take effect
        // before the late answer arrives.
        Runtime.Core.SceneObject.Destroy(_w.Controller);
        _w.Frames(1);
        var (id, _, _) = FakeEngine.TakeCall();
        FakeEngine.Answer(FakeEngine.Data(id, json));
        _w.Frames(30);
        // The late answer must change nothing: no block starts, no game address is stored, and the
        // start ends as one logged cancellation.
        Assert.Equal(0, starts);
        Assert.Null(_w.Info.LocalGameAddress);
        Assert.Equal(1, _w.LinesContaining("[OperationCanceledException] StartGame"));
    }
}
