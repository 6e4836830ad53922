namespace LocalEngine.Core;

/// <summary>
/// Tunables of the embedded engine. Defaults here; the host may read overrides from the environment or a
/// config file (the fault-injection setting lives beside these).
/// </summary>
public sealed class EngineSettings
{
    /// <summary>SQLite path; ":memory:" for unit tests.</summary>
    public string DatabasePath { get; set; } = ":memory:";

    /// <summary>Loopback port of the object store; 0 lets the system choose (tests read it back).</summary>
    public int ObjectStorePort { get; set; } = 47631;

    /// <summary>Folder of the stored media; null puts it beside the database (a temporary folder for ":memory:").</summary>
    public string? ObjectStoreFolder { get; set; }

    /// <summary>How long a presigned upload address stays valid.</summary>
    public TimeSpan UploadUrlLifetime { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Zibbets one player may create.</summary>
    public int ZibbetCreationLimit { get; set; } = 10;

    /// <summary>Mints a new player starts with, so a first team can be minted before any watching.</summary>
    public int StartingMints { get; set; } = 1;

    /// <summary>"_debug_*" methods answer only in developer mode.</summary>
    public bool DeveloperMode { get; set; }

    public int HandSize { get; set; } = 8;
}
