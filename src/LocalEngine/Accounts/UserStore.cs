/*
 * Finds, creates, renames and deletes rows of "users". The record lookups differ only in their
 * WHERE clause: they share one column list and end in Read, which turns the first row into a
 * UserRecord or answers null. Create settles on a name, inserts the row and reads it back, all in
 * the caller's transaction. Nothing is kept between calls.
 */
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Accounts;

/// <summary>Statements on "users". Every value is a parameter.</summary>
internal static class UserStore
{
    /// <summary>
    /// Read takes these columns by position, so this order and the ordinals there must change
    /// together.
    /// </summary>
    private const string Columns = "id, public_id, username, username_chosen, provider, guest_id, external_id, created_at";

    public static UserRecord? ById(SqliteConnection db, SqliteTransaction? tx, long id) =>
        One(db, tx, $"SELECT {Columns} FROM users WHERE id = $v", id);

    public static UserRecord? ByPublicId(SqliteConnection db, SqliteTransaction? tx, string publicId) =>
        One(db, tx, $"SELECT {Columns} FROM users WHERE public_id = $v", publicId);

    public static UserRecord? ByGuestId(SqliteConnection db, SqliteTransaction? tx, string guestId) =>
        One(db, tx, $"SELECT {Columns} FROM users WHERE guest_id = $v", guestId);

    public static UserRecord? ByExternalId(SqliteConnection db, SqliteTransaction? tx, AuthProvider provider, string externalId)
    {
        using var cmd = db.Command(tx, $"SELECT {Columns} FROM users WHERE provider = $p AND external_id = $e",
            ("$p", (int)provider), ("$e", externalId));
        return Read(cmd);
    }

    /// <summary>The user holding <paramref name="username"/> (compared without regard to case), if any.</summary>
    public static long? HolderOf(SqliteConnection db, SqliteTransaction? tx, string username) =>
        db.Scalar(tx, "SELECT id FROM users WHERE username = $u COLLATE NOCASE", ("$u", username)) is long id ? id : null;

    /// <summary>Creates a user with a made-up name derived from <paramref name="identity"/>.</summary>
    public static UserRecord Create(SqliteConnection db, SqliteTransaction tx, AuthProvider provider, string? guestId,
        string? externalId, string? preferredName, DateTimeOffset now)
    {
        // The guest id wins over the external id: provider value 1 with guest id "g7" gives
        // "1:g7". The prefix keeps equal ids of two providers from drawing the same sequence of
        // names.
        var identity = $"{(int)provider}:{guestId ?? externalId}";
        // An invalid or taken preferred name raises no error: the user gets a made-up one and
        // username_chosen is stored as 0.
        var chosen = preferredName is not null && Usernames.Problem(preferredName) is null && HolderOf(db, tx, preferredName) is null;
        var name = chosen ? preferredName! : FreeMadeUpName(db, tx, identity);
        var publicId = Guid.NewGuid().ToString("D");
        db.Execute(tx,
            "INSERT INTO users (public_id, username, username_chosen, provider, guest_id, external_id, created_at) " +
            "VALUES ($pid, $name, $chosen, $provider, $guest, $external, $created)",
            ("$pid", publicId), ("$name", name), ("$chosen", chosen ? 1 : 0), ("$provider", (int)provider),
            ("$guest", guestId), ("$external", externalId), ("$created", now.UtcDateTime.ToString("O")));
        // Reading the row back supplies the id, which the insert leaves to the database.
        return ByPublicId(db, tx, publicId)!;
    }

    /// <summary>
    /// Neither Usernames.Problem nor HolderOf is consulted here, so the caller has to settle that
    /// the name is valid and free.
    /// </summary>
    public static void Rename(SqliteConnection db, SqliteTransaction tx, long id, string username, bool chosen) =>
        db.Execute(tx, "UPDATE users SET username = $u, username_chosen = $c WHERE id = $id",
            ("$u", username), ("$c", chosen ? 1 : 0), ("$id", id));

    public static void Delete(SqliteConnection db, SqliteTransaction tx, long id) =>
        db.Execute(tx, "DELETE FROM users WHERE id = $id", ("$id", id));

    /// <summary>
    /// Hashes the identity with attempt 0, 1, 2 and so on, and returns the first candidate nobody
    /// holds. One identity walks the same sequence each time, so the result depends only on which
    /// names are taken.
    /// </summary>
    private static string FreeMadeUpName(SqliteConnection db, SqliteTransaction tx, string identity)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var name = Usernames.MadeUp(identity, attempt);
            if (HolderOf(db, tx, name) is null) return name;
        }
        throw new InvalidOperationException("[UserStore] no free user name found");
    }

    private static UserRecord? One(SqliteConnection db, SqliteTransaction? tx, string sql, object value)
    {
        using var cmd = db.Command(tx, sql, ("$v", value));
        return Read(cmd);
    }

    private static UserRecord? Read(SqliteCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        // Only guest_id and external_id may be NULL; the other columns are read without a check.
        return new UserRecord(
            r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0, (AuthProvider)r.GetInt32(4),
            r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6), r.GetString(7));
    }
}
