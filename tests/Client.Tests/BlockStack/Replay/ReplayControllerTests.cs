/*
 * Runs a replay controller in spectator mode against a recording table and checks how a block's
 * log turns into table operations, pauses, cancellation and completion. The log source returns the
 * _log field, so a test fills that field first, then starts a playback and pumps frames until its
 * task ends. Results are read from the table's calls and their times, from the completion count
 * and error list fed by the controller's events, and from the world's log lines.
 */
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack.Replay;
using Client.Session.Game;
using Client.Session.Options;
using Client.Tests.Session;
using Runtime.Timing;

namespace Client.Tests.BlockStack.Replay;

public sealed class ReplayControllerTests : IDisposable
{
    private readonly SessionWorld _world = new SessionWorld().WithView();
    private readonly RecordingReplayTable _table = new();
    private readonly ReplayController _replay;
    private readonly List<string> _errors = new();
    private int _completed;
    private List<PlayBlockLogItem> _log = new();

    public ReplayControllerTests()
    {
        _world.Context.Mode = GameSessionController.GameMode.Spectator;
        // Table, random source and log source are set in the component's set-up callback, so they
        // are in place before Initialize is called.
        _replay = _world.Context.SceneObject.AddComponent<ReplayController>(r =>
        {
            r.Table = _table;
            // A fixed seed makes the random pauses repeat from run to run; the tests still assert
            // ranges, not the drawn values.
            r.Random = new Random(3);
            // The lambda reads the field when the playback asks for its log, so assigning a new
            // list in a test is enough.
            r.PlaybackLogSource = _ => Task.FromResult(_log);
        });
        _replay.Initialize(_world.Context);
        _replay.OnReplayCompleted += _ => _completed++;
        _replay.OnReplayError += (_, message) => _errors.Add(message);
        _world.Frames(1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The ids matter: a log can pick only h1 to h8 and s1 or s2 until a discard or a reroll brings
    /// in others, and no zibbet is owned at the start.
    /// </summary>
    private static ZibbetGame.SpectatorGameMessage Message(ulong height = 4, long balance = 30) => new()
    {
        gameData = new GameData
        {
            address = "0:watched",
            username = "bot",
            height = height,
            balance = balance,
            hand = new[] { "h1", "h2", "h3", "h4", "h5", "h6", "h7", "h8" }.Select(id => new Card { uniqueId = id, rank = 5 }).ToList(),
            shop = new[] { "s1", "s2" }.Select(id => new Zibbet { uniqueId = id }).ToList(),
            zibbets_owned = [],
        },
        engine = "engine-1",
    };

    /// <summary>Sums of frame times fall short of the exact figure by a rounding error.</summary>
    private const double Tick = 1e-6;

    /// <summary>
    /// Only the outer shape is read here. An item with a bad value gets through and fails later,
    /// during the replay, which the malformed cases rely on.
    /// </summary>
    private static List<PlayBlockLogItem> Log(string json) => BackendJson.Parse<List<PlayBlockLogItem>>(json, "test log");

    private const string Discard = """{"action":0,"value":{"discarded":[{"unique_id":"h2"},{"unique_id":"h3"}],"extended":[{"unique_id":"n1"},{"unique_id":"n2"}]}}""";
    private const string Reroll = """{"action":1,"value":{"zibbets":[{"unique_id":"s3"},{"unique_id":"s4"}],"reroll_cost":3,"balance":27}}""";
    /// <summary>
    /// The balance is a quoted number here and a plain one in the reroll and the sale, so both
    /// forms have to be readable.
    /// </summary>
    private const string Buy = """{"action":2,"value":{"zibbet":"s3","balance":"20"}}""";
    private const string Sell = """{"action":3,"value":{"zibbet":"s3","balance":24}}""";
    /// <summary>
    /// Uses n1, which is in the hand only after the discard above. The consumable of 1 is there to
    /// show that it reaches the table as 0.
    /// </summary>
    private const string Play = """{"action":5,"value":{"calculated_block":{"score":77,"layout":[{"unique_id":"h1"},{"unique_id":"n1"}],"calculation_log":[{"action":21,"zibbets":[{"unique_id":"a1","consumable":1}]}]},"permanent_combos":{"1":2.5}}}""";

    /// <summary>
    /// The frame limit of 7200 bounds a replay that does not finish. The token is None, so tests of
    /// cancelling start the playback themselves.
    /// </summary>
    private void Replay(ZibbetGame.SpectatorGameMessage? message = null, int maxFrames = 60 * 120)
    {
        var task = _replay.StartPlaybackForMessage(message ?? Message(), CancellationToken.None);
        _world.Run(task, maxFrames);
    }

    [Fact]
    public void An_empty_log_completes_at_once_and_leaves_the_block_in_its_starting_state()
    {
        Replay();

        Assert.Equal(1, _completed);
        Assert.False(_replay.IsActive);
        Assert.Equal(GameState.WaitingForPlayerInput, _world.Context.State);
        Assert.Equal("0:watched", _world.Context.CurrentGameData!.address);
        // Shop and hand are laid out from the message before the log is played, so these two calls
        // come even with nothing to replay.
        Assert.Equal(["shop 1 [s1,s2] 30", "deal [h1,h2,h3,h4,h5,h6,h7,h8]"], _table.Names);
        Assert.Equal(["h1", "h2", "h3", "h4", "h5", "h6", "h7", "h8"], _table.Hand);
    }

    [Fact]
    public void A_recorded_block_is_played_through_the_hand_and_the_shop_in_log_order()
    {
        // The order carries dependencies: the reroll brings in s3 for the buy, and the discard
        // brings in n1 for the play.
        _log = Log($"[{Reroll},{Buy},{Discard},{Play}]");
        var balances = new List<long>();
        _world.Context.LocalGameEvents.OnBalanceChanged += balances.Add;

        Replay();

        // The shop is asked to open before each shop action and to close before each hand action,
        // even when the previous item already left it that way.
        Assert.Equal(
        [
            "shop 1 [s1,s2] 30", "deal [h1,h2,h3,h4,h5,h6,h7,h8]",
            "open", "shop 3 [s3,s4] 27",
            "open", "buy-select [s3]", "buy 20",
            "close", "hand-select [h2,h3]", "discard [n1,n2]",
            "close", "hand-select [h1,n1]", "play [h1,n1] 77",
        ], _table.Names);
        Assert.Equal(["s4"], _table.Shop);
        Assert.Equal(["s3"], _table.Owned);
        // Sorted, because the place of the drawn cards is not the point here. Eight cards lose h2
        // and h3, gain n1 and n2, then lose h1 and n1, which leaves six.
        Assert.Equal(["h4", "h5", "h6", "h7", "h8", "n2"], _table.Hand.Order());
        Assert.Equal(77ul, _table.PlayedScore);
        Assert.Equal(0, _table.Played.Single().calculationLog![0].zibbets![0].consumable);
        // The first balance event belongs to the starting state; the reroll and the buy then bring
        // 27 and 20.
        Assert.Equal([27L, 20L], balances.Skip(1));
        Assert.Equal(1, _completed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Plain_pauses_keep_their_length_at_fast_forward_and_scaled_ones_shrink(float speed)
    {
        AnimationTimings.Config!.AnimationSpeedInternal = speed;
        _log = Log($"[{Discard},{Buy}]");

        Replay();

        var closed = _table.TimeOf("close");
        var selected = _table.TimeOf("hand-select");
        var discarded = _table.TimeOf("discard");
        var opened = _table.TimeOf("open");
        // The same two seconds at either speed. The two pauses after it are divided by the speed:
        // at 5 they shrink from 1 and 2 seconds to 0.2 and 0.4. The upper margin leaves room for
        // whole frames.
        Assert.InRange(selected - closed, 2.0 - Tick, 2.05);
        Assert.InRange(discarded - selected, 1.0 / speed - Tick, 1.0 / speed + 0.05);
        Assert.InRange(opened - discarded, 2.0 / speed - Tick, 2.0 / speed + 0.05);
        var buySelected = _table.TimeOf("buy-select");
        Assert.InRange(buySelected - opened, 5.0 - Tick, 8.05);
        // The pause before a purchase is a whole number of seconds from 5 to 8: a measured 6.02
        // agrees with 6 to one decimal, while 6.5 would not.
        Assert.Equal(Math.Round(buySelected - opened), buySelected - opened, 1);
        // A random pause of 0.7 to 1.3 seconds that is scaled as well, so at speed 5 it lies
        // between 0.14 and 0.26.
        Assert.InRange(_table.TimeOf("buy ") - buySelected, 0.7 / speed - Tick, 1.3 / speed + 0.05);
    }

    [Fact]
    public void A_buy_and_its_pauses_last_between_five_and_eight_seconds_plus_two_hand_pauses()
    {
        _log = Log($"[{Buy}]");
        var task = _replay.StartPlaybackForMessage(Message(), CancellationToken.None);
        // Timing starts when the shop opens, which leaves the opening deal out of the measurement.
        _world.RunUntil(() => _table.Names.Contains("open"));
        var start = Time.ScaledTime;

        _world.Run(task);

        // One hand pause comes before the purchase and one after it, so the whole takes from 6.4
        // to 10.6 seconds, plus a margin for frames.
        Assert.InRange(Time.ScaledTime - start, 5 + 2 * 0.7 - Tick, 8 + 2 * 1.3 + 0.1);
    }

    /// <summary>
    /// Each order shown takes three seconds, the unchanged first one included: one move shows two
    /// orders and takes 6, two moves show three and take 9. In the last case x is dropped, and b
    /// and d follow c and a.
    /// </summary>
    public static TheoryData<string[], string, string[], int> Reorders => new()
    {
        // owned, target, orders shown (none: no move and no wait), seconds taken
        { ["a", "b", "c"], """["a","b","c"]""", [], 0 },
        { ["a", "b", "c"], """["c","a","b"]""", ["a,b,c", "c,a,b"], 6 },
        { ["a", "b", "c"], """["b","c","a"]""", ["a,b,c", "b,a,c", "b,c,a"], 9 },
        // an id that is not owned is ignored; owned ones the target leaves out stay behind in their order
        { ["a", "b", "c", "d"], """["x","c","a"]""", ["a,b,c,d", "c,a,b,d"], 6 },
    };

    [Theory]
    [MemberData(nameof(Reorders))]
    public void A_logged_reorder_is_shown_one_move_at_a_time_three_seconds_apart(string[] owned, string target, string[] orders, int seconds)
    {
        _table.Owned.AddRange(owned);
        // With two dollar signs only double braces insert a value, so the single ones stay as
        // JSON.
        _log = Log($$"""[{"action":4,"value":{{target}}}]""");

        Replay();

        Assert.Equal(orders.Select(o => "order [" + o + "]"), _table.Names.Where(n => n.StartsWith("order", StringComparison.Ordinal)));
        // The recording table deals in half a second; the rest is the reorder's own pauses.
        Assert.InRange(Time.ScaledTime - _table.TimeOf("deal") - 0.5, seconds - Tick, seconds + 0.1);
    }

    /// <summary>
    /// Covers a missing field, a field of the wrong kind, a quoted balance that is no number, a
    /// repeated id, a value of the wrong shape and an unknown action. Each comes with a phrase the
    /// logged error must contain.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { """{"action":0,"value":{"discarded":[]}}""", "\"extended\" is missing" },
        { """{"action":1,"value":{"zibbets":[],"reroll_cost":"three","balance":1}}""", "\"reroll_cost\" cannot be read" },
        { """{"action":2,"value":{"zibbet":"s1","balance":"lots"}}""", "\"balance\" is not a whole number" },
        { """{"action":4,"value":["a","a"]}""", "named twice" },
        { """{"action":5,"value":[1,2]}""", "\"value\" cannot be read" },
        { """{"action":9,"value":{}}""", "Unknown PlayBlockLogAction" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_item_ends_the_log_with_a_parse_error_and_skips_the_rest(string item, string reason)
    {
        // Makes "a" an owned zibbet, since ids that are not owned are ignored in a reorder; the
        // repeated id is then the only thing wrong with that case.
        _table.Owned.AddRange(["a"]);
        _log = Log($"[{item},{Reroll}]");

        Replay();

        var error = Assert.Single(_world.Logs.Lines, l => l.StartsWith("PARSE PLAYBACK ERROR - ", StringComparison.Ordinal));
        Assert.Contains(reason, error);
        // The valid reroll behind the bad item would log this call if the replay went on.
        Assert.DoesNotContain("shop 3 [s3,s4] 27", _table.Names);
        // A parse error goes to the log only: the playback still counts as completed and raises no
        // replay error.
        Assert.Equal(1, _completed);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_failed_log_fetch_reports_an_error_and_ends_normally()
    {
        _replay.PlaybackLogSource = _ => Task.FromException<List<PlayBlockLogItem>>(new InvalidOperationException("no such block"));

        Replay();

        // Unlike a bad item, a failed fetch raises the error event with the exception's message,
        // and no completion is reported.
        Assert.Equal(["no such block"], _errors);
        Assert.False(_replay.IsActive);
        Assert.Equal(0, _completed);
    }

    [Fact]
    public void Cancelling_the_message_stops_the_log_and_a_restart_plays_the_next_message_whole()
    {
        _log = Log($"[{Reroll},{Buy},{Play}]");
        // Cancelling leaves a fresh token source in PlayMessageCts, which the next line takes its
        // token from.
        _replay.CancelPlayback();
        var first = _replay.StartPlaybackForMessage(Message(), _replay.PlayMessageCts!.Token);
        // Waits for the rerolled shop so that the cancel falls into the pause after it; this is
        // why the log names the reroll.
        _world.RunUntil(() => _table.Names.Contains("shop 3 [s3,s4] 27"));

        _replay.CancelPlayback();
        _world.Run(first);

        Assert.True(_world.Logs.Contains("[OperationCanceledException] Reroll shop was cancelled"));
        Assert.True(_world.Logs.Contains("[OperationCanceledException] Playback was cancelled"));
        Assert.DoesNotContain(_table.Names, n => n.StartsWith("buy", StringComparison.Ordinal));
        // A cancelled playback is still reported as completed, so the restart below brings the
        // count to 2.
        Assert.Equal(1, _completed);

        _table.Calls.Clear();
        // The token has to be read again after the cancel, because the earlier one stays
        // cancelled. The balance of 31 tells this message's shop call from the first one's.
        _world.Run(_replay.StartPlaybackForMessage(Message(balance: 31), _replay.PlayMessageCts!.Token), 60 * 120);

        Assert.Equal("shop 1 [s1,s2] 31", _table.Names.First());
        Assert.Contains("play [h1,n1] 77", _table.Names);
        Assert.Equal(2, _completed);
    }

    [Fact]
    public void Stopping_during_a_scored_layout_fast_forwards_to_the_result_and_then_ends_the_log()
    {
        _log = Log($"[{Play},{Reroll}]");
        // Nothing completes this source, so the play stays in its scoring until it is cancelled.
        _table.Scoring = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var playing = _replay.StartPlaybackForMessage(Message(), CancellationToken.None);
        _world.RunUntil(() => _table.PlayedScore != null);
        // The recording table does not move the session through its states, so the test sets them
        // by hand.
        _world.Context.State = GameState.PlayingHand;

        var stop = _replay.CancelCurrentAnimation(CancellationToken.None);
        _world.Frames(60);
        // While the hand is being scored, the stop raises the speed to 5 and keeps waiting, even
        // after 60 frames.
        Assert.Equal(5f, AnimationTimings.Config!.AnimationSpeedInternal);
        Assert.False(stop.IsCompleted);

        // Reaching the block result is what lets the stop finish; the play is then cancelled and
        // the speed returns to 1.
        _world.Context.State = GameState.ShowingBlockResult;
        _world.Run(stop);
        _world.Run(playing);

        Assert.Equal(1f, AnimationTimings.Config!.AnimationSpeedInternal);
        Assert.True(_world.Logs.Contains("[OperationCanceledException] Play layout was cancelled"));
        Assert.DoesNotContain("shop 3 [s3,s4] 27", _table.Names);
        Assert.False(_replay.InAnimation);
        Assert.Equal(1, _completed);
    }

    /// <summary>
    /// Columns are the game's height, the one below and the one above. Heights are unsigned, so at
    /// 0 the lower block stays at 0 instead of wrapping round to a huge number.
    /// </summary>
    public static TheoryData<ulong, ulong, ulong> Heights => new()
    {
        { 5, 4, 6 },
        { 1, 0, 2 },
        { 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_replayed_game_sits_between_two_empty_blocks_one_height_apart_never_below_zero(ulong height, ulong below, ulong above)
    {
        var game = Message(height).gameData!;

        var stack = ReplayStack.Around(game);

        Assert.Equal(3, stack.Count);
        // The centre is the very object passed in, not a copy, so it stays the game the caller
        // holds.
        Assert.Same(game, stack[ReplayStack.CentreIndex]);
        Assert.Equal(1, ReplayStack.CentreIndex);
        Assert.Equal([below, height, above], stack.Select(g => g.height));
        Assert.Equal("", stack[0].address);
        Assert.Equal("", stack[2].address);
    }
}
