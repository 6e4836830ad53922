/*
 * Persists each player's committed game as one JSON row, a bounded trail of block messages, and a
 * holding table for games whose JSON no longer parses. Both lookups go through one reader, which
 * returns the parsed row or moves the broken text aside and answers null, so a damaged game looks
 * like no game until TakeUntoldDamage reports it. Saving, deleting and adding block messages join
 * the caller's transaction and leave the commit to it. Setting a damaged game aside opens its own
 * transaction, and SQLite connections here do not nest them, so look games up before beginning
 * one.
 */
using System.Text.Json;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Game;

/// <summary>
/// Committed games and stored block messages in SQLite. Every statement is parameterised; writes run in
/// the caller's transaction.
/// </summary>
public sealed class GameStore(SqliteConnection db)
{
    /// <summary>
    /// Scripts are applied in list order and a database remembers how many it has run, so new ones
    /// go at the end; editing or reordering an applied script never reaches existing databases. The
    /// second script trims each player to the newest rows before building the index that the
    /// per-player trimming in AddBlockMessage uses.
    /// </summary>
    public static readonly IReadOnlyList<string> Migrations =
    [
        """
        CREATE TABLE games (
            user_id INTEGER PRIMARY KEY,
            address TEXT NOT NULL UNIQUE,
            state TEXT NOT NULL,
            last_message TEXT,
            last_answer TEXT,
            updated_at TEXT NOT NULL
        );
        CREATE TABLE game_block_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            address TEXT NOT NULL,
            user_id INTEGER NOT NULL,
            height INTEGER NOT NULL,
            attempt INTEGER NOT NULL,
            finalized INTEGER NOT NULL,
            message TEXT NOT NULL,
            calculated_block TEXT NOT NULL,
            engine_version TEXT NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE INDEX game_block_messages_by_game ON game_block_messages (address, height);
        """,
        $"""
        DELETE FROM game_block_messages WHERE id IN (
            SELECT id FROM (SELECT id, ROW_NUMBER() OVER (PARTITION BY user_id ORDER BY id DESC) AS n FROM game_block_messages)
            WHERE n > {KeptBlockMessages});
        CREATE INDEX game_block_messages_by_user ON game_block_messages (user_id, id);
        """,
        """
        CREATE TABLE games_damaged (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL,
            address TEXT NOT NULL,
            state TEXT NOT NULL,
            problem TEXT NOT NULL,
            told INTEGER NOT NULL DEFAULT 0,
            found_at TEXT NOT NULL
        );
        """,
    ];

    /// <summary>Block messages kept per player: the latest ones, as many as the world keeps for spectating.</summary>
    public const int KeptBlockMessages = 20;

    /// <summary>One stored game row.</summary>
    public sealed record Row(long UserId, GameState State, string? LastMessage, string? LastAnswer);

    /// <summary>
    /// The primary key allows at most one match. Read takes columns by position, so this select
    /// list and the one in ByAddress must keep the same order.
    /// </summary>
    public Row? ByUser(long userId) => Read("SELECT user_id, state, last_message, last_answer FROM games WHERE user_id = $k", userId);

    /// <summary>
    /// The UNIQUE constraint allows at most one match; the comparison is case-sensitive, SQLite's
    /// default for text.
    /// </summary>
    public Row? ByAddress(string address) => Read("SELECT user_id, state, last_message, last_answer FROM games WHERE address = $k", address);

    /// <summary>
    /// The row, or null when there is none. A row whose game no longer reads (the file's pages are sound, the text
    /// in them is not) is moved to "games_damaged" with what was wrong, so the player can be told and start again
    /// instead of meeting the same failure at every call; the address stays in the log for recovery.
    /// </summary>
    private Row? Read(string sql, object key)
    {
        long userId;
        string text;
        Row row;
        // Carries a parse failure out of the block below, so that the reader and its command are
        // disposed before SetAside deletes the row they were reading.
        string? problem = null;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$k", key);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            userId = r.GetInt64(0);
            text = r.GetString(1);
            try
            {
                // Only the state is parsed here; the last message and answer are handed on as
                // stored text, with SQL NULL becoming null. Exceptions other than the three caught
                // below propagate and leave the row where it is.
                row = new Row(userId, GameJson.FromText<GameState>(text), r.IsDBNull(2) ? null : r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                // Satisfies definite assignment only: a set problem means this value is never
                // returned.
                row = null!;
                problem = e.Message;
            }
        }
        if (problem is null) return row;
        SetAside(userId, text, problem);
        return null;
    }

    /// <summary>
    /// Copies the unreadable text and deletes the game in one transaction, so the game is in
    /// exactly one of the two tables. If a step throws, disposing the transaction rolls back and
    /// the next lookup finds the damaged row again.
    /// </summary>
    private void SetAside(long userId, string text, string problem)
    {
        // Taken from the column because the state that also holds the address cannot be parsed,
        // and read before the delete removes it.
        var address = Scalar("SELECT address FROM games WHERE user_id = $k", userId) as string ?? "";
        using var tx = db.BeginTransaction();
        using (var keep = db.CreateCommand())
        {
            keep.Transaction = tx;
            keep.CommandText = """
                INSERT INTO games_damaged (user_id, address, state, problem, found_at)
                VALUES ($user, $address, $state, $problem, strftime('%Y-%m-%dT%H:%M:%SZ', 'now'))
                """;
            keep.Parameters.AddWithValue("$user", userId);
            keep.Parameters.AddWithValue("$address", address);
            keep.Parameters.AddWithValue("$state", text);
            keep.Parameters.AddWithValue("$problem", problem.Length <= 200 ? problem : problem[..200]);
            keep.ExecuteNonQuery();
        }
        // Frees both the user id and the unique address, so a new game can be saved under either.
        Delete(tx, userId);
        tx.Commit();
        // Logged after the commit, so the log tells only of moves that really happened.
        EngineLog.Write($"[GameStore] the game of player {userId} at address {InputText.Echo(address, 100)} could not be read ({InputText.Echo(problem, 200)}); " +
                        "kept in games_damaged, and the player may start a new game");
    }

    /// <summary>
    /// The address of the player's game that was set aside as damaged and not yet told of, marked as told now; null
    /// when there is none.
    /// </summary>
    public string? TakeUntoldDamage(long userId)
    {
        // A missing row gives null, which is not a long, so this also covers players without
        // damage.
        if (Scalar("SELECT id FROM games_damaged WHERE user_id = $k AND told = 0 ORDER BY id DESC LIMIT 1", userId) is not long id) return null;
        var address = Scalar("SELECT address FROM games_damaged WHERE id = $k", id) as string ?? "";
        using var cmd = db.CreateCommand();
        // Marks all of the player's damaged rows, not just the newest: with untold rows 3 and 7
        // the address of 7 is returned, both are marked, and the next call answers null.
        cmd.CommandText = "UPDATE games_damaged SET told = 1 WHERE user_id = $k";
        cmd.Parameters.AddWithValue("$k", userId);
        cmd.ExecuteNonQuery();
        return address;
    }

    /// <summary>
    /// First column of the first row, with "no row" and SQL NULL both given as null. The statement
    /// must name its one parameter $k.
    /// </summary>
    private object? Scalar(string sql, object key)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$k", key);
        var value = cmd.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Inserts or overwrites the player's single row. Every column is replaced, so passing null for
    /// the message or answer clears the earlier one. Only a clash on user_id becomes an update; an
    /// address already held by another player still fails on the UNIQUE constraint.
    /// </summary>
    public void Save(SqliteTransaction tx, long userId, GameState state, string? lastMessage, string? lastAnswer, DateTimeOffset now)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO games (user_id, address, state, last_message, last_answer, updated_at)
            VALUES ($user, $address, $state, $message, $answer, $now)
            ON CONFLICT (user_id) DO UPDATE SET address = excluded.address, state = excluded.state,
                last_message = excluded.last_message, last_answer = excluded.last_answer, updated_at = excluded.updated_at
            """;
        cmd.Parameters.AddWithValue("$user", userId);
        // Taken from the state itself, so the column ByAddress searches matches the address inside
        // the JSON.
        cmd.Parameters.AddWithValue("$address", state.Data.Address);
        cmd.Parameters.AddWithValue("$state", GameJson.ToText(state));
        // The SQLite provider rejects a plain null parameter value, hence DBNull.
        cmd.Parameters.AddWithValue("$message", (object?)lastMessage ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$answer", (object?)lastAnswer ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$now", now.ToString("O"));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Removes only the game row; the player's block messages stay. Deleting a player without a
    /// game does nothing.
    /// </summary>
    public void Delete(SqliteTransaction tx, long userId)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM games WHERE user_id = $user";
        cmd.Parameters.AddWithValue("$user", userId);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Keeps the block's game message with its calculated block; the player's older ones beyond <see cref="KeptBlockMessages"/> go.</summary>
    public void AddBlockMessage(SqliteTransaction tx, long userId, GameState before, bool finalized, string message,
        string calculatedBlock, string version, DateTimeOffset now)
    {
        // Address, height and attempt come from the state before the block, so the row names the
        // block that was played rather than the next one.
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO game_block_messages (address, user_id, height, attempt, finalized, message, calculated_block, engine_version, created_at)
            VALUES ($address, $user, $height, $attempt, $finalized, $message, $block, $version, $now)
            """;
        cmd.Parameters.AddWithValue("$address", before.Data.Address);
        cmd.Parameters.AddWithValue("$user", userId);
        cmd.Parameters.AddWithValue("$height", (long)before.Data.Height);
        cmd.Parameters.AddWithValue("$attempt", (long)before.Attempt);
        cmd.Parameters.AddWithValue("$finalized", finalized ? 1 : 0);
        cmd.Parameters.AddWithValue("$message", message);
        cmd.Parameters.AddWithValue("$block", calculatedBlock);
        cmd.Parameters.AddWithValue("$version", version);
        cmd.Parameters.AddWithValue("$now", now.ToString("O"));
        cmd.ExecuteNonQuery();

        // Runs after the insert, so the new row counts among those kept. OFFSET 20 in descending
        // order picks the 21st newest id, and it and all lower ones go: with ids 1 to 21, id 1 is
        // deleted. With 20 rows or fewer the subquery is NULL, the comparison is never true and
        // nothing is deleted.
        using var trim = db.CreateCommand();
        trim.Transaction = tx;
        trim.CommandText = """
            DELETE FROM game_block_messages WHERE user_id = $user AND id <= (
                SELECT id FROM game_block_messages WHERE user_id = $user ORDER BY id DESC LIMIT 1 OFFSET $kept)
            """;
        trim.Parameters.AddWithValue("$user", userId);
        trim.Parameters.AddWithValue("$kept", KeptBlockMessages);
        trim.ExecuteNonQuery();
    }

    /// <summary>
    /// Counts by address whereas trimming goes by user.
    /// </summary>
    public int CountBlockMessages(string address)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM game_block_messages WHERE address = $address";
        cmd.Parameters.AddWithValue("$address", address);
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    /// <summary>The owner's name from the accounts' users table, or "" while that table does not exist.</summary>
    public string UserName(long userId)
    {
        // Looks in the schema first, because a query naming a missing table would throw.
        using var probe = db.CreateCommand();
        probe.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'users'";
        if (probe.ExecuteScalar() is null) return "";
        using var cmd = db.CreateCommand();
        // The one-row subquery on the left always yields a row; an unknown user gets a NULL name,
        // which the type test below turns into "".
        cmd.CommandText = "SELECT u.username FROM (SELECT $user AS id) k LEFT JOIN users u ON u.id = k.id";
        cmd.Parameters.AddWithValue("$user", userId);
        return cmd.ExecuteScalar() is string name ? name : "";
    }
}
