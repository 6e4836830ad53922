/*
 * Hosts the game module in-process: the constructor opens the connection, builds the services,
 * applies outstanding migrations and lets the module register its handlers, after which every call
 * is looked up by name and run under the state lock. Time comes from a manual clock with a fixed
 * start, so it moves only when advanced. The driver owns the connection, and disposing it ends an
 * in-memory database.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Game;

/// <summary>
/// Runs the game module on its own: one SQLite connection, the module's schema, its method table and
/// one signed-in user. Stands in for the engine host in the console play-through, the benchmark and tests.
/// </summary>
internal sealed class LocalGameDriver : IDisposable
{
    private readonly MethodTable _methods = new();

    /// <summary>
    /// A settings object passed in is modified: its DatabasePath is overwritten with the path given
    /// here.
    /// </summary>
    public LocalGameDriver(string databasePath = ":memory:", long userId = 1, EngineSettings? settings = null,
        Func<string>? seedSource = null, GameTuning? tuning = null)
    {
        Settings = settings ?? new EngineSettings();
        Settings.DatabasePath = databasePath;
        // Without pooling, disposing the connection really closes the database file.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        db.Open();
        Services = new EngineServices(db, new ManualEngineClock(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero)), Settings);
        Module = new GameModule(Settings, null, tuning, null, seedSource);
        Migrate(db, Module);
        Module.Register(_methods);
        UserId = userId;
    }

    public EngineSettings Settings { get; }
    public EngineServices Services { get; }
    public GameModule Module { get; }
    /// <summary>
    /// Read at each call, so setting it switches the signed-in user for the calls that follow.
    /// </summary>
    public long? UserId { get; set; }

    /// <summary>Calls a method with a parameter object given as JSON text; rule refusals throw <see cref="EngineError"/>.</summary>
    public JsonNode? Call(string method, string parameters = "{}") =>
        Call(method, JsonNode.Parse(parameters) as JsonObject ?? throw new ArgumentException("parameters must be a JSON object"));

    /// <summary>
    /// The lock is held for the whole handler, so calls from several threads run one after another.
    /// </summary>
    public JsonNode? Call(string method, JsonObject parameters)
    {
        if (!_methods.TryGet(method, out var handler)) throw new EngineError($"unknown method {method}");
        lock (Services.StateLock)
            return handler(new MethodCall(method, parameters, UserId, Services));
    }

    /// <summary>The answer as the envelope's "data" text.</summary>
    public string CallText(string method, string parameters = "{}") => Call(method, parameters)?.ToJsonString() ?? "null";

    /// <summary>
    /// The stored version is the number of scripts already applied, which is also the index of the
    /// next one: at version 2 with three scripts, only index 2 runs and 3 is recorded. A module
    /// without a row starts at 0.
    /// </summary>
    private static void Migrate(SqliteConnection db, IEngineModule module)
    {
        using (var create = db.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS driver_schema (module TEXT PRIMARY KEY, version INTEGER NOT NULL)";
            create.ExecuteNonQuery();
        }
        long version;
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT version FROM driver_schema WHERE module = $m";
            read.Parameters.AddWithValue("$m", module.Name);
            version = read.ExecuteScalar() is long v ? v : 0;
        }
        for (int i = (int)version; i < module.Migrations.Count; i++)
        {
            // Each script commits together with its version mark, so a failing script leaves the
            // earlier ones recorded and is retried on the next start.
            using var tx = db.BeginTransaction();
            using var step = db.CreateCommand();
            step.Transaction = tx;
            step.CommandText = module.Migrations[i];
            step.ExecuteNonQuery();
            using var mark = db.CreateCommand();
            mark.Transaction = tx;
            mark.CommandText = "INSERT INTO driver_schema (module, version) VALUES ($m, $v) ON CONFLICT (module) DO UPDATE SET version = excluded.version";
            mark.Parameters.AddWithValue("$m", module.Name);
            mark.Parameters.AddWithValue("$v", i + 1);
            mark.ExecuteNonQuery();
            tx.Commit();
        }
    }

    public void Dispose() => Services.Db.Dispose();
}
