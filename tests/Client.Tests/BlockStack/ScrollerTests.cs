/*
 * Tests the block stack's scroller in a simulated world: which games its pooled blocks show, how
 * it scrolls and spins, and how late answers and moved games are handled. Each test calls
 * StartBlock to bring the stack to the own block, acts on the scroller, the pointer or the fake
 * game source, then runs frames by hand and checks the result. With HoldLoads set, game loads stay
 * pending until the test releases them, so it must be set before StartBlock to catch the start's
 * own loads. Bindings are observed through each block's OnInitBlock.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack;
using Client.BlockStack.Refresh;
using Client.CardTable.Cards;
using Client.CardTable.Templates;
using Client.Session.Game;
using Runtime.Core;
using Client.Tests.TableView;

namespace Client.Tests.BlockStack;

public sealed class ScrollerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's stack, and
    /// Dispose ends the world after it.
    /// </summary>
    private readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_start_sequence_shows_the_sorted_live_list_and_centres_the_own_block()
    {
        _world.StartBlock();
        var scroller = _world.Scroller;

        Assert.Equal(60, scroller.Players.Count);
        // OrderBy is stable, so games of equal height may stand in any order among themselves; the
        // check fails only where a height drops from one entry to the next.
        Assert.Equal(scroller.Players.OrderBy(p => p.height).Select(p => p.address), scroller.Players.Select(p => p.address));
        Assert.True(scroller.PlayerSelected);
        // The view and the scroller must hold the same pooled object, not merely two blocks
        // showing the same game.
        Assert.Same(_world.Context.View().PlayerBlock, scroller.GetBlockByIndex(scroller.PlayerPosition));
        Assert.Equal(11, scroller.Blocks.Count);
        // Eleven different addresses on eleven blocks mean that no game is shown twice.
        Assert.Equal(11, _world.ShownAddresses().Distinct().Count());
    }

    [Fact]
    public void An_own_game_that_the_top_games_still_list_at_its_former_height_gets_one_block()
    {
        // The top games can answer before the backend's index has caught up with the own game's new height.
        _world.Source.Top = [FakeGameIndexSource.Index(_world.Own.address!, _world.Own.height - 1)];

        _world.StartBlock();
        _world.Loop.RunFrames(30);

        // The outdated entry has the own address but a height one lower, so comparing heights
        // would miss the duplicate. Both the list and the shown blocks are checked for a second
        // copy.
        Assert.Single(_world.Scroller.Players, p => p.address == _world.Own.address);
        Assert.Single(_world.ShownAddresses(), a => a == _world.Own.address);
        Assert.True(_world.Scroller.PlayerSelected);
    }

    [Fact]
    public void With_the_own_block_centred_it_is_lit_in_the_player_colour_and_the_others_are_dimmed()
    {
        _world.StartBlock();
        _world.Loop.RunFrames(60);
        var scroller = _world.Scroller;
        var own = scroller.GetBlockByIndex(scroller.PlayerPosition)!.PlayingBlockVisuals!;
        var other = scroller.GetBlockByIndex(scroller.PlayerPosition + 1)!.PlayingBlockVisuals!;
        var look = Client.BlockStack.Blocks.BlockLook.Default;

        // In the strength pair, Y is the light of the centred block and X that of the dimmed ones;
        // both are compared to three decimals.
        Assert.Equal(look._blockLightStrength.Y, own.GetLightIntensity(), 3);
        Assert.Equal(look._blockPlayerLightColor, own.GetLightColor());
        Assert.Equal(look._blockLightStrength.X, other.GetLightIntensity(), 3);
        Assert.Equal(look._blockEnemyLightColor, other.GetLightColor());
    }

    [Fact]
    public void A_one_panel_scroll_rebinds_exactly_one_block()
    {
        _world.StartBlock();
        var inits = new List<PlayingBlock>();
        // Subscribed only after the start sequence, so the bindings made while the stack was set
        // up are not counted.
        foreach (var block in _world.Scroller.Blocks) block.OnInitBlock += _ => inits.Add(block);
        var before = _world.Scroller.CurrentlyClosestPanel;

        // Moves the list by exactly one panel: one block leaves the window at one end and is
        // reused at the other, while the other ten keep their games.
        _world.List.Offset += _world.List.PanelSize;
        _world.Loop.RunFrame();

        Assert.Equal(before + 1, _world.Scroller.CurrentlyClosestPanel);
        // One block: bound to its new game, then shown with that game's loaded data.
        Assert.Single(inits.Distinct());
    }

    [Fact]
    public void A_load_that_answers_after_its_block_was_rebound_is_ignored()
    {
        // Held from before the start, so the blocks settle with their loads unanswered and the
        // test decides when each answer comes.
        _world.Source.HoldLoads = true;
        _world.StartBlock();
        var scroller = _world.Scroller;
        var pending = _world.Source.PendingLoads.Select(p => p.Address).ToList();
        Assert.NotEmpty(pending);
        // The lowest entry leaves the window first when the stack spins upwards. Eleven blocks
        // reach five entries either side of the centre, so a spin of eight takes the window from
        // -5..+5 to +3..+13, counted from the own place.
        var lowest = scroller.PlayersIndexes[0];
        var block = scroller.GetBlockByIndex(lowest)!;
        var stale = block.GameAddress;
        Assert.True(block.IsLoading);

        // Far enough for that block to be rebound to another game, then the old game answers.
        scroller.SpinToPlayer(scroller.PlayerPosition + 8);
        Assert.True(_world.Loop.RunUntil(() => !scroller.IsSpinning, 2000));
        Assert.NotEqual(stale, block.GameAddress);
        _world.Source.Release(stale, _world.Source.Games[stale]);
        _world.Loop.RunFrames(2);

        Assert.NotEqual(stale, block.GameAddress);
        // The rebound block may be waiting for its new game or already show it, but its data must
        // never belong to another address.
        Assert.True(block.IsLoading || block.CurrentGameData.address == block.GameAddress);

        // The counterpart: an answer for the game a block still shows must be taken, so the stack
        // drops only the outdated one.
        var shown = scroller.GetBlockByIndex(scroller.CurrentlyClosestPanel)!;
        _world.Source.Release(shown.GameAddress, _world.Source.Games[shown.GameAddress]);
        _world.Loop.RunFrames(2);
        Assert.False(shown.IsLoading);
        Assert.Equal(_world.Source.Games[shown.GameAddress].username, shown.CurrentGameData.username);
    }

    [Fact]
    public void Loads_that_answer_in_one_frame_are_bound_two_a_frame_in_the_order_they_arrived()
    {
        _world.Source.HoldLoads = true;
        _world.StartBlock();
        var scroller = _world.Scroller;
        var loading = scroller.Blocks.Where(b => b.SceneObject.ActiveSelf && b.IsLoading).Select(b => b.GameAddress).ToHashSet();
        // Keeps the loads in the order they were asked for, each address once, and only those that
        // a visible block still waits for; the rest bind nothing and would spoil the comparison.
        var order = _world.Source.PendingLoads.Select(p => p.Address).Distinct().Where(loading.Contains).ToList();
        // Five loads at two a frame need three frames, enough for the limit to show.
        Assert.True(order.Count >= 5, $"only {order.Count} loads were asked for");
        var bound = new List<(int Frame, string Address)>();
        foreach (var block in scroller.Blocks)
            block.OnInitBlock += _ =>
            {
                // Placeholder bindings raise the same event, so only a binding that carries the
                // game's real user name is recorded.
                if (!block.IsLoading && block.CurrentGameData.username == _world.Source.Games[block.GameAddress].username)
                    bound.Add((Runtime.Timing.Time.FrameCount, block.GameAddress));
            };

        // Answered from the last asked to the first: the binding follows the answers, not the list.
        order.Reverse();
        // All answers arrive before the next frame runs, so any spreading over frames is the
        // scroller's own work.
        foreach (var address in order) _world.Source.Release(address, _world.Source.Games[address]);
        // Loads of games no block shows any more answer too, and are dropped.
        foreach (var (address, _) in _world.Source.PendingLoads.ToList()) _world.Source.Release(address, _world.Source.Games[address]);
        // The bound is one frame for each load, twice what two a frame needs; a queue that stalls
        // ends the loop and fails the comparison below.
        for (var i = 0; i < order.Count && bound.Count < order.Count; i++) _world.Loop.RunFrame();

        Assert.Equal(order, bound.Select(b => b.Address));
        Assert.All(bound.GroupBy(b => b.Frame), frame => Assert.True(frame.Count() <= 2, $"{frame.Count()} games were bound in frame {frame.Key}"));
        // The dropped answers must leave the queue too, not only the bound ones.
        Assert.Equal(0, scroller.QueuedLoads);
    }

    [Fact]
    public void A_queued_load_whose_block_is_rebound_before_its_frame_is_dropped()
    {
        _world.Source.HoldLoads = true;
        _world.StartBlock();
        var scroller = _world.Scroller;
        foreach (var (address, _) in _world.Source.PendingLoads.ToList()) _world.Source.Release(address, _world.Source.Games[address]);
        // One frame binds two answers at most, so the others are still queued when the jump comes.
        // The next check makes sure of that, as the test would prove nothing with an empty queue.
        _world.Loop.RunFrame();
        Assert.True(scroller.QueuedLoads > 0, "every answer was bound in its own frame");

        // A jump rebinds every block to placeholders far away; the answers still waiting belong to none of them.
        scroller.ReinitBlocks(scroller.PlayerPosition + 30, false, false);
        // Ten waiting answers would take five frames at two a frame, so six are enough to empty
        // the queue.
        _world.Loop.RunFrames(6);

        Assert.Equal(0, scroller.QueuedLoads);
        foreach (var block in scroller.Blocks.Where(b => b.SceneObject.ActiveSelf))
        {
            // The jump asks for no loads, so any real game found on a block here could only have
            // come from an outdated answer.
            Assert.Null(scroller.InfoOf(block)?.BlockGameData);
            Assert.Equal("Some dude", block.CurrentGameData.username);
        }
    }

    /// <summary>
    /// The first case meets all the conditions; each of the others breaks just one of them: the
    /// state, the mode or the running animation.
    /// </summary>
    [Theory]
    [InlineData(GameState.WaitingForPlayerInput, false, false, true)]
    [InlineData(GameState.PlayingHand, false, false, false)]
    [InlineData(GameState.ShowingBlockResult, false, false, false)]
    [InlineData(GameState.WaitingForPlayerInput, true, false, false)]
    [InlineData(GameState.WaitingForPlayerInput, false, true, false)]
    public void Pointer_input_reaches_the_stack_only_while_the_view_waits_for_the_player(GameState state, bool spectator, bool inAnimation, bool allowed)
    {
        _world.StartBlock();
        if (spectator) _world.Context.Mode = GameSessionController.GameMode.Spectator;
        _world.Context.State = state;
        if (inAnimation) _world.Context.ScrollEvents.RaiseAnimationStateChanged(true);
        // Input is asked for in every case, so a refusal comes from the view's condition and not
        // from a switch left off.
        _world.Scroller.ChangeInteractableStatus(true);

        Assert.Equal(allowed, _world.Scroller.InputAllowed);
        // The gate must agree with the property, as it decides whether pointer events land on the
        // stack at all.
        Assert.Equal(allowed, _world.Gate.BlocksRaycasts);
    }

    /// <summary>
    /// Three tries are made at most. Two failures are followed by a success, giving 2 + 1 = 3 calls
    /// and no warning; with five failures set, the request gives up after the third call and logs
    /// that it keeps the old list.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void A_failed_player_list_request_is_retried_then_ends_keeping_the_previous_list(int failures, bool fetched)
    {
        _world.StartBlock();
        var shown = _world.Scroller.Players.Count;
        _world.Source.FailListCalls = failures;
        var calls = _world.Source.TopCalls;

        _world.Context.ScrollEvents.RaiseGameDataUpdated();
        // The request is already marked as running when the event returns, so the wait below
        // cannot pass before it has begun.
        Assert.True(_world.Scroller.InPlayersGettingRequest);
        Assert.True(_world.Loop.RunUntil(() => !_world.Scroller.InPlayersGettingRequest, 600), "the request never ended");

        Assert.Equal(fetched ? failures + 1 : 3, _world.Source.TopCalls - calls);
        Assert.Equal(!fetched, _world.Logs.Contains("could not be fetched after 3 tries, keeping the previous one"));
        // Rebuilds the list from what the request left behind and adds the own game again. The
        // count must match the earlier one whether the list was fetched or kept.
        _world.Scroller.SetPlayersList();
        _world.Scroller.AddPlayer();
        Assert.Equal(shown, _world.Scroller.Players.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-3)]
    [InlineData(25)]
    [InlineData(-18)]
    public void Spinning_away_and_back_to_the_own_block_settles_on_it(int away)
    {
        _world.StartBlock();
        var scroller = _world.Scroller;
        var own = scroller.PlayerPosition;
        // Clamped to the list, so a long jump from near either end still aims at an existing
        // entry.
        var target = Math.Clamp(own + away, 0, scroller.Players.Count - 1);

        scroller.SpinToPlayer(target);
        Assert.True(_world.Loop.RunUntil(() => !scroller.IsSpinning, 3000));
        Assert.Equal(target, scroller.CurrentlyClosestPanel);
        Assert.False(scroller.PlayerSelected);

        // An index of -1 stands for the own block, wherever it is in the list.
        scroller.SpinToPlayer(-1);
        Assert.True(_world.Loop.RunUntil(() => !scroller.IsSpinning, 3000));
        Assert.True(scroller.PlayerSelected);
        Assert.Equal(_world.Own.address, scroller.GetBlockByIndex(own)!.GameAddress);
    }

    // The stack's direction hint takes presses: a press at a real place spins home; one reported at (0, 0) is none.
    [Fact]
    public void A_press_on_the_direction_hint_spins_the_stack_back_to_the_own_block()
    {
        _world.StartBlock();
        var scroller = _world.Scroller;
        scroller.SpinToPlayer(scroller.PlayerPosition + 3);
        Assert.True(_world.Loop.RunUntil(() => !scroller.IsSpinning, 3000));
        var hint = new Runtime.Core.SceneObject("ScrollToPlayerHint").AddComponent<Client.BlockStack.Controls.ScrollToPlayerInteractable>(h =>
            h._blockSessionContext = _world.Context);
        // A press at (0, 0) is refused, so it reports false and starts no spin.
        Assert.False(hint.OnPointerDown(System.Numerics.Vector2.Zero));
        // The press below carries no position of its own, so the pointer is first put on a real
        // place and a frame is run with it there.
        _world.Pointer.PointerPosition = new System.Numerics.Vector2(200f, 300f);
        _world.Loop.RunFrame();
        // Had the refused press or the extra frame already brought the stack home, the rest of the
        // test would pass for the wrong reason.
        Assert.False(scroller.PlayerSelected, "the stack did not stay away from the own block");

        ((Runtime.Canvas.ICanvasPointerHandler)hint).OnPointerDown();

        Assert.True(scroller.IsSpinning);
        Assert.True(_world.Loop.RunUntil(() => !scroller.IsSpinning, 3000));
        Assert.True(scroller.PlayerSelected);
    }

    [Fact]
    public void The_wheel_moves_the_stack_and_blocks_outside_the_window_are_not_found()
    {
        _world.StartBlock();
        var scroller = _world.Scroller;
        var start = scroller.CurrentlyClosestPanel;

        _world.Pointer.Scroll(-3f);
        _world.Loop.RunFrame();
        // A panel can count as selected before the wheel has had its effect, so the wait also asks
        // for a closest panel other than the first.
        Assert.True(_world.Loop.RunUntil(() => _world.List.PanelSelected && scroller.CurrentlyClosestPanel != start, 600));

        Assert.True(scroller.CurrentlyClosestPanel > start);
        // The window reaches five entries from the centre, so the sixth has no block; an index
        // below the list is answered with null as well.
        Assert.Null(scroller.GetBlockByIndex(scroller.CurrentlyClosestPanel + 6));
        Assert.Null(scroller.GetBlockByIndex(-1));
    }

    [Fact]
    public void A_wheel_in_the_frame_the_pointer_comes_onto_the_stack_moves_it()
    {
        _world.StartBlock();
        var scroller = _world.Scroller;
        var start = scroller.CurrentlyClosestPanel;
        var onStack = new Vector2(200f, 300f);
        // Only this exact point counts as lying on the stack, so hovering depends on nothing but
        // the positions set here.
        _world.List.PointerArea = p => p == onStack;
        _world.Pointer.PointerPosition = new Vector2(5f, 5f);
        _world.Loop.RunFrame();
        // The pointer must be known to be off the stack first, or the next frame would not be the
        // one in which it arrives.
        Assert.False(_world.List.IsPointerOver);

        // The move and the wheel reach the game in one slow frame.
        _world.Pointer.PointerPosition = onStack;
        _world.Pointer.Scroll(-3f);
        _world.Loop.RunFrame();

        // The wheel has to count although the pointer was not over the stack in the frame before.
        Assert.True(_world.Loop.RunUntil(() => _world.List.PanelSelected && scroller.CurrentlyClosestPanel != start, 600));
    }

    [Fact]
    public void A_centred_panel_past_the_end_of_the_list_spins_back_into_range()
    {
        _world.StartBlock();
        var scroller = _world.Scroller;
        var last = scroller.Players.Count - 1;

        scroller.ReinitBlocks(last + 3, false, false);
        // The jump itself does not clamp: with 60 entries the last is 59, and the stack is centred
        // on 62 for now. The scroller then has five frames to start the correcting spin by itself.
        Assert.Equal(last + 3, scroller.CurrentlyClosestPanel);
        Assert.True(_world.Loop.RunUntil(() => scroller.IsSpinning, 5));
        Assert.True(_world.Loop.RunUntil(() => !scroller.IsSpinning, 2000));

        Assert.Equal(last, scroller.CurrentlyClosestPanel);
    }

    [Fact]
    public void A_moved_game_goes_first_among_its_new_equals_and_moves_outside_the_window_or_in_spectator_mode_do_nothing()
    {
        _world.StartBlock();
        var scroller = _world.Scroller;
        var players = scroller.Players;
        // The second highest entry of the window is on a visible block, so only the mode decides
        // whether its move is carried out; the entry chosen below as far has no block.
        var shown = players[scroller.PlayersIndexes[^2]];
        var target = players.Last();
        var far = players.First(p => !scroller.PlayersIndexes.Contains(players.IndexOf(p)));

        scroller.MoveBlock(new Client.Backend.Records.GameData { address = far.address, height = far.height + 5 });
        _world.Loop.RunFrames(90);
        Assert.Equal(far.height, scroller.Players.First(p => p.address == far.address).height);

        _world.Context.Mode = GameSessionController.GameMode.Spectator;
        // The same move is made twice, first as a spectator and then in the game, so the mode is
        // the only difference between the two results.
        scroller.MoveBlock(new Client.Backend.Records.GameData { address = shown.address, height = target.height });
        _world.Loop.RunFrames(90);
        Assert.False(scroller.InMoveBlockCoroutine);
        Assert.NotEqual(target.height, scroller.Players.First(p => p.address == shown.address).height);

        _world.Context.Mode = GameSessionController.GameMode.Game;
        scroller.MoveBlock(new Client.Backend.Records.GameData { address = shown.address, height = target.height });
        _world.Loop.RunFrames(90);
        var moved = scroller.Players.FindIndex(p => p.address == shown.address);
        Assert.Equal(target.height, scroller.Players[moved].height);
        // The first entry of that height must be the moved one: moving a game of height 9 to 12 in
        // the list 9, 12, 12 puts it before both older twelves.
        Assert.Equal(moved, scroller.Players.FindIndex(p => p.height == target.height));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_whose_game_moved_on_is_shown_as_it_is_now_unless_a_refresher_takes_it(bool refresher)
    {
        _world.Source.HoldLoads = true;
        _world.StartBlock();
        var scroller = _world.Scroller;
        var block = scroller.GetBlockByIndex(scroller.PlayerPosition + 1)!;
        var listed = _world.Source.Games[block.GameAddress];
        Assert.True(block.IsLoading);
        var asked = new List<PlayingBlock>();
        // Subscribing is what takes the moved game over: the scroller then asks for a refresh
        // instead of binding the answer.
        if (refresher) scroller.OnBlockRefreshRequested += asked.Add;
        else
        {
            // Every block carries its refresher; without them nobody takes the moved game.
            foreach (var updater in SceneObject.FindObjectsOfType<BlockGameDataUpdater>(includeInactive: true)) SceneObject.Destroy(updater);
            _world.Loop.RunFrames(1);
        }

        // The answer is one higher than the height in the list, which tells the scroller that the
        // game has moved since it was listed.
        _world.Source.Release(block.GameAddress, FakeGameIndexSource.Game(block.GameAddress, listed.height + 1, "moved on"));
        _world.Loop.RunFrames(2);

        if (refresher)
        {
            Assert.Same(block, Assert.Single(asked));
            // The block keeps its loading look, because showing the game is now left to whoever
            // took the request.
            Assert.True(block.IsLoading);
        }
        else
        {
            Assert.False(block.IsLoading, "the block kept its loading look for ever");
            Assert.Equal(("moved on", listed.height + 1), (block.CurrentGameData.username, block.CurrentGameData.height));
        }
    }

    [Fact]
    public void Rebinding_after_a_move_reuses_loaded_games_and_loads_the_blocks_bound_without_a_load()
    {
        _world.StartBlock();
        var scroller = _world.Scroller;
        var centre = scroller.CurrentlyClosestPanel;
        // Evaluated afresh on each use, so it follows the blocks as they are rebound. The own
        // block is left out, as it shows the session's game and not one loaded from the source.
        IEnumerable<PlayingBlock> Others() => scroller.PanelsIndexes.Select(p => scroller.Blocks[p])
            .Where(b => b.SceneObject.ActiveSelf && b != _world.Context.View().PlayerBlock);

        // A jump binds placeholders without loads: not loading, yet not real games either.
        scroller.ReinitBlocks(centre, false, false);
        Assert.All(Others(), b => Assert.False(b.IsLoading));
        Assert.All(Others(), b => Assert.Equal("Some dude", b.CurrentGameData.username));

        // Each block must be judged by whether it holds a real game: a placeholder bound by the
        // jump is not loading, so the loading flag alone would leave it without a load for good.
        scroller.ReinitBlocksInMoving(centre, true);
        // Ten loads answer at once and are bound two a frame.
        _world.Loop.RunFrames(6);
        Assert.All(Others(), b => Assert.Equal(_world.Source.Games[b.GameAddress].username, b.CurrentGameData.username));

        // Real games are kept: a second rebinding asks for nothing.
        _world.Source.HoldLoads = true;
        scroller.ReinitBlocksInMoving(centre, true);
        _world.Loop.RunFrames(2);
        Assert.Empty(_world.Source.PendingLoads);
        Assert.All(Others(), b => Assert.Equal(_world.Source.Games[b.GameAddress].username, b.CurrentGameData.username));
    }

    [Fact]
    public void A_game_that_climbs_over_its_neighbours_leaves_the_games_it_passes_on_the_blocks_that_showed_them()
    {
        _world.StartBlock();
        _world.Loop.RunFrames(30);
        var scroller = _world.Scroller;
        // Maps each loaded game to the block showing it, leaving out the own game and
        // placeholders. ToDictionary throws on a repeated key, so a game shown on two blocks fails
        // the test here.
        Dictionary<string, PlayingBlock> Holders() => scroller.Blocks
            .Where(b => b.SceneObject.ActiveSelf && !b.IsLoading && b.GameAddress != _world.Own.address && scroller.InfoOf(b)?.BlockGameData != null)
            .ToDictionary(b => b.GameAddress, b => b);
        int PlaceOf(string address) => scroller.Players.FindIndex(p => p.address == address);
        var before = Holders();
        var players = scroller.Players;
        // Only entries above the own one count, so the climb never passes the own block.
        var window = scroller.PlayersIndexes.Where(i => i > scroller.PlayerPosition && i < players.Count).ToList();
        var moved = players[window[0]];
        var top = players[window[^1]];
        Assert.True(top.height > moved.height, "the games above the own one all stand at one height");
        // The places are noted now because the move reorders the list.
        var placesBefore = before.Keys.ToDictionary(a => a, PlaceOf);

        _world.Source.HoldLoads = true;
        // The lowest game above the own one takes the height of the highest in the window. Each
        // game it passes drops one place: if entry 31 climbs past 32, 33 and 34, those become 31,
        // 32 and 33.
        scroller.MoveBlock(new GameData { address = moved.address, height = top.height });
        _world.Loop.RunFrames(90);

        Assert.False(scroller.InMoveBlockCoroutine);
        var after = Holders();
        // Only games shown both before and after whose place has changed; the climbing game is
        // left out, since it is expected to change its block.
        var shifted = before.Keys.Where(a => a != moved.address && after.ContainsKey(a) && PlaceOf(a) != placesBefore[a]).ToList();
        Assert.True(shifted.Count >= 2, $"only {shifted.Count} shown games moved a place");
        // The blocks the rebinding can move keep their games (the centre's block and the own block keep their panels).
        Assert.Contains(shifted, a => ReferenceEquals(before[a], after[a]));
        // Each block stands on its panel and shows the game of the entry there.
        for (var k = 0; k < scroller.PanelsIndexes.Count; k++)
        {
            // The two index lists run in parallel: at position k one names the pooled block and
            // the other the list entry it stands for. Entries beyond either end of the list have
            // no game to compare.
            var block = scroller.Blocks[scroller.PanelsIndexes[k]];
            var p = scroller.PlayersIndexes[k];
            if (!block.SceneObject.ActiveSelf || p < 0 || p >= scroller.Players.Count) continue;
            Assert.Equal(scroller.Players[p].address, block.GameAddress);
        }
        // With loads held, a passed game that had been asked for again would still be pending
        // here.
        Assert.DoesNotContain(_world.Source.PendingLoads, l => shifted.Contains(l.Address));
    }

    [Fact]
    public void Rebinding_after_a_move_that_hands_the_own_game_to_another_block_makes_that_block_the_views_own_block()
    {
        _world.StartBlock();
        var scroller = _world.Scroller;
        var own = scroller.PlayerPosition;
        var before = _world.Context.View().PlayerBlock;

        // The closest panel's block takes an entry above the own one, twice: each time the own game goes to another
        // pooled block, the second time while a block not at the centre still holds the own game's data.
        scroller.ReinitBlocksInMoving(own + 1, true);
        _world.Loop.RunFrames(2);
        scroller.ReinitBlocksInMoving(own + 2, true);
        _world.Loop.RunFrames(2);

        var shown = scroller.GetBlockByIndex(own);
        Assert.NotNull(shown);
        // Makes sure that the own game really changed blocks; otherwise the checks below would
        // hold without any handover.
        Assert.NotSame(before, shown);
        Assert.Same(shown, _world.Context.View().PlayerBlock);
        Assert.Same(_world.Context.CurrentGameData, shown!.CurrentGameData);
        // The former own blocks must have given up the role, or two blocks would act as the
        // player's.
        Assert.Single(scroller.Blocks, b => b.SceneObject.ActiveSelf && b.IsPlayerBlock);
    }

    /// <summary>
    /// With a shift of 0 the own game stays on its block, with 1 it goes to another one; the row
    /// must survive both.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_rebinding_while_the_own_hand_is_scored_leaves_the_own_row_as_the_scoring_found_it(int centreShift)
    {
        // The spawner and its templates are in place before StartBlock, which fills the own row
        // with cards for the owned zibbets.
        new SceneObject("spawner").AddComponent<CardsSpawner>(s =>
        {
            s.playingCardTemplate = CardTemplates.PlayingCard();
            s.zibbetCardTemplate = CardTemplates.ZibbetCard();
        });
        static Zibbet Z(string id) => new() { uniqueId = id, protoId = 7, typ = ZibbetVariant.Tesmora };
        _world.Own.zibbets_owned = [Z("kept"), Z("consumed")];
        _world.StartBlock();
        var scroller = _world.Scroller;
        var own = (PlayingBlock)_world.Context.View().PlayerBlock!;
        Assert.Equal(["kept", "consumed"], own.SlotsController.GetCardsIDs());

        // The play's answer no longer owns the consumed zibbet; the scoring takes it off the row when it presents it.
        var answer = FakeGameIndexSource.Game(_world.Own.address!, _world.Own.height);
        answer.zibbets_owned = [Z("kept")];
        // The session info and the view's context are given the same answer object, so the
        // rebinding finds the consumed zibbet missing wherever it looks.
        _world.Info.CurrentGameData = answer;
        _world.Context.CurrentGameData = answer;
        _world.Context.State = GameState.PlayingHand;
        // Another block's move ends while the hand is scored: the stack rebinds the window around the own block.
        // A shifted centre hands the own game to another pooled block.
        scroller.ReinitBlocksInMoving(scroller.PlayerPosition + centreShift, true);
        _world.Loop.RunFrames(2);

        var shown = scroller.GetBlockByIndex(scroller.PlayerPosition)!;
        Assert.Same(shown, _world.Context.View().PlayerBlock);
        if (centreShift == 0) Assert.Same(own, shown);
        // The row still has two cards although the data lists one: while the hand is being scored,
        // a rebinding must carry the row over and not rebuild it from the data.
        Assert.Equal(["kept", "consumed"], shown.SlotsController.GetCardsIDs());
        // The row must not be kept by writing the consumed zibbet back into the game data, which
        // still owns only one.
        Assert.Equal(["kept"], _world.Info.CurrentGameData!.zibbets_owned!.Select(z => z.uniqueId));
    }
}
