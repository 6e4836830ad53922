/*
 * Answers the calling player's requests for zibcoin and zibbet lists and single records, and
 * records a refusal that hides a coin from them. VisibleCoin is spliced into the coin and zibbet
 * lists and the lookups by id, so a coin the player cannot see hides its zibbets there too;
 * posters and unclaimed zibbets skip that test. Paged handlers take offset and row count from
 * ContentPage.Parse, fetch one row more than a page, and let Build turn the surplus row into a
 * next cursor. Coin queries go through ReadCoins, which adds the posters in a second pass; zibbet
 * queries start from ContentRecords.ZibbetSelect.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Content;

// Reads: the player's allowance, the paged lists, single records.
public sealed partial class ContentModule
{
    /// <summary>
    /// Default for the coin lists only when the request has no "limit"; a given limit replaces it,
    /// capped at ContentPage.MaxLimit.
    /// </summary>
    public const int ZibcoinPageSize = 20;
    /// <summary>
    /// Checked after trimming: 64 characters pass, 65 are refused.
    /// </summary>
    public const int MaxSearchLength = 64;

    /// <summary>Zibcoins a player can see: public ones and their own private ones, minus those they refused. Binds $user.</summary>
    private const string VisibleCoin =
        "(c.is_public = 1 OR c.owner_id = $user) AND NOT EXISTS (SELECT 1 FROM refused_zibcoins f WHERE f.user_id = $user AND f.zibcoin_id = c.id)";

    private JsonNode? Me(MethodCall call)
    {
        var user = call.RequireUser();
        return call.Services.InTransaction(tx =>
        {
            // Must run before the SELECT: the result of r.Read() is not checked, so without a
            // content_users row the column reads would throw.
            EnsureUser(call, tx, user);
            using var cmd = ContentSql.Command(call.Db, tx,
                "SELECT mints, unban_at FROM content_users WHERE user_id = $user", ("$user", user));
            using var r = cmd.ExecuteReader();
            r.Read();
            return (JsonNode)new JsonObject
            {
                ["mints"] = r.GetInt32(0),
                ["unban_at"] = r.IsDBNull(1) ? null : r.GetString(1),
                ["limits"] = new JsonObject
                {
                    ["created_count"] = CreatedCount(call, tx, user),
                    ["max_count"] = call.Services.Settings.ZibbetCreationLimit,
                },
            };
        });
    }

    private JsonNode? GetZibcoins(MethodCall call)
    {
        var user = call.RequireUser();
        var page = ContentPage.Parse(call, call.Params, ZibcoinPageSize);
        // "sort_key IS NULL" is 0 for coins with a key, which puts them first: keys 2, NULL, 1
        // come out as 1, 2, NULL, with seq settling ties. With the default limit the query takes
        // 21 rows; if all 21 arrive, 20 are sent and next_cursor is 20.
        var rows = ReadCoins(call, null, $"""
            SELECT {ContentRecords.ZibcoinColumns}, NULL AS user_minted FROM zibcoins c
            WHERE {VisibleCoin}
            ORDER BY c.sort_key IS NULL, c.sort_key, c.seq
            LIMIT $take OFFSET $skip
            """, user, withUserMinted: false, ("$user", user), ("$take", page.FetchCount), ("$skip", page.Offset));
        return page.Build(rows);
    }

    /// <summary>
    /// Lists visible coins the player has minted from or owns, each with the player's own total in
    /// user_minted.
    /// </summary>
    private JsonNode? GetUserMinted(MethodCall call)
    {
        var user = call.RequireUser();
        var page = ContentPage.Parse(call, call.Params, ZibcoinPageSize);
        var search = ContentParams.OptionalString(call, call.Params, "search")?.Trim();
        // A null search does not match this pattern, so a missing parameter passes.
        if (search is { Length: > MaxSearchLength })
            throw new EngineError($"{call.Method}: \"search\" is longer than {MaxSearchLength} characters");
        // Comparing with true makes a missing flag the same as false.
        var inTournament = ContentParams.OptionalBool(call, call.Params, "is_in_tournament") == true;
        var onlyPublic = ContentParams.OptionalBool(call, call.Params, "public") == true;
        // The subquery sums the player's mints per coin before the join, so a coin stays one row:
        // mints of 3 and 4 on two of its zibbets give user_minted 7. The LEFT JOIN keeps owned
        // coins without mints, which COALESCE reports as 0. A null $pattern or a flag of 0
        // switches its condition off, so a search of blanks, empty after trimming, filters
        // nothing. ESCAPE lets the pattern match a literal % or _ when a backslash precedes it.
        var rows = ReadCoins(call, null, $"""
            SELECT {ContentRecords.ZibcoinColumns}, COALESCE(um.total, 0) AS user_minted FROM zibcoins c
            LEFT JOIN (SELECT z.zibcoin_id, SUM(m.amount) AS total FROM zibbet_user_mints m JOIN zibbets z ON z.id = m.zibbet_id
                       WHERE m.user_id = $user GROUP BY z.zibcoin_id) um ON um.zibcoin_id = c.id
            WHERE (um.total > 0 OR c.owner_id = $user) AND {VisibleCoin}
              AND ($pattern IS NULL OR c.token_symbol LIKE $pattern ESCAPE '\')
              AND ($tournament = 0 OR (c.variant = 0 AND c.is_public = 1))
              AND ($public = 0 OR c.is_public = 1)
            ORDER BY c.sort_key IS NULL, c.sort_key, c.seq
            LIMIT $take OFFSET $skip
            """, user, withUserMinted: true,
            ("$user", user),
            ("$pattern", string.IsNullOrEmpty(search) ? null : ContentSql.ContainsPattern(search)),
            ("$tournament", inTournament ? 1 : 0), ("$public", onlyPublic ? 1 : 0),
            ("$take", page.FetchCount), ("$skip", page.Offset));
        return page.Build(rows);
    }

    private JsonNode? GetZibcoin(MethodCall call)
    {
        var user = call.RequireUser();
        var id = ContentParams.RequireString(call, call.Params, "id");
        // A coin that does not exist and one hidden from this player give the same error.
        return CoinById(call, null, user, id) ?? throw new EngineError($"{call.Method}: no zibcoin {InputText.Echo(id)}");
    }

    private JsonNode? RefuseZibcoin(MethodCall call)
    {
        var user = call.RequireUser();
        var id = ContentParams.RequireString(call, call.Params, "id");
        return call.Services.InTransaction(tx =>
        {
            // Read before the insert: once the refusal is stored, VisibleCoin excludes the coin
            // and the lookup would return null. For the same reason, refusing the same coin again
            // ends in this error.
            var coin = CoinById(call, tx, user, id) ?? throw new EngineError($"{call.Method}: no zibcoin {InputText.Echo(id)}");
            ContentSql.Execute(call.Db, tx, "INSERT OR IGNORE INTO refused_zibcoins (user_id, zibcoin_id) VALUES ($user, $id)",
                ("$user", user), ("$id", id));
            return (JsonNode)coin;
        });
    }

    private JsonNode? GetZibbets(MethodCall call)
    {
        var user = call.RequireUser();
        var page = ContentPage.Parse(call, call.Params);
        var coin = ContentParams.OptionalString(call, call.Params, "zibcoin_id");
        // An empty id means no zibcoin was chosen, so the general feed is returned.
        if (coin is { Length: 0 }) coin = null;
        var coinOnly = ContentParams.OptionalBool(call, call.Params, "zibcoin_only") == true;
        var anyCommon = ContentParams.OptionalBool(call, call.Params, "zibcoin_only_any_common") == true;
        var adsOwner = ContentParams.OptionalBool(call, call.Params, "zibcoin_only_ads_owner") == true;
        // Checked up front so that an unknown or hidden coin is an error; the query alone would
        // silently return the other zibbets, or an empty page.
        if (coin is not null && CoinById(call, null, user, coin) is null)
            throw new EngineError($"{call.Method}: no zibcoin {InputText.Echo(coin)}");

        // With a zibcoin, its zibbets come first; unless "zibcoin_only", the feed then runs on into the rest.
        // A zibbet the player reported is not shown to them again, and one enough players reported to nobody.
        var rows = new List<JsonObject>();
        // The first sort term is 1 for the chosen coin's zibbets and 0 for the rest. With coin A
        // and seq 1 (A), 2 (B), 3 (A), 4 (B) the order is 3, 1, 4, 2; with "zibcoin_only" it is 3,
        // 1. Without a coin that flag has no effect. Reports count once per player: at a threshold
        // of 3, two reporters leave a zibbet visible to others and the third hides it. The
        // threshold is at least 1, because at 0 even a zibbet without reports would fail the test.
        using (var cmd = ContentSql.Command(call.Db, null, $"""
            {ContentRecords.ZibbetSelect}
            WHERE z.is_deleted = 0 AND {VisibleCoin}
              AND NOT EXISTS (SELECT 1 FROM zibbet_reports rp WHERE rp.user_id = $user AND rp.zibbet_id = z.id)
              AND (SELECT COUNT(DISTINCT ra.user_id) FROM zibbet_reports ra WHERE ra.zibbet_id = z.id) < $reportsToHide
              AND ($coin IS NULL OR $coinOnly = 0 OR z.zibcoin_id = $coin)
              AND ($anyCommon = 0 OR c.variant = 0)
              AND ($adsOwner = 0 OR (c.variant = 1 AND z.owner_id = $user))
            ORDER BY ($coin IS NOT NULL AND z.zibcoin_id = $coin) DESC, z.seq DESC
            LIMIT $take OFFSET $skip
            """,
            ("$user", user), ("$coin", coin), ("$coinOnly", coinOnly ? 1 : 0), ("$anyCommon", anyCommon ? 1 : 0),
            ("$adsOwner", adsOwner ? 1 : 0), ("$reportsToHide", Math.Max(1, call.Services.Settings.ReportsToHide)),
            ("$take", page.FetchCount), ("$skip", page.Offset)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) rows.Add(ContentRecords.ExtendedZibbet(r));
        return page.Build(rows);
    }

    private JsonNode? GetZibbet(MethodCall call)
    {
        var user = call.RequireUser();
        var id = ContentParams.RequireString(call, call.Params, "id");
        return ZibbetById(call, null, user, id) ?? throw new EngineError($"{call.Method}: no zibbet {InputText.Echo(id)}");
    }

    /// <summary>
    /// Returns the whole set without paging, oldest first. VisibleCoin is not applied, so refusing
    /// a coin does not remove its unclaimed zibbets from this list; a deleted zibbet does drop out.
    /// </summary>
    private JsonNode? GetUnclaimed(MethodCall call)
    {
        var user = call.RequireUser();
        return call.Services.InTransaction(tx =>
        {
            EnsureUser(call, tx, user);
            var list = new JsonArray();
            using var cmd = ContentSql.Command(call.Db, tx, """
                SELECT u.id, u.created_at, u.user_id, u.zibbet_id, u.claimed, c.token_symbol, z.file_s3_id, z.is_issued
                FROM unclaimed_zibbets u JOIN zibbets z ON z.id = u.zibbet_id JOIN zibcoins c ON c.id = z.zibcoin_id
                WHERE u.user_id = $user AND u.claimed = 0 AND z.is_deleted = 0
                ORDER BY u.created_at, u.id
                """, ("$user", user));
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(ContentRecords.UnclaimedZibbet(r));
            return (JsonNode)list;
        });
    }

    /// <summary>
    /// Returns null for a missing, deleted or hidden zibbet. Reports are not tested here, so one
    /// that GetZibbets leaves out because of reports can still be opened by id.
    /// </summary>
    internal JsonObject? ZibbetById(MethodCall call, SqliteTransaction? tx, long user, string id)
    {
        using var cmd = ContentSql.Command(call.Db, tx, $"{ContentRecords.ZibbetSelect} WHERE z.id = $id AND z.is_deleted = 0 AND {VisibleCoin}",
            ("$user", user), ("$id", id));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ContentRecords.ExtendedZibbet(r) : null;
    }

    private JsonObject? CoinById(MethodCall call, SqliteTransaction? tx, long user, string id)
    {
        // ReadCoins looks up user_minted by name, so the column must be selected even where it has
        // no value.
        var rows = ReadCoins(call, tx, $"""
            SELECT {ContentRecords.ZibcoinColumns}, NULL AS user_minted FROM zibcoins c WHERE c.id = $id AND {VisibleCoin}
            """, user, withUserMinted: false, ("$user", user), ("$id", id));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// Runs a coin query and builds its records in row order. The SQL must yield
    /// ContentRecords.ZibcoinColumns plus user_minted, and args must bind every parameter it uses;
    /// user is passed separately for the poster lookups and must be the same player as $user.
    /// </summary>
    private List<JsonObject> ReadCoins(MethodCall call, SqliteTransaction? tx, string sql, long user, bool withUserMinted,
        params (string, object?)[] args)
    {
        // Poster ids are kept beside the coins so that the poster queries start only after this
        // reader is closed.
        var coins = new List<(JsonObject Coin, string? PosterId)>();
        using (var cmd = ContentSql.Command(call.Db, tx, sql, args))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                // NULL stays null, distinct from a total of 0.
                var minted = r.IsDBNull(r.GetOrdinal("user_minted")) ? (long?)null : r.GetInt64(r.GetOrdinal("user_minted"));
                var posterOrdinal = r.GetOrdinal("poster_zibbet_id");
                coins.Add((ContentRecords.Zibcoin(r, null, minted, withUserMinted), r.IsDBNull(posterOrdinal) ? null : r.GetString(posterOrdinal)));
            }
        }
        // Costs one query per coin with a poster, the surplus paging row included: up to 21 for a
        // page of 20.
        foreach (var (coin, posterId) in coins)
            if (posterId is not null)
                coin["poster"] = PosterById(call, tx, user, posterId);
        return coins.Select(c => c.Coin).ToList();
    }

    /// <summary>A coin's poster zibbet; shown even when deleted, since the coin's picture must stay.</summary>
    private static JsonObject? PosterById(MethodCall call, SqliteTransaction? tx, long user, string id)
    {
        // Visibility and reports are not tested either; $user only feeds the user_minted and
        // user_reported columns.
        using var cmd = ContentSql.Command(call.Db, tx, $"{ContentRecords.ZibbetSelect} WHERE z.id = $id", ("$user", user), ("$id", id));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ContentRecords.ExtendedZibbet(r) : null;
    }

    /// <summary>
    /// Counts rows marked deleted too, since is_deleted is not tested; only seed content is left
    /// out.
    /// </summary>
    private static int CreatedCount(MethodCall call, SqliteTransaction? tx, long user) =>
        (int)ContentSql.Long(call.Db, tx, "SELECT COUNT(*) FROM zibbets WHERE owner_id = $user AND is_seed = 0", ("$user", user));
}
