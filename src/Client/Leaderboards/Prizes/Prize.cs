namespace Client.Leaderboards.Prizes;

/// <summary>One place of a prize table: its 1-based place, the rating it gives and its prize.</summary>
internal sealed record Prize(int Place, Rating Rating, int Amount);
