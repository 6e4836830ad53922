using System.Globalization;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Host;

/// <summary>
/// Copies what can still be read of a damaged database into the fresh one that replaced it, table by table and
/// row by row: a page that cannot be read costs the rows on it, not the file. Runs once the fresh file has this
/// build's tables and before any module starts, so modules find the rescued rows as if nothing had happened.
/// Only columns both sides know are copied; rows that point at rows that were lost are dropped again.
/// </summary>
internal static class DatabaseSalvage
{
    /// <summary>How far past an unreadable row the next read tries (doubling); beyond it the table is given up.</summary>
    private const long MaxSkip = 1L << 24;

    public static DatabaseSalvageReport Run(SqliteConnection fresh, string damagedCopy)
    {
        SqliteConnection damaged;
        try
        {
            damaged = OpenReadOnly(damagedCopy);
        }
        catch (SqliteException e)
        {
            return Nothing(damagedCopy, e.Message);
        }
        using (damaged)
        {
            List<string> tables;
            try
            {
                tables = TableNames(damaged);
            }
            catch (SqliteException e)
            {
                return Nothing(damagedCopy, e.Message);
            }
            // This build's columns, read before the copy's transaction opens.
            var wanted = TableNames(fresh).Where(t => t != "schema_versions").ToDictionary(t => t, t => Columns(fresh, t), StringComparer.Ordinal);
            long kept = 0;
            var complete = true;
            var lines = new List<string>();
            fresh.Execute(null, "PRAGMA foreign_keys = OFF");
            try
            {
                using var tx = fresh.BeginTransaction();
                foreach (var table in tables.Where(wanted.ContainsKey))
                {
                    var (rows, whole) = CopyTable(damaged, fresh, tx, table, wanted[table]);
                    kept += rows;
                    complete &= whole;
                    lines.Add(string.Create(CultureInfo.InvariantCulture, $"{table} {rows}{(whole ? "" : " (partly unreadable)")}"));
                }
                kept -= DropDangling(fresh, tx);
                tx.Commit();
            }
            finally
            {
                fresh.Execute(null, "PRAGMA foreign_keys = ON");
            }
            complete &= tables.Count > 0;
            EngineLog.Write($"[DatabaseSalvage] from {Path.GetFileName(damagedCopy)}: {kept} rows kept" +
                            (lines.Count > 0 ? $" ({string.Join(", ", lines)})" : "") + (complete ? "" : "; some rows could not be read"));
            return new DatabaseSalvageReport(damagedCopy, kept, complete);
        }
    }

    private static DatabaseSalvageReport Nothing(string damagedCopy, string why)
    {
        EngineLog.Write($"[DatabaseSalvage] nothing of {Path.GetFileName(damagedCopy)} could be read ({why.ReplaceLineEndings(" ")})");
        return new DatabaseSalvageReport(damagedCopy, 0, false);
    }

    private static SqliteConnection OpenReadOnly(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        db.Open();
        return db;
    }

    private static List<string> TableNames(SqliteConnection db)
    {
        using var cmd = db.Command(null, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY rootpage");
        using var r = cmd.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    private static List<string> Columns(SqliteConnection db, string table)
    {
        using var cmd = db.Command(null, "SELECT name FROM pragma_table_info($t)", ("$t", table));
        using var r = cmd.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    private static string Quote(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Reads the table in rowid order from <c>after</c> on; a read that fails at some row starts again past it,
    /// jumping further each time until a readable row is found or the jumps run out.
    /// </summary>
    private static (long Rows, bool Whole) CopyTable(SqliteConnection damaged, SqliteConnection fresh, SqliteTransaction tx, string table,
        List<string> ours)
    {
        List<string> columns;
        try
        {
            var theirs = Columns(damaged, table).ToHashSet(StringComparer.Ordinal);
            columns = ours.Where(theirs.Contains).ToList();
        }
        catch (SqliteException)
        {
            return (0, false);
        }
        if (columns.Count == 0) return (0, true);
        var list = string.Join(", ", columns.Select(Quote));
        using var insert = fresh.Command(tx,
            $"INSERT OR IGNORE INTO {Quote(table)} (rowid, {list}) VALUES ($rowid, {string.Join(", ", columns.Select((_, i) => "$c" + i))})");
        long rows = 0, after = long.MinValue, skip = 1;
        var whole = true;
        while (true)
        {
            var readAny = false;
            try
            {
                using var select = damaged.Command(null, $"SELECT rowid, {list} FROM {Quote(table)} WHERE rowid > $after ORDER BY rowid", ("$after", after));
                using var r = select.ExecuteReader();
                while (r.Read())
                {
                    readAny = true;
                    after = r.GetInt64(0);
                    insert.Parameters.Clear();
                    insert.Parameters.AddWithValue("$rowid", after);
                    for (var i = 0; i < columns.Count; i++) insert.Parameters.AddWithValue("$c" + i, r.GetValue(i + 1));
                    rows += insert.ExecuteNonQuery();
                    skip = 1;
                }
                return (rows, whole);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26) // SQLITE_CORRUPT, SQLITE_NOTADB
            {
                whole = false;
                if (!readAny) skip *= 2;
                if (skip > MaxSkip) return (rows, false);
                after = after == long.MinValue ? 0 : after + skip;
            }
        }
    }

    /// <summary>Deletes rescued rows whose references point at rows that were not rescued; returns how many.</summary>
    private static long DropDangling(SqliteConnection fresh, SqliteTransaction tx)
    {
        var dangling = new List<(string Table, long RowId)>();
        using (var cmd = fresh.Command(tx, "PRAGMA foreign_key_check"))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                if (!r.IsDBNull(1)) dangling.Add((r.GetString(0), r.GetInt64(1)));
        foreach (var (table, rowId) in dangling.Distinct())
            fresh.Execute(tx, $"DELETE FROM {Quote(table)} WHERE rowid = $r", ("$r", rowId));
        return dangling.Distinct().Count();
    }
}
