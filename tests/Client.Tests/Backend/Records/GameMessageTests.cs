/*
 * Checks the message sent after a layout is played, and what becomes of the session when playing
 * or sending goes wrong. The first tests call BuildGameMessage directly with a game, the played
 * ids, a calculated block and perhaps a recipient, and look at the result or its JSON. The later
 * ones go through PlayLayout or SendGameMessage against a fake engine that is scripted by method
 * name. A failed send leads to a reload of the own game, so those scripts answer the load too.
 * Listeners and the test mode are static and outlive a test, which is why they are put back in
 * finally blocks.
 */
using System.Text.Json.Nodes;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Timing;
using Client.Backend.Native;

namespace Client.Tests.Backend.Records;

public sealed class GameMessageTests : BackendFixture
{
    // The recipient's row is a scene component: it needs a game loop of its own.
    private readonly GameLoop _scene = new(new ManualFrameClock(0.1));

    public override void Dispose()
    {
        _scene.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The unique id follows from the proto id, so two zibbets made with the same proto id share
    /// both.
    /// </summary>
    private static Zibbet Z(uint proto, float value = 0, bool disabled = false) =>
        new() { uniqueId = "u" + proto, protoId = proto, value = value, disabled = disabled };

    /// <summary>
    /// Built anew on each call, so a test may store it in the session without touching another
    /// test's game.
    /// </summary>
    private static GameData Before() => new()
    {
        address = "0:me", height = 3, rerolls = 1,
        hand = [new Card { uniqueId = "h1" }, new Card { uniqueId = "h2" }],
        zibbets_owned = [Z(5)],
        discards = new Discards { available = 3, unspent = 2 },
    };

    /// <summary>
    /// The wanted attack step stands between two others: a score step whose zibbet 99 is not part
    /// of the attack, and an attack step with a null list, which building the message has to
    /// survive.
    /// </summary>
    private static CalculatedBlock Attacking(params Zibbet[] zibbets) => new()
    {
        calculationLog =
        [
            new CalculatedBlockLogItem { action = AnimationActionType.AddScore, zibbets = [Z(99)] },
            new CalculatedBlockLogItem { action = AnimationActionType.Attack, zibbets = zibbets.ToList() },
            new CalculatedBlockLogItem { action = AnimationActionType.Attack, zibbets = null },
        ],
    };

    /// <summary>
    /// The targets are read from the cards in the slots. The game data given here holds just the
    /// address, so a row of real components has to be built.
    /// </summary>
    private static PlayingBlock Block(params Zibbet[] row)
    {
        var slots = new SceneObject("row").AddComponent<CardsSlotsController>();
        foreach (var z in row)
        {
            var card = new SceneObject("zibbet").AddComponent<ZibbetCard>();
            card.Init(z);
            slots.AddCard(card, false);
        }
        return new PlayingBlock(new GameData { address = "0:next" }, slots);
    }

    private static AttackRecipient? Recipient(params Zibbet[] row) => Block(row).ToAttackRecipient();

    private static readonly Zibbet[] FourTargets = [Z(1), Z(2), Z(3), Z(4)];

    /// <summary>
    /// The value is cut to a whole number and capped by the number of targets: 2.9 gives 2 and 10
    /// gives 4. Zero, negative and non-finite values give none. 3e10 is finite but too large for an
    /// int, and must still hit all four instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(10f, 4)]
    [InlineData(4f, 4)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    [InlineData(3e10f, 4)]
    public void Instant_attack_hits_its_value_in_distinct_enabled_targets(float value, int hits)
    {
        var message = ZibbetGame.BuildGameMessage(Before(), ["h1"], Attacking(Z(142, value)), Recipient(FourTargets));
        var targets = message.attack_message!.instant[142];
        Assert.Equal(hits, targets.Count);
        // Which targets are hit is left open; the test asks only for the right number, no repeats,
        // and ids from the recipient's row.
        Assert.Equal(hits, targets.Distinct().Count());
        Assert.All(targets, t => Assert.Contains(t, new uint[] { 1, 2, 3, 4 }));
    }

    [Fact]
    public void Disabled_zibbets_of_the_recipient_are_never_targets()
    {
        // The value 5 exceeds the two enabled zibbets, so both must be hit and just their order is
        // open, which is why the result is sorted before comparing.
        var message = ZibbetGame.BuildGameMessage(Before(), [], Attacking(Z(142, 5)), Recipient(Z(1), Z(2, disabled: true), Z(3)));
        Assert.Equal([1u, 3u], message.attack_message!.instant[142].Order());
    }

    [Fact]
    public void Two_instant_attacks_of_one_proto_id_join_their_targets_under_one_key()
    {
        var raised = new List<List<uint>>();
        Action<List<uint>> listener = raised.Add;
        ZibbetGame.InstantAttackTargets += listener;
        try
        {
            // The values 1 and 2 add up to three targets under key 142. Zibbet 7 is not an instant
            // attack and adds no key, but stays in the list of attacking zibbets.
            var message = ZibbetGame.BuildGameMessage(Before(), [], Attacking(Z(142, 1), Z(7), Z(142, 2)), Recipient(FourTargets));
            var joined = message.attack_message!.instant[142];
            Assert.Equal(3, joined.Count);
            Assert.Single(message.attack_message.instant);
            // The event comes once with the joined list, not once for each of the two attacks.
            Assert.Equal(joined, Assert.Single(raised));
            Assert.Equal([142u, 7u, 142u], message.attack_message.zibbets.Select(z => z.protoId));
        }
        finally
        {
            ZibbetGame.InstantAttackTargets -= listener;
        }
    }

    public static TheoryData<string, CalculatedBlock, bool> NoAttack => new()
    {
        { "no attack step", new CalculatedBlock { calculationLog = [new() { action = AnimationActionType.AddScore, zibbets = [Z(142, 3)] }] }, true },
        { "empty log", new CalculatedBlock(), true },
        { "attack without recipient", Attacking(Z(142, 3)), false },
    };

    [Theory]
    [MemberData(nameof(NoAttack))]
    public void Message_has_no_attack_key_without_attack_zibbets_and_a_recipient(string name, CalculatedBlock block, bool withRecipient)
    {
        // The name only tells the cases apart in the test report.
        _ = name;
        var message = ZibbetGame.BuildGameMessage(Before(), [], block, withRecipient ? Recipient(FourTargets) : null);
        // Looks at the JSON and not at the property, because the key has to be absent and not
        // written with a null.
        Assert.False(JsonNode.Parse(BackendJson.Serialize(message))!.AsObject().ContainsKey("attack_message"));
    }

    [Fact]
    public void A_destroyed_recipient_counts_as_none()
    {
        var block = Block(FourTargets);
        // The row was filled with valid targets first, so the missing attack can only come from
        // the destruction.
        block.Destroy();
        Assert.Null(ZibbetGame.BuildGameMessage(Before(), [], Attacking(Z(142, 3)), block.ToAttackRecipient()).attack_message);
    }

    [Fact]
    public void Attack_without_instant_zibbets_sends_an_empty_instant_object_and_raises_nothing()
    {
        var raised = 0;
        Action<List<uint>> listener = _ => raised++;
        ZibbetGame.InstantAttackTargets += listener;
        try
        {
            var text = BackendJson.Serialize(ZibbetGame.BuildGameMessage(Before(), ["h2"], Attacking(Z(8)), Recipient(FourTargets)));
            var attack = JsonNode.Parse(text)!["attack_message"]!.AsObject();
            // Compared as a sequence, so the order of the keys counts as well as their presence.
            Assert.Equal(["recipient", "zibbets", "instant"], attack.Select(p => p.Key));
            Assert.Equal("0:next", (string?)attack["recipient"]);
            Assert.Empty(attack["instant"]!.AsObject());
            Assert.Equal(0, raised);
        }
        finally
        {
            ZibbetGame.InstantAttackTargets -= listener;
        }
    }

    [Fact]
    public void Message_carries_the_game_before_the_play_in_key_order()
    {
        var text = BackendJson.Serialize(ZibbetGame.BuildGameMessage(Before(), ["h2"], new CalculatedBlock(), null));
        var message = JsonNode.Parse(text)!.AsObject();
        Assert.Equal(["address", "height", "hand", "layout", "owned_zibbets", "shop_history", "discards", "rerolls"], message.Select(p => p.Key));
        // The played card h2 is still in the hand, since the message describes the game as it was
        // before the play. The layout lists the played ids on their own.
        Assert.Equal("""["h1","h2"]""", message["hand"]!.ToJsonString());
        Assert.Equal("""["h2"]""", message["layout"]!.ToJsonString());
        Assert.Equal(2, (int)message["discards"]!["unspent"]!);
    }

    /// <summary>
    /// Scripts the engine by method name. A text starting with ERR: becomes an engine error with
    /// the rest as its message, other text is sent as data, and null leaves the call open, so that
    /// a test can answer it later or never.
    /// </summary>
    private void AnswerGame(Func<string, string, string?> byMethod) =>
        FakeEngine.AutoAnswer = (id, method, data) => byMethod(method, data) is { } answer
            ? answer.StartsWith("ERR:", StringComparison.Ordinal) ? FakeEngine.Error(id, answer[4..]) : FakeEngine.Data(id, answer)
            : null;

    private const string PlayAnswer = """{"calculated_block":{"modified_balance":77,"finalized":true}}""";

    [Fact]
    public void Play_sends_the_message_clears_the_game_and_stores_the_reply()
    {
        Session.CurrentGameData = Before();
        Session.LocalGameAddress = "0:me";
        using var updates = new SendUpdateCounter();
        string? sent = null;
        // Both branches of the send case give null: it is there to record the data, and the send
        // stays open so that the state before its reply can be checked.
        AnswerGame((method, data) => method switch
        {
            "zibbetgame.play_layout" => PlayAnswer,
            "zibbetgame.send_game_message" => (sent = data) is not null ? null : null,
            _ => null,
        });
        var result = Loop.Run(ZibbetGame.PlayLayout([new Card { uniqueId = "h1" }], null));
        // PlayLayout has returned while the send is still unanswered. Until the reply is stored
        // the session has no current game, and code running in that time must cope with null.
        Assert.Null(Session.CurrentGameData);
        Assert.Equal(77, Session.BalanceAfterPlayLayout);
        Assert.True(result.calculatedBlock!.finalized);
        Assert.Contains("\"layout\":[\"h1\"]", sent);
        // Takes the send left open above and answers it with height 4, which then becomes the
        // current game.
        var call = FakeEngine.TakeCall();
        FakeEngine.Answer(FakeEngine.Data(call.Id, """{"game_data":{"address":"0:me","height":4},"with_attack":false,"sent_attack":false}"""));
        Loop.RunPending();
        Assert.Equal(4ul, Session.CurrentGameData!.height);
        Assert.Equal(1, updates.Count);
    }

    /// <summary>
    /// The balance is taken from a finalized block only: 0 without it, 77 with it. Test mode
    /// changes nothing about that and decides just whether a message is sent.
    /// </summary>
    [Theory]
    [InlineData(true, """{"calculated_block":{"modified_balance":77,"finalized":false}}""", 0)]
    [InlineData(false, """{"calculated_block":{"modified_balance":77,"finalized":false}}""", 0)]
    [InlineData(true, PlayAnswer, 77)]
    public void Balance_after_play_is_set_in_test_mode_too_and_test_mode_sends_nothing(bool testMode, string answer, long balance)
    {
        Session.CurrentGameData = Before();
        ZibbetGame.InTestMode = testMode;
        try
        {
            AnswerGame((method, _) => method == "zibbetgame.play_layout" ? answer : null);
            Loop.Run(ZibbetGame.PlayLayout([new Card { uniqueId = "h1" }], null));
            Assert.Equal(balance, Session.BalanceAfterPlayLayout);
            Assert.Equal(testMode ? 0 : 1, FakeEngine.AsyncCalls.Count(c => c.Method == "zibbetgame.send_game_message"));
        }
        finally
        {
            ZibbetGame.InTestMode = false;
        }
    }

    [Fact]
    public void Failed_send_reloads_the_own_game_stores_it_raises_and_yields_none()
    {
        Session.LocalGameAddress = "0:me";
        using var updates = new SendUpdateCounter();
        // No method throws here on its own: the send fails with a lost connection on each try,
        // while the load succeeds the first time.
        AnswerGame((method, _) => method switch
        {
            "zibbetgame.send_game_message" => "ERR:connection lost: send",
            "zibbetgame.load_game" => """{"address":"0:me","height":9}""",
            _ => null,
        });
        // The failure is not thrown to the caller. By the time null comes back, the reloaded game
        // with height 9 is already stored.
        Assert.Null(Loop.Run(ZibbetGame.SendGameMessage("{}")));
        Assert.Equal(9ul, Session.CurrentGameData!.height);
        Assert.Equal(1, updates.Count);
        Assert.True(Logs.Has(BackendLogLevel.Error, "Catched exception in send message after retries"));
        Assert.True(Logs.Has(BackendLogLevel.Error, "=== EXCEPTION DETAILED LOG ==="));
        // The first send and three retries, all of them failing before the reload takes over.
        Assert.Equal(4, FakeEngine.SyncCallsOfAsync.Count(c => c.Method == "zibbetgame.send_game_message"));
    }

    [Fact]
    public void Failing_reload_after_a_failed_send_keeps_reloading_and_asks_for_the_reload_prompt()
    {
        Session.LocalGameAddress = "0:me";
        var loads = 0;
        var prompts = 0;
        Action onPrompt = () => prompts++;
        ZibbetGame.OnOwnGameReloadFailed += onPrompt;
        try
        {
            // Each load counts itself while choosing its answer: the first eight fail and the
            // ninth brings the game.
            AnswerGame((method, _) => method switch
            {
                "zibbetgame.send_game_message" => "ERR:internal error in send",
                "zibbetgame.load_game" => ++loads <= 8 ? "ERR:connection lost: load" : """{"address":"0:me","height":5}""",
                _ => null,
            });
            Assert.Null(Loop.Run(ZibbetGame.SendGameMessage("{}")));
            Assert.Equal(5ul, Session.CurrentGameData!.height);
            // The number of prompts is only bounded from below, whereas the loads must be exactly
            // nine: eight failures and the success that ends the reloading.
            Assert.True(prompts >= 1);
            Assert.Equal(9, loads);
        }
        finally
        {
            ZibbetGame.OnOwnGameReloadFailed -= onPrompt;
        }
    }

    [Fact]
    public void Reload_after_a_failed_send_stops_with_the_scene_of_its_game()
    {
        using var scene = new CancellationTokenSource();
        // This session is tied to the token of the scene, so cancelling the token ends the
        // reloading done for its game.
        var own = new GameSessionInfo(scene.Token) { LocalGameAddress = "0:me" };
        var loads = 0;
        var prompts = 0;
        Action onPrompt = () => prompts++;
        ZibbetGame.OnOwnGameReloadFailed += onPrompt;
        try
        {
            AnswerGame((method, _) =>
            {
                if (method == "zibbetgame.load_game") loads++;
                return method is "zibbetgame.send_game_message" or "zibbetgame.load_game" ? "ERR:internal error in " + method : null;
            });
            var send = ZibbetGame.SendGameMessage("{}");
            // Waiting for a second prompt shows that the reloading goes on after the first one.
            // Otherwise the cancelling below might stop something that had already ended by
            // itself.
            Loop.Drive(() => prompts >= 2, 60000);
            scene.Cancel();
            Loop.Drive(() => send.IsCompleted, 60000);
            // The task is cancelled and does not yield null, which sets a closed scene apart from
            // a failed send whose game was reloaded.
            Assert.True(send.IsCanceled);
            var reloads = loads;
            // Moves the time on, so that a reload still scheduled after the cancelling would run
            // and raise the count.
            Loop.Advance(10000);
            Assert.Equal(reloads, loads);
            Assert.Null(own.CurrentGameData);
        }
        finally
        {
            ZibbetGame.OnOwnGameReloadFailed -= onPrompt;
            own.Deactivate();
        }
    }

    [Fact]
    public void Message_that_cannot_be_built_after_a_play_takes_the_failed_send_road()
    {
        // The play itself succeeds, but without a current game there is nothing to build the
        // message from.
        Session.CurrentGameData = null;
        Session.LocalGameAddress = "0:me";
        using var updates = new SendUpdateCounter();
        AnswerGame((method, _) => method switch
        {
            "zibbetgame.play_layout" => PlayAnswer,
            "zibbetgame.load_game" => """{"address":"0:me","height":6}""",
            _ => null,
        });
        var result = Loop.Run(ZibbetGame.PlayLayout([new Card { uniqueId = "h1" }], null));
        Assert.NotNull(result.calculatedBlock);
        // The play has already returned its block, and the reload may still be under way, so the
        // loop is driven until the update is counted.
        Loop.Drive(() => updates.Count == 1);
        Assert.Equal(6ul, Session.CurrentGameData!.height);
        Assert.True(Logs.Has(BackendLogLevel.Error, "[ZibbetGame] could not build the game message"));
        Assert.DoesNotContain(FakeEngine.SyncCallsOfAsync, c => c.Method == "zibbetgame.send_game_message");
    }

    [Fact]
    public void Send_reply_without_its_game_counts_as_a_failed_send_and_is_not_sent_again()
    {
        Session.LocalGameAddress = "0:me";
        using var updates = new SendUpdateCounter();
        // An answer does arrive here, it just lacks the game. Unlike a lost connection, which
        // leads to four sends, this gives one send and then the reload.
        AnswerGame((method, _) => method switch
        {
            "zibbetgame.send_game_message" => """{"game_data":null,"with_attack":false,"sent_attack":false}""",
            "zibbetgame.load_game" => """{"address":"0:me","height":7}""",
            _ => null,
        });
        Assert.Null(Loop.Run(ZibbetGame.SendGameMessage("{}")));
        Assert.Equal(7ul, Session.CurrentGameData!.height);
        Assert.Equal(1, updates.Count);
        Assert.True(Logs.Has(BackendLogLevel.Error, "Catched exception in send message after retries"));
        Assert.Single(FakeEngine.SyncCallsOfAsync, c => c.Method == "zibbetgame.send_game_message");
    }

    [Fact]
    public void Play_answer_without_a_block_fails_the_play_and_reloads_the_own_game()
    {
        Session.CurrentGameData = Before();
        Session.LocalGameAddress = "0:me";
        using var updates = new SendUpdateCounter();
        AnswerGame((method, _) => method switch
        {
            "zibbetgame.play_layout" => """{"calculated_block":null}""",
            "zibbetgame.load_game" => """{"address":"0:me","height":8}""",
            _ => null,
        });
        // The play throws to its caller, unlike a failed send, and the reload of the own game goes
        // on beside it. The loop has to be driven further to see its result.
        var e = Assert.Throws<BackendParseException>(() => Loop.Run(ZibbetGame.PlayLayout([new Card { uniqueId = "h1" }], null)));
        Assert.Contains("no calculated block", e.Message, StringComparison.Ordinal);
        Loop.Drive(() => updates.Count == 1);
        Assert.Equal(8ul, Session.CurrentGameData!.height);
        Assert.DoesNotContain(FakeEngine.SyncCallsOfAsync, c => c.Method == "zibbetgame.send_game_message");
    }

    [Fact]
    public void Failed_play_sends_nothing_and_keeps_the_balance_after_play()
    {
        Session.CurrentGameData = Before();
        Session.BalanceAfterPlayLayout = 12;
        AnswerGame((method, _) => method == "zibbetgame.play_layout" ? "ERR:connection lost: play" : null);
        Assert.Throws<EngineException>(() => Loop.Run(ZibbetGame.PlayLayout([new Card { uniqueId = "h1" }], null)));
        Assert.Equal(12, Session.BalanceAfterPlayLayout);
        // Repeated plays are allowed, but a call to any other method fails the test, so this rules
        // out a reload as well as a send.
        Assert.All(FakeEngine.SyncCallsOfAsync, c => Assert.Equal("zibbetgame.play_layout", c.Method));
    }
}
