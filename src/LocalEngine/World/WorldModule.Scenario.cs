using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World.Scenario;
using Microsoft.Data.Sqlite;

namespace LocalEngine.World;

public sealed partial class WorldModule
{
    private WorldScenario? _scenario;

    /// <summary>The block (address, height, attempt) of the player's game whose poll took the last step: one step per block.</summary>
    private (string Address, ulong Height, ulong Attempt)? _scenarioBlock;

    /// <summary>Bots a scenario step has attack at once, whatever the world's attack chance.</summary>
    private readonly HashSet<string> _scenarioAttackers = new(StringComparer.Ordinal);

    /// <summary>Bots a scenario step put asleep above the player, woken by the player's attack.</summary>
    private readonly HashSet<string> _scenarioTargets = new(StringComparer.Ordinal);

    /// <summary>Defending zibbets given to a player's game at its next block start, before the waiting attack lands.</summary>
    private readonly Dictionary<string, uint> _scenarioDefenders = new(StringComparer.Ordinal);

    /// <summary>The scenario's steps not yet taken (tests).</summary>
    internal int ScenarioStepsLeft
    {
        get { lock (Services.StateLock) return _scenario?.Remaining ?? 0; }
    }

    /// <summary>Reads the scenario setting: only in developer mode, only with zibbet ids the catalogue knows.</summary>
    private void LoadScenario()
    {
        if (_settings.Scenario is not { Length: > 0 } text) return;
        if (!Services.Settings.DeveloperMode)
        {
            EngineLog.Write("[WorldModule] the world scenario is a developer setting; ignored outside developer mode");
            return;
        }
        try
        {
            var scenario = WorldScenario.Parse(text);
            foreach (var step in scenario.Steps)
                foreach (var id in step.Zibbets.Append(step.Defender ?? 1))
                    if (!_rules!.Catalogue.TryGet(id, out _)) throw new FormatException($"[WorldScenario] zibbet {id} is not in the catalogue");
            foreach (var step in scenario.Steps.Where(s => s.AtStart))
            {
                if (step.Kind == ScenarioKind.Boards) ArrangeBoards();
                else _settings.TournamentCheck = step.Check;
            }
            var perBlock = scenario.Steps.Where(s => !s.AtStart).ToList();
            _scenario = perBlock.Count > 0 ? new WorldScenario(perBlock) : null;
            EngineLog.Write($"[WorldModule] scenario of {scenario.Steps.Count} steps");
        }
        catch (FormatException e)
        {
            EngineLog.Write($"[WorldModule] scenario ignored: {e.Message}");
        }
    }

    /// <summary>
    /// At the first attack poll of a block of <paramref name="player"/>'s game, takes the scenario's next step.
    /// Waits while an attack is pending for the game, so a step's attack is never refused, and while the block still
    /// carries the attack applied at its start: the client keeps one attack a block and would not catch a second one
    /// while the block is open. Called under the state lock.
    /// </summary>
    private void RunScenario(GameState state)
    {
        var player = state.Data;
        var block = (player.Address, player.Height, state.Attempt);
        if (_scenario is null || _scenarioBlock == block) return;
        if (Store.AttackFor(player.Address, Attacks.AttackState.Pending) is not null) return;
        if (player.AttackMessage is not null) return;
        if (_scenario.Take() is not { } step) return;
        _scenarioBlock = block;
        bool below = step.Kind != ScenarioKind.BotAbove;
        if (PlaceBeside(player.Address, below) is not { } place)
        {
            EngineLog.Write($"[WorldModule] scenario step {step.Kind} skipped: no bot can stand {(below ? "below" : "above")} {player.Address}");
            return;
        }
        var now = Services.Clock.UtcNow;
        if (!below)
        {
            ArrangeBot(place.Bot, place.Height, step.Zibbets.Count > 0 ? step.Zibbets : null, now + TimeSpan.FromDays(1));
            _scenarioTargets.Add(place.Bot);
        }
        else
        {
            // The zibbet 1 (a plain scorer) keeps the bot's block winnable, as any attacker's.
            ArrangeBot(place.Bot, place.Height, [1, .. step.Zibbets], now);
            _scenarioAttackers.Add(place.Bot);
            if (step.Defender is { } defender) _scenarioDefenders[player.Address] = defender;
        }
        EngineLog.Write($"[WorldModule] scenario: {place.Bot} {(below ? "below" : "above")} {player.Address} with {string.Join(",", step.Zibbets)}");
    }

    /// <summary>
    /// A bot and a height that put it right next to <paramref name="address"/> in the stack's order: at the same
    /// height with the nearest address on that side (equal heights run by address descending), else one height
    /// further with the address nearest the game's height boundary. Null when no bot fits.
    /// </summary>
    private (string Bot, ulong Height)? PlaceBeside(string address, bool below)
    {
        if (Stack().Find(address) is not { } game) return null;
        var others = _botsByAddress.Keys.Where(a => a != address).ToList();
        if (others.Count == 0) return null;
        var side = others.Where(a => below ? string.CompareOrdinal(a, address) < 0 : string.CompareOrdinal(a, address) > 0).ToList();
        if (side.Count > 0)
            return (below ? side.Max(StringComparer.Ordinal)! : side.Min(StringComparer.Ordinal)!, game.Height);
        if (below && game.Height == 0) return null;
        // No address on that side: one height further, where the greatest address lies on top and the least at the bottom.
        return (below ? others.Max(StringComparer.Ordinal)! : others.Min(StringComparer.Ordinal)!, below ? game.Height - 1 : game.Height + 1);
    }

    /// <summary>The defender a scenario gives the game at this block start, added before the waiting attack is applied.</summary>
    private void GiveScenarioDefender(GameState next)
    {
        if (!_scenarioDefenders.Remove(next.Data.Address, out var defender)) return;
        var d = next.Data;
        d.ZibbetsOwned.Add(GameRules.Instantiate(_rules!.Catalogue.Get(defender), GameRng.UniqueId(d.RngSeed, "scenario-defender", d.Height), null));
    }

    /// <summary>
    /// A bot a scenario put asleep above the player plays at once when the player's attack has reached it: the attack
    /// lands on its next block and the reward comes back to the player's kill feed. Runs in the block's transaction.
    /// </summary>
    private void WakeScenarioTarget(SqliteTransaction tx, string recipient, DateTimeOffset now)
    {
        if (!_scenarioTargets.Remove(recipient) || !_botsByAddress.TryGetValue(recipient, out var bot)) return;
        Store.SetNextPlay(tx, bot.UserId, now);
        bot.NextPlayAt = now;
        EngineLog.Write($"[WorldModule] scenario: {recipient} plays now, the player's attack has reached it");
    }
}
