using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Host;

/// <summary>
/// Brings every module's tables to the version its build expects. Each step runs in its own transaction
/// together with the version bump, so a kill mid-migration leaves the previous version intact.
/// </summary>
internal static class SchemaMigrator
{
    public static void Run(SqliteConnection db, IEnumerable<IEngineModule> modules)
    {
        db.Execute(null, "CREATE TABLE IF NOT EXISTS schema_versions (module TEXT PRIMARY KEY, version INT NOT NULL)");
        foreach (var module in modules)
        {
            var current = Convert.ToInt32(db.Scalar(null, "SELECT version FROM schema_versions WHERE module = $m", ("$m", module.Name)) ?? 0);
            var steps = module.Migrations;
            if (current > steps.Count)
                throw new InvalidOperationException(
                    $"[SchemaMigrator] database schema of module \"{module.Name}\" is version {current}, newer than this build's {steps.Count}");
            for (var i = current; i < steps.Count; i++)
            {
                using var tx = db.BeginTransaction();
                db.Execute(tx, steps[i]);
                db.Execute(tx,
                    "INSERT INTO schema_versions (module, version) VALUES ($m, $v) ON CONFLICT(module) DO UPDATE SET version = excluded.version",
                    ("$m", module.Name), ("$v", i + 1));
                tx.Commit();
                EngineLog.Write($"[SchemaMigrator] {module.Name}: schema version {i + 1}");
            }
        }
    }
}
