using System.Text.Json.Nodes;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Content;

// Watch-to-mint. The client counts watching and sends its new total of mints ("view_zibbet"); the engine
// keeps its own count from the recorded watches and trusts no total beyond it. A lowered total is a spent
// mint and leaves one credit, which the next "mint_zibbet" consumes.
public sealed partial class ContentModule
{
    /// <summary>Seconds of watching that earn one mint.</summary>
    public const int MintRecharge = 30;

    /// <summary>Most seconds of watching held at once, so at most three mints are earned by watching.</summary>
    public const int MaxSeconds = 90;

    /// <summary>Most seconds one zibbet contributes for one player.</summary>
    public const int MaxViews = 3;

    /// <summary>
    /// Most taps one mint counts: the tap counter runs 16 s and takes at most one tap per frame, so
    /// anything beyond about a thousand is not a player tapping.
    /// </summary>
    public const int MaxTapsPerMint = 1000;

    /// <summary>The client's first tick of a watch comes this long after it, the next ones a second apart.</summary>
    private const int FirstTickMs = 800;

    private JsonNode? ViewZibbet(MethodCall call)
    {
        var user = call.RequireUser();
        var amount = ContentParams.RequireInt(call, call.Params, "amount");
        if (amount is < 0 or > int.MaxValue) throw new EngineError($"{call.Method}: \"amount\" must be a count of mints from 0 up");
        return call.Services.InTransaction(tx =>
        {
            EnsureUser(call, tx, user);
            var seconds = Accrue(call, tx, user);
            var mints = ContentSql.Long(call.Db, tx, "SELECT mints FROM content_users WHERE user_id = $user", ("$user", user));
            if (amount < mints)
            {
                // One spend per call, whatever the lower total says; the next user data corrects the client.
                ContentSql.Execute(call.Db, tx, """
                    UPDATE content_users SET mints = mints - 1, watch_seconds = MAX(0, watch_seconds - $recharge),
                           mint_credits = mint_credits + 1
                    WHERE user_id = $user
                    """, ("$user", user), ("$recharge", MintRecharge));
            }
            else if (amount > mints)
            {
                var earned = seconds / MintRecharge;
                if (amount > earned)
                    throw new EngineError($"{call.Method}: {amount} mints is more than the watching earned ({earned})");
                ContentSql.Execute(call.Db, tx, "UPDATE content_users SET mints = $amount WHERE user_id = $user",
                    ("$user", user), ("$amount", amount));
            }
            return (JsonNode?)null;
        });
    }

    private JsonNode? WatchZibbet(MethodCall call)
    {
        var user = call.RequireUser();
        var id = ContentParams.RequireString(call, call.Params, "id");
        return call.Services.InTransaction(tx =>
        {
            EnsureUser(call, tx, user);
            if (ZibbetById(call, tx, user, id) is null) throw new EngineError($"{call.Method}: no zibbet {InputText.Echo(id)}");
            // The client shows one zibbet at a time: a new watch ends the one before, which is counted up to now.
            Accrue(call, tx, user);
            var now = call.Clock.UtcNow.ToUnixTimeMilliseconds();
            ContentSql.Execute(call.Db, tx, """
                INSERT OR IGNORE INTO zibbet_watches (user_id, zibbet_id, first_watched_ms, counted_seconds)
                VALUES ($user, $id, $now, 0)
                """, ("$user", user), ("$id", id), ("$now", now));
            // A resumed watch goes on from the zibbet's counted seconds; its seconds start once the ones
            // already credited have passed on the player's clock, so no wall-clock second counts twice.
            ContentSql.Execute(call.Db, tx, """
                UPDATE content_users SET watching_zibbet = $id, watching_from_ms = MAX($now, watch_clock_ms),
                       watching_base = (SELECT counted_seconds FROM zibbet_watches WHERE user_id = $user AND zibbet_id = $id)
                WHERE user_id = $user
                """, ("$user", user), ("$id", id), ("$now", now));
            return (JsonNode?)null;
        });
    }

    private JsonNode? MintZibbet(MethodCall call)
    {
        var user = call.RequireUser();
        var id = ContentParams.RequireString(call, call.Params, "id");
        var taps = ContentParams.OptionalInt(call, P(call, "data"), "amount") ?? ContentParams.OptionalInt(call, call.Params, "amount") ?? 0;
        if (taps < 0) throw new EngineError($"{call.Method}: \"amount\" must not be negative");
        // A run without a counted tap still spent its mint, so it mints once.
        var amount = Math.Clamp(taps, 1, MaxTapsPerMint);
        return call.Services.InTransaction(tx =>
        {
            EnsureUser(call, tx, user);
            var zibbet = ZibbetById(call, tx, user, id) ?? throw new EngineError($"{call.Method}: no zibbet {InputText.Echo(id)}");
            var taken = ContentSql.Execute(call.Db, tx,
                "UPDATE content_users SET mint_credits = mint_credits - 1 WHERE user_id = $user AND mint_credits > 0", ("$user", user));
            if (taken == 0) throw new EngineError($"{call.Method}: no mint was spent for this zibbet");
            AddMint(call, tx, user, id, zibbet["zibcoin_id"]!.GetValue<string>(), amount);
            return (JsonNode?)null;
        });
    }

    private JsonNode? ReportZibbet(MethodCall call)
    {
        var user = call.RequireUser();
        var id = ContentParams.RequireString(call, call.Params, "id");
        var type = ContentParams.OptionalInt(call, P(call, "data"), "report_type")
                   ?? throw new EngineError($"{call.Method}: \"data.report_type\" is required");
        if (!Enum.IsDefined(typeof(ZibbetReportType), (int)Math.Clamp(type, int.MinValue, int.MaxValue)))
            throw new EngineError($"{call.Method}: report_type {type} is not one of 1 to 6");
        return call.Services.InTransaction(tx =>
        {
            if (ZibbetById(call, tx, user, id) is null) throw new EngineError($"{call.Method}: no zibbet {InputText.Echo(id)}");
            ContentSql.Execute(call.Db, tx, """
                INSERT INTO zibbet_reports (user_id, zibbet_id, report_type, created_at) VALUES ($user, $id, $type, $at)
                ON CONFLICT (user_id, zibbet_id) DO UPDATE SET report_type = excluded.report_type, created_at = excluded.created_at
                """, ("$user", user), ("$id", id), ("$type", type), ("$at", ContentRecords.Timestamp(call.Clock.UtcNow)));
            return (JsonNode?)null;
        });
    }

    private JsonNode? ClaimZibbet(MethodCall call)
    {
        var user = call.RequireUser();
        var id = ContentParams.OptionalString(call, P(call, "data"), "id") ?? ContentParams.RequireString(call, call.Params, "id");
        return call.Services.InTransaction(tx =>
        {
            EnsureUser(call, tx, user);
            // Either the unclaimed record's id or the zibbet's own id names the gift.
            using var find = ContentSql.Command(call.Db, tx, """
                SELECT u.id, u.zibbet_id, z.zibcoin_id FROM unclaimed_zibbets u JOIN zibbets z ON z.id = u.zibbet_id
                WHERE u.user_id = $user AND u.claimed = 0 AND (u.id = $id OR u.zibbet_id = $id)
                ORDER BY u.created_at LIMIT 1
                """, ("$user", user), ("$id", id));
            using var r = find.ExecuteReader();
            if (!r.Read()) throw new EngineError($"{call.Method}: nothing to claim for {InputText.Echo(id)}");
            var (giftId, zibbetId, coinId) = (r.GetString(0), r.GetString(1), r.GetString(2));
            r.Close();
            ContentSql.Execute(call.Db, tx, "UPDATE unclaimed_zibbets SET claimed = 1 WHERE id = $id", ("$id", giftId));
            AddMint(call, tx, user, zibbetId, coinId, 1);
            return (JsonNode?)null;
        });
    }

    private JsonNode? DeleteZibbet(MethodCall call)
    {
        var user = call.RequireUser();
        var id = ContentParams.RequireString(call, call.Params, "id");
        return call.Services.InTransaction(tx =>
        {
            var owner = ContentSql.Scalar(call.Db, tx, "SELECT owner_id FROM zibbets WHERE id = $id AND is_deleted = 0", ("$id", id));
            if (owner is null) throw new EngineError($"{call.Method}: no zibbet {InputText.Echo(id)}");
            if (Convert.ToInt64(owner, System.Globalization.CultureInfo.InvariantCulture) != user)
                throw new EngineError($"{call.Method}: only the owner may delete zibbet {InputText.Echo(id)}");
            ContentSql.Execute(call.Db, tx, "UPDATE zibbets SET is_deleted = 1 WHERE id = $id", ("$id", id));
            return (JsonNode?)null;
        });
    }

    /// <summary>A team is the symbol of a public common zibcoin the player minted or owns and has not refused.</summary>
    public bool MayPlayFor(long userId, string team)
    {
        var services = _services;
        if (services is null || string.IsNullOrWhiteSpace(team)) return false;
        return ContentSql.Long(services.Db, null, """
            SELECT COUNT(*) FROM zibcoins c
            WHERE c.token_symbol = $team AND c.variant = 0 AND c.is_public = 1
              AND NOT EXISTS (SELECT 1 FROM refused_zibcoins f WHERE f.user_id = $user AND f.zibcoin_id = c.id)
              AND (c.owner_id = $user OR EXISTS (SELECT 1 FROM zibbet_user_mints m JOIN zibbets z ON z.id = m.zibbet_id
                                                 WHERE m.user_id = $user AND z.zibcoin_id = c.id AND m.amount > 0))
            """, ("$team", team), ("$user", userId)) > 0;
    }

    private static void AddMint(MethodCall call, SqliteTransaction tx, long user, string zibbetId, string coinId, long amount)
    {
        ContentSql.Execute(call.Db, tx, "UPDATE zibbets SET minted = minted + $n WHERE id = $id", ("$n", amount), ("$id", zibbetId));
        ContentSql.Execute(call.Db, tx, "UPDATE zibcoins SET total_supply = total_supply + $n WHERE id = $id", ("$n", amount), ("$id", coinId));
        ContentSql.Execute(call.Db, tx, """
            INSERT INTO zibbet_user_mints (user_id, zibbet_id, amount) VALUES ($user, $id, $n)
            ON CONFLICT (user_id, zibbet_id) DO UPDATE SET amount = amount + excluded.amount
            """, ("$user", user), ("$id", zibbetId), ("$n", amount));
    }

    /// <summary>
    /// Adds the watching of the zibbet being watched now to the player's seconds (each zibbet up to
    /// <see cref="MaxViews"/>, the total up to <see cref="MaxSeconds"/>) and returns the new total. A watch's
    /// seconds are the whole seconds since it began, rounded up, since the client's request reaches the engine
    /// before its timer starts. Only one zibbet is watched at a time, and the next watch's seconds begin only
    /// when the client's tick of the last credited second is due (0.8 s after a watch and one per second after
    /// that), so watching earns no faster than the client's ticks of one zibbet after another.
    /// </summary>
    private static long Accrue(MethodCall call, SqliteTransaction tx, long user)
    {
        var now = call.Clock.UtcNow.ToUnixTimeMilliseconds();
        string zibbet;
        long from, baseSeconds, counted;
        using (var cmd = ContentSql.Command(call.Db, tx, """
                   SELECT u.watching_zibbet, u.watching_from_ms, u.watching_base, w.counted_seconds
                   FROM content_users u JOIN zibbet_watches w ON w.user_id = u.user_id AND w.zibbet_id = u.watching_zibbet
                   WHERE u.user_id = $user
                   """, ("$user", user)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return WatchSeconds(call, tx, user);
            (zibbet, from, baseSeconds, counted) = (r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3));
        }
        var credited = Math.Clamp((now - from + 999) / 1000, 0, Math.Max(0, MaxViews - baseSeconds));
        var gained = baseSeconds + credited - counted;
        if (gained <= 0) return WatchSeconds(call, tx, user);
        ContentSql.Execute(call.Db, tx, "UPDATE zibbet_watches SET counted_seconds = $c WHERE user_id = $user AND zibbet_id = $id",
            ("$c", baseSeconds + credited), ("$user", user), ("$id", zibbet));
        ContentSql.Execute(call.Db, tx, """
            UPDATE content_users SET watch_clock_ms = MAX(watch_clock_ms, $until),
                   watch_seconds = CASE WHEN watch_seconds >= $max THEN watch_seconds ELSE MIN($max, watch_seconds + $gained) END
            WHERE user_id = $user
            """, ("$user", user), ("$until", from + FirstTickMs + (credited - 1) * 1000), ("$gained", gained), ("$max", MaxSeconds));
        return WatchSeconds(call, tx, user);
    }

    private static long WatchSeconds(MethodCall call, SqliteTransaction tx, long user) =>
        ContentSql.Long(call.Db, tx, "SELECT watch_seconds FROM content_users WHERE user_id = $user", ("$user", user));

    /// <summary>The player's row, made on first use with the starting mints and one seed zibbet to claim.</summary>
    private static void EnsureUser(MethodCall call, SqliteTransaction tx, long user)
    {
        var start = Math.Max(0, call.Services.Settings.StartingMints);
        var added = ContentSql.Execute(call.Db, tx, """
            INSERT OR IGNORE INTO content_users (user_id, mints, watch_seconds, mint_credits) VALUES ($user, $mints, $seconds, 0)
            """, ("$user", user), ("$mints", start), ("$seconds", (long)start * MintRecharge));
        if (added == 0) return;
        var gift = ContentSql.Scalar(call.Db, tx, """
            SELECT z.id FROM zibbets z JOIN zibcoins c ON c.id = z.zibcoin_id
            WHERE z.is_seed = 1 AND c.variant = 0 ORDER BY z.seq LIMIT 1 OFFSET (ABS($user) % MAX(1, (SELECT COUNT(*) FROM zibbets WHERE is_seed = 1 AND zibcoin_id IN (SELECT id FROM zibcoins WHERE variant = 0))))
            """, ("$user", user)) as string;
        if (gift is null) return;
        ContentSql.Execute(call.Db, tx, "INSERT INTO unclaimed_zibbets (id, created_at, user_id, zibbet_id, claimed) VALUES ($id, $at, $user, $z, 0)",
            ("$id", Guid.NewGuid().ToString()), ("$at", ContentRecords.Timestamp(call.Clock.UtcNow)), ("$user", user), ("$z", gift));
    }
}
