/*
 * Runs an engine on a real SQLite file in a temporary folder of its own and checks what opening,
 * upkeep and closing do to that file. Tests call Open for an engine on the same path, add users
 * through SignIn, dispose the engine, change the file or its mode, and open it again. The
 * constructor starts collecting log lines in _log before any engine exists, because several tests
 * read the outcome from the log. The clock stands still, since the names of files moved aside are
 * built from its time.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using LocalEngine.Accounts;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Tests.Host;

/// <summary>The engine's database file: damaged files moved aside, checkpoints, and who may read it.</summary>
public sealed class DatabaseFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"zg-dbfile-{Guid.NewGuid():N}");
    /// <summary>
    /// This instant gives the suffix the tests expect: 2026-12-27 19:30:05 UTC becomes
    /// 20261227T193005Z. Change it and the expected file names must change too.
    /// </summary>
    private readonly ManualEngineClock _clock = new(new DateTimeOffset(2026, 12, 27, 19, 30, 5, TimeSpan.Zero));
    private readonly ConcurrentQueue<string> _log = new();
    private readonly IDisposable _listening;

    public DatabaseFileTests() => _listening = EngineLog.Listen(_log.Enqueue);

    public void Dispose()
    {
        _listening.Dispose();
        // Pooled connections keep the file open after they are closed, and Windows refuses to
        // delete an open file, so the pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Db => Path.Combine(_dir, "data", "engine.db");

    /// <summary>
    /// Builds a new engine over the same path at each call, so a second call is a restart. The
    /// caller must dispose the first engine before touching the file.
    /// </summary>
    private EmbeddedEngine Open(TimeSpan? upkeep = null) =>
        new(new EngineSettings { DatabasePath = Db, UpkeepInterval = upkeep ?? TimeSpan.Zero }, _clock, [new AccountsModule()]);

    private static void SignIn(EmbeddedEngine e)
    {
        // A new GUID each time makes each call add one row to users, which the row counts in these
        // tests rely on.
        var answer = JsonNode.Parse(e.Request("auth.guest_id", new JsonObject { ["guest_id"] = Guid.NewGuid().ToString() }.ToJsonString()))!;
        Assert.Null(answer["error"]);
    }

    private static long Users(EmbeddedEngine e)
    {
        // Holds the engine's state lock while using its connection, because upkeep may be running
        // on it in the background. SQLite integers arrive as boxed long, hence the cast.
        lock (e.Host.Services.StateLock) return (long)e.Host.Services.Db.Scalar(null, "SELECT COUNT(*) FROM users")!;
    }

    public static TheoryData<string> Damages => ["text", "overwritten pages", "cut short"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_database_is_kept_aside_and_a_fresh_one_started(string damage)
    {
        // Two hundred guests make the file large enough for each kind of damage to reach real
        // table pages. The engine is disposed before the damage, so the content is in the main
        // file and not in use.
        using (var e = Open())
            for (var i = 0; i < 200; i++) SignIn(e);
        Damage(Db, damage);
        // Read after the damage and before the reopening, so that the copy set aside can be
        // compared byte for byte with what the engine found.
        var damagedBytes = File.ReadAllBytes(Db);

        using var reopened = Open();

        SignIn(reopened);
        // Text that is no database gives nothing up; these damages take the users' own pages, so no user is left either.
        Assert.Equal(1, Users(reopened));
        var aside = Db + ".damaged-20261227T193005Z";
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        // The text in the parentheses depends on the kind of damage, so only the start and the end
        // of the line are compared.
        Assert.Contains(_log, l => l.StartsWith("[EngineHost] engine.db is damaged (", StringComparison.Ordinal)
                                   && l.EndsWith("kept as engine.db.damaged-20261227T193005Z, and a fresh database is started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_keeps_both_copies()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Db)!);
        File.WriteAllText(Db, "first");
        using (Open()) { }
        // Overwrites the fresh database the first opening started. The clock has not moved, so the
        // plain name is already taken and the second copy gets the ending "-2".
        File.WriteAllText(Db, "second");
        using (Open()) { }

        Assert.Equal("first", File.ReadAllText(Db + ".damaged-20261227T193005Z"));
        Assert.Equal("second", File.ReadAllText(Db + ".damaged-20261227T193005Z-2"));
    }

    [Fact]
    public void A_sound_database_the_build_cannot_use_stays_where_it_is()
    {
        // Version 9 is above the accounts module's 3, while the file itself stays sound. The
        // opening must throw rather than treat it as damage and start afresh.
        using (var e = Open())
            e.Host.Services.Db.Execute(null, "UPDATE schema_versions SET version = 9 WHERE module = 'accounts'");

        Assert.Throws<InvalidOperationException>(() => Open());

        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Db)!, "*.damaged-*"));
    }

    [Fact]
    public void A_failed_start_is_tried_again_by_the_next_call()
    {
        // A plain file stands where the database's folder would have to be, so the folder cannot
        // be made and the engine cannot start until the file is deleted.
        var blocker = Path.Combine(_dir, "blocker");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(blocker, "a file where the data folder should be");
        var slot = new EngineSlot((settings, clock) => new EmbeddedEngine(settings, clock, [new AccountsModule()]));
        slot.TryConfigure(new EngineSettings { DatabasePath = Path.Combine(blocker, "engine.db"), UpkeepInterval = TimeSpan.Zero }, _clock);

        Assert.False(slot.TryGet(out _, out var error));
        Assert.StartsWith("engine failed to start: ", error);

        File.Delete(blocker);
        // The same slot with the same settings succeeds once the obstacle is gone, which shows
        // that the failure before was not remembered.
        Assert.True(slot.TryGet(out var engine, out error), error);
        SignIn(engine);

        // Unlike a failed start, a shutdown is final: TryGet then refuses with a fixed message
        // instead of building another engine.
        slot.Shutdown();
        Assert.False(slot.TryGet(out _, out error));
        Assert.Equal("the engine has shut down", error);
    }

    [Fact]
    public void Upkeep_folds_the_wal_into_the_database_while_the_engine_runs()
    {
        using var e = Open(upkeep: TimeSpan.FromMilliseconds(20));
        for (var i = 0; i < 20; i++) SignIn(e);
        using var done = new SemaphoreSlim(0);
        // Subscribed only after the 20 writes, so rounds finished earlier are not counted. Each
        // finished round releases the semaphore once, and each Wait takes one release.
        e.Host.UpkeepDone += () => done.Release();

        // The second round heard of began after the last write; the first may have begun before it.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)) && done.Wait(TimeSpan.FromSeconds(10)), "no upkeep ran");

        // The file still exists because the engine is open, but a length of zero shows that its
        // content has been moved into the database.
        Assert.Equal(0, new FileInfo(Db + "-wal").Length);
        Assert.Equal(20, Users(e));
    }

    [Fact]
    public void A_file_of_an_older_build_is_compacted_once_and_then_gives_freed_pages_back()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Db)!);
        using (var plain = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            // An older build: no incremental vacuum, and a table's worth of pages freed.
            plain.Open();
            // Writes 500 blobs of 8000 bytes, about 4 MB, then drops the table. Without
            // auto-vacuum the freed pages stay in the file, so it keeps its size.
            plain.Execute(null, "CREATE TABLE bulky (x BLOB); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 500) " +
                                "INSERT INTO bulky SELECT randomblob(8000) FROM n; DROP TABLE bulky");
        }
        var before = new FileInfo(Db).Length;

        using (var e = Open())
        {
            // SQLite reports 2 for incremental auto-vacuum. The same bulky table is then written
            // and dropped again, and one upkeep round must leave no free page.
            Assert.Equal(2L, e.Host.Services.Db.Scalar(null, "PRAGMA auto_vacuum"));
            e.Host.Services.Db.Execute(null, "CREATE TABLE bulky (x BLOB); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 500) " +
                                             "INSERT INTO bulky SELECT randomblob(8000) FROM n; DROP TABLE bulky");
            e.Host.Upkeep();
            Assert.Equal(0L, e.Host.Services.Db.Scalar(null, "PRAGMA freelist_count"));
        }

        Assert.True(new FileInfo(Db).Length < before / 10, $"{before} bytes before, {new FileInfo(Db).Length} after");
        Assert.Contains(_log, l => l.StartsWith("[EngineHost] engine.db compacted from ", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_engine_leaves_one_complete_database_file()
    {
        var e = Open();
        for (var i = 0; i < 20; i++) SignIn(e);
        // Disposed by hand rather than by a using, because the test goes on to call the closed
        // engine and expects an error envelope, not an exception.
        e.Dispose();

        Assert.False(File.Exists(Db + "-wal"));
        Assert.Equal("auth.guest_id: the engine has shut down",
            JsonNode.Parse(e.Request("auth.guest_id", """{"guest_id": "00000000-0000-0000-0000-000000000001"}"""))!["error"]!.GetValue<string>());
        // A separate read-only connection finds all 20 users with no WAL beside the file, so the
        // one file is complete.
        using var plain = new SqliteConnection($"Data Source={Db};Mode=ReadOnly;Pooling=False");
        plain.Open();
        Assert.Equal(20L, plain.Scalar(null, "SELECT COUNT(*) FROM users"));
    }

    [Fact]
    public void The_engine_makes_its_folder_and_database_files_private_to_their_owner()
    {
        if (OperatingSystem.IsWindows()) return;
        using var e = Open();
        // The write comes first because the WAL and shared-memory files must exist for their modes
        // to be read below.
        SignIn(e);

        Assert.Equal(EngineDatabase.PrivateFolderMode, File.GetUnixFileMode(Path.GetDirectoryName(Db)!));
        foreach (var file in new[] { Db, Db + "-wal", Db + "-shm" })
            Assert.True(File.GetUnixFileMode(file) == EngineDatabase.PrivateFileMode, $"{Path.GetFileName(file)} is {File.GetUnixFileMode(file)}");
    }

    [Fact]
    public void Database_files_an_older_build_left_readable_are_tightened()
    {
        if (OperatingSystem.IsWindows()) return;
        using (Open()) { }
        // Widens the mode while no engine is open, from 'owner only' to readable by group and
        // others. The next opening must narrow it and log that it did.
        File.SetUnixFileMode(Db, EngineDatabase.PrivateFileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using var e = Open();

        Assert.Equal(EngineDatabase.PrivateFileMode, File.GetUnixFileMode(Db));
        Assert.Contains("[EngineHost] engine.db was readable by other local users; now by its owner only", _log);
    }

    /// <summary>
    /// Expects a closed database file. A name without a case here leaves the file untouched, so a
    /// new entry in Damages needs its own case.
    /// </summary>
    private static void Damage(string path, string how)
    {
        switch (how)
        {
            case "text":
                File.WriteAllText(path, "this is not a database, whatever its name says\n");
                break;
            case "overwritten pages":
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // Keep the header page, ruin the b-tree pages after it.
                    f.Position = 4096;
                    // Four blocks of 4096 bytes, from offset 4096 up to 20479. Opening with
                    // FileMode.Open keeps the rest of the file as it was.
                    f.Write(Enumerable.Repeat((byte)0xA5, 4096 * 4).ToArray());
                }
                break;
            case "cut short":
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write))
                    f.SetLength(f.Length / 2);
                break;
        }
    }
}
