using System.Globalization;
using LocalEngine.Core;

namespace LocalEngine.Host;

/// <summary>
/// Settings of the process-wide engine from the environment: "ZIBBET_ENGINE_DB" (database path, or
/// ":memory:"), "ZIBBET_ENGINE_DEV" ("1" = developer mode), "ZIBBET_ENGINE_FAULTS" (fault plan: inline
/// JSON or a file path), "ZIBBET_ENGINE_OBJECT_STORE_PORT" (loopback port of the media store, when the
/// default one is taken; the client's media addresses must then name it too), "ZIBBET_ENGINE_PROVIDERS_PORT"
/// (loopback port of the identity-provider pages; 0 turns them off), "ZIBBET_ENGINE_GAME_SEED" (new games get
/// repeatable seeds made from it), "ZIBBET_ENGINE_EXTRA_COINS" (that many generated zibcoins beyond the seed catalogue,
/// so the zibcoin lists page). Without "ZIBBET_ENGINE_DB"
/// the database is "engine.db" in the data folder the client passes, or in $XDG_DATA_HOME/zibbetgame.
/// </summary>
public static class EngineEnvironment
{
    public const string DatabaseVariable = "ZIBBET_ENGINE_DB";
    public const string DeveloperVariable = "ZIBBET_ENGINE_DEV";
    public const string FaultsVariable = "ZIBBET_ENGINE_FAULTS";
    public const string ObjectStorePortVariable = "ZIBBET_ENGINE_OBJECT_STORE_PORT";
    public const string ProvidersPortVariable = "ZIBBET_ENGINE_PROVIDERS_PORT";
    public const string GameSeedVariable = "ZIBBET_ENGINE_GAME_SEED";
    public const string ExtraCoinsVariable = "ZIBBET_ENGINE_EXTRA_COINS";
    public const string DatabaseFileName = "engine.db";

    public static EngineSettings Read(string? dataFolder) => Read(dataFolder, Environment.GetEnvironmentVariable);

    public static EngineSettings Read(string? dataFolder, Func<string, string?> env)
    {
        var db = env(DatabaseVariable);
        if (string.IsNullOrWhiteSpace(db))
            db = Path.Combine(string.IsNullOrWhiteSpace(dataFolder) ? DefaultDataFolder(env) : dataFolder, DatabaseFileName);
        var settings = new EngineSettings
        {
            DatabasePath = db,
            DeveloperMode = env(DeveloperVariable) == "1",
            Faults = env(FaultsVariable),
            GameSeed = env(GameSeedVariable) is { Length: > 0 } seed ? seed : null,
        };
        settings.ObjectStorePort = Port(env, ObjectStorePortVariable, settings.ObjectStorePort);
        settings.ProvidersPort = Port(env, ProvidersPortVariable, settings.ProvidersPort);
        if (env(ExtraCoinsVariable) is { Length: > 0 } extra)
        {
            if (int.TryParse(extra, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 1000) settings.ExtraSeedCoins = n;
            else EngineLog.Write($"[EngineEnvironment] {ExtraCoinsVariable}=\"{extra}\" is not a count from 0 to 1000; seeding none");
        }
        return settings;
    }

    private static int Port(Func<string, string?> env, string variable, int fallback)
    {
        var port = env(variable);
        if (string.IsNullOrWhiteSpace(port)) return fallback;
        if (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535) return p;
        EngineLog.Write($"[EngineEnvironment] {variable}=\"{port}\" is not a port; keeping {fallback}");
        return fallback;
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
