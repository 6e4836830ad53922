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

    public const string BotsVariable = "ZIBBET_WORLD_BOTS";
    public const string SeedVariable = "ZIBBET_WORLD_SEED";

    /// <summary>
    /// The defaults with the overrides of the environment: "ZIBBET_WORLD_BOTS" (bots seeded on the first
    /// start, 0 to 1000) and "ZIBBET_WORLD_SEED". Both matter only when a database is seeded.
    /// </summary>
    public static WorldSettings FromEnvironment(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var settings = new WorldSettings();
        if (int.TryParse(env(BotsVariable), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var bots))
            settings.Bots = Math.Clamp(bots, 0, 1000);
        if (env(SeedVariable) is { Length: > 0 } seed) settings.Seed = seed;
        return settings;
    }
}
