/*
 * Checks the coins, zibbets and media files that the content module seeds, and that separate
 * installs seed the same ones. AllZibbets pages through the feed, and the tests use each record's
 * keys to read its files from the module's folder. `is_issued` decides where to look: issued
 * zibbets have their files in the Issued bucket, the others in Temporary. Comparisons between
 * installs use a second harness with its own data.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using LocalEngine.ObjectStore;

namespace LocalEngine.Tests.Content;

public sealed class SeedContentTests : IDisposable
{
    private readonly ContentHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Follows `next_cursor` from 0 until a page comes without that property, which ends the loop.
    /// The last page must leave it out rather than send null, since a null value would fail in
    /// GetValue.
    /// </summary>
    private List<JsonNode> AllZibbets()
    {
        var all = new List<JsonNode>();
        long? cursor = 0;
        while (cursor is { } c)
        {
            var page = _h.Call("get_zibbets", new JsonObject { ["cursor"] = c, ["limit"] = 50 }.ToJsonString())!.AsObject();
            all.AddRange(page["data"]!.AsArray().Select(n => n!));
            cursor = page.ContainsKey("next_cursor") ? page["next_cursor"]!.GetValue<long>() : null;
        }
        return all;
    }

    [Fact]
    public void Extra_generated_coins_page_the_list_the_same_way_every_time()
    {
        // Collects the symbols in list order across the pages, with no limit given so that the
        // default page size applies. The null-conditional reads turn a missing poster into a
        // failed assertion instead of a null reference.
        List<string> Symbols(ContentHarness h)
        {
            var symbols = new List<string>();
            long? cursor = 0;
            while (cursor is { } c)
            {
                var page = h.Call("get_zibcoins", new JsonObject { ["cursor"] = c }.ToJsonString())!.AsObject();
                foreach (var coin in page["data"]!.AsArray())
                {
                    Assert.False(string.IsNullOrEmpty(coin!["poster"]?["poster_s3_id"]?.GetValue<string>()));
                    Assert.False(string.IsNullOrEmpty(coin["poster"]?["file_s3_id"]?.GetValue<string>()));
                    symbols.Add(coin["token_symbol"]!.GetValue<string>());
                }
                cursor = page.ContainsKey("next_cursor") ? page["next_cursor"]!.GetValue<long>() : null;
            }
            return symbols;
        }
        using var a = new ContentHarness(s => s.ExtraSeedCoins = 30);
        using var b = new ContentHarness(s => s.ExtraSeedCoins = 30);
        var first = Symbols(a);
        // Twelve coins and ADS make 13, so 30 extra ones give 43. Comparing the lists also
        // compares their order, and the distinct count shows that no coin turned up on two pages.
        Assert.Equal(13 + 30, first.Count);
        Assert.Contains("ADS", first);
        Assert.Equal(first, Symbols(b));
        Assert.Equal(first.Count, first.Distinct().Count());
    }

    [Fact]
    public void First_start_seeds_twelve_coins_and_ads_each_with_a_poster()
    {
        var coins = _h.Call("get_zibcoins", "{\"cursor\":0}")!["data"]!.AsArray();
        Assert.True(coins.Count >= 13);
        var ads = Assert.Single(coins, c => c!["token_symbol"]!.GetValue<string>() == "ADS")!;
        Assert.Equal(1, ads["variant"]!.GetValue<int>());
        Assert.All(coins, c =>
        {
            var poster = c!["poster"]!;
            // A SHA-1 in hex is 40 characters long. The next assertion makes sure that the poster
            // is a zibbet of the coin it stands for.
            Assert.Equal(40, poster["poster_s3_id"]!.GetValue<string>().Length);
            Assert.Equal(c["id"]!.GetValue<string>(), poster["zibcoin_id"]!.GetValue<string>());
        });
    }

    [Fact]
    public void Seed_zibbets_cover_every_format_and_their_files_are_stored_under_their_sha1()
    {
        var zibbets = AllZibbets();
        Assert.True(zibbets.Count >= 40);
        var mimes = zibbets.Select(z => z["file_mime"]!.GetValue<string>()).ToHashSet();
        // Set equality works both ways: a missing format fails, and so does an unexpected fifth
        // one.
        Assert.Equal(new HashSet<string> { "image/png", "image/jpeg", "image/gif", "image/webp" }, mimes);
        Assert.Contains(zibbets, z => z["is_issued"]!.GetValue<bool>());
        Assert.Contains(zibbets, z => !z["is_issued"]!.GetValue<bool>());
        foreach (var z in zibbets)
        {
            var bucket = z["is_issued"]!.GetValue<bool>() ? ObjectBuckets.Issued : ObjectBuckets.Temporary;
            foreach (var field in new[] { "file_s3_id", "poster_s3_id" })
            {
                var key = z[field]!.GetValue<string>();
                var bytes = _h.Module.Folder.Read(bucket, key);
                Assert.NotNull(bytes);
                // The hash is computed with the framework's SHA1 and not with ObjectKey, so an
                // error in the engine's own hashing cannot hide itself.
                Assert.Equal(key, Convert.ToHexStringLower(SHA1.HashData(bytes)));
            }
            var file = _h.Module.Folder.Read(bucket, z["file_s3_id"]!.GetValue<string>())!;
            Assert.Equal(z["file_mime"]!.GetValue<string>(), MediaSniffer.ImageMimeOf(file));
            // A GIF frame is normally preceded by a graphic control extension, which starts with
            // these bytes, and an animated WebP holds one ANMF chunk per frame. More than one
            // match therefore stands for more than one frame.
            if (z["file_mime"]!.GetValue<string>() == "image/gif") Assert.True(CountOf(file, [0x21, 0xF9, 0x04]) > 1, "GIF is not animated");
            if (z["file_mime"]!.GetValue<string>() == "image/webp") Assert.True(CountOf(file, "ANMF"u8.ToArray()) > 1, "WebP is not animated");
        }
    }

    [Fact]
    public void Every_seed_picture_and_poster_decodes_as_its_recorded_type()
    {
        foreach (var z in AllZibbets())
        {
            var bucket = z["is_issued"]!.GetValue<bool>() ? ObjectBuckets.Issued : ObjectBuckets.Temporary;
            // Posters are covered here too, and PictureProbe has to reach the recorded type; the
            // test above compares only the file's type, using MediaSniffer.
            foreach (var (key, mime) in new[] { ("file_s3_id", "file_mime"), ("poster_s3_id", "poster_mime") })
            {
                var bytes = _h.Module.Folder.Read(bucket, z[key]!.GetValue<string>())!;
                Assert.Equal(z[mime]!.GetValue<string>(), PictureProbe.MimeOf(bytes));
            }
        }
    }

    [Fact]
    public void Seed_is_the_same_for_every_install_and_a_wiped_media_folder_is_refilled()
    {
        using var other = new ContentHarness();
        var mine = AllZibbets().Select(z => (z["id"]!.GetValue<string>(), z["file_s3_id"]!.GetValue<string>())).ToList();
        var theirs = OtherZibbets(other);
        Assert.Equal(mine, theirs);

        // The first module is shut down before its files are deleted and a second one takes over.
        // The database stays, so the restart meets known zibbets whose media are gone.
        other.Module.Dispose();
        foreach (var bucket in ObjectBuckets.All)
            foreach (var f in Directory.GetFiles(Path.Combine(other.Folder, bucket)))
                File.Delete(f);
        var restarted = new LocalEngine.Content.ContentModule(_ => { });
        try
        {
            restarted.Attach(other.Services);
            // The pairs do not carry `is_issued`, so a file found in either bucket will do. The
            // row count that follows shows that refilling the media did not seed the zibbets a
            // second time.
            Assert.All(mine, m => Assert.True(restarted.Folder.Exists(ObjectBuckets.Issued, m.Item2) || restarted.Folder.Exists(ObjectBuckets.Temporary, m.Item2)));
            Assert.Equal(other.Scalar("SELECT COUNT(*) FROM zibbets"), mine.Count);
        }
        finally
        {
            restarted.Dispose();
        }
    }

    [Fact]
    public void Tournament_list_leaves_out_the_ads_coin()
    {
        // Gives player 1 a mint of every zibbet directly in the table, so that each seeded coin,
        // ADS included, appears in the unfiltered list. The tournament list must then be shorter
        // by exactly one.
        _h.Execute("INSERT INTO zibbet_user_mints (user_id, zibbet_id, amount) SELECT 1, z.id, 1 FROM zibbets z");
        var all = _h.Call("me.minted", "{\"cursor\":0,\"limit\":50}")!["data"]!.AsArray();
        var tournament = _h.Call("me.minted", "{\"cursor\":0,\"limit\":50,\"is_in_tournament\":true}")!["data"]!.AsArray();
        Assert.Contains(all, c => c!["token_symbol"]!.GetValue<string>() == "ADS");
        Assert.DoesNotContain(tournament, c => c!["token_symbol"]!.GetValue<string>() == "ADS");
        Assert.Equal(all.Count - 1, tournament.Count);
    }

    /// <summary>
    /// Reads two fixed pages, at 0 and 50, and so sees at most 100 zibbets. If the seed grows past
    /// that, the comparison with AllZibbets fails even though the installs agree.
    /// </summary>
    private static List<(string, string)> OtherZibbets(ContentHarness h)
    {
        var page = h.Call("get_zibbets", "{\"cursor\":0,\"limit\":50}")!["data"]!.AsArray();
        var rest = h.Call("get_zibbets", "{\"cursor\":50,\"limit\":50}")!["data"]!.AsArray();
        return page.Concat(rest).Select(z => (z!["id"]!.GetValue<string>(), z["file_s3_id"]!.GetValue<string>())).ToList();
    }

    /// <summary>
    /// Counts matches including overlapping ones, because the search goes on one byte after the
    /// start of the last match: 1,1 is found twice in 1,1,1. The needle must not be empty.
    /// </summary>
    private static int CountOf(byte[] haystack, byte[] needle)
    {
        var count = 0;
        for (var i = haystack.AsSpan().IndexOf(needle); i >= 0;)
        {
            count++;
            var next = haystack.AsSpan(i + 1).IndexOf(needle);
            // `next` is relative to the slice that begins at i + 1, so that offset is added back;
            // -1 ends the loop.
            i = next < 0 ? -1 : i + 1 + next;
        }
        return count;
    }
}
