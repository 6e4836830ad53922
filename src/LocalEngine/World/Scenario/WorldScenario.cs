using System.Globalization;

namespace LocalEngine.World.Scenario;

/// <summary>
/// A developer scenario of the world: steps taken one per block of the player's game, at the block's first
/// attack poll. The text is a ';' list of steps:
/// "below:125" or "below:125,129" (a bot just below attacks with those zibbets),
/// "defence:201" or "defence:147/125" (the player is given the defender, the bot below attacks with the
/// zibbets after '/', by default the one the defender answers best: 144 for 201, else 125),
/// "above" or "above:2,3" (a bot just above the player, asleep, owning those zibbets);
/// "boards" (taken at the world's start: bots at the leaderboards' chosen heights, ties and teams) and
/// "check:command" or "check:HH:MM" (taken at the start: the tournament's check moment).
/// </summary>
public sealed class WorldScenario
{
    private readonly List<ScenarioStep> _steps;
    private int _next;

    public WorldScenario(IEnumerable<ScenarioStep> steps) => _steps = [.. steps];

    public IReadOnlyList<ScenarioStep> Steps => _steps;

    /// <summary>The steps not yet taken.</summary>
    public int Remaining => _steps.Count - _next;

    /// <summary>Takes the next step; null once every step was taken.</summary>
    public ScenarioStep? Take() => _next < _steps.Count ? _steps[_next++] : null;

    /// <summary>Reads a scenario text; throws <see cref="FormatException"/> naming the step that does not read.</summary>
    public static WorldScenario Parse(string text)
    {
        var steps = new List<ScenarioStep>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            steps.Add(ParseStep(raw));
        if (steps.Count == 0) throw new FormatException("[WorldScenario] the scenario has no steps");
        return new WorldScenario(steps);
    }

    private static ScenarioStep ParseStep(string step)
    {
        var (kind, rest) = step.IndexOf(':') is >= 0 and var colon ? (step[..colon].Trim(), step[(colon + 1)..].Trim()) : (step, "");
        switch (kind.ToLowerInvariant())
        {
            case "below":
                var attack = Ids(rest, step);
                if (attack.Count == 0) throw new FormatException($"[WorldScenario] step \"{step}\" names no attack zibbet");
                return new ScenarioStep(ScenarioKind.AttackFromBelow, attack);
            case "defence":
                var parts = rest.Split('/', 2);
                if (Ids(parts[0], step) is not [var defender])
                    throw new FormatException($"[WorldScenario] step \"{step}\" must name one defending zibbet");
                var zibbets = parts.Length > 1 ? Ids(parts[1], step) : [];
                if (zibbets.Count == 0) zibbets = [defender == 201 ? 144u : 125u];
                return new ScenarioStep(ScenarioKind.Defence, zibbets, defender);
            case "above":
                return new ScenarioStep(ScenarioKind.BotAbove, Ids(rest, step));
            case "boards":
                return new ScenarioStep(ScenarioKind.Boards, []);
            case "check":
                if (!World.TournamentCheck.TryParse(rest, out var check))
                    throw new FormatException($"[WorldScenario] step \"{step}\" must name \"command\" or a time HH:MM");
                return new ScenarioStep(ScenarioKind.TournamentCheck, [], Check: check);
            default:
                throw new FormatException($"[WorldScenario] step \"{step}\" is not below, defence, above, boards or check");
        }
    }

    private static List<uint> Ids(string list, string step)
    {
        var ids = new List<uint>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            ids.Add(uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                ? id
                : throw new FormatException($"[WorldScenario] step \"{step}\": \"{part}\" is not a zibbet id"));
        return ids;
    }
}
