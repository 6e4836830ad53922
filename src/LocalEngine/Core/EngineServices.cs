using LocalEngine.Faults;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Core;

/// <summary>
/// What every module shares: the one database connection, the clock, the settings and the state lock.
/// The host owns it; modules keep a reference for their own background work (the world's bots) and
/// take <see cref="StateLock"/> for short critical sections.
/// </summary>
public sealed class EngineServices(SqliteConnection db, IEngineClock clock, EngineSettings settings)
{
    private IReadOnlyList<IEngineModule> _modules = [];

    public SqliteConnection Db { get; } = db;
    public IEngineClock Clock { get; } = clock;
    public EngineSettings Settings { get; } = settings;
    public object StateLock { get; } = new();

    /// <summary>User names and public ids; set by the host from the accounts module.</summary>
    public IUserDirectory Users { get; internal set; } = NoUserDirectory.Instance;

    /// <summary>What this start rescued of a damaged database file it set aside; null when the file was sound.</summary>
    public DatabaseSalvageReport? Salvage { get; internal set; }

    /// <summary>Injected failures (off unless configured).</summary>
    public FaultInjector Faults { get; internal set; } = new(FaultPlan.None);

    /// <summary>The modules the host runs, in registration order.</summary>
    public IReadOnlyList<IEngineModule> Modules
    {
        get => _modules;
        internal set => _modules = value;
    }

    /// <summary>
    /// Every module that implements the hook <typeparamref name="T"/> (merge participants, game data). A pass over
    /// the modules: a module looks its hooks up once, in <see cref="IAttachedModule.Attach"/>, not per call.
    /// </summary>
    public IEnumerable<T> Hooks<T>() where T : class => _modules.OfType<T>();

    /// <summary>Runs <paramref name="work"/> in one transaction: committed when it returns, rolled back when it throws.</summary>
    public T InTransaction<T>(Func<SqliteTransaction, T> work)
    {
        using var tx = Db.BeginTransaction();
        var result = work(tx);
        tx.Commit();
        return result;
    }

    /// <summary>The same for work without a result.</summary>
    public void InTransaction(Action<SqliteTransaction> work)
    {
        using var tx = Db.BeginTransaction();
        work(tx);
        tx.Commit();
    }
}
