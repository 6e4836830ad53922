using System.Globalization;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Session.Game;

/// <summary>
/// Records the state of every game view and, separately, the global state of the player's own game. Persistent
/// singleton: the first manager wins and later ones destroy their object. There is no table of allowed
/// transitions; validation only reports.
/// </summary>
public sealed class GameStateManager : Singleton<GameStateManager>
{
    protected override SingletonScope Scope => SingletonScope.Persistent;

    private GameState _currentState = GameState.BlockStarting;

    /// <summary>Raised when the global state (the own game's) changes.</summary>
    public event Action<GameState>? OnStateChanged;

    public GameState CurrentState => _currentState;

    public void TransitionTo(GameState newState, BlockSessionContext? context = null)
    {
        if (context != null && context.State != newState)
        {
            var old = context.State;
            context.State = newState;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Context {0} state changed from {1} to {2}", context.Name, old, newState));
        }
        if (context != null && context.Mode == GameSessionController.GameMode.Spectator) return;
        if (_currentState == newState) return;
        var previous = _currentState;
        _currentState = newState;
        OnStateChanged?.Invoke(newState);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Game state changed from {0} to {1}", previous, newState));
    }

    private GameState Tested(BlockSessionContext? context) => context?.State ?? _currentState;

    public bool IsInState(GameState state, BlockSessionContext? context = null) => Tested(context) == state;

    /// <summary>True when any flag of <paramref name="states"/> is set in the tested state (so never for BlockStarting).</summary>
    public bool IsInAnyState(GameState states, BlockSessionContext? context = null) => (states & Tested(context)) != 0;

    public bool ValidateGameState(GameState requiredState, string? actionName = null, BlockSessionContext? context = null)
    {
        if (IsInState(requiredState, context)) return true;
        if (!string.IsNullOrEmpty(actionName))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Attempted to {0} in invalid state: {1}", actionName, Tested(context)));
        return false;
    }

    public bool ValidateAnyState(GameState requiredStates, string? actionName = null, BlockSessionContext? context = null)
    {
        if (IsInAnyState(requiredStates, context)) return true;
        if (!string.IsNullOrEmpty(actionName))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Attempted to {0} in invalid state: {1}, required any of: {2}",
                actionName, Tested(context), GetStatesString(requiredStates)));
        return false;
    }

    /// <summary>The names of the flags in ascending order of value, joined by ", "; 0 gives BlockStarting.</summary>
    public static string GetStatesString(GameState states)
    {
        if (states == 0) return nameof(GameState.BlockStarting);
        var names = new List<string>();
        for (var bit = 1; bit != 0 && bit <= (int)states; bit <<= 1)
            if (((int)states & bit) != 0)
                names.Add(Enum.IsDefined(typeof(GameState), bit) ? ((GameState)bit).ToString() : bit.ToString(CultureInfo.InvariantCulture));
        return string.Join(", ", names);
    }
}
