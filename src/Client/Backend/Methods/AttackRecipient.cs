namespace Client.Backend.Methods;

/// <summary>
/// What a game message needs of the player its block attacks: the address of that player's game and the proto
/// ids of the zibbets an instant attack may hit (the enabled ones, in slot order).
/// </summary>
public sealed record AttackRecipient(string? Address, IReadOnlyList<uint> ZibbetIds);
