namespace LocalEngine.Core;

/// <summary>
/// Tunables of the embedded engine. Defaults here; the host may read overrides from the environment or a
/// config file (the fault-injection setting lives beside these).
/// </summary>
public sealed class EngineSettings
{
    /// <summary>SQLite path; ":memory:" for unit tests.</summary>
    public string DatabasePath { get; set; } = ":memory:";

    /// <summary>"_debug_*" methods answer only in developer mode.</summary>
    public bool DeveloperMode { get; set; }

    public int HandSize { get; set; } = 8;
}
