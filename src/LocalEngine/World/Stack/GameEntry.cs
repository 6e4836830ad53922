namespace LocalEngine.World.Stack;

/// <summary>One game of the block stack as the world lists it.</summary>
public sealed record GameEntry(long UserId, string Address, ulong Height, string Team, DateTimeOffset CreatedAt, bool IsBot);
