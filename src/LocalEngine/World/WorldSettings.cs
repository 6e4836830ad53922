namespace LocalEngine.World;

/// <summary>Tunables of the simulated world. The defaults are what the shipped engine runs.</summary>
public sealed class WorldSettings
{
    /// <summary>Simulated players seeded on the first start of a database.</summary>
    public int Bots { get; set; } = 60;

    /// <summary>Seed of the world: the same seed gives the same players, games and plays.</summary>
    public string Seed { get; set; } = "tesmora-world-1";

    /// <summary>Run ticks on the world's own thread. Off in tests, which call <see cref="WorldModule.Tick"/> themselves.</summary>
    public bool TimerThread { get; set; } = true;

    /// <summary>How often the world's thread wakes to look for bots whose next play is due.</summary>
    public TimeSpan TickInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Bots that play in one tick at most, so one tick never holds the engine long.</summary>
    public int MaxPlaysPerTick { get; set; } = 3;

    /// <summary>Fastest and slowest bot: seconds between two of its blocks.</summary>
    public int MinPaceSeconds { get; set; } = 25;

    public int MaxPaceSeconds { get; set; } = 240;

    /// <summary>Seeded heights lie between 0 and this.</summary>
    public int SeedMaxHeight { get; set; } = 18;

    /// <summary>Chance (percent) that an attacking bot sends the attack of a block that has one.</summary>
    public int AttackChancePercent { get; set; } = 50;

    public const int DefaultKeptBlocksPerPlayer = 20;

    /// <summary>
    /// Stored blocks kept per player (bot or not), the newest ones. The spectating view fetches a game's latest
    /// ten and pages no further; older blocks would only fill the disk. At least 1.
    /// </summary>
    public int KeptBlocksPerPlayer { get; set; } = DefaultKeptBlocksPerPlayer;

    /// <summary>
    /// A developer setting: before the run starts every bot has played (and stored) at least this many blocks,
    /// so a fresh world already has blocks to watch and to step through. 0: none are played in advance.
    /// </summary>
    public int WarmUpBlocks { get; set; }

    /// <summary>A developer setting: every bot's pace squeezed into this range of seconds (none: the seeded paces).</summary>
    public (int Min, int Max)? PaceOverride { get; set; }

    /// <summary>
    /// A developer setting, honoured only in developer mode: a scenario text (<see cref="Scenario.WorldScenario"/>)
    /// that places a bot beside the player's game and has it attack at once. Null: the world plays as seeded.
    /// </summary>
    public string? Scenario { get; set; }

    /// <summary>
    /// When the tournament's check marks out every game below the players' top-half cutoff: "HH:MM" (a UTC time of day,
    /// once a day) or "command" (only the developer method runs it). Null, the default: there is no check and every
    /// game stays in the tournament.
    /// </summary>
    public TournamentCheck? TournamentCheck { get; set; }

    public const int MaxWarmUpBlocks = DefaultKeptBlocksPerPlayer;

    public const string BotsVariable = "ZIBBET_WORLD_BOTS";
    public const string SeedVariable = "ZIBBET_WORLD_SEED";
    public const string WarmUpVariable = "ZIBBET_WORLD_WARMUP_BLOCKS";
    public const string PaceVariable = "ZIBBET_WORLD_PACE";
    public const string ScenarioVariable = "ZIBBET_WORLD_SCENARIO";
    public const string TournamentCheckVariable = "ZIBBET_WORLD_TOURNAMENT_CHECK";

    /// <summary>
    /// The defaults with the overrides of the environment: "ZIBBET_WORLD_BOTS" (bots seeded on the first
    /// start, 0 to 1000) and "ZIBBET_WORLD_SEED", which matter only when a database is seeded; the developer
    /// settings "ZIBBET_WORLD_WARMUP_BLOCKS" (0 to 20 blocks per bot before the run) and "ZIBBET_WORLD_PACE"
    /// ("MIN-MAX" seconds, 1 to 3600), which act on every start, "ZIBBET_WORLD_SCENARIO" (developer mode only) and
    /// "ZIBBET_WORLD_TOURNAMENT_CHECK" ("HH:MM" or "command"). A value that does not read is ignored.
    /// </summary>
    public static WorldSettings FromEnvironment(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var settings = new WorldSettings();
        if (int.TryParse(env(BotsVariable), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var bots))
            settings.Bots = Math.Clamp(bots, 0, 1000);
        if (env(SeedVariable) is { Length: > 0 } seed) settings.Seed = seed;
        if (int.TryParse(env(WarmUpVariable), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var warmUp))
            settings.WarmUpBlocks = Math.Clamp(warmUp, 0, MaxWarmUpBlocks);
        if (ParsePace(env(PaceVariable)) is { } pace) settings.PaceOverride = pace;
        if (env(ScenarioVariable) is { Length: > 0 } scenario) settings.Scenario = scenario;
        if (World.TournamentCheck.TryParse(env(TournamentCheckVariable), out var check)) settings.TournamentCheck = check;
        return settings;
    }

    private static (int Min, int Max)? ParsePace(string? text)
    {
        if (text?.Split('-') is not [var a, var b]) return null;
        var style = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(a.Trim(), style, culture, out var min) || !int.TryParse(b.Trim(), style, culture, out var max)) return null;
        min = Math.Clamp(min, 1, 3600);
        max = Math.Clamp(max, min, 3600);
        return (min, max);
    }
}
