using LocalEngine.Core;
using LocalEngine.Game;

namespace LocalEngine.World;

public sealed partial class WorldModule
{
    /// <summary>
    /// The boards of the developer scenario, highest first: the players' heights with their ties (places 3–4 share the
    /// bronze, 10–11 straddle the top ten, 16–17 the last prize place) and the index of each one's team (-1: none).
    /// Teams 1 and 2 end with equal totals, team 0 is left for the player's own game.
    /// </summary>
    internal static readonly IReadOnlyList<(ulong Height, int Team)> Boards =
    [
        (980, 1), (760, 3), (610, 2), (610, 2), (540, 4), (480, 4), (450, 0), (420, 0), (390, -1), (355, 3),
        (355, -1), (330, -1), (300, -1), (280, -1), (260, -1), (240, 1), (240, -1), (220, -1),
    ];

    /// <summary>
    /// Puts the first bots (by user id) at the boards' heights and teams and keeps them from playing, so the ties hold;
    /// every other bot leaves its team, so the team totals are the boards' own. Called under the state lock at start.
    /// </summary>
    private void ArrangeBoards()
    {
        var teams = _teams?.Teams() is { Count: > 0 } known ? known : SeededTeamDirectory.DefaultSymbols;
        var bots = _bots.Values.OrderBy(b => b.UserId).ToList();
        var asleep = Services.Clock.UtcNow + TimeSpan.FromDays(30);
        var games = new GameStore(Services.Db);
        var changed = new List<(Bots.Bot Bot, GameState State, string Team)>();
        for (var i = 0; i < bots.Count; i++)
        {
            var team = i < Boards.Count && Boards[i].Team >= 0 ? teams[Boards[i].Team % teams.Count] : "";
            if (i < Boards.Count) ArrangeBot(bots[i].Address, Boards[i].Height, null, asleep);
            if (bots[i].Team == team) continue;
            var s = bots[i].State.Clone();
            s.Data.Team = team;
            changed.Add((bots[i], s, team));
        }
        Services.InTransaction(tx =>
        {
            foreach (var (bot, s, team) in changed)
            {
                games.Save(tx, bot.UserId, s, null, null, Services.Clock.UtcNow);
                Store.SetTeam(tx, bot.UserId, team);
            }
            return 0;
        });
        foreach (var (bot, s, team) in changed)
        {
            bot.State = s;
            bot.Team = team;
            bot.Version++;
        }
        EngineLog.Write($"[WorldModule] boards arranged: {Math.Min(bots.Count, Boards.Count)} players at chosen heights, teams {string.Join(",", teams.Take(5))}");
    }
}
