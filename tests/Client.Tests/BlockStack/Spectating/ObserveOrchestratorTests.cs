/*
 * Runs the spectating flow of ObserveOrchestrator headlessly against a real ReplayController that
 * plays into a recording table. The constructor wires both to one session context and puts the own
 * game into WaitingForPlayerInput. Engine version, stored messages and playback logs come from
 * three delegate fields, which a test replaces before it clicks. A test then clicks a block or
 * raises UI events, steps frames until things settle, and reads the outcome from the orchestrator,
 * the context and the calls the table recorded.
 */
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack.Replay;
using Client.BlockStack.Spectating;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Options;
using Client.Tests.BlockStack.Replay;
using Client.Tests.Session;
using Runtime.Core;
using Runtime.RichText;
using Client.Tests.TableView;

namespace Client.Tests.BlockStack.Spectating;

public sealed class ObserveOrchestratorTests : IDisposable
{
    private readonly SessionWorld _world = new SessionWorld().WithView();
    private readonly RecordingReplayTable _table = new();
    private readonly ReplayController _replay;
    private readonly ObserveOrchestrator _observe;
    private readonly SceneObject _loading = new("Loading label");
    private readonly SceneObject _noGames = new("No games label");
    private readonly RichTextLabel _username;
    private readonly GameData _own = SessionWorld.Game(7, address: "0:own");
    private Func<string, Task<List<ZibbetGame.SpectatorGameMessage>>> _messages;
    private Func<Task<string>> _version = () => Task.FromResult("engine-1");
    private Func<ZibbetGame.SpectatorGameMessage, Task<List<PlayBlockLogItem>>> _logs = _ => Task.FromResult(new List<PlayBlockLogItem>());
    /// <summary>
    /// Counts calls of the message source, so a test can prove that a click was ignored or that
    /// stepping reused the messages already loaded.
    /// </summary>
    private int _fetches;

    public ObserveOrchestratorTests()
    {
        // All three messages carry the default version and pass the filter, so indexes 0, 1 and 2
        // show balances 100, 101 and 102.
        _messages = _ => Task.FromResult(Messages("engine-1", "engine-1", "engine-1"));
        _username = new SceneObject("username").AddComponent<RichTextLabel>();
        _world.Context._spectatorUsernameLabel = _username;
        // Info and context share this one instance; the exit tests compare by reference, so a
        // restored copy would fail them.
        _world.Info.CurrentGameData = _own;
        _world.Context.CurrentGameData = _own;
        // Both labels start hidden, so a label found active was switched on by the code under
        // test.
        _loading.SetActive(false);
        _noGames.SetActive(false);
        _replay = _world.Context.SceneObject.AddComponent<ReplayController>(r =>
        {
            r.Table = _table;
            // The lambda reads the field on each call, so a test may replace _logs after
            // construction. The version and messages sources below work the same way; assigning
            // the delegates directly would freeze the defaults.
            r.PlaybackLogSource = m => _logs(m);
        });
        _replay.Initialize(_world.Context);
        _world.Context.ReplayController = _replay;
        _world.Context.View().ReplayController = _replay;
        _observe = new SceneObject("Observe").AddComponent<ObserveOrchestrator>(o =>
        {
            o._sessionContext = _world.Context;
            o._loadingLabel = _loading;
            o._noGamesLabel = _noGames;
            o.VersionSource = () => _version();
            o.MessagesSource = address =>
            {
                _fetches++;
                return _messages(address);
            };
        });
        // Clicks are only accepted while the own game waits for input, so without this state the
        // tests that click would never load anything.
        _world.States.TransitionTo(GameState.WaitingForPlayerInput, _world.Context);
        _world.Frames(2);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Stored blocks of one game, newest first, at heights 9, 8, 7, ... with the given engine strings.</summary>
    private static List<ZibbetGame.SpectatorGameMessage> Messages(params string?[] engines) => engines.Select((engine, i) => new ZibbetGame.SpectatorGameMessage
    {
        engine = engine,
        gameData = new GameData
        {
            address = "0:bot",
            username = "bot",
            team = "TESM",
            height = (ulong)(9 - i),
            balance = 100 + i,
            hand = [],
            shop = [],
        },
    }).ToList();

    /// <summary>
    /// Each read builds a new object holding just address and username; team, height and balance
    /// can therefore only reach the view from a loaded message.
    /// </summary>
    private static GameData Clicked => new() { address = "0:bot", username = "bot" };

    /// <summary>The balance of the message the replay shows: 100 + its index.</summary>
    private long ShownBalance => _table.Balance;

    /// <summary>
    /// Clicks and waits until the first playback is over. An inactive replay alone proves little,
    /// as it is also inactive before it begins, so a recorded deal is required too. Recorded calls
    /// accumulate, which makes that condition useful only on a table without an earlier deal.
    /// </summary>
    private void Watch()
    {
        _observe.OnBlockClicked(Clicked);
        _world.RunUntil(() => _observe.State == ObservationState.LocalObservation && !_replay.IsActive && _table.Names.Any(n => n.StartsWith("deal", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The newest message, at height 9, carries engine-0 and is dropped. Playback therefore begins
    /// at height 8, whose balance is 100 + 1 = 101.
    /// </summary>
    [Fact]
    public void A_clicked_block_is_watched_in_the_own_view_from_its_newest_kept_message()
    {
        _messages = _ => Task.FromResult(Messages("engine-0", "engine-1", "engine-1"));

        Watch();

        Assert.Equal(ObservationState.LocalObservation, _observe.State);
        Assert.Equal("0:bot", _observe.selectedAddress);
        Assert.Equal([8ul, 7ul], _observe.LoadedMessages.Select(m => m.gameData!.height));
        Assert.Equal(GameSessionController.GameMode.Spectator, _world.Context.Mode);
        Assert.Equal(101, ShownBalance);
        Assert.Equal("bot\nTESM", _username.Text);
        Assert.False(_loading.ActiveSelf);
        // The state reads the same as in the own game at rest; what tells watching apart is the
        // context's mode and the orchestrator's own state.
        Assert.Equal(GameState.WaitingForPlayerInput, _world.States.CurrentState);
    }

    /// <summary>
    /// In the first row just the exact string passes: another version, a missing one and a
    /// different letter case are all rejected, which leaves 1.
    /// </summary>
    public static TheoryData<string?, string?[], int> Filters => new()
    {
        { "engine-1", ["engine-1", "engine-2", null, "ENGINE-1"], 1 },
        // Before the version is known only messages with no engine string pass.
        { null, ["engine-1", null, null], 2 },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Only_messages_of_the_backends_engine_version_are_kept(string? version, string?[] engines, int kept)
    {
        // Never completed, so for the null row the version stays unknown and the spectation has to
        // finish without it.
        var pending = new TaskCompletionSource<string>();
        _version = () => version == null ? pending.Task : Task.FromResult(version);
        // A separate orchestrator with no context and no labels, because this test looks at the
        // loaded messages alone.
        var observe = new SceneObject("Second").AddComponent<ObserveOrchestrator>(o =>
        {
            o.VersionSource = () => _version();
            o.MessagesSource = _ => Task.FromResult(Messages(engines));
        });
        _world.Frames(1);

        _world.Run(observe.StartLocalSpectationAsync("0:bot"));

        Assert.Equal(kept, observe.LoadedMessages.Count);
    }

    public static TheoryData<string> IgnoredClicks => new() { "not waiting", "loading", "watching" };

    [Theory]
    [MemberData(nameof(IgnoredClicks))]
    public void A_click_is_ignored_unless_the_own_game_waits_and_nothing_is_watched_or_loading(string situation)
    {
        // Never completed, which keeps the "loading" case in the middle of its fetch until the
        // test ends.
        var held = new TaskCompletionSource<List<ZibbetGame.SpectatorGameMessage>>();
        switch (situation)
        {
            case "not waiting":
                _world.States.TransitionTo(GameState.PlayingHand, _world.Context);
                break;
            case "loading":
                _messages = _ => held.Task;
                _observe.OnBlockClicked(Clicked);
                break;
            case "watching":
                Watch();
                break;
        }
        // Read after the setup, because the "loading" and "watching" cases cause a fetch of their
        // own.
        var before = _fetches;

        _observe.OnBlockClicked(new GameData { address = "0:other" });
        // An accepted click would need time to reach the message source; checking at once could
        // pass for the wrong reason.
        _world.Frames(5);

        Assert.Equal(before, _fetches);
        Assert.NotEqual("0:other", _observe.selectedAddress);
    }

    [Fact]
    public void A_game_with_nothing_to_watch_shows_the_no_games_label_for_three_seconds_and_leaves_the_view_alone()
    {
        // The single message has a foreign version, so the fetch succeeds but the filter leaves
        // nothing to show.
        _messages = _ => Task.FromResult(Messages("engine-0"));

        _observe.OnBlockClicked(Clicked);
        _world.Frames(2);
        Assert.True(_noGames.ActiveSelf);
        // Taking 60 frames as a second, this reaches frame 172, about 2.87 s, with the label still
        // up. The 15 frames after it reach 187, about 3.12 s, so the two checks bracket the three
        // seconds.
        _world.Frames(60 * 3 - 10);
        Assert.True(_noGames.ActiveSelf);
        _world.Frames(15);

        Assert.False(_noGames.ActiveSelf);
        Assert.Equal(ObservationState.None, _observe.State);
        Assert.Equal(GameSessionController.GameMode.Game, _world.Context.Mode);
        Assert.Empty(_table.Calls);
    }

    [Fact]
    public void A_failed_message_fetch_hides_the_label_returns_to_idle_and_logs_so_the_next_click_works()
    {
        // The task itself fails, so the error surfaces where the orchestrator awaits the messages;
        // its text must turn up in the log line checked below.
        _messages = _ => Task.FromException<List<ZibbetGame.SpectatorGameMessage>>(new InvalidOperationException("backend down"));

        _observe.OnBlockClicked(Clicked);
        _world.Frames(2);

        Assert.False(_loading.ActiveSelf);
        Assert.Equal(ObservationState.None, _observe.State);
        Assert.Contains(_world.Logs.Lines, l => l.Contains("could not be fetched: backend down", StringComparison.Ordinal));

        // The same orchestrator is clicked again: a loading state left behind by the failure would
        // make it ignore this click.
        _messages = _ => Task.FromResult(Messages("engine-1"));
        Watch();
        Assert.Equal(ObservationState.LocalObservation, _observe.State);
    }

    [Fact]
    public void A_version_that_failed_to_load_is_fetched_again_on_the_next_click()
    {
        var calls = 0;
        // The first request fails and later ones succeed. A total of two calls shows that one
        // retry was enough and that its result was kept.
        _version = () => ++calls == 1 ? Task.FromException<string>(new InvalidOperationException("no version")) : Task.FromResult("engine-1");
        var observe = new SceneObject("Second").AddComponent<ObserveOrchestrator>(o =>
        {
            o.VersionSource = () => _version();
            o.MessagesSource = _ => Task.FromResult(Messages("engine-1", "engine-1"));
        });
        _world.Frames(1);
        Assert.Null(observe.Version);

        _world.Run(observe.StartLocalSpectationAsync("0:bot"));

        Assert.Equal(2, calls);
        Assert.Equal("engine-1", observe.Version);
        Assert.Equal(2, observe.LoadedMessages.Count);
    }

    /// <summary>
    /// Index 0 is the newest message, so "previous" raises the index towards older ones and "next"
    /// lowers it. Both ends hold: next at 0 stays at 0, and a third previous stays at 2.
    /// </summary>
    [Fact]
    public void Previous_and_next_step_between_messages_within_the_first_reply_and_replay_restarts_the_current_one()
    {
        Watch();
        var ui = _world.Context.LocalUIEvents;
        // Returns at once if the requested step has not begun yet, which is why 60 frames are run
        // before it after each step.
        void Settle() => _world.RunUntil(() => !_replay.IsActive && !_replay.InAnimation, 60 * 10);

        ui.RaiseOnSpectatorNextClicked();
        Settle();
        Assert.Equal(0, _observe.GetCurrentIndexForContext(_world.Context));

        ui.RaiseOnSpectatorPreviousClicked();
        _world.Frames(60);
        Settle();
        Assert.Equal(101, ShownBalance);
        ui.RaiseOnSpectatorPreviousClicked();
        _world.Frames(60);
        Settle();
        Assert.Equal(102, ShownBalance);
        ui.RaiseOnSpectatorPreviousClicked();
        _world.Frames(60);
        Assert.Equal(2, _observe.GetCurrentIndexForContext(_world.Context));

        // Message 2 was already shown once, so without clearing, the shop call looked for below
        // could be the earlier one.
        _table.Calls.Clear();
        ui.RaiseSpectatorReplayClicked();
        _world.Frames(60);
        Settle();
        Assert.Equal(102, ShownBalance);
        Assert.Contains(_table.Names, n => n.StartsWith("shop 1 [] 102", StringComparison.Ordinal));
        // The one fetch is the initial click; stepping and replaying worked from the loaded list.
        Assert.Equal(1, _fetches);
    }

    [Fact]
    public void A_step_during_a_playback_cancels_it_and_starts_the_other_message()
    {
        // Gives the playback an entry to animate, so that it is still running when the step
        // arrives.
        _logs = _ => Task.FromResult(BackendJson.Parse<List<PlayBlockLogItem>>(
            """[{"action":1,"value":{"zibbets":[],"reroll_cost":2,"balance":5}}]""", "log"));
        _observe.OnBlockClicked(Clicked);
        _world.RunUntil(() => _replay.InAnimation);

        _world.Context.LocalUIEvents.RaiseOnSpectatorPreviousClicked();
        // Balance 101 belongs to index 1, so reaching it shows that the older message really
        // started and the first was not merely stopped.
        _world.RunUntil(() => ShownBalance == 101, 60 * 5);

        Assert.True(_world.Logs.Contains("Playback was cancelled"));
        Assert.Equal(1, _observe.GetCurrentIndexForContext(_world.Context));
    }

    [Fact]
    public void Exit_gives_the_view_back_to_the_own_live_game()
    {
        Watch();
        var exits = 0;
        var starts = 0;
        Action onExit = () => exits++;
        // This event is static and outlives the world, so the handler must come off in the finally
        // block even when a wait fails; otherwise it would stay attached during later tests.
        UIEvents.OnObserverExitClicked += onExit;
        _world.Context.LocalGameEvents.OnBlockStarting += () => starts++;
        _world.Context.FirstAnimationDone = true;
        try
        {
            _world.Context.LocalUIEvents.RaiseSpectatorExitClicked();
            _world.RunUntil(() => _observe.State == ObservationState.None && _world.Context.Mode == GameSessionController.GameMode.Game);
            _world.Frames(2);
        }
        finally
        {
            UIEvents.OnObserverExitClicked -= onExit;
        }

        Assert.Same(_own, _world.Context.CurrentGameData);
        Assert.False(_observe.LoadedMessages.Any());
        Assert.Null(_observe.GetMessagesForContext(_world.Context));
        Assert.Equal("", _observe.selectedAddress);
        Assert.Equal("", _username.Text);
        Assert.Equal(1, exits);
        // At least one start is required, not exactly one, so a repeated start does not fail the
        // test.
        Assert.True(starts >= 1);
        Assert.True(_world.Logs.Contains("Called new exit request"));
    }

    [Fact]
    public void Exit_during_a_replayed_scoring_fast_forwards_at_speed_five_until_the_result_then_restores_the_own_game()
    {
        Watch();
        // Set directly on the context once the replay has settled, to stand for a scoring in
        // progress without playing a hand.
        _world.Context.State = GameState.PlayingHand;

        _world.Context.LocalUIEvents.RaiseSpectatorExitClicked();
        _world.Frames(30);
        Assert.Equal(5f, AnimationTimings.Config!.AnimationSpeedInternal);
        // The exit is only pending here: the speed is already raised, but the view still belongs
        // to the watched game until the result state comes.
        Assert.Equal(GameSessionController.GameMode.Spectator, _world.Context.Mode);

        _world.Context.State = GameState.ShowingBlockResult;
        _world.RunUntil(() => _world.Context.Mode == GameSessionController.GameMode.Game);

        // The timings are reached through a static, so a speed left at 5 would also hurry the own
        // game's animations.
        Assert.Equal(1f, AnimationTimings.Config!.AnimationSpeedInternal);
        Assert.Same(_own, _world.Context.CurrentGameData);
        Assert.Equal(ObservationState.None, _observe.State);
    }
}
