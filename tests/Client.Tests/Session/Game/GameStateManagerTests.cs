/*
 * Checks the state manager on a session world whose view begins in BlockStarting: how flags are
 * written as text, how states are tested and validated, and which transitions reach the manager's
 * own listeners.
 */
using Client.Session.Game;
using Runtime.Logging;

namespace Client.Tests.Session.Game;

public sealed class GameStateManagerTests : IDisposable
{
    private readonly SessionWorld _w = new SessionWorld().WithView();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The third case names exit before result although it is written the other way round, since
    /// the order follows the numeric values.
    /// </summary>
    [Theory]
    [InlineData(GameState.WaitingForPlayerInput | GameState.PlayingHand, "WaitingForPlayerInput, PlayingHand")]
    [InlineData(GameState.BlockStarting, "BlockStarting")]
    [InlineData(GameState.ShowingBlockResult | GameState.ShowingBlockExit, "ShowingBlockExit, ShowingBlockResult")]
    public void States_string_lists_flags_in_ascending_value(GameState states, string expected) =>
        Assert.Equal(expected, GameStateManager.GetStatesString(states));

    [Fact]
    public void Any_state_never_matches_block_starting()
    {
        // BlockStarting is the current state, as the next assert shows, yet the any-of test
        // answers false for it; code asking for this state has to use IsInState.
        Assert.False(_w.States.IsInAnyState(GameState.BlockStarting));
        Assert.True(_w.States.IsInState(GameState.BlockStarting));
    }

    [Fact]
    public void Validation_logs_a_warning_only_with_an_action_name()
    {
        Assert.False(_w.States.ValidateGameState(GameState.PlayingHand, null, _w.Context));
        Assert.False(_w.States.ValidateAnyState(GameState.WaitingForPlayerInput | GameState.PlayingHand, "play", _w.Context));
        Assert.True(_w.Logs.Contains(LogLevel.Warning,
            "Attempted to play in invalid state: BlockStarting, required any of: WaitingForPlayerInput, PlayingHand"));
        // Guards the call with a null name: a message built from it would have two spaces after
        // "to".
        Assert.DoesNotContain(_w.Logs.Lines, l => l.StartsWith("Attempted to  ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spectator_context_changes_its_own_state_only()
    {
        var global = new List<GameState>();
        _w.States.OnStateChanged += global.Add;
        _w.Context.Mode = GameSessionController.GameMode.Spectator;
        // The context takes the new state, but the manager's event stays silent for a spectator;
        // the same call in Game mode below raises it.
        _w.States.TransitionTo(GameState.PlayingHand, _w.Context);
        Assert.Equal(GameState.PlayingHand, _w.Context.State);
        Assert.Empty(global);
        _w.Context.Mode = GameSessionController.GameMode.Game;
        _w.States.TransitionTo(GameState.ShowingBlockResult, _w.Context);
        Assert.Equal([GameState.ShowingBlockResult], global);
    }
}
