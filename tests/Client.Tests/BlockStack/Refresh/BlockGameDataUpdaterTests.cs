/*
 * Drives the updater of single blocks in a simulated stack and checks when it asks the source for
 * a game again, and what becomes of the block once that game's height has moved. A test changes
 * the fake source's answers or the session state, then either lets the updater's own loop run or
 * calls RefreshAsync directly while frames are pumped. The outcome is read from the recorded game
 * calls, the controller's replace queue and the block's address. The constructor must start the
 * block first, because blocks are looked up relative to the player's position.
 */
using Client.BlockStack;
using Client.BlockStack.Refresh;
using Client.Session.Game;

namespace Client.Tests.BlockStack.Refresh;

public sealed class BlockGameDataUpdaterTests : IDisposable
{
    /// <summary>
    /// With the own game at 4 among 12, there are games on both sides for the offsets -1 to 2 used
    /// here.
    /// </summary>
    private readonly StackWorld _world = new(games: 12, ownAt: 4);

    public BlockGameDataUpdaterTests()
    {
        _world.StartBlock();
        _world.Loop.RunFrames(90);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts from the own block: 0 is the own one, 1 the next above, -1 the next below. The
    /// player's position is read at each call, so a test that removes the player has to fetch its
    /// block beforehand.
    /// </summary>
    private PlayingBlock Block(int offset) => _world.Scroller.GetBlockByIndex(_world.Scroller.PlayerPosition + offset)!;

    private static BlockGameDataUpdater Updater(PlayingBlock block) => block.GetComponent<BlockGameDataUpdater>()!;

    /// <summary>The game of the block two places above the own one has moved; its neighbours' lists offer one candidate.</summary>
    private (PlayingBlock Block, string Address) Moved(ulong newHeight, ulong candidateHeight)
    {
        var block = Block(2);
        var address = block.GameAddress;
        // The source now reports a new height for the address while the block still shows the old
        // one; that difference is what a refresh reacts to.
        _world.Source.Games[address] = FakeGameIndexSource.Game(address, newHeight);
        _world.Source.Games["0:new"] = FakeGameIndexSource.Game("0:new", candidateHeight, "newcomer");
        // Both neighbour lists offer the same candidate, so the result does not depend on which
        // side is asked.
        _world.Source.Above = [FakeGameIndexSource.Index("0:new", candidateHeight)];
        _world.Source.Below = [FakeGameIndexSource.Index("0:new", candidateHeight)];
        return (block, address);
    }

    [Fact]
    public void Only_other_players_blocks_run_the_refresh_loop()
    {
        Assert.False(Updater(Block(0)).Running);
        Assert.True(Updater(Block(1)).Running);
        Assert.True(Updater(Block(-1)).Running);

        // Drops the calls made during start-up, so the ones found below come from the refresh
        // loop.
        _world.Source.GameCalls.Clear();
        // These 780 frames must cover at least one round of both neighbours' loops; a longer
        // refresh interval would need more.
        _world.Loop.RunFrames(60 * 13);
        Assert.Contains(Block(1).GameAddress, _world.Source.GameCalls);
        Assert.Contains(Block(-1).GameAddress, _world.Source.GameCalls);
        Assert.DoesNotContain(_world.Own.address, _world.Source.GameCalls);
    }

    public static TheoryData<string> Idle => new() { "spectator", "not waiting", "just scrolled" };

    [Theory]
    [MemberData(nameof(Idle))]
    public void Nothing_refreshes_unless_the_view_is_idle_in_game_mode(string situation)
    {
        var updater = Updater(Block(1));
        // Establishes that the block could be refreshed before the switch, so the later false is
        // due to the situation alone.
        Assert.True(updater.CanBeUpdated);
        switch (situation)
        {
            case "spectator":
                _world.Context.Mode = GameSessionController.GameMode.Spectator;
                break;
            case "not waiting":
                _world.Context.State = GameState.PlayingHand;
                break;
            case "just scrolled":
                _world.List.Offset += _world.List.PanelSize;
                // One frame lets the list take in the new offset; the check follows before the
                // scroll can count as long past.
                _world.Loop.RunFrame();
                break;
        }
        var calls = _world.Source.GameCalls.Count;

        Assert.False(updater.CanBeUpdated);
        // A scroll loads the games it brings into view; only a view that stays busy is watched for refreshes.
        if (situation == "just scrolled") return;
        _world.Loop.RunFrames(60 * 20);
        Assert.Equal(calls, _world.Source.GameCalls.Count);
    }

    [Fact]
    public void A_game_whose_height_did_not_change_causes_no_further_request()
    {
        var block = Block(2);
        _world.Source.GameCalls.Clear();

        var refresh = Updater(block).RefreshAsync(false);
        _world.Loop.RunUntil(() => refresh.IsCompleted, 10);

        // Exactly one call, for the block itself: an unchanged height ends the refresh before any
        // candidate's game is asked for.
        Assert.Equal([block.GameAddress], _world.Source.GameCalls);
        Assert.False(_world.Controller.ReplaceQueuePlaying);
    }

    /// <summary>
    /// With a shown height of 10, candidates at 10 and 11 take the block over, while 12 and 9 are
    /// refused and the game's move is queued instead.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_moved_game_hands_its_block_to_a_candidate_at_the_shown_height_or_one_above_else_queues_its_move(int candidateOffset, bool taken)
    {
        var block = Block(2);
        var shown = block.Height;
        // The sum goes through long because the offset can be negative: 10 and -1 give 9. The
        // address is kept from before the refresh, since the block may carry another one
        // afterwards.
        var (_, address) = Moved(shown + 3, (ulong)((long)shown + candidateOffset));

        var refresh = Updater(block).RefreshAsync(false);
        _world.Loop.RunUntil(() => refresh.IsCompleted, 10);
        Assert.True(refresh.IsCompletedSuccessfully);

        // The queue is looked at as soon as the refresh ends, while a queued move is still
        // playing; the 240 frames after it give the block time to take its new address.
        Assert.Equal(!taken, _world.Controller.ReplaceQueuePlaying);
        _world.Loop.RunFrames(240);
        Assert.Equal(taken, block.GameAddress == "0:new");
        if (!taken) Assert.NotEqual("0:new", block.GameAddress);
        Assert.Contains(address, _world.Source.GameCalls);
    }

    [Fact]
    public void A_forced_refresh_runs_while_the_view_is_busy()
    {
        var block = Block(2);
        Moved(block.Height + 3, block.Height);
        // This state makes CanBeUpdated false for an ordinary refresh, so the takeover below can
        // only come from the forced flag.
        _world.Context.State = GameState.PlayingHand;

        var refresh = Updater(block).RefreshAsync(true);
        _world.Loop.RunUntil(() => refresh.IsCompleted, 10);
        _world.Loop.RunFrames(240);

        Assert.Equal("0:new", block.GameAddress);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moved_game_never_hands_its_block_to_the_own_game_while_the_own_entry_is_out_of_the_list(bool forced)
    {
        // Between a block's finish and the next start's spin the own entry is out of the list, and the neighbours'
        // lists name the own game like any other.
        var block = Block(-1);
        var address = block.GameAddress;
        _world.Source.Games[address] = FakeGameIndexSource.Game(address, block.Height + 3);
        // The own game is the only candidate on either side, so if the updater accepted it the
        // block would show the player's address.
        _world.Source.Above = [FakeGameIndexSource.Index(_world.Own.address!, _world.Own.height)];
        _world.Source.Below = [FakeGameIndexSource.Index(_world.Own.address!, _world.Own.height)];
        _world.Scroller.RemovePlayer();

        var refresh = Updater(block).RefreshAsync(forced);
        _world.Loop.RunUntil(() => refresh.IsCompleted, 10);
        _world.Loop.RunFrames(240);

        Assert.NotEqual(_world.Own.address, block.GameAddress);
        // At most one rather than exactly one, because the own entry has been taken out of the
        // list and need not be back yet.
        Assert.True(_world.ShownAddresses().Count(a => a == _world.Own.address) <= 1, string.Join(", ", _world.ShownAddresses()));
    }
}
