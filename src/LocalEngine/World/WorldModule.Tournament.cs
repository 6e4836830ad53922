using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.World.Leaderboards;

namespace LocalEngine.World;

public sealed partial class WorldModule
{
    public const string TournamentCheckedDayKey = "tournament_checked_day";

    /// <summary>Games the check marked out of the tournament; they stay out (kept in world_tournament_out).</summary>
    private readonly HashSet<string> _tournamentOut = new(StringComparer.Ordinal);

    private void LoadTournament()
    {
        _tournamentOut.Clear();
        foreach (var address in Store.TournamentOut()) _tournamentOut.Add(address);
    }

    /// <summary>Every game is in the tournament until a check found it below the top half.</summary>
    public bool TournamentAvailable(string address)
    {
        lock (Services.StateLock) return !_tournamentOut.Contains(address);
    }

    private void RegisterTournament(MethodTable methods) =>
        methods.Add("zibbetgame._debug_tournament_check", call =>
        {
            if (!call.Services.Settings.DeveloperMode) throw new EngineError($"{call.Method}: only available in developer mode");
            if (_settings.TournamentCheck is null) throw new EngineError($"{call.Method}: the world's tournament check is off");
            var (cutoff, marked) = RunTournamentCheck();
            return new JsonObject { ["cutoff"] = cutoff, ["marked_out"] = marked };
        });

    /// <summary>Runs the check when its time of day has come and today was not checked yet (from the world's ticks).</summary>
    private void CheckTournamentIfDue()
    {
        if (_settings.TournamentCheck is not { OnCommandOnly: false } check) return;
        lock (Services.StateLock)
        {
            var now = Services.Clock.UtcNow;
            if (!check.IsDue(now, Store.Meta(TournamentCheckedDayKey))) return;
            RunTournamentCheck();
            Services.InTransaction(tx =>
            {
                Store.SetMeta(tx, TournamentCheckedDayKey, TournamentCheck.Day(now));
                return 0;
            });
        }
    }

    /// <summary>
    /// Marks out, for good, every game below the players' top-half cutoff (the height of row ceil(n / 2) of the board).
    /// Games already out stay out; games at the cutoff stay in. Returns the cutoff and how many games it newly marked.
    /// </summary>
    private (long Cutoff, int Marked) RunTournamentCheck()
    {
        lock (Services.StateLock)
        {
            var stack = Stack();
            var cutoff = new Leaderboard(stack, _ => "", _ => "").PlayersCutoffHeight();
            var below = stack.Games.Where(g => (long)g.Height < cutoff && !_tournamentOut.Contains(g.Address)).Select(g => g.Address).ToList();
            var now = Services.Clock.UtcNow;
            Services.InTransaction(tx =>
            {
                foreach (var address in below) Store.MarkTournamentOut(tx, address, now);
                return 0;
            });
            foreach (var address in below) _tournamentOut.Add(address);
            EngineLog.Write($"[WorldModule] tournament check at cutoff {cutoff}: {below.Count} games marked out, {_tournamentOut.Count} out in all");
            return (cutoff, below.Count);
        }
    }
}
