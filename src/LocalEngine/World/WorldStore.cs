/*
 * Reads and writes the world's SQLite rows over a connection it is handed, and keeps no other
 * state, so WorldModule can make a new instance at each use. Writes join the caller's transaction,
 * which lets several of them commit together; the exceptions are CreatedAt, which runs without
 * one, and PackOlderBlocks, which opens its own. Stored blocks are read through the private Blocks
 * method, which depends on the column order of BlockColumns and accepts both compressed and older
 * uncompressed rows. Times are kept either as UTC ticks or as text written by Text and read back
 * by Parse.
 */
using System.Globalization;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World.Attacks;
using LocalEngine.World.Bots;
using Microsoft.Data.Sqlite;

namespace LocalEngine.World;

/// <summary>The world's tables: bots, stored blocks for spectating (the latest of each player), attacks and attack rewards. Every value is a parameter.</summary>
internal sealed class WorldStore(SqliteConnection db)
{
    /// <summary>
    /// The order matters: the second entry alters world_blocks, which the first creates. Its DELETE
    /// numbers each user's blocks from the newest id down and drops those past the default limit of
    /// 20, so a user with 25 loses the five oldest. That limit is interpolated from WorldSettings,
    /// so changing the constant also changes the text of this migration.
    /// </summary>
    public static readonly IReadOnlyList<string> Migrations =
    [
        """
        CREATE TABLE world_meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE world_bots (
            user_id INTEGER PRIMARY KEY,
            address TEXT NOT NULL UNIQUE,
            name TEXT NOT NULL,
            team TEXT NOT NULL,
            pace_seconds INTEGER NOT NULL,
            attacker INTEGER NOT NULL,
            next_play_ticks INTEGER NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE TABLE world_games (address TEXT PRIMARY KEY, created_at TEXT NOT NULL);
        CREATE TABLE world_blocks (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            address TEXT NOT NULL,
            user_id INTEGER NOT NULL,
            height INTEGER NOT NULL,
            finalized INTEGER NOT NULL,
            start_state TEXT NOT NULL,
            message TEXT NOT NULL,
            calculated_block TEXT NOT NULL,
            engine TEXT NOT NULL,
            modified_balance INTEGER NOT NULL,
            balance_after INTEGER NOT NULL,
            attack_delta INTEGER NOT NULL,
            created_ticks INTEGER NOT NULL
        );
        CREATE INDEX world_blocks_by_game ON world_blocks (address, created_ticks);
        CREATE TABLE world_attacks (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            sender TEXT NOT NULL,
            recipient TEXT NOT NULL,
            height INTEGER NOT NULL,
            zibbets TEXT NOT NULL,
            instant TEXT NOT NULL,
            state INTEGER NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE INDEX world_attacks_by_recipient ON world_attacks (recipient, state);
        CREATE TABLE world_rewards (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            attacker TEXT NOT NULL,
            victim TEXT NOT NULL,
            attack_id INTEGER NOT NULL,
            reward INTEGER NOT NULL,
            paid INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX world_rewards_by_attacker ON world_rewards (attacker, paid);
        """,
        // Blocks are stored compressed in "body" (the three text columns stay empty in new rows), and only the
        // newest of each player are kept (WorldSettings.KeptBlocksPerPlayer): spectating asks for a game's latest ten.
        $"""
        ALTER TABLE world_blocks ADD COLUMN body BLOB;
        DELETE FROM world_blocks WHERE id IN (
            SELECT id FROM (SELECT id, ROW_NUMBER() OVER (PARTITION BY user_id ORDER BY id DESC) AS n FROM world_blocks)
            WHERE n > {WorldSettings.DefaultKeptBlocksPerPlayer});
        CREATE INDEX world_blocks_by_user ON world_blocks (user_id, id);
        """,
        // Games the tournament's check found below the top half: out of the tournament for good.
        """
        CREATE TABLE IF NOT EXISTS world_tournament_out (address TEXT PRIMARY KEY, checked_at TEXT NOT NULL);
        """,
    ];

    public SqliteConnection Db => db;

    /// <summary>
    /// Null means the key has no row, since the value column is NOT NULL. WorldModule relies on
    /// this to tell a database that still needs seeding.
    /// </summary>
    public string? Meta(string key) => db.Scalar(null, "SELECT value FROM world_meta WHERE key = $k", ("$k", key)) as string;

    /// <summary>
    /// An upsert: writing an existing key replaces its value instead of failing on the primary key.
    /// </summary>
    public void SetMeta(SqliteTransaction tx, string key, string value) =>
        db.Execute(tx, "INSERT INTO world_meta (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value", ("$k", key), ("$v", value));

    /// <summary>The addresses of the games marked out of the tournament.</summary>
    public List<string> TournamentOut()
    {
        using var cmd = db.Command(null, "SELECT address FROM world_tournament_out ORDER BY address");
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// OR IGNORE keeps the first checked_at when the address is already marked, so marking twice
    /// changes nothing.
    /// </summary>
    public void MarkTournamentOut(SqliteTransaction tx, string address, DateTimeOffset at) =>
        db.Execute(tx, "INSERT OR IGNORE INTO world_tournament_out (address, checked_at) VALUES ($a, $c)", ("$a", address), ("$c", Text(at)));

    /// <summary>
    /// NextPlayTicks holds UTC ticks, the same unit SetNextPlay writes.
    /// </summary>
    public sealed record BotRow(long UserId, string Address, string Name, string Team, int Pace, bool Attacker, long NextPlayTicks, DateTimeOffset CreatedAt);

    /// <summary>
    /// A plain INSERT, so a repeated user_id or address breaks a constraint and fails instead of
    /// being skipped.
    /// </summary>
    public void InsertBot(SqliteTransaction tx, BotRow b) => db.Execute(tx,
        "INSERT INTO world_bots (user_id, address, name, team, pace_seconds, attacker, next_play_ticks, created_at) VALUES ($u, $a, $n, $t, $p, $k, $x, $c)",
        ("$u", b.UserId), ("$a", b.Address), ("$n", b.Name), ("$t", b.Team), ("$p", b.Pace), ("$k", b.Attacker ? 1 : 0), ("$x", b.NextPlayTicks), ("$c", Text(b.CreatedAt)));

    public List<BotRow> Bots()
    {
        // The reader below takes columns by position, so a change to this list must be matched
        // there.
        using var cmd = db.Command(null, "SELECT user_id, address, name, team, pace_seconds, attacker, next_play_ticks, created_at FROM world_bots ORDER BY user_id");
        using var r = cmd.ExecuteReader();
        var list = new List<BotRow>();
        while (r.Read())
            list.Add(new BotRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt64(5) != 0, r.GetInt64(6), Parse(r.GetString(7))));
        return list;
    }

    public void SetNextPlay(SqliteTransaction tx, long userId, DateTimeOffset at) =>
        db.Execute(tx, "UPDATE world_bots SET next_play_ticks = $x WHERE user_id = $u", ("$x", at.UtcTicks), ("$u", userId));

    public void SetTeam(SqliteTransaction tx, long userId, string team) =>
        db.Execute(tx, "UPDATE world_bots SET team = $t WHERE user_id = $u", ("$t", team), ("$u", userId));

    public void SetAttacker(SqliteTransaction tx, long userId, bool attacker) =>
        db.Execute(tx, "UPDATE world_bots SET attacker = $k WHERE user_id = $u", ("$k", attacker ? 1 : 0), ("$u", userId));

    /// <summary>The non-bot games: (user, address, height, team), read from the game rows.</summary>
    public List<(long User, string Address, ulong Height, string Team)> HumanGames()
    {
        // Height and team come out of the JSON in games.state; a missing one reads as height 0 or
        // an empty team, so the game is still listed. NOT IN is sound here because
        // world_bots.user_id is an integer primary key and can't be NULL; a single NULL in the
        // subquery would leave no rows at all.
        using var cmd = db.Command(null,
            "SELECT user_id, address, json_extract(state, '$.data.height'), json_extract(state, '$.data.team') FROM games " +
            "WHERE user_id NOT IN (SELECT user_id FROM world_bots)");
        using var r = cmd.ExecuteReader();
        var list = new List<(long, string, ulong, string)>();
        while (r.Read())
            list.Add((r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? 0 : (ulong)r.GetInt64(2), r.IsDBNull(3) ? "" : r.GetString(3)));
        return list;
    }

    /// <summary>When the world first saw a game: its creation time on the leaderboard.</summary>
    public DateTimeOffset CreatedAt(string address, DateTimeOffset now)
    {
        // Insert-if-absent followed by a read gives the first recorded time, whatever now is. A
        // game first seen at 10:00 and asked about again at 12:00 still answers 10:00. The row
        // surely exists by the time of the read, hence the null-forgiving operator.
        db.Execute(null, "INSERT OR IGNORE INTO world_games (address, created_at) VALUES ($a, $c)", ("$a", address), ("$c", Text(now)));
        return Parse((string)db.Scalar(null, "SELECT created_at FROM world_games WHERE address = $a", ("$a", address))!);
    }

    /// <summary>
    /// Despite its name this never overwrites: a game that already has a creation time keeps it.
    /// </summary>
    public void SetCreatedAt(SqliteTransaction tx, string address, DateTimeOffset at) =>
        db.Execute(tx, "INSERT OR IGNORE INTO world_games (address, created_at) VALUES ($a, $c)", ("$a", address), ("$c", Text(at)));

    // ---- stored blocks ----

    public sealed record BlockRow(long Id, string Address, long UserId, ulong Height, bool Finalized, string StartState, string Message,
        string CalculatedBlock, string Engine, long ModifiedBalance, long BalanceAfter, long AttackDelta, long CreatedTicks)
    {
        /// <summary>
        /// The ticks are UTC, so the offset is zero.
        /// </summary>
        public DateTimeOffset CreatedAt => new(CreatedTicks, TimeSpan.Zero);
    }

    /// <summary>
    /// Blocks reads these by position: 5 to 7 are the three texts and 13 is the body. Add new
    /// columns at the end, or renumber the reads there.
    /// </summary>
    private const string BlockColumns = "id, address, user_id, height, finalized, start_state, message, calculated_block, engine, modified_balance, balance_after, attack_delta, created_ticks, body";

    /// <summary>Stores a block (its texts as <paramref name="texts"/>' compressed body) and drops the player's blocks beyond the newest <paramref name="kept"/>.</summary>
    public long InsertBlock(SqliteTransaction tx, BlockRow b, StoredTexts texts, int kept)
    {
        // The text columns are NOT NULL, so they get empty strings while the content goes into
        // body. The texts are taken from the texts argument; the Id and the three texts of b are
        // not used.
        db.Execute(tx,
            "INSERT INTO world_blocks (address, user_id, height, finalized, start_state, message, calculated_block, body, engine, modified_balance, balance_after, attack_delta, created_ticks) " +
            "VALUES ($a, $u, $h, $f, '', '', '', $b, $e, $mb, $ba, $ad, $t)",
            ("$a", b.Address), ("$u", b.UserId), ("$h", (long)b.Height), ("$f", b.Finalized ? 1 : 0), ("$b", texts.Body),
            ("$e", b.Engine), ("$mb", b.ModifiedBalance), ("$ba", b.BalanceAfter), ("$ad", b.AttackDelta), ("$t", b.CreatedTicks));
        // Must be read before anything else inserts on this connection, as it answers for the
        // latest insert only.
        var id = (long)db.Scalar(tx, "SELECT last_insert_rowid()")!;
        // The subquery skips the newest kept rows and picks the next one; that row and all older
        // ones of the player go. With kept = 20 and 21 rows, just the oldest is deleted. With 20
        // or fewer the subquery is NULL, the comparison is never true and nothing goes. Math.Max
        // guards the new row: an offset of 0 would pick it and delete the player's whole history.
        db.Execute(tx, """
            DELETE FROM world_blocks WHERE user_id = $u AND id <= (
                SELECT id FROM world_blocks WHERE user_id = $u ORDER BY id DESC LIMIT 1 OFFSET $k)
            """, ("$u", b.UserId), ("$k", Math.Max(1, kept)));
        return id;
    }

    /// <summary>
    /// Gives the blocks of the first schema (each text in its own column) the compressed body, a hundred rows per
    /// transaction; answers how many there were.
    /// </summary>
    public int PackOlderBlocks()
    {
        var total = 0;
        // No offset is needed, because a packed row no longer matches body IS NULL and the next
        // query moves on by itself: 250 rows take passes of 100, 100 and 50, then an empty one
        // ends the loop. If a run is cut short, the committed batches stay packed and the next run
        // takes up the rest.
        for (List<BlockRow> rows; (rows = Blocks("SELECT " + BlockColumns + " FROM world_blocks WHERE body IS NULL ORDER BY id LIMIT 100")).Count > 0;)
        {
            using var tx = db.BeginTransaction();
            // StoredTexts takes start, block, message, while the columns run start, message,
            // block. All three are strings, so the compiler would not notice a swap.
            foreach (var b in rows)
                db.Execute(tx, "UPDATE world_blocks SET body = $b, start_state = '', message = '', calculated_block = '' WHERE id = $id",
                    ("$b", new StoredTexts(b.StartState, b.CalculatedBlock, b.Message).Body), ("$id", b.Id));
            tx.Commit();
            total += rows.Count;
        }
        return total;
    }

    /// <summary>Stored blocks per user.</summary>
    public Dictionary<long, int> BlockCounts()
    {
        // A user without stored blocks is absent from the result, not listed with 0.
        using var cmd = db.Command(null, "SELECT user_id, COUNT(*) FROM world_blocks GROUP BY user_id");
        using var r = cmd.ExecuteReader();
        var counts = new Dictionary<long, int>();
        while (r.Read()) counts[r.GetInt64(0)] = r.GetInt32(1);
        return counts;
    }

    /// <summary>
    /// MAX over an empty table is NULL, which is not a long and so gives 0. WorldModule.NextTicks
    /// continues from this value: with 500 stored and a clock at 480, the next block gets 501.
    /// </summary>
    public long LastCreatedTicks() => db.Scalar(null, "SELECT MAX(created_ticks) FROM world_blocks") is long t ? t : 0;

    /// <summary>
    /// Null when no row has this id, for instance because InsertBlock has since dropped it.
    /// </summary>
    public BlockRow? Block(long id) => Blocks("SELECT " + BlockColumns + " FROM world_blocks WHERE id = $id", ("$id", id)).FirstOrDefault();

    /// <summary>
    /// One page of a game's stored blocks: towards the past (newest first, older than the cursor) or
    /// towards the future (oldest first, newer than the cursor).
    /// </summary>
    public List<BlockRow> Page(string address, bool toThePast, long? cursorTicks, int pageSize, ulong? height)
    {
        // Only fixed pieces are joined into the text; values stay parameters. The cursor
        // comparison is strict, so the block at the cursor is not repeated: cursor 500 towards the
        // past starts at 499 or lower. Blocks sharing the cursor's ticks would be skipped, which
        // is why NextTicks hands out strictly increasing values.
        var sql = "SELECT " + BlockColumns + " FROM world_blocks WHERE address = $a" +
                  (cursorTicks is null ? "" : toThePast ? " AND created_ticks < $t" : " AND created_ticks > $t") +
                  (height is null ? "" : " AND height = $h") +
                  (toThePast ? " ORDER BY created_ticks DESC, id DESC" : " ORDER BY created_ticks ASC, id ASC") + " LIMIT $n";
        // $t and $h are bound even when their clause is left out; the 0 is then a filler that no
        // condition reads.
        return Blocks(sql, ("$a", address), ("$t", cursorTicks ?? 0), ("$h", (long)(height ?? 0)), ("$n", pageSize));
    }

    /// <summary>
    /// Pages count from 0, the newest: page 2 of size 10 skips 20 rows. The cast to long comes
    /// before the multiplication, so a large page number can't overflow an int. Unlike a cursor in
    /// Page, page numbers shift when a new block is stored.
    /// </summary>
    public List<BlockRow> PageByNumber(string address, int page, int pageSize) => Blocks(
        "SELECT " + BlockColumns + " FROM world_blocks WHERE address = $a ORDER BY created_ticks DESC, id DESC LIMIT $n OFFSET $o",
        ("$a", address), ("$n", pageSize), ("$o", (long)page * pageSize));

    public List<BlockRow> AllBlocks() => Blocks("SELECT " + BlockColumns + " FROM world_blocks ORDER BY address, created_ticks, id");

    /// <summary>
    /// The SQL must select exactly BlockColumns. Rows are read into a list before returning, so the
    /// reader is closed by the time PackOlderBlocks updates the same table.
    /// </summary>
    private List<BlockRow> Blocks(string sql, params (string, object?)[] args)
    {
        using var cmd = db.Command(null, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<BlockRow>();
        while (r.Read())
        {
            // Rows of the first schema kept their texts uncompressed.
            var texts = r.IsDBNull(13) ? new StoredTexts(r.GetString(5), r.GetString(7), r.GetString(6)) : StoredTexts.Unpack((byte[])r.GetValue(13));
            list.Add(new BlockRow(r.GetInt64(0), r.GetString(1), r.GetInt64(2), (ulong)r.GetInt64(3), r.GetInt64(4) != 0, texts.Start, texts.Message,
                texts.Block, r.GetString(8), r.GetInt64(9), r.GetInt64(10), r.GetInt64(11), r.GetInt64(12)));
        }
        return list;
    }

    // ---- attacks ----

    public long InsertAttack(SqliteTransaction tx, string sender, string recipient, ulong height, List<Zibbet> zibbets, Dictionary<uint, List<uint>> instant, DateTimeOffset now)
    {
        // A new attack starts in state 0, which UnderAttack counts as open. The zibbets and the
        // instant map are stored as JSON text, and AttackFor reads them back through GameJson.
        db.Execute(tx, "INSERT INTO world_attacks (sender, recipient, height, zibbets, instant, state, created_at) VALUES ($s, $r, $h, $z, $i, 0, $c)",
            ("$s", sender), ("$r", recipient), ("$h", (long)height), ("$z", GameJson.ToText(zibbets)), ("$i", GameJson.ToText(instant)), ("$c", Text(now)));
        return (long)db.Scalar(tx, "SELECT last_insert_rowid()")!;
    }

    /// <summary>The recipient's oldest attack in <paramref name="state"/>, if any.</summary>
    public AttackRecord? AttackFor(string recipient, AttackState state)
    {
        // Ordering by id makes waiting attacks come up in the order they were inserted, one per
        // call.
        using var cmd = db.Command(null,
            "SELECT id, sender, recipient, height, zibbets, instant, state, created_at FROM world_attacks WHERE recipient = $r AND state = $s ORDER BY id LIMIT 1",
            ("$r", recipient), ("$s", (int)state));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new AttackRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), (ulong)r.GetInt64(3),
            GameJson.FromText<List<Zibbet>>(r.GetString(4)), GameJson.FromText<Dictionary<uint, List<uint>>>(r.GetString(5)),
            (AttackState)r.GetInt32(6), Parse(r.GetString(7)));
    }

    /// <summary>
    /// The enum's number is what gets stored, and UnderAttack compares it with 2, so renumbering
    /// AttackState would change the meaning of existing rows.
    /// </summary>
    public void SetAttackState(SqliteTransaction tx, long id, AttackState state) =>
        db.Execute(tx, "UPDATE world_attacks SET state = $s WHERE id = $id", ("$s", (int)state), ("$id", id));

    /// <summary>
    /// States 0 and 1 count as under attack; from 2 on the attack no longer does.
    /// </summary>
    public bool UnderAttack(string recipient) =>
        db.Scalar(null, "SELECT 1 FROM world_attacks WHERE recipient = $r AND state < 2 LIMIT 1", ("$r", recipient)) is not null;

    // ---- rewards ----

    public void InsertReward(SqliteTransaction tx, string attacker, string victim, long attackId, long reward) =>
        db.Execute(tx, "INSERT INTO world_rewards (attacker, victim, attack_id, reward) VALUES ($a, $v, $i, $r)",
            ("$a", attacker), ("$v", victim), ("$i", attackId), ("$r", reward));

    /// <summary>
    /// Oldest first, the same order MarkPaid uses, so a count is enough to identify what was paid:
    /// if a block lists the first 3 of 5 rewards, MarkPaid with 3 marks exactly those, and later
    /// ones stay unpaid.
    /// </summary>
    public List<AttackReward> UnpaidRewards(string attacker)
    {
        using var cmd = db.Command(null, "SELECT victim, reward FROM world_rewards WHERE attacker = $a AND paid = 0 ORDER BY id", ("$a", attacker));
        using var r = cmd.ExecuteReader();
        var list = new List<AttackReward>();
        while (r.Read()) list.Add(new AttackReward { Address = r.GetString(0), Reward = (ulong)r.GetInt64(1) });
        return list;
    }

    /// <summary>Marks the attacker's oldest <paramref name="count"/> unpaid rewards paid: those its won block listed.</summary>
    public void MarkPaid(SqliteTransaction tx, string attacker, int count) => db.Execute(tx,
        "UPDATE world_rewards SET paid = 1 WHERE id IN (SELECT id FROM world_rewards WHERE attacker = $a AND paid = 0 ORDER BY id LIMIT $n)",
        ("$a", attacker), ("$n", count));

    /// <summary>
    /// Converting to UTC first gives text of one fixed width, with seven fractional digits and a Z,
    /// so no precision is lost.
    /// </summary>
    public static string Text(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// The inverse of Text. Text without an offset is taken as UTC, the result has offset zero, and
    /// unreadable text throws.
    /// </summary>
    public static DateTimeOffset Parse(string text) => DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
