using Microsoft.Data.Sqlite;

namespace LocalEngine.Core;

/// <summary>
/// What every module shares: the one database connection, the clock, the settings and the state lock.
/// The host owns it; modules keep a reference for their own background work (the world's bots) and
/// take <see cref="StateLock"/> for short critical sections.
/// </summary>
public sealed class EngineServices(SqliteConnection db, IEngineClock clock, EngineSettings settings)
{
    public SqliteConnection Db { get; } = db;
    public IEngineClock Clock { get; } = clock;
    public EngineSettings Settings { get; } = settings;
    public object StateLock { get; } = new();

    /// <summary>Runs <paramref name="work"/> in one transaction: committed when it returns, rolled back when it throws.</summary>
    public T InTransaction<T>(Func<SqliteTransaction, T> work)
    {
        using var tx = Db.BeginTransaction();
        var result = work(tx);
        tx.Commit();
        return result;
    }
}
