namespace LocalEngine.Core;

/// <summary>
/// Tunables of the embedded engine. Defaults here; the host may read overrides from the environment or a
/// config file (the fault-injection setting lives beside these).
/// </summary>
public sealed class EngineSettings
{
    /// <summary>SQLite path; ":memory:" for unit tests.</summary>
    public string DatabasePath { get; set; } = ":memory:";

    /// <summary>How often a file database's WAL is checkpointed and its free pages reclaimed; zero turns it off.</summary>
    public TimeSpan UpkeepInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Loopback port of the object store; 0 lets the system choose (tests read it back).</summary>
    public int ObjectStorePort { get; set; } = 47631;

    /// <summary>Loopback port of the identity-provider stand-ins (Google, Telegram and Apple pages); 0 turns them off.</summary>
    public int ProvidersPort { get; set; } = 47632;

    /// <summary>Folder of the stored media; null puts it beside the database (a temporary folder for ":memory:").</summary>
    public string? ObjectStoreFolder { get; set; }

    /// <summary>How long a presigned upload address stays valid.</summary>
    public TimeSpan UploadUrlLifetime { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Zibbets one player may create.</summary>
    public int ZibbetCreationLimit { get; set; } = 10;

    /// <summary>Generated zibcoins seeded beyond the catalogue (a developer setting: the catalogue fits one page).</summary>
    public int ExtraSeedCoins { get; set; }

    /// <summary>Players whose reports take a zibbet out of every feed (each reporter stops seeing it at once).</summary>
    public int ReportsToHide { get; set; } = 5;

    /// <summary>Mints a new player starts with, so a first team can be minted before any watching.</summary>
    public int StartingMints { get; set; } = 1;

    /// <summary>
    /// When set, a new game's seed is made from this text, the player and the game it replaces, so a fresh run's
    /// addresses, decks and shops repeat (a repeatable run sets it); null draws every seed at random.
    /// </summary>
    public string? GameSeed { get; set; }

    /// <summary>"_debug_*" methods answer only in developer mode.</summary>
    public bool DeveloperMode { get; set; }

    public int HandSize { get; set; } = 8;

    /// <summary>
    /// The fault-injection plan: inline JSON or the path of a JSON file; null or empty is off.
    /// </summary>
    public string? Faults { get; set; }

    /// <summary>
    /// The app's own version, answered as the latest supported version on every platform so the start-up
    /// gate lets the running build through. Dotted numbers, two to four parts.
    /// </summary>
    public string AppVersion { get; set; } = DefaultAppVersion();

    /// <summary>Download page answered with the version record (all platforms).</summary>
    public string DownloadUrl { get; set; } = "https://downloads.tesmora.local/zibbetgame";

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromMinutes(15);

    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>How long an approved sign-in session id can be exchanged for a token pair.</summary>
    public TimeSpan SessionIdLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>How long a recorded Google authorisation code stays valid.</summary>
    public TimeSpan AuthorizationCodeLifetime { get; set; } = TimeSpan.FromMinutes(10);

    private static string DefaultAppVersion()
    {
        var v = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version;
        return v is null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(v.Build, 0)}";
    }
}
