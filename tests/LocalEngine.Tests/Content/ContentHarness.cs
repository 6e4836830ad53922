/*
 * Runs the content module's methods against real SQL and a real folder, in the order the
 * constructor sets up: settings, database, migrations, services, then Register and Attach. Tests
 * go through Call, which looks a method up in the table, runs its parameter check and then its
 * handler, or through Refused when an EngineError is expected. Scalar, Execute and the other SQL
 * helpers use the same connection, so a test can arrange or inspect rows behind the module's back.
 * Dispose the harness after each test, as it owns the module, the connection and the folder.
 */
using System.Text.Json.Nodes;
using LocalEngine.Content;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Tests.Content;

/// <summary>
/// The content module on its own: an in-memory database with the module's schema, a minimal users table,
/// a manual clock, the object store on a free loopback port and a private media folder.
/// </summary>
public sealed class ContentHarness : IDisposable
{
    private readonly MethodTable _methods = new();

    public ContentHarness(Action<EngineSettings>? configure = null)
    {
        // The random part of the name keeps harnesses that run in parallel out of each other's
        // files.
        Folder = Path.Combine(Path.GetTempPath(), "zibbet-content-tests-" + Guid.NewGuid().ToString("N"));
        Settings = new EngineSettings { ObjectStorePort = 0, ObjectStoreFolder = Folder };
        // Runs before the settings are handed to EngineServices, so a test's changes are in place
        // when the module is attached.
        configure?.Invoke(Settings);
        Db = new SqliteConnection("Data Source=:memory:");
        // An in-memory SQLite database lasts only as long as its connection, so this one stays
        // open until Dispose.
        Db.Open();
        using (var cmd = Db.CreateCommand())
        {
            cmd.CommandText = "CREATE TABLE users (id INTEGER PRIMARY KEY, username TEXT NOT NULL); INSERT INTO users VALUES (1, 'ada'), (2, 'bo');";
            cmd.ExecuteNonQuery();
        }
        Module = new ContentModule(line => Log.Add(line));
        // Migrations are applied in list order, since a later step may build on an earlier one.
        foreach (var step in Module.Migrations)
        {
            using var cmd = Db.CreateCommand();
            cmd.CommandText = step;
            cmd.ExecuteNonQuery();
        }
        Services = new EngineServices(Db, Clock, Settings);
        Module.Register(_methods);
        Module.Attach(Services);
    }

    public string Folder { get; }
    public EngineSettings Settings { get; }
    public SqliteConnection Db { get; }
    public TestClock Clock { get; } = new();
    public ContentModule Module { get; }
    public EngineServices Services { get; }
    public List<string> Log { get; } = [];

    public IEnumerable<string> MethodNames => _methods.Names;

    /// <summary>
    /// Takes the name without its "backend.zibbets." prefix and acts as user 1 unless told
    /// otherwise; null stands for no user.
    /// </summary>
    public JsonNode? Call(string method, string json = "{}", long? user = 1)
    {
        if (!_methods.TryGet("backend.zibbets." + method, out var handler))
            throw new InvalidOperationException("no method " + method);
        var parameters = JsonNode.Parse(json)!.AsObject();
        // The check runs before the handler and outside the lock, so refused parameters never
        // reach the handler. A method without a check goes straight on.
        _methods.CheckOf("backend.zibbets." + method)?.Invoke("backend.zibbets." + method, parameters);
        lock (Services.StateLock)
            return handler(new MethodCall("backend.zibbets." + method, parameters, user, Services));
    }

    /// <summary>
    /// Assert.Throws wants exactly EngineError, so an InvalidOperationException for a mistyped
    /// method name fails the test instead of passing as a refusal.
    /// </summary>
    public EngineError Refused(string method, string json = "{}", long? user = 1) =>
        Assert.Throws<EngineError>(() => Call(method, json, user));

    public long Scalar(string sql)
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = sql;
        // A query that yields no row gives 0, because Convert turns null into 0.
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Execute(string sql)
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public string CoinId(string symbol)
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = "SELECT id FROM zibcoins WHERE token_symbol = $s";
        cmd.Parameters.AddWithValue("$s", symbol);
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>Gives <paramref name="user"/> <paramref name="amount"/> mints of the first zibbet of the coin
    /// <paramref name="symbol"/>, as tapping it would.</summary>
    public void Minted(string symbol, long user = 1, int amount = 3) =>
        Execute($"INSERT OR REPLACE INTO zibbet_user_mints (user_id, zibbet_id, amount) SELECT {user}, z.id, {amount} FROM zibbets z " +
                $"JOIN zibcoins c ON c.id = z.zibcoin_id WHERE c.token_symbol = '{symbol}' ORDER BY z.seq LIMIT 1");

    /// <summary>Ids of the zibbets of common coins, in seed order.</summary>
    public List<string> CommonZibbetIds()
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = "SELECT z.id FROM zibbets z JOIN zibcoins c ON c.id = z.zibcoin_id WHERE c.variant = 0 ORDER BY z.seq";
        using var r = cmd.ExecuteReader();
        var ids = new List<string>();
        while (r.Read()) ids.Add(r.GetString(0));
        return ids;
    }

    public void Dispose()
    {
        // The module goes first, while the connection and folder it was given still exist. A
        // failed delete, including a folder that is not there, is ignored so that clean-up cannot
        // fail a test.
        Module.Dispose();
        Db.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
