/*
 * Drives the helper that takes in attacks, defences and rewards, in a small scene with faked polls
 * and game lookups. The constructor links a session context, an attack visual, a hidden feed and
 * the helper. A test then puts records into the current game data or queues poll answers, raises a
 * game event or calls the helper directly, runs loop frames as time, and reads the attack row,
 * recorded states, announced balances, feed and poll count. Order matters: a block start polls at
 * once, so an answer queued before it is taken immediately, and one queued after it waits for the
 * poll three seconds later.
 */
using Client.Backend.Records;
using Client.GamePanels.Intake;
using Client.GamePanels.KillFeed;
using Client.GamePanels.Multiplayer;
using Client.Session.Game;
using Client.Tests.CardTable;
using Runtime.Core;
using GameMode = Client.Session.Game.GameSessionController.GameMode;
using Client.Tests.TableView;

namespace Client.Tests.GamePanels.Intake;

/// <summary>The attack intake of a view on a 10 Hz manual clock: the poll, block start, claims and the kill feed.</summary>
public sealed class MPEventsHelperTests : CardTableLoopTest
{
    private readonly BlockSessionContext _context;
    private readonly MultiplayerEventsVisual _visual;
    private readonly MPEventsHelper _helper;
    private readonly SceneObject _feed;
    /// <summary>
    /// Grows with each state change from construction on. A test that compares the whole list
    /// therefore also proves that nothing was played twice.
    /// </summary>
    private readonly List<MultiplayerEventState> _states = new();
    private readonly List<long> _balances = new();
    /// <summary>
    /// Holds factories instead of data, so a queued poll can fail or stay pending as well as
    /// answer. Once the queue is empty, each poll gets a blank GameData, which stands for nothing
    /// having come.
    /// </summary>
    private readonly Queue<Func<Task<GameData>>> _answers = new();
    private int _polls;

    public MPEventsHelperTests()
    {
        var view = new SceneObject("view");
        _context = view.AddComponent<BlockSessionContext>(c => c.CurrentGameData = new GameData { balance = 50 });
        _visual = view.AddComponent<MultiplayerEventsVisual>(v =>
        {
            v._blockSessionContext = _context;
            v._zibbetsSlotsController = Row();
        });
        // The helper below is configured with the context and not with the visual, so the visual
        // is registered on the context's view.
        _context.View().MultiplayerEventsVisual = _visual;
        _visual.OnCurrentStateChanged += _states.Add;
        _context.LocalGameEvents.OnBalanceChanged += _balances.Add;
        _feed = new SceneObject("feed");
        // The feed starts hidden, so finding it active later shows that the helper opened it.
        _feed.SetActive(false);
        _helper = view.AddComponent<MPEventsHelper>(m =>
        {
            m._sessionContext = _context;
            m._killFeedHolder = _feed;
            m._killFeedElement = new KillFeedRowTemplate();
            // Only this one address resolves to a game. Any other gives null, which is how a test
            // gets a row with the unknown player's name.
            m.LookUpGame = address => Task.FromResult(address == "0:abcdef0123456" ? new GameData { address = address, username = "alexandrina@tesmora" } : null);
            m.Poll = () =>
            {
                _polls++;
                return _answers.Count > 0 ? _answers.Dequeue()() : Task.FromResult(new GameData());
            };
        });
        // Gives the added components one frame of the loop before a test raises its first event.
        Loop.RunFrame();
    }

    private GameData Current => _context.CurrentGameData!;

    private static Zibbet Z(string id, uint proto) => new() { uniqueId = id, protoId = proto };

    /// <summary>
    /// Builds an attack whose unique ids derive from the proto ids (125 becomes "a125"), so a proto
    /// id must not repeat within one attack if its ids are to differ.
    /// </summary>
    private static AttackMessage Attack(bool applied, params uint[] protos) =>
        new() { sender = "0:bot", applied = applied, zibbets = protos.Select(p => Z("a" + p, p)).ToList() };

    /// <summary>
    /// Builds one log item per defender with the attack zibbets it answers. Those get the same "a"
    /// ids as in Attack, so both records name the same zibbets.
    /// </summary>
    private static DefenceLog Defence(params (uint Defender, uint[] Attacks)[] items) => new()
    {
        attackSender = "0:bot",
        items = items.Select(i => new DefenceLogItem { zibbet = Z("d" + i.Defender, i.Defender), attackZibbets = i.Attacks.Select(a => Z("a" + a, a)).ToList() }).ToList(),
    };

    /// <summary>
    /// Queues an already completed answer, so the poll that takes it has nothing to wait for.
    /// </summary>
    private void Answer(GameData data) => _answers.Enqueue(() => Task.FromResult(data));

    private void StartBlock() => _context.LocalGameEvents.RaiseBlockStarted(Current, false);

    private List<uint> AttackRow() => _visual.ZibbetCards.Select(c => c.Zibbet.protoId).ToList();

    /// <summary>
    /// The failing answer is queued first and so meets the poll at block start. The three polls
    /// after it can only come from a loop that survived the exception.
    /// </summary>
    [Fact]
    public void The_own_game_is_polled_every_three_seconds_while_nothing_comes_and_a_failed_poll_keeps_the_loop()
    {
        _answers.Enqueue(() => Task.FromException<GameData>(new InvalidOperationException("lost")));
        StartBlock();
        Loop.RunFrames(95);
        // At 0, 3, 6 and 9 s.
        Assert.Equal(4, _polls);
    }

    [Fact]
    public void A_caught_attack_is_written_into_the_game_data_fills_the_attack_row_and_stops_the_poll()
    {
        StartBlock();
        // Queued after the block start, whose own poll has already taken a blank answer. The
        // attack arrives with the poll at 3 s, inside the 35 frames (3.5 s).
        Answer(new GameData { attackMessage = Attack(false, 125, 129) });
        Loop.RunFrames(35);

        Assert.Equal([125u, 129u], Current.attackMessage!.zibbets!.Select(z => z.protoId));
        Assert.Equal([125u, 129u], AttackRow());
        Assert.Equal([MultiplayerEventState.OpponentAttack, MultiplayerEventState.Default], _states);
        int polls = _polls;
        // Seven more seconds would span the polls at 6 s and 9 s, so an unchanged count means the
        // loop has stopped.
        Loop.RunFrames(70);
        Assert.Equal(polls, _polls);
    }

    [Fact]
    public void An_instant_attack_records_the_owned_zibbets_it_disabled()
    {
        StartBlock();
        var owned = new List<Zibbet> { Z("o1", 7), Z("o2", 9), Z("o3", 11) };
        owned[0].disabled = true;
        owned[2].disabled = true;
        Answer(new GameData { attackMessage = Attack(false, 142), zibbets_owned = owned });
        Loop.RunFrames(35);
        // Only the first and third owned zibbets came back disabled, so 7 and 11 are recorded and
        // 9 is left out.
        Assert.Equal([7u, 11u], _visual.GetAffectedZibbets(Client.Backend.Records.ZibbetIds.InstantAttack));
    }

    [Fact]
    public void A_polled_attack_while_one_is_pending_is_ignored_and_a_defence_in_the_same_answer_is_taken()
    {
        Current.attackMessage = Attack(false, 125);
        // One answer carries three things with different fates: the second attack (136) is dropped
        // because 125 is pending, while the defence and the balance of 44 are taken.
        Answer(new GameData { balance = 44, attackMessage = Attack(false, 136), attackDefence = Defence((201, [144])) });
        StartBlock();
        Loop.RunFrame();

        Assert.Equal([125u], Current.attackMessage!.zibbets!.Select(z => z.protoId));
        Assert.Equal(201u, Current.attackDefence!.items![0].zibbet!.protoId);
        Assert.Equal([144u], AttackRow());
        Assert.Contains(44L, _balances);
        Assert.Contains(MultiplayerEventState.Defense, _states);
    }

    /// <summary>
    /// The first value is a key the test turns into game data: both names ending in "attack" give
    /// 125 and 129 and differ in the applied flag. States are compared as a whole list, so the
    /// repeated Default of the defence case counts.
    /// </summary>
    public static TheoryData<string, bool, uint[], MultiplayerEventState[]> BlockStartCases => new()
    {
        // pending in the game data, the attack row held a leftover card, the row after, the states
        { "applied attack", true, [125, 129], [MultiplayerEventState.OpponentAttack, MultiplayerEventState.Default] },
        { "waiting attack", false, [125, 129], [MultiplayerEventState.OpponentAttack, MultiplayerEventState.Default] },
        { "defence", false, [144], [MultiplayerEventState.OpponentAttack, MultiplayerEventState.Defense, MultiplayerEventState.Default, MultiplayerEventState.Default] },
        { "nothing", false, [], [] },
    };

    [Theory]
    [MemberData(nameof(BlockStartCases))]
    public void Block_start_shows_what_the_game_data_carries(string pending, bool leftover, uint[] row, MultiplayerEventState[] states)
    {
        // Proto id 3 occurs in no expected row, so a leftover that was not cleared fails the
        // comparison.
        if (leftover) _visual.AddZibbet(Z("old", 3));
        if (pending.EndsWith("attack", StringComparison.Ordinal)) Current.attackMessage = Attack(pending == "applied attack", 125, 129);
        if (pending == "defence") Current.attackDefence = Defence((150, [144]));
        _states.Clear();

        // Called without raising a block start, so no poll is running and what appears comes from
        // the game data alone.
        _helper.ProcessBlockStart();
        Loop.RunFrames(60);

        Assert.Equal(row, AttackRow());
        Assert.Equal(states, _states);
    }

    /// <summary>
    /// Each case lets the poll show its catch first and then runs the block start's display. Row
    /// and states must stay as they were, since a second showing would append states.
    /// </summary>
    [Theory]
    [InlineData("attack", false)]
    [InlineData("defence", false)]
    // Caught after the play: the attack waits in the next block's data, which starts before it lands.
    [InlineData("attack", true)]
    public void What_the_poll_caught_before_the_block_start_animation_ended_is_not_shown_again(string caught, bool caughtInTheBlockBefore)
    {
        StartBlock();
        Answer(caught == "attack" ? new GameData { attackMessage = Attack(false, 125, 129) } : new GameData { attackDefence = Defence((201, [144])) });
        Loop.RunFrames(35);
        if (caughtInTheBlockBefore)
        {
            // Lets the catch play out before the next block begins with the same data still
            // pending.
            Loop.RunFrames(60);
            StartBlock();
        }
        var row = AttackRow();
        var states = _states.ToList();

        _helper.ProcessBlockStart();
        Loop.RunFrames(60);
        Assert.Equal(row, AttackRow());
        Assert.Equal(states, _states);

        // The next block shows what its own data carries again.
        Current.attackMessage = Attack(true, 125, 129);
        // A new block start has to precede the display here: the catch from the earlier poll must
        // no longer hold back what this block's data carries.
        StartBlock();
        _helper.ProcessBlockStart();
        Loop.RunFrames(60);
        Assert.Equal([125u, 129u], AttackRow());
    }

    /// <summary>
    /// In a player's own view, 70 frames would bring polls at 0, 3 and 6 s, so a count of zero
    /// shows that the mode keeps the loop from asking.
    /// </summary>
    [Fact]
    public void A_spectated_view_never_polls_but_shows_its_pending_attack_at_block_start()
    {
        _context.Mode = GameMode.Spectator;
        Current.attackMessage = Attack(true, 125);
        StartBlock();
        Loop.RunFrames(70);
        Assert.Equal(0, _polls);
        _helper.ProcessBlockStart();
        Loop.RunFrames(10);
        Assert.Equal([125u], AttackRow());
    }

    [Fact]
    public void A_poll_answered_on_another_thread_changes_the_game_data_only_on_the_main_thread()
    {
        var answer = new TaskCompletionSource<GameData>();
        _answers.Enqueue(() => answer.Task);
        StartBlock();
        Assert.Equal(1, _polls);

        // The engine's callback thread completes the poll and returns before the next frame.
        var engine = new Thread(() => answer.SetResult(new GameData { attackMessage = Attack(false, 125) }));
        engine.Start();
        // Joining first makes the check below meaningful: the answer is complete by then, yet the
        // game data must stay untouched until the loop runs a frame.
        engine.Join();
        Assert.Null(Current.attackMessage);

        Loop.RunFrame();
        Assert.NotNull(Current.attackMessage);
        Assert.Equal([125u], AttackRow());
    }

    /// <summary>
    /// The first block's poll stays open while a second block start opens its own loop, giving two
    /// polls. After the late answer exactly one more may follow in 3.5 s: two would mean that the
    /// old loop went on, none that the late attack stopped the new one.
    /// </summary>
    [Fact]
    public void An_attack_caught_by_an_ended_loop_leaves_the_loop_of_the_new_block_polling()
    {
        var stale = new TaskCompletionSource<GameData>();
        _answers.Enqueue(() => stale.Task);
        StartBlock();
        StartBlock();
        Assert.Equal(2, _polls);

        stale.SetResult(new GameData { attackMessage = Attack(false, 125) });
        Loop.RunFrames(35);
        Assert.Equal(3, _polls);
        // The answer belonged to the previous block; the new one's data arrives with its own start.
        Assert.Null(Current.attackMessage);
    }

    [Fact]
    public void The_kill_feed_shows_a_row_per_reward_announces_the_balance_without_them_and_clears_after_seven_seconds()
    {
        Current.attackRewards = [new AttackReward { address = "0:abcdef0123456", reward = 5 }, new AttackReward { address = "bob", reward = 0 }];
        StartBlock();

        Assert.True(_feed.ActiveSelf);
        var rows = _feed.Children.Select(c => c.GetComponent<KillFeedElement>()!).ToList();
        // Each row names the attacked game's player (its user name before the at sign, shortened), never the address.
        Assert.Equal(["alexandr...", KillFeedElement.UnknownPlayer], rows.Select(r => r.Nickname!.Text));
        // The reward decides the row: 5 reads as destroyed and shows its amount, 0 reads as
        // defended and hides the reward section.
        Assert.Equal([KillFeedElement.DestroyedText, KillFeedElement.DefendedText], rows.Select(r => r.Result!.Text));
        Assert.Equal([true, false], rows.Select(r => r.RewardSection!.ActiveSelf));
        // The balance of 50 already includes the reward, so the feed announces 50 - 5 = 45.
        Assert.Equal("5", rows[0].Reward!.Text);
        // The feed's announcement comes first; the block start's own balance follows it.
        Assert.Equal(45L, _balances[0]);
        // Showing the rewards removes them from the game data, so the same list is not shown
        // twice.
        Assert.Null(Current.attackRewards);

        // Brackets the seven seconds: still open at 6.9 s, closed at 7.1 s.
        Loop.RunFrames(69);
        Assert.True(_feed.ActiveSelf);
        Loop.RunFrames(2);
        Assert.False(_feed.ActiveSelf);
        Assert.DoesNotContain(_feed.Children, c => !c.IsDestroyRequested);
    }

    /// <summary>
    /// An empty list differs from null: it still opens the feed and announces 50 - 0 = 50. The
    /// second display comes at 4 s but does not restart the clock, so the first display's clear at
    /// 7 s removes it after about three seconds.
    /// </summary>
    [Fact]
    public void An_empty_reward_list_shows_the_empty_feed_with_the_balance_unchanged_and_the_first_clear_removes_a_later_display()
    {
        Current.attackRewards = [];
        _helper.DisplayAttackLog();
        Assert.True(_feed.ActiveSelf);
        Assert.Equal(50L, _balances[^1]);
        Assert.Null(Current.attackRewards);

        Loop.RunFrames(40);
        Current.attackRewards = [new AttackReward { address = "late", reward = 2 }];
        _helper.DisplayAttackLog();
        Loop.RunFrames(31);
        Assert.False(_feed.ActiveSelf);
    }

    [Fact]
    public void After_a_claim_the_attack_row_is_cleared_when_nothing_is_pending_and_the_next_game_data_shows_its_rewards()
    {
        _visual.AddZibbet(Z("old", 3));
        _context.LocalGameEvents.RaiseRewardsClaimed(false);
        Loop.RunFrame();
        Assert.Empty(AttackRow());

        Current.attackRewards = [new AttackReward { address = "x", reward = 1 }];
        // The first callback after the claim shows the rewards and takes them out of the data. The
        // second finds new ones and leaves them, so one claim allows one display.
        _context.LocalGameEvents.RaiseSendMessageCallback(false);
        Assert.Null(Current.attackRewards);
        Current.attackRewards = [new AttackReward { address = "y", reward = 1 }];
        _context.LocalGameEvents.RaiseSendMessageCallback(false);
        Assert.NotNull(Current.attackRewards);
    }

    [Fact]
    public void Debug_killfeed_shows_two_destroyed_rows_and_a_defended_one_for_seven_seconds_without_touching_the_balance()
    {
        _helper.DebugKillFeed();
        Assert.True(_feed.ActiveSelf);
        var rows = _feed.Children.Select(c => c.GetComponent<KillFeedElement>()!).ToList();
        Assert.Equal([KillFeedElement.DestroyedText, KillFeedElement.DefendedText, KillFeedElement.DestroyedText], rows.Select(r => r.Result!.Text));
        Assert.Equal(["100", "100"], rows.Where(r => r.RewardSection!.ActiveSelf).Select(r => r.Reward!.Text));
        // The sample rows show rewards of 100, yet no balance is announced, unlike in a real
        // display.
        Assert.Empty(_balances);
        Loop.RunFrames(71);
        Assert.False(_feed.ActiveSelf);
    }

    [Fact]
    public void The_debug_opponent_attack_marked_applied_fakes_its_effects_and_shows_without_the_throw()
    {
        Current.limit = 20;
        Current.discards = new Discards { unspent = 1 };
        _helper._debugOpponentAttackMessage = Attack(true, 125, 129, 136);
        _helper.OpponentAttack();
        // Together the three zibbets raise the limit by 50 (20 to 70), the unspent discards by 4
        // (1 to 5) and the announced balance by 10 (50 to 60).
        Assert.Equal(70UL, Current.limit);
        Assert.Equal(5, Current.discards.unspent);
        Assert.Equal([60L], _balances);
        Loop.RunFrames(5);
        // Skipped: the zibbets stand in the row at once.
        Assert.Equal([125u, 129u, 136u], AttackRow());
    }

    [Fact]
    public void The_debug_defence_puts_the_answered_zibbets_in_the_attack_row_and_defends()
    {
        _helper._debugAttackDefence = Defence((146, [125]), (201, [144]));
        _helper.Defence();
        // The row takes the attack zibbets of both items in order. The defenders 146 and 201 do
        // not appear in it.
        Assert.Equal([125u, 144u], AttackRow());
        Assert.Equal(MultiplayerEventState.Defense, _states[0]);
    }

    [Fact]
    public void The_debug_attack_without_an_own_block_in_a_stack_ends_at_once()
    {
        _helper._debugAttackMessage = Attack(false, 142);
        var routine = _helper.Attack();
        Loop.RunFrame();
        Assert.NotNull(routine);
        // The routine is returned even when there is nothing to attack from, and one frame later
        // it has ended without touching the row.
        Assert.False(routine!.IsRunning);
        Assert.Empty(AttackRow());
    }

    /// <summary>
    /// Nine characters is the longest name left whole. The tenth triggers the cut, so "abcdefghij"
    /// becomes eight letters plus dots, and null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("abcdefghi", "abcdefghi")]
    [InlineData("abcdefghij", "abcdefgh...")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Names_longer_than_nine_characters_are_cut_to_eight_and_three_dots(string? name, string shown) =>
        Assert.Equal(shown, KillFeedElement.ShortName(name));
}
