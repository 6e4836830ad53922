namespace LocalEngine.Game;

/// <summary>A played layout: the block as answered and the game as it will be committed by the game message.</summary>
public sealed record PlayOutcome(CalculatedBlock Block, GameState After, IReadOnlyList<string> LayoutIds);
