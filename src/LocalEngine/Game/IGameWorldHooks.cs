using System.Text.Json.Nodes;

namespace LocalEngine.Game;

/// <summary>
/// What the multiplayer world needs from the player's game message: the block that was played and the
/// next block before it is committed. The game module finds the implementation among the host's modules once, when it is attached;
/// without one it plays alone. Called under the state lock.
/// </summary>
public interface IGameWorldHooks
{
    /// <summary>
    /// A game message was accepted. <paramref name="start"/> is the committed state the block started
    /// from, <paramref name="next"/> the dealt next block, which the world may change (attacks applied at
    /// block start, attack rewards). Writes nothing yet: the returned commit runs inside the message's
    /// transaction, after the game is saved.
    /// </summary>
    WorldBlockOutcome BlockPlayed(long userId, GameState? start, JsonObject message, CalculatedBlock block, GameState next, DateTimeOffset now);

    /// <summary>Scores a layout under the attack applied to the block (banned or restricted combinations, a halved reward).</summary>
    PlayOutcome Play(BlockCalculator calculator, GameState open, IReadOnlyList<Card> layout);

    /// <summary>Refuses a block action the applied attack forbids (buying under a lock) with an <see cref="Core.EngineError"/>.</summary>
    void CheckAction(string method, GameState open);

    /// <summary>
    /// Cards outside the hand that the open block may name in a play or a discard, at most
    /// <c>Allowance</c> of them: the extra cards an attack has the client deal. None by default.
    /// </summary>
    (IReadOnlyList<Card> Cards, int Allowance) ExtraCards(GameState open) => ([], 0);

    /// <summary>The extra cards a discard named; they count against the block's allowance.</summary>
    void ExtraCardsUsed(GameState open, IReadOnlyList<Card> used) { }

    /// <summary>The shop was rerolled: an attack may price the next reroll (a reroll tax lasts the block).</summary>
    void Rerolled(GameState open) { }

    /// <summary>Whether the game at <paramref name="address"/> still plays in the tournament; every game does without a world.</summary>
    bool TournamentAvailable(string address) => true;

    /// <summary>The permanent multipliers the open block scores with: an attack may restrict some for the block.</summary>
    SortedDictionary<int, float> PermanentMults(GameState open, GameTuning tuning) => open.PermMultMap(tuning);
}
