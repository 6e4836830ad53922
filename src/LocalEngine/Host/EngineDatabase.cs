using System.Globalization;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Host;

/// <summary>
/// The engine's SQLite file: opened sound or not at all, private to its owner, and kept small. It holds
/// guest ids and the install's signing keys, so the folder the engine makes is 0700 and the database files
/// (db, -wal, -shm) are 0600. A file that is not a sound database is moved aside, never deleted, and a
/// fresh one takes its place, so one damaged file does not end the game for good.
/// </summary>
internal static class EngineDatabase
{
    public const string Memory = ":memory:";

    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Free pages (4 KB each) kept before the upkeep hands them back to the file system.</summary>
    private const long FreePagesKept = 256;

    private const int MaxProblemLength = 200;

    /// <summary>The SQLite companions of a database file; SQLite gives new ones the database file's mode.</summary>
    private static readonly string[] Suffixes = ["", "-wal", "-shm"];

    /// <summary>
    /// Opens the database at <paramref name="path"/>, creating it (and its folder) when missing. A file that
    /// cannot be read as a database or fails the integrity check is moved aside to "NAME.damaged-TIME" (with
    /// its -wal and -shm) and a fresh database is opened in its place; so is a directory standing at the path.
    /// <paramref name="setAside"/> names the copy moved aside, whose readable rows the caller may still rescue.
    /// </summary>
    public static SqliteConnection Open(string path, IEngineClock clock, out string? setAside)
    {
        setAside = null;
        if (path == Memory) return Connect(path, memory: true);
        var full = Path.GetFullPath(path);
        MakeFolder(Path.GetDirectoryName(full));
        if (Directory.Exists(full)) setAside = MoveAside(full, "a directory stands in its place", clock.UtcNow);
        Tighten(full);
        if (File.Exists(full) && Problem(full) is { } problem) setAside = MoveAside(full, problem, clock.UtcNow);
        CreatePrivateFile(full);
        return Connect(full, memory: false);
    }

    /// <summary>
    /// Makes an older file incrementally vacuumable (a one-time rewrite of what it holds), so the periodic
    /// upkeep can give freed pages back. New files are made that way from the start.
    /// </summary>
    public static void EnableReclaim(SqliteConnection db)
    {
        if (db.DataSource == Memory || db.DataSource.Length == 0) return;
        if (Convert.ToInt64(db.Scalar(null, "PRAGMA auto_vacuum"), CultureInfo.InvariantCulture) == 2) return;
        var before = SizeOf(db);
        db.Execute(null, "PRAGMA auto_vacuum = INCREMENTAL");
        db.Execute(null, "VACUUM");
        EngineLog.Write($"[EngineHost] {Path.GetFileName(db.DataSource)} compacted from {before / 1024} KB to {SizeOf(db) / 1024} KB");
    }

    /// <summary>
    /// The periodic upkeep: folds the WAL into the database and empties it, and hands free pages back when
    /// more than a few are unused. The caller holds the state lock (one connection serves every thread).
    /// </summary>
    public static void Upkeep(SqliteConnection db)
    {
        if (db.DataSource == Memory || db.DataSource.Length == 0) return;
        db.Execute(null, "PRAGMA wal_checkpoint(TRUNCATE)");
        if (Convert.ToInt64(db.Scalar(null, "PRAGMA freelist_count"), CultureInfo.InvariantCulture) > FreePagesKept)
            db.Execute(null, "PRAGMA incremental_vacuum");
    }

    private static SqliteConnection Connect(string path, bool memory)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = memory ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            ForeignKeys = true,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            // Only takes effect on a new, empty file; an older one is converted by EnableReclaim.
            if (!memory) db.Execute(null, "PRAGMA auto_vacuum = INCREMENTAL");
            // WAL with NORMAL sync: a killed process loses nothing committed, and commits stay cheap.
            if (!memory) db.Execute(null, "PRAGMA journal_mode = WAL");
            db.Execute(null, "PRAGMA synchronous = NORMAL");
            db.Execute(null, "PRAGMA busy_timeout = 5000");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The integrity check's first findings, or null when the database is sound. Read-only, so a damaged
    /// file is kept exactly as it was found (a read-only connection never checkpoints its WAL into it).
    /// </summary>
    private static string? Problem(string path)
    {
        var findings = new List<string>();
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            db.Open();
            using var cmd = db.Command(null, "PRAGMA integrity_check(3)");
            using var r = cmd.ExecuteReader();
            while (r.Read()) findings.Add(r.GetString(0));
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            findings = [e.Message];
        }
        if (findings is ["ok"]) return null;
        var text = string.Join("; ", findings).ReplaceLineEndings(" ");
        return text.Length <= MaxProblemLength ? text : text[..MaxProblemLength] + "…";
    }

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    private static string MoveAside(string path, string problem, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; Suffixes.Any(s => Path.Exists(aside + s)); n++) aside = $"{path}.damaged-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        foreach (var suffix in Suffixes)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        EngineLog.Write($"[EngineHost] {Path.GetFileName(path)} is damaged ({problem}); kept as {Path.GetFileName(aside)}, " +
                        "and a fresh database is started");
        return aside;
    }

    private static void MakeFolder(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, PrivateFolderMode);
    }

    private static void CreatePrivateFile(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path)) return;
        // An empty file is a new database to SQLite; made here so it never exists with a wider mode.
        using var _ = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = PrivateFileMode });
    }

    /// <summary>Database files an older build left open to other users become the owner's only.</summary>
    private static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var file in Suffixes.Select(s => path + s).Where(File.Exists))
        {
            var mode = File.GetUnixFileMode(file);
            if ((mode & ~PrivateFileMode) == 0) continue;
            File.SetUnixFileMode(file, mode & PrivateFileMode);
            EngineLog.Write($"[EngineHost] {Path.GetFileName(file)} was readable by other local users; now by its owner only");
        }
    }

    private static long SizeOf(SqliteConnection db) =>
        Convert.ToInt64(db.Scalar(null, "PRAGMA page_count"), CultureInfo.InvariantCulture) *
        Convert.ToInt64(db.Scalar(null, "PRAGMA page_size"), CultureInfo.InvariantCulture);
}
