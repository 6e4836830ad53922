namespace LocalEngine.World.Bots;

/// <summary>A block's start state, calculated block and game message as the world stores them.</summary>
internal sealed record StoredTexts(string Start, string Block, string Message);
