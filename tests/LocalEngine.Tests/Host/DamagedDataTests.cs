/*
 * Builds a real database file in a temporary folder, damages it while no engine has it open, then
 * starts a second engine on it as the same guest. The damage is a page overwritten on disk, a
 * directory in the file's place, or a game row holding unreadable text. Each test then looks at
 * three things: what the player is told, what is left on disk or in the tables, and which log
 * lines the start wrote.
 */
using System.Collections.Concurrent;
using LocalEngine.Core;
using LocalEngine.Tests.Game;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Tests.Host;

/// <summary>
/// Damaged data loses as little as it can and says so: readable rows of a damaged file are carried into the fresh
/// one, a directory at the file's path is moved aside like a damaged file, and a game whose text rotted is set
/// aside and named to its player once.
/// </summary>
public sealed class DamagedDataTests : IDisposable
{
    /// <summary>
    /// Must equal the page size of the file, because Ruin computes its offset from it; RootPage
    /// asserts that before a page is overwritten.
    /// </summary>
    private const int PageSize = 4096;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"zg-damaged-{Guid.NewGuid():N}");
    private readonly Guid _guest = Guid.NewGuid();
    /// <summary>
    /// Filled by the log listener, and safe to fill from whichever thread writes a line. The tests
    /// search it for a matching line instead of expecting an exact sequence.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private readonly IDisposable _listening;

    public DamagedDataTests() => _listening = EngineLog.Listen(_log.Enqueue);

    /// <summary>
    /// The pools are cleared before the delete because pooled connections keep the database file
    /// open, and Windows refuses to delete an open file.
    /// </summary>
    public void Dispose()
    {
        _listening.Dispose();
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Db => Path.Combine(_dir, "engine.db");

    /// <summary>The player's game, with a few hundred other players around it so the file has many pages.</summary>
    private string PlayerWithAGame()
    {
        // Disposed on return, so the engine has let go of the file before a test damages it. The
        // fixed guest id lets the second engine sign in the same player.
        using var driver = GameTestKit.Driver(db: Db, guest: _guest);
        var address = GameTestKit.Start(driver)["address"]!.GetValue<string>();
        for (var i = 0; i < 300; i++) driver.SignInGuest();
        return address;
    }

    [Fact]
    public void A_damaged_file_keeps_the_players_game_when_its_rows_can_still_be_read()
    {
        var address = PlayerWithAGame();
        // Only the root page of schema_versions is overwritten; the pages of users and games stay
        // as they were, so their rows can be carried over.
        Ruin(Db, RootPage("schema_versions"));

        using var driver = GameTestKit.Driver(db: Db, guest: _guest);

        Assert.Equal(address, driver.Call("zibbetgame.get_game")!["address"]!.GetValue<string>());
        // The pattern also matches the -wal and -shm companions kept beside the damaged file, so
        // they are left out of the count.
        Assert.Single(Directory.GetFiles(_dir, "engine.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(_log, l => l.StartsWith("[DatabaseSalvage] from engine.db.damaged-", StringComparison.Ordinal) && l.Contains(" rows kept (", StringComparison.Ordinal));
        // 302 players rescued, and the new guest the second start signed in.
        lock (driver.Services.StateLock) Assert.Equal(303L, driver.Services.Db.Scalar(null, "SELECT COUNT(*) FROM users"));
    }

    [Fact]
    public void A_game_lost_with_a_damaged_file_is_told_once_and_a_new_one_can_start()
    {
        PlayerWithAGame();
        // Without its root page the games table can no longer be walked to its rows, so this time
        // the game itself is lost.
        Ruin(Db, RootPage("games"));

        using var driver = GameTestKit.Driver(db: Db, guest: _guest);

        var told = Assert.Throws<EngineError>(() => driver.Call("zibbetgame.get_game")).Message;
        Assert.StartsWith("saved game lost: the saved data was damaged and this game could not be kept (the damaged file is kept as engine.db.damaged-", told);
        // The first call used up the notice; the second answers null, as for a player without a
        // game.
        Assert.Null(driver.Call("zibbetgame.get_game"));
        GameTestKit.Start(driver);
        Assert.Contains(_log, l => l.StartsWith("[DatabaseSalvage] ", StringComparison.Ordinal) && l.EndsWith("some rows could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_directory_at_the_database_path_is_moved_aside_and_the_engine_starts()
    {
        // Creates the database path itself as a directory with a child inside. Finding the child
        // under the new name later shows the directory was moved with its contents.
        Directory.CreateDirectory(Path.Combine(Db, "something"));

        using var driver = GameTestKit.Driver(db: Db);

        GameTestKit.Start(driver);
        Assert.True(File.Exists(Db));
        Assert.True(Directory.Exists(Path.Combine(Directory.GetDirectories(_dir, "engine.db.damaged-*").Single(), "something")));
        Assert.Contains(_log, l => l.StartsWith("[EngineHost] engine.db is damaged (a directory stands in its place); kept as engine.db.damaged-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three ways for the text to be unusable: JSON cut off midway, and two valid JSON texts, null
    /// and an array, that are not a game object.
    /// </summary>
    [Theory]
    [InlineData("{\"data\": {\"address\": ")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    public void A_game_whose_text_rotted_is_set_aside_and_its_player_told_once(string rotten)
    {
        var address = PlayerWithAGame();
        // Pooling is off so that closing this connection really releases the file before the
        // engine opens it again.
        using (var plain = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            plain.Open();
            // There is no WHERE clause: only one player started a game, so the one row is hit.
            plain.Execute(null, "UPDATE games SET state = $s", ("$s", rotten));
        }

        using var driver = GameTestKit.Driver(db: Db, guest: _guest);

        var told = Assert.Throws<EngineError>(() => driver.Call("zibbetgame.get_game")).Message;
        Assert.Equal($"saved game lost: its data was damaged, so it was set aside (address {address}); a new game can be started", told);
        Assert.Null(driver.Call("zibbetgame.get_game"));
        GameTestKit.Start(driver);
        // The rotten text must be kept exactly as it was. The lock is held because the engine's
        // own database connection is used here.
        lock (driver.Services.StateLock) Assert.Equal(rotten, driver.Services.Db.Scalar(null, "SELECT state FROM games_damaged"));
        Assert.Contains(_log, l => l.StartsWith("[GameStore] the game of player ", StringComparison.Ordinal) && l.Contains($"at address {address} could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// SQLite lists each table's first page in sqlite_master, which tells Ruin where to write. The
    /// connection is read-only and unpooled, so it changes nothing and leaves no handle open.
    /// </summary>
    private long RootPage(string table)
    {
        using var plain = new SqliteConnection($"Data Source={Db};Mode=ReadOnly;Pooling=False");
        plain.Open();
        Assert.Equal(PageSize, Convert.ToInt32(plain.Scalar(null, "PRAGMA page_size")));
        return Convert.ToInt64(plain.Scalar(null, "SELECT rootpage FROM sqlite_master WHERE name = $t", ("$t", table)));
    }

    private static void Ruin(string path, long page)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
        // SQLite counts pages from 1, so page 3 starts at (3 - 1) * 4096 = 8192.
        f.Position = (page - 1) * PageSize;
        f.Write(Enumerable.Repeat((byte)0xA5, PageSize).ToArray());
    }
}
