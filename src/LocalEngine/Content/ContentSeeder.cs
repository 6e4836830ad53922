/*
 * Fills the database and the object store with starting content derived from fixed names and
 * formulas. Slots paints, encodes and hashes the pictures of each coin, Seed and SeedExtra write
 * the files that are missing, and Insert then adds the coin and zibbet rows in a transaction.
 * Files go first, so the rows name media already stored and an interrupted run can be repeated.
 * Ids come from names and object keys from picture bytes, which lets a later run recognise what is
 * there.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using LocalEngine.Content.Seed;
using LocalEngine.Core;
using LocalEngine.ObjectStore;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Content;

/// <summary>
/// Puts the seed catalogue into a new install: its zibcoins and zibbets into the database once, and their
/// pictures into the object store whenever one is missing (a wiped media folder is refilled at start).
/// Everything is derived from the catalogue, so every install starts with the same content.
/// </summary>
internal static class ContentSeeder
{
    /// <summary>
    /// Fixed rather than the current time, so created_at is the same in every install; Insert adds
    /// the sort key as hours.
    /// </summary>
    private static readonly DateTimeOffset SeedTime = new(2026, 1, 1, 9, 0, 0, TimeSpan.Zero);

    // The pictures are the same for every install in the process; make them once.
    private static readonly Lazy<List<SeedSlot>> GeneratedSlots = new(() => Slots(SeedCatalogue.Coins).ToList());

    /// <summary>The issued seed files, grouped by format in the order PNG, JPEG, GIF, WebP, each group by slot: the
    /// pictures the game's zibbet prototypes wear.</summary>
    public static IReadOnlyList<string[]> IssuedFileKeysByFormat() =>
        GeneratedSlots.Value.Where(s => s.Coin.IsIssued)
            .GroupBy(s => s.Coin.Formats[s.Number - 1]).OrderBy(g => g.Key)
            .Select(g => g.OrderBy(s => s.Slot, StringComparer.Ordinal).Select(s => s.FileKey).ToArray()).ToList();

    public static void Seed(EngineServices services, ObjectFolder folder, Action<string> log)
    {
        var db = services.Db;
        var seeded = ContentSql.Long(db, null, "SELECT COUNT(*) FROM zibcoins WHERE is_seed = 1") > 0;
        // Leaving here also avoids touching GeneratedSlots, whose first use paints and encodes the
        // whole catalogue.
        if (seeded && AllMediaPresent(db, folder)) return;

        var slots = GeneratedSlots.Value;
        foreach (var slot in slots)
        {
            var bucket = slot.Coin.IsIssued ? ObjectBuckets.Issued : ObjectBuckets.Temporary;
            // The key is the SHA-1 of the bytes, so a file already under it needs no rewrite.
            if (!folder.Exists(bucket, slot.FileKey)) folder.Write(bucket, slot.FileKey, slot.File);
            if (!folder.Exists(bucket, slot.PosterKey)) folder.Write(bucket, slot.PosterKey, slot.Poster);
        }

        services.InTransaction(tx =>
        {
            if (seeded)
            {
                // Pictures made again by a newer encoder may differ byte for byte; the rows follow the files.
                foreach (var s in slots)
                    ContentSql.Execute(db, tx, "UPDATE zibbets SET file_s3_id = $f, poster_s3_id = $p WHERE seed_slot = $slot",
                        ("$f", s.FileKey), ("$p", s.PosterKey), ("$slot", s.Slot));
                // The rows exist, and inserting them again would break the UNIQUE ids, so this
                // path ends before Insert.
                return true;
            }
            Insert(db, tx, SeedCatalogue.Coins, slots, i => i);
            return true;
        });
        log(seeded
            ? "[ContentSeeder] seed pictures restored"
            : $"[ContentSeeder] seeded {SeedCatalogue.Coins.Count} zibcoins and {slots.Count} zibbets");
    }

    /// <summary>
    /// Checks the keys stored in the rows, so no picture has to be encoded to find out. With no
    /// seed rows it returns true, which is why Seed tests seeded first.
    /// </summary>
    private static bool AllMediaPresent(SqliteConnection db, ObjectFolder folder)
    {
        using var cmd = ContentSql.Command(db, null, "SELECT file_s3_id, poster_s3_id, is_issued FROM zibbets WHERE is_seed = 1");
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // Must pick the bucket by the same rule as the writes in Seed and SeedExtra, or
            // present files would look missing.
            var bucket = r.GetInt64(2) != 0 ? ObjectBuckets.Issued : ObjectBuckets.Temporary;
            if (!folder.Exists(bucket, r.GetString(0)) || !folder.Exists(bucket, r.GetString(1))) return false;
        }
        return true;
    }

    /// <summary>
    /// Adds the generated coins of <paramref name="count"/> (the developer setting) that the database lacks, with their
    /// pictures; the catalogue's coins come first in every list.
    /// </summary>
    public static void SeedExtra(EngineServices services, ObjectFolder folder, int count, Action<string> log)
    {
        if (count <= 0) return;
        var db = services.Db;
        var coins = SeedCatalogue.Extra(count);
        // A coin counts as present when its name-derived id is found. Extra makes coin i without
        // regard to the count, so raising the setting from 10 to 30 adds just the last 20.
        var missing = coins.Where(c => ContentSql.Long(db, null, "SELECT COUNT(*) FROM zibcoins WHERE id = $id", ("$id", IdOf("zibcoin:" + c.Symbol))) == 0).ToList();
        if (missing.Count == 0) return;
        var slots = Slots(missing).ToList();
        foreach (var slot in slots)
        {
            var bucket = slot.Coin.IsIssued ? ObjectBuckets.Issued : ObjectBuckets.Temporary;
            if (!folder.Exists(bucket, slot.FileKey)) folder.Write(bucket, slot.FileKey, slot.File);
            if (!folder.Exists(bucket, slot.PosterKey)) folder.Write(bucket, slot.PosterKey, slot.Poster);
        }
        services.InTransaction(tx =>
        {
            // The sort key comes from the number after the symbol's four letters, not from the
            // position in missing, so it stays the same whichever coins are already there. With 13
            // catalogue coins, ZAZA1 gets 13 + 1 - 1 = 13 and KINO2 gets 14.
            Insert(db, tx, missing, slots, i => SeedCatalogue.Coins.Count + int.Parse(missing[i].Symbol.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture) - 1);
            return true;
        });
        log($"[ContentSeeder] seeded {missing.Count} generated zibcoins");
    }

    /// <summary>
    /// Needs slots built from these same coin objects, because the record equality used to match
    /// them compares Formats by reference. A coin must have at least one slot, as its first one
    /// becomes the poster.
    /// </summary>
    private static void Insert(SqliteConnection db, SqliteTransaction tx, IReadOnlyList<SeedCoin> coins, List<SeedSlot> slots, Func<int, int> sortKeyOf)
    {
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            var sortKey = sortKeyOf(i);
            var coinId = IdOf("zibcoin:" + coin.Symbol);
            var mine = slots.Where(s => s.Coin == coin).ToList();
            // The coin goes in before its zibbets because they reference its id. poster_zibbet_id
            // has no foreign key, so it can name a zibbet that is inserted only afterwards. The
            // supply is the sum of the slots' minted counts, for ZIB 199 + 236 + 273 + 310 = 1018.
            ContentSql.Execute(db, tx, """
                INSERT INTO zibcoins (id, created_at, owner_id, token_symbol, token_root, total_supply, is_public, sort_key, variant,
                                      poster_zibbet_id, is_seed)
                VALUES ($id, $at, 0, $symbol, $root, $supply, 1, $sort, $variant, $poster, 1)
                """,
                ("$id", coinId), ("$at", ContentRecords.Timestamp(SeedTime.AddHours(sortKey))), ("$symbol", coin.Symbol),
                ("$root", ContentModule.TokenRootOf(coinId)), ("$supply", mine.Sum(s => s.Minted)), ("$sort", sortKey),
                ("$variant", (int)coin.Variant), ("$poster", mine[0].ZibbetId));
            foreach (var s in mine)
            {
                // Each zibbet is dated its number in minutes after its coin, which keeps creation
                // times in slot order.
                ContentSql.Execute(db, tx, """
                    INSERT INTO zibbets (id, created_at, zibcoin_id, owner_id, poster_s3_id, poster_mime, file_s3_id, file_mime, minted,
                                         is_issued, description, layout, is_initial, is_seed, seed_slot)
                    VALUES ($id, $at, $coin, 0, $poster, $posterMime, $file, $fileMime, $minted, $issued, $description, 0, 1, 1, $slot)
                    """,
                    ("$id", s.ZibbetId), ("$at", ContentRecords.Timestamp(SeedTime.AddHours(sortKey).AddMinutes(s.Number))), ("$coin", coinId),
                    ("$poster", s.PosterKey), ("$posterMime", MediaSniffer.ImageMimeOf(s.Poster)),
                    ("$file", s.FileKey), ("$fileMime", MediaSniffer.ImageMimeOf(s.File)), ("$minted", s.Minted),
                    ("$issued", coin.IsIssued ? 1 : 0), ("$description", s.Description), ("$slot", s.Slot));
            }
        }
    }

    /// <summary>
    /// Runs lazily and encodes again on every enumeration, so callers turn the result into a list
    /// once.
    /// </summary>
    private static IEnumerable<SeedSlot> Slots(IReadOnlyList<SeedCoin> coins)
    {
        foreach (var coin in coins)
        {
            for (var j = 0; j < coin.Formats.Count; j++)
            {
                var number = j + 1;
                var format = coin.Formats[j];
                var file = SeedMedia.File(coin, number, format);
                var poster = SeedMedia.Poster(coin, number);
                var slot = string.Create(CultureInfo.InvariantCulture, $"{coin.Symbol}/{number}");
                // The slot text, such as ZIB/1, is both the seed_slot value and the source of the
                // id. The minted count is a fixed formula within 3 to 402: for ZIB/1, (3 * 53 + 1
                // * 37) % 400 + 3 = 199.
                yield return new SeedSlot(coin, number, slot, IdOf("zibbet:" + slot), file, ObjectKey.Sha1Of(file), poster,
                    ObjectKey.Sha1Of(poster), (coin.Symbol.Length * 53 + number * 37) % 400 + 3, DescriptionOf(coin, number, format));
            }
        }
    }

    private static string DescriptionOf(SeedCoin coin, int number, SeedFormat format)
    {
        var kind = format switch
        {
            SeedFormat.Png => "a still in PNG",
            SeedFormat.Jpeg => "a still in JPEG",
            SeedFormat.AnimatedGif => "a looping GIF",
            _ => "a looping WebP",
        };
        return coin.Variant == ZibcoinVariant.Ads
            ? string.Create(CultureInfo.InvariantCulture, $"Sponsored #{number}: {kind}.")
            : string.Create(CultureInfo.InvariantCulture, $"{coin.Symbol} #{number}: {kind} of the {coin.Symbol} crew.");
    }

    /// <summary>A stable id for a seed record: a GUID made from the SHA-1 of its name.</summary>
    private static string IdOf(string name)
    {
        // SHA-1 gives 20 bytes and a GUID takes the first 16. The callers' zibcoin: and zibbet:
        // prefixes keep the two kinds of name apart; changing a name or prefix changes the id, and
        // existing rows would no longer be recognised.
        var hash = SHA1.HashData(Encoding.UTF8.GetBytes(name));
        return new Guid(hash.AsSpan(0, 16)).ToString();
    }

    /// <summary>
    /// Number counts from 1, so the slot's format is Coin.Formats[Number - 1].
    /// </summary>
    private sealed record SeedSlot(SeedCoin Coin, int Number, string Slot, string ZibbetId, byte[] File, string FileKey, byte[] Poster,
        string PosterKey, long Minted, string Description);
}
