/*
 * Takes a player's pictures from upload to a stored zibbet. GetUpload signs a time-limited PUT
 * address in the temporary bucket for a key that is the SHA-1 of the content. CreateZibbet later
 * receives two such keys, checks the stored bytes behind them, and in one transaction inserts the
 * zibbet under an existing zibcoin or a new one. CheckUploadedPictures can run first, outside the
 * state lock, and leaves the media types in a shared dictionary so that CreateZibbet need not
 * decode again.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.ObjectStore;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Content;

// Presigned uploads and the creation of zibbets (with a new zibcoin, or under an existing one).
public sealed partial class ContentModule
{
    public const int MinSymbolLength = 2, MaxSymbolLength = 12, MaxDescriptionLength = 500;

    /// <summary>The symbol of the advertising coin; players cannot mint a coin under it.</summary>
    public const string AdsSymbol = "ADS";

    /// <summary>
    /// On reaching this size the dictionary is emptied as a whole; that costs only a new decoding,
    /// since the stored files remain the source.
    /// </summary>
    private const int MaxKnownPictures = 256;

    /// <summary>Key → media type of uploaded pictures already decoded; read and written outside the state lock.</summary>
    private readonly ConcurrentDictionary<string, string> _pictureMimes = new(StringComparer.Ordinal);

    /// <summary>
    /// Changed through Interlocked, because pictures may be decoded by several calls at once
    /// outside the state lock.
    /// </summary>
    private long _pictureDecodes;

    /// <summary>How many uploaded pictures were decoded.</summary>
    internal long PictureDecodes => Interlocked.Read(ref _pictureDecodes);

    private JsonNode? GetUpload(MethodCall call)
    {
        // The user id is not used; the call only has to come from a signed-in user.
        call.RequireUser();
        var key = ContentParams.RequireString(call, call.Params, "key");
        if (!ObjectKey.IsSha1Key(key))
            throw new EngineError($"{call.Method}: \"key\" must be the SHA-1 of the content as 40 lower-case hex digits");
        // The use of _signer below without a null check relies on it being set whenever _server
        // is.
        var server = _server ?? throw new EngineError($"{call.Method}: the object store is not running");
        var expires = call.Clock.UtcNow.Add(call.Services.Settings.UploadUrlLifetime).ToUnixTimeSeconds();
        // The signature covers bucket, key and expiry, so the address must carry the very values
        // signed here. The expiry is in whole Unix seconds.
        var signature = _signer!.Sign(ObjectBuckets.Temporary, key, expires);
        return new JsonObject
        {
            ["method"] = "PUT",
            ["uri"] = string.Create(CultureInfo.InvariantCulture,
                $"{server.UrlOf(ObjectBuckets.Temporary)}/{key}?expires={expires}&signature={signature}"),
            ["headers"] = new JsonObject { ["Content-Type"] = "application/octet-stream" },
        };
    }

    /// <summary>
    /// A missing or empty "zibcoin_id" asks for a new coin, any other value for an existing one.
    /// "is_public" defaults to true and matters only for a new coin.
    /// </summary>
    private JsonNode? CreateZibbet(MethodCall call)
    {
        var user = call.RequireUser();
        var p = call.Params;
        var symbolText = ContentParams.OptionalString(call, p, "token_symbol")?.Trim() ?? "";
        var description = ContentParams.OptionalString(call, p, "description")?.Trim();
        var coinId = ContentParams.OptionalString(call, p, "zibcoin_id");
        if (coinId is { Length: 0 }) coinId = null;
        var isPublic = ContentParams.OptionalBool(call, p, "is_public") ?? true;
        var fileKey = ContentParams.RequireString(call, p, "file_s3_id");
        var posterKey = ContentParams.RequireString(call, p, "poster_s3_id");

        // Text that is empty after trimming is stored as NULL, the same as a description left out.
        if (description is { Length: 0 }) description = null;
        if (description is not null) CheckDescription(call, description);
        // Both pictures are settled before the transaction opens, so a bad key fails before any
        // row is touched.
        var fileMime = UploadedImageMime(call.Method, "file_s3_id", fileKey);
        var posterMime = UploadedImageMime(call.Method, "poster_s3_id", posterKey);

        return call.Services.InTransaction(tx =>
        {
            EnsureUser(call, tx, user);
            var limit = call.Services.Settings.ZibbetCreationLimit;
            // With a limit of 5, a count of 4 passes and a count of 5 is refused.
            if (CreatedCount(call, tx, user) >= limit)
                throw new EngineError($"{call.Method}: the creation limit of {limit} zibbets is reached");

            // One reading of the clock gives a new coin and its first zibbet the same created_at.
            var now = call.Clock.UtcNow;
            // The id is made before the coin because a new coin records it as its poster zibbet,
            // although the zibbet row is inserted only afterwards.
            var zibbetId = Guid.NewGuid().ToString();
            if (coinId is not null)
                CheckExistingCoin(call, tx, user, coinId, symbolText);
            else
                coinId = NewCoin(call, tx, user, symbolText, isPublic, zibbetId, now);

            ContentSql.Execute(call.Db, tx, """
                INSERT INTO zibbets (id, created_at, zibcoin_id, owner_id, poster_s3_id, poster_mime, file_s3_id, file_mime,
                                     is_issued, description, layout, is_initial, is_seed)
                VALUES ($id, $at, $coin, $user, $poster, $posterMime, $file, $fileMime, 0, $description, 0, 0, 0)
                """,
                ("$id", zibbetId), ("$at", ContentRecords.Timestamp(now)), ("$coin", coinId), ("$user", user),
                ("$poster", posterKey), ("$posterMime", posterMime), ("$file", fileKey), ("$fileMime", fileMime),
                ("$description", description));
            // Reads the row back through the shared select, so the answer has the form
            // CommonZibbet builds from any such row.
            using var cmd = ContentSql.Command(call.Db, tx, $"{ContentRecords.ZibbetSelect} WHERE z.id = $id", ("$user", user), ("$id", zibbetId));
            using var r = cmd.ExecuteReader();
            r.Read();
            var created = ContentRecords.CommonZibbet(r);
            _log($"[ContentModule] created zibbet {zibbetId} under zibcoin {coinId}");
            return (JsonNode)created;
        });
    }

    /// <summary>
    /// Decodes the uploaded pictures before the state lock is taken, so a slow one holds up no other call; the
    /// handler then finds their types among <see cref="_pictureMimes"/>. Before start-up the handler checks them.
    /// </summary>
    private void CheckUploadedPictures(string method, JsonObject parameters)
    {
        if (_folder is null) return;
        // A missing or non-string field is passed over here and left to the handler's own
        // parameter checks; a string that fails the picture checks throws at once.
        foreach (var field in (ReadOnlySpan<string>)["file_s3_id", "poster_s3_id"])
            if (parameters[field] is JsonValue v && v.TryGetValue<string>(out var key))
                UploadedImageMime(method, field, key);
    }

    /// <summary>
    /// The media type of an uploaded picture: its key must be the SHA-1 of stored bytes that decode as a picture.
    /// A key names its content, so a picture once decoded is not decoded again (the same key as file and poster).
    /// </summary>
    private string UploadedImageMime(string method, string field, string key)
    {
        if (!ObjectKey.IsSha1Key(key))
            throw new EngineError($"{method}: \"{field}\" must be 40 lower-case hex digits");
        // A remembered type counts only while the file is still in one of the two buckets;
        // otherwise the read below reports the missing upload.
        if (_pictureMimes.TryGetValue(key, out var known)
            && (Folder.Exists(ObjectBuckets.Temporary, key) || Folder.Exists(ObjectBuckets.Issued, key)))
            return known;
        var bytes = Folder.Read(ObjectBuckets.Temporary, key) ?? Folder.Read(ObjectBuckets.Issued, key)
                    ?? throw new EngineError($"{method}: \"{field}\" names no uploaded file");
        // The bytes must hash to their key before the type is remembered under it, since later
        // calls rely on the key alone.
        if (ObjectKey.Sha1Of(bytes) != key)
            throw new EngineError($"{method}: \"{field}\" does not match the stored file");
        // Counted before the result is known, so pictures that fail to decode are included.
        Interlocked.Increment(ref _pictureDecodes);
        var mime = PictureProbe.MimeOf(bytes)
                   ?? throw new EngineError($"{method}: \"{field}\" is not a well-formed PNG, JPEG, GIF or WebP picture of at most {PictureProbe.MaxSide} pixels a side");
        // Entries are not aged one by one. Checking and adding are separate steps, so concurrent
        // calls may pass the cap slightly.
        if (_pictureMimes.Count >= MaxKnownPictures) _pictureMimes.Clear();
        _pictureMimes[key] = mime;
        return mime;
    }

    private static void CheckDescription(MethodCall call, string description)
    {
        // Length counts UTF-16 units, so an emoji outside the basic plane uses two of the 500.
        if (description.Length > MaxDescriptionLength)
            throw new EngineError($"{call.Method}: \"description\" is longer than {MaxDescriptionLength} characters");
        // A line feed is the one control character allowed; a tab or the carriage return of "\r\n"
        // is refused.
        foreach (var c in description)
            if (char.IsControl(c) && c != '\n')
                throw new EngineError($"{call.Method}: \"description\" holds a control character");
    }

    private static string CheckSymbol(MethodCall call, string text)
    {
        // Upper-casing comes first, so "abc1" passes as "ABC1" and the reserved and taken checks
        // in NewCoin compare one form.
        var symbol = text.ToUpperInvariant();
        if (symbol.Length is < MinSymbolLength or > MaxSymbolLength)
            throw new EngineError($"{call.Method}: \"token_symbol\" must have {MinSymbolLength} to {MaxSymbolLength} characters");
        foreach (var c in symbol)
            if (c is not (>= 'A' and <= 'Z' or >= '0' and <= '9'))
                throw new EngineError($"{call.Method}: \"token_symbol\" may hold only the letters A to Z and digits");
        return symbol;
    }

    /// <summary>
    /// Throws unless the player may add a zibbet to this coin; returning means yes. The coin must
    /// be found, then pass the owner, public-list and symbol checks in that order.
    /// </summary>
    private void CheckExistingCoin(MethodCall call, SqliteTransaction tx, long user, string coinId, string symbolText)
    {
        var coin = CoinById(call, tx, user, coinId) ?? throw new EngineError($"{call.Method}: no zibcoin {InputText.Echo(coinId)}");
        var symbol = coin["token_symbol"]!.GetValue<string>();
        var variant = coin["variant"]!.GetValue<int>();
        var owner = coin["owner_id"]!.GetValue<long>();
        // For a common coin, having minted under it is enough, which the list check below decides;
        // other variants demand ownership.
        if (variant != (int)ZibcoinVariant.Common && owner != user)
            throw new EngineError($"{call.Method}: zibbets under {symbol} are made by its owner only");
        if (!IsInOwnPublicList(call, tx, user, coinId))
            throw new EngineError($"{call.Method}: zibcoin {symbol} is not among the public zibcoins you minted or own");
        // The symbol is optional here. If sent, it must name the same coin apart from case: "abc"
        // fits "ABC".
        if (symbolText.Length > 0 && !string.Equals(symbolText, symbol, StringComparison.OrdinalIgnoreCase))
            throw new EngineError($"{call.Method}: \"token_symbol\" {InputText.Echo(symbolText)} is not the symbol of zibcoin {InputText.Echo(coinId)}");
    }

    /// <summary>The zibcoin is one the creation screen offers: public, visible to the player, and minted or owned by them.</summary>
    private static bool IsInOwnPublicList(MethodCall call, SqliteTransaction tx, long user, string coinId) =>
        ContentSql.Scalar(call.Db, tx, $"""
            SELECT 1 FROM zibcoins c
            WHERE c.id = $id AND c.is_public = 1 AND {VisibleCoin}
              AND (c.owner_id = $user OR EXISTS (SELECT 1 FROM zibbet_user_mints m JOIN zibbets z ON z.id = m.zibbet_id
                                                 WHERE m.user_id = $user AND z.zibcoin_id = c.id AND m.amount > 0))
            """, ("$id", coinId), ("$user", user)) is not null;

    /// <summary>
    /// Inserts a coin with no supply and returns its id. The caller must insert the zibbet named by
    /// posterZibbetId in the same transaction.
    /// </summary>
    private static string NewCoin(MethodCall call, SqliteTransaction tx, long user, string symbolText, bool isPublic, string posterZibbetId,
        DateTimeOffset now)
    {
        if (symbolText.Length == 0)
            throw new EngineError($"{call.Method}: a new zibcoin needs a \"token_symbol\"");
        var symbol = CheckSymbol(call, symbolText);
        // Compared after normalising, so "ads" is refused as well.
        if (symbol == AdsSymbol)
            throw new EngineError($"{call.Method}: the symbol {AdsSymbol} is reserved");
        // A symbol is taken whoever owns its coin and whether or not that coin is public.
        if (ContentSql.Scalar(call.Db, tx, "SELECT id FROM zibcoins WHERE token_symbol = $s", ("$s", symbol)) is not null)
            throw new EngineError($"{call.Method}: the symbol {symbol} is taken; choose its zibcoin or another symbol");
        // The id is made here rather than by the database because the token root is derived from
        // it.
        var id = Guid.NewGuid().ToString();
        ContentSql.Execute(call.Db, tx, """
            INSERT INTO zibcoins (id, created_at, owner_id, token_symbol, token_root, total_supply, is_public, sort_key, variant, poster_zibbet_id)
            VALUES ($id, $at, $user, $symbol, $root, 0, $public, NULL, 0, $poster)
            """,
            ("$id", id), ("$at", ContentRecords.Timestamp(now)), ("$user", user), ("$symbol", symbol), ("$root", TokenRootOf(id)),
            ("$public", isPublic ? 1 : 0), ("$poster", posterZibbetId));
        return id;
    }

    /// <summary>A stand-in token root in the platform's address form; offline coins live on no chain.</summary>
    internal static string TokenRootOf(string coinId) =>
        "0:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("zibcoin:" + coinId)));
}
