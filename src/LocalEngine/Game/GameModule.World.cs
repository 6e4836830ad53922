namespace LocalEngine.Game;

public sealed partial class GameModule
{
    /// <summary>The open block's live state of a user (the world changes it for instant attacks); null when none is open.</summary>
    internal GameState? OpenStateOf(long userId) => _open.TryGetValue(userId, out var open) ? open.State : null;

    /// <summary>True while a user's played layout waits for its game message (its score is fixed already).</summary>
    internal bool HasPlayedLayout(long userId) => _open.TryGetValue(userId, out var open) && open.Pending is not null;

    /// <summary>The played cards: hand cards, and the extra cards an attack lets the block name.</summary>
    private List<Card> TakeLayout(Core.MethodCall call, GameState state, IReadOnlyList<string> ids)
    {
        var (extra, allowance) = _world?.ExtraCards(state) ?? ([], 0);
        return GameRules.TakeFromHand(state.Data, ids, call.Method, extra, allowance);
    }

    /// <summary>The open block's permanent multipliers, less those an attack restricts for the block.</summary>
    private SortedDictionary<int, float> Mults(Core.MethodCall call, GameState state) =>
        _world?.PermanentMults(state, _rules.Tuning) ?? state.PermMultMap(_rules.Tuning);

    /// <summary>Scores a layout, under the world's attack rules when a world runs.</summary>
    private PlayOutcome PlayWith(Core.MethodCall call, GameState state, IReadOnlyList<Card> layout) =>
        _world is { } world ? world.Play(_calculator, state, layout) : _calculator.Play(state, layout);
}
