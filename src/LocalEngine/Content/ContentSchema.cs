/*
 * Holds the SQL scripts that create the content tables and later widen content_users. Coins and
 * zibbets carry both an autoincrementing seq, which gives insertion order, and a text id; zibbets
 * point to their coin by that text id. The other tables keep counts, watches, mints, reports,
 * refusals and claims by numeric user id. ContentSeeder depends on the names here: it counts rows
 * with is_seed = 1 to learn whether seeding has happened and finds a zibbet again by seed_slot, so
 * a renamed column must change there too.
 */
namespace LocalEngine.Content;

/// <summary>The content module's tables. Users are referred to by their row id; no key ties them to another module's table.</summary>
internal static class ContentSchema
{
    /// <summary>
    /// The order of the scripts matters, since the second alters content_users, which the first
    /// creates. Neither uses IF NOT EXISTS, so running one twice on the same database fails. The
    /// added NOT NULL columns need their DEFAULT because SQLite refuses such a column without one.
    /// token_symbol compares without ASCII case, so ZIB and zib collide. seed_slot is UNIQUE yet
    /// nullable, and SQLite lets many rows hold NULL there. The paired primary keys allow one row
    /// per user and zibbet, so a second report by the same user on the same zibbet conflicts.
    /// </summary>
    public static readonly IReadOnlyList<string> Migrations =
    [
        """
        CREATE TABLE content_secrets (
            name TEXT PRIMARY KEY,
            value BLOB NOT NULL
        );
        CREATE TABLE zibcoins (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id TEXT NOT NULL UNIQUE,
            created_at TEXT NOT NULL,
            owner_id INTEGER NOT NULL,
            token_symbol TEXT NOT NULL UNIQUE COLLATE NOCASE,
            token_root TEXT NOT NULL,
            total_supply INTEGER NOT NULL DEFAULT 0,
            is_public INTEGER NOT NULL,
            sort_key INTEGER,
            variant INTEGER NOT NULL,
            poster_zibbet_id TEXT,
            is_seed INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE zibbets (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id TEXT NOT NULL UNIQUE,
            created_at TEXT NOT NULL,
            zibcoin_id TEXT NOT NULL REFERENCES zibcoins (id),
            owner_id INTEGER NOT NULL,
            poster_s3_id TEXT NOT NULL,
            poster_mime TEXT NOT NULL,
            file_s3_id TEXT NOT NULL,
            file_mime TEXT NOT NULL,
            minted INTEGER NOT NULL DEFAULT 0,
            is_deleted INTEGER NOT NULL DEFAULT 0,
            is_issued INTEGER NOT NULL,
            description TEXT,
            layout INTEGER NOT NULL DEFAULT 0,
            is_initial INTEGER NOT NULL DEFAULT 0,
            is_seed INTEGER NOT NULL DEFAULT 0,
            seed_slot TEXT UNIQUE
        );
        CREATE INDEX zibbets_by_coin ON zibbets (zibcoin_id, seq);
        CREATE INDEX zibbets_by_owner ON zibbets (owner_id);
        CREATE TABLE content_users (
            user_id INTEGER PRIMARY KEY,
            mints INTEGER NOT NULL,
            watch_seconds INTEGER NOT NULL,
            mint_credits INTEGER NOT NULL DEFAULT 0,
            unban_at TEXT
        );
        CREATE TABLE zibbet_watches (
            user_id INTEGER NOT NULL,
            zibbet_id TEXT NOT NULL,
            first_watched_ms INTEGER NOT NULL,
            counted_seconds INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, zibbet_id)
        );
        CREATE TABLE zibbet_user_mints (
            user_id INTEGER NOT NULL,
            zibbet_id TEXT NOT NULL,
            amount INTEGER NOT NULL,
            PRIMARY KEY (user_id, zibbet_id)
        );
        CREATE TABLE zibbet_reports (
            user_id INTEGER NOT NULL,
            zibbet_id TEXT NOT NULL,
            report_type INTEGER NOT NULL,
            created_at TEXT NOT NULL,
            PRIMARY KEY (user_id, zibbet_id)
        );
        CREATE TABLE refused_zibcoins (
            user_id INTEGER NOT NULL,
            zibcoin_id TEXT NOT NULL,
            PRIMARY KEY (user_id, zibcoin_id)
        );
        CREATE TABLE unclaimed_zibbets (
            id TEXT PRIMARY KEY,
            created_at TEXT NOT NULL,
            user_id INTEGER NOT NULL,
            zibbet_id TEXT NOT NULL,
            claimed INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX unclaimed_by_user ON unclaimed_zibbets (user_id, claimed);
        """,
        // The zibbet being watched now: watching is counted one zibbet at a time, on one clock per player.
        """
        ALTER TABLE content_users ADD COLUMN watching_zibbet TEXT;
        ALTER TABLE content_users ADD COLUMN watching_from_ms INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE content_users ADD COLUMN watching_base INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE content_users ADD COLUMN watch_clock_ms INTEGER NOT NULL DEFAULT 0;
        """,
    ];
}
