namespace LocalEngine.Core;

/// <summary>
/// Which teams a player may start a game for: a team is the token symbol of a zibcoin the player has
/// minted that takes part in the tournament. The content module answers it from its zibcoins.
/// </summary>
public interface ITeamDirectory
{
    bool MayPlayFor(long userId, string team);

    /// <summary>Every team of the tournament, in a stable order: the teams the simulated players join.</summary>
    IReadOnlyList<string> Teams() => [];
}
