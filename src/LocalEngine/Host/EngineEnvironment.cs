using LocalEngine.Core;

namespace LocalEngine.Host;

/// <summary>
/// Settings of the process-wide engine from the environment: "ZIBBET_ENGINE_DB" (database path, or
/// ":memory:"), "ZIBBET_ENGINE_DEV" ("1" = developer mode), "ZIBBET_ENGINE_FAULTS" (fault plan: inline
/// JSON or a file path). Without "ZIBBET_ENGINE_DB" the database is "engine.db" in the data folder the
/// client passes, or in $XDG_DATA_HOME/zibbetgame.
/// </summary>
public static class EngineEnvironment
{
    public const string DatabaseVariable = "ZIBBET_ENGINE_DB";
    public const string DeveloperVariable = "ZIBBET_ENGINE_DEV";
    public const string FaultsVariable = "ZIBBET_ENGINE_FAULTS";
    public const string DatabaseFileName = "engine.db";

    public static EngineSettings Read(string? dataFolder) => Read(dataFolder, Environment.GetEnvironmentVariable);

    public static EngineSettings Read(string? dataFolder, Func<string, string?> env)
    {
        var db = env(DatabaseVariable);
        if (string.IsNullOrWhiteSpace(db))
            db = Path.Combine(string.IsNullOrWhiteSpace(dataFolder) ? DefaultDataFolder(env) : dataFolder, DatabaseFileName);
        return new EngineSettings
        {
            DatabasePath = db,
            DeveloperMode = env(DeveloperVariable) == "1",
            Faults = env(FaultsVariable),
        };
    }

    private static string DefaultDataFolder(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "zibbetgame");
    }
}
