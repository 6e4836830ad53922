/*
 * Keeps the select lists for zibbets and zibcoins next to the methods that turn a row into its
 * JSON record. Columns are found by name, so a query may reorder or add columns but must keep the
 * names and aliases used here. The methods read the reader's current row and do not advance it, so
 * the caller must have had a successful Read first. A NULL in a column read without an IsDBNull
 * test makes the method throw.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Content;

/// <summary>
/// The wire records of the content methods, built from rows: every key under its own snake-case name, in
/// the record's order, absent values as explicit nulls. Queries that feed them select the listed columns.
/// </summary>
internal static class ContentRecords
{
    /// <summary>A zibbet with its coin and the asking player's marks; binds $user.</summary>
    public const string ZibbetSelect = """
        SELECT z.id, z.created_at, z.zibcoin_id, z.owner_id, z.poster_s3_id, z.poster_mime, z.file_s3_id, z.file_mime,
               z.minted, z.is_deleted, z.is_issued, z.description, z.layout, z.is_initial,
               c.token_symbol, c.variant AS zibcoin_variant,
               COALESCE((SELECT m.amount FROM zibbet_user_mints m WHERE m.user_id = $user AND m.zibbet_id = z.id), 0) AS user_minted,
               EXISTS (SELECT 1 FROM zibbet_reports r WHERE r.user_id = $user AND r.zibbet_id = z.id) AS user_reported
        FROM zibbets z JOIN zibcoins c ON c.id = z.zibcoin_id
        """;

    /// <summary>
    /// Needs the table alias c. user_minted is not among these columns, so each query for ReadCoins
    /// adds its own.
    /// </summary>
    public const string ZibcoinColumns =
        "c.id, c.created_at, c.owner_id, c.token_symbol, c.token_root, c.total_supply, c.is_public, c.sort_key, c.variant, c.poster_zibbet_id";

    /// <summary>
    /// Reads the zibbet's own columns; flags are stored as integers, and anything but 0 becomes
    /// true.
    /// </summary>
    public static JsonObject CommonZibbet(SqliteDataReader r)
    {
        return new JsonObject
        {
            ["id"] = r.GetString(r.GetOrdinal("id")),
            ["created_at"] = r.GetString(r.GetOrdinal("created_at")),
            ["zibcoin_id"] = r.GetString(r.GetOrdinal("zibcoin_id")),
            ["owner_id"] = OwnerText(r.GetInt64(r.GetOrdinal("owner_id"))),
            ["poster_s3_id"] = r.GetString(r.GetOrdinal("poster_s3_id")),
            // Offline media live only in the object store; there is no IPFS copy to name.
            ["poster_ipfs_id"] = null,
            ["poster_mime"] = r.GetString(r.GetOrdinal("poster_mime")),
            ["file_s3_id"] = r.GetString(r.GetOrdinal("file_s3_id")),
            ["file_ipfs_id"] = null,
            ["file_mime"] = r.GetString(r.GetOrdinal("file_mime")),
            ["minted"] = r.GetInt64(r.GetOrdinal("minted")),
            ["is_deleted"] = r.GetInt64(r.GetOrdinal("is_deleted")) != 0,
            ["is_issued"] = r.GetInt64(r.GetOrdinal("is_issued")) != 0,
            ["description"] = r.IsDBNull(r.GetOrdinal("description")) ? null : r.GetString(r.GetOrdinal("description")),
            ["layout"] = r.GetInt32(r.GetOrdinal("layout")),
            ["is_initial"] = r.GetInt64(r.GetOrdinal("is_initial")) != 0,
        };
    }

    /// <summary>
    /// Extends the common record with columns that ZibbetSelect takes from the coin and from the
    /// asking player's rows, so a plain select from zibbets is not enough.
    /// </summary>
    public static JsonObject ExtendedZibbet(SqliteDataReader r)
    {
        var o = CommonZibbet(r);
        o["token_symbol"] = r.GetString(r.GetOrdinal("token_symbol"));
        o["zibcoin_variant"] = r.GetInt32(r.GetOrdinal("zibcoin_variant"));
        // Needs no null test, because ZibbetSelect turns a missing mint row into 0.
        o["user_minted"] = r.GetInt64(r.GetOrdinal("user_minted"));
        o["user_reported"] = r.GetInt64(r.GetOrdinal("user_reported")) != 0;
        // Has no column behind it; the key is sent with an explicit null.
        o["user_task"] = null;
        return o;
    }

    /// <summary>A zibcoin; its poster is looked up separately (<paramref name="poster"/>).</summary>
    public static JsonObject Zibcoin(SqliteDataReader r, JsonObject? poster, long? userMinted = null, bool withUserMinted = false)
    {
        // ReadCoins passes a null poster and fills the key in later. A JSON node can have only one
        // parent, so a poster passed in must not already belong to another record.
        var o = new JsonObject
        {
            ["id"] = r.GetString(r.GetOrdinal("id")),
            ["created_at"] = r.GetString(r.GetOrdinal("created_at")),
            ["owner_id"] = OwnerText(r.GetInt64(r.GetOrdinal("owner_id"))),
            ["token_symbol"] = r.GetString(r.GetOrdinal("token_symbol")),
            ["token_root"] = r.GetString(r.GetOrdinal("token_root")),
            ["total_supply"] = r.GetInt64(r.GetOrdinal("total_supply")),
            ["is_public"] = r.GetInt64(r.GetOrdinal("is_public")) != 0,
            ["sort_key"] = r.IsDBNull(r.GetOrdinal("sort_key")) ? null : r.GetInt32(r.GetOrdinal("sort_key")),
            ["variant"] = r.GetInt32(r.GetOrdinal("variant")),
            ["poster"] = poster,
        };
        // Without the flag the key is left out altogether; with it, an unknown total is an
        // explicit null. Totals are capped to fit an int before the cast, which could otherwise
        // wrap: 3000000000 becomes 2147483647.
        if (withUserMinted) o["user_minted"] = userMinted is { } m ? (int)Math.Min(m, int.MaxValue) : null;
        return o;
    }

    /// <summary>
    /// Expects the join made by GetUnclaimed: token_symbol comes from the coin, file_s3_id and
    /// is_issued from the zibbet, the rest from the unclaimed row.
    /// </summary>
    public static JsonObject UnclaimedZibbet(SqliteDataReader r) => new()
    {
        ["id"] = r.GetString(r.GetOrdinal("id")),
        ["created_at"] = r.GetString(r.GetOrdinal("created_at")),
        ["user_id"] = OwnerText(r.GetInt64(r.GetOrdinal("user_id"))),
        ["zibbet_id"] = r.GetString(r.GetOrdinal("zibbet_id")),
        ["claimed"] = r.GetInt64(r.GetOrdinal("claimed")) != 0,
        ["token_symbol"] = r.GetString(r.GetOrdinal("token_symbol")),
        ["file_s3_id"] = r.GetString(r.GetOrdinal("file_s3_id")),
        ["is_issued"] = r.GetInt64(r.GetOrdinal("is_issued")) != 0,
    };

    /// <summary>Owners travel as text; 0 is the house account that owns the seed content.</summary>
    public static string OwnerText(long userId) => userId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Converts to UTC first, so 14:30 at +02:00 is written as 12:30:00.000Z. The fixed width makes
    /// these texts sort in time order; parts below a millisecond are cut off, not rounded.
    /// </summary>
    public static string Timestamp(DateTimeOffset t) => t.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
