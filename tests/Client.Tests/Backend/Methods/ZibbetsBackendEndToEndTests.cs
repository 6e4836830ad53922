/*
 * Drives the content wrappers against the embedded engine instead of a fake, with real HTTP
 * transfers for files. The constructor starts the engine and initialises EngineKit, and Dispose
 * stops it again. One long test walks a new guest through listing, minting, gifts, creation,
 * reports, refusal and deletion, where later steps depend on the state left by earlier ones. The
 * helpers read the user id from a token, collect paged lists and move file bytes.
 */
using System.Text.Json.Nodes;
using System.Text;
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Backend.Records;
using LocalEngine.ObjectStore;
using Client.Backend.Native;

namespace Client.Tests.Backend.Methods;

/// <summary>
/// Every content method of the client against the embedded engine's real content module, read into the
/// client's own records: paging to the end, the watch-to-mint road, a presigned upload and a creation,
/// reports, gifts, refusals and deletion.
/// </summary>
public sealed class ZibbetsBackendEndToEndTests : BackendFixture
{
    /// <summary>
    /// Used for file transfers only; backend calls go through EngineKit.
    /// </summary>
    private readonly HttpClient _http = new();

    public ZibbetsBackendEndToEndTests()
    {
        EmbeddedTestEngine.Start(withContent: true);
        // Requests left unanswered by earlier tests may still be counted as pending. The loop
        // therefore treats only a count above this start value as work in flight: with 2 left
        // over, it waits from the third on.
        var leftOver = EngineKit.PendingCount;
        Loop.InFlight = () => EngineKit.PendingCount > leftOver;
        Assert.True(EngineKit.Init(EngineConfig.From("https://node.tesmora.net", "http://127.0.0.1:47630/api", "http://127.0.0.1:47630/api")));
    }

    /// <summary>
    /// The HTTP client and the engine go first, and the fixture's own clean-up runs last.
    /// </summary>
    public override void Dispose()
    {
        _http.Dispose();
        EmbeddedTestEngine.Stop();
        base.Dispose();
    }

    /// <summary>
    /// Reads the "sub" claim from the middle of the three dot-separated parts of the token. That
    /// part is base64url without padding, so the two special characters are swapped back and "=" is
    /// added up to a multiple of 4: length 22 gets two, and length 24 gets none because of the
    /// outer % 4.
    /// </summary>
    private static string SubjectOf(JwtAuth pair)
    {
        var part = pair.access_token!.Split('.')[1].Replace('-', '+').Replace('_', '/');
        part += new string('=', (4 - part.Length % 4) % 4);
        return JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(part)))!["sub"]!.GetValue<string>();
    }

    /// <summary>
    /// Follows next_cursor from 0 until a page comes without one, and returns the items in page
    /// order. A cursor that never ends would loop for good, so the test fails when a 51st page
    /// would be read.
    /// </summary>
    private List<T> AllPages<T>(Func<int, PaginatedResponse<T>> page)
    {
        var items = new List<T>();
        var cursor = 0;
        for (var pages = 0; ; pages++)
        {
            Assert.True(pages < 50, "paging never ended");
            var p = page(cursor);
            Assert.NotNull(p.data);
            items.AddRange(p.data!);
            if (p.next_cursor is not { } next) return items;
            cursor = (int)next;
        }
    }

    /// <summary>The client's upload road: presign the content's key, then send the bytes as told.</summary>
    private string Upload(byte[] bytes)
    {
        // The key is the SHA-1 of the content as 40 lower-case hex digits, so equal bytes give an
        // equal key.
        var key = Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(bytes));
        var signed = Loop.Run(ZibbetsBackend.GetZibbetS3UploadPresignedUrl(new GetZibbetS3UploadPresignedUrlData { key = key }));
        using var body = new ByteArrayContent(bytes);
        // Method, address and headers are all taken from the presign answer, not chosen here. The
        // headers are added without validation so that their values go out as given.
        foreach (var (name, value) in signed.headers) body.Headers.TryAddWithoutValidation(name, value);
        using var request = new HttpRequestMessage(new HttpMethod(signed.method), signed.uri) { Content = body };
        using var response = _http.Send(request);
        Assert.True(response.IsSuccessStatusCode, $"upload answered {(int)response.StatusCode}");
        return key;
    }

    private byte[] Download(string url)
    {
        using var response = _http.Send(new HttpRequestMessage(HttpMethod.Get, url));
        Assert.True(response.IsSuccessStatusCode, $"{url} answered {(int)response.StatusCode}");
        using var copy = new MemoryStream();
        response.Content.ReadAsStream().CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// The order of the steps matters: the single starting mint is spent before the gift and team
    /// checks, and the feed read early on supplies the zibbets used later.
    /// </summary>
    [Fact]
    public void A_guest_uses_every_content_method_through_the_client_records()
    {
        var pair = Loop.Run(AuthBackend.GuestAuth(Guid.NewGuid()));
        // The calls below act for this guest, so the token has to be set first. The random id
        // makes the guest a new one, with 1 mint and nothing created.
        AuthBackend.SetJwtAuth(pair);
        var me = SubjectOf(pair);

        var user = Loop.Run(ZibbetsBackend.GetZibbetsUserData());
        Assert.Equal(1, user.mints);
        Assert.Equal(0, user.limits!.created_count);
        Assert.True(user.limits.max_count > 0);

        var coins = AllPages(c => Loop.Run(ZibbetsBackend.GetZibcoins(c)));
        Assert.True(coins.Count >= 13);
        Assert.Contains(coins, c => c.token_symbol == "ADS" && c.variant == ZibcoinVariant.ADS);
        Assert.All(coins, c => Assert.False(string.IsNullOrEmpty(c.poster?.poster_s3_id)));
        Assert.All(coins, c => Assert.NotEqual(me, c.owner_id));
        var moon = coins.Single(c => c.token_symbol == "MOON");
        Assert.Equal(moon.id, Loop.Run(ZibbetsBackend.GetZibcoin(moon.id!)).id);

        // With zibcoin_only false the feed may go on to other coins, so only its first entry is
        // required to belong to MOON.
        var feed = AllPages(c => Loop.Run(ZibbetsBackend.GetZibbets(new GetZibbetsParams { zibcoin_id = moon.id, zibcoin_only = false, cursor = c })));
        Assert.Equal(moon.id, feed[0].zibcoin_id);
        // Equal counts mean that no zibbet was repeated across pages.
        Assert.Equal(feed.Count, feed.Select(z => z.id).Distinct().Count());
        Assert.Equal(["image/gif", "image/jpeg", "image/png", "image/webp"],
            feed.Select(z => z.file_mime).Distinct().Order(StringComparer.Ordinal));

        // Spend the starting mint on a zibbet with no taps: it still mints once.
        var target = feed[0];
        Loop.Run(ZibbetsBackend.WatchZibbet(target.id!));
        Loop.Run(ZibbetsBackend.ViewZibbet(0));
        Loop.Run(ZibbetsBackend.MintZibbet(new MintZibbetReqParams { id = target.id, amount = 0 }));
        var minted = Loop.Run(ZibbetsBackend.GetZibbet(target.id!));
        Assert.Equal(1, minted.user_minted);
        Assert.Equal(0, Loop.Run(ZibbetsBackend.GetZibbetsUserData()).mints);
        // The only mint is gone, so a second attempt is refused even with an amount of 5.
        var refused = Assert.ThrowsAny<Exception>(() => Loop.Run(ZibbetsBackend.MintZibbet(new MintZibbetReqParams { id = target.id, amount = 5 })));
        Assert.Contains("no mint was spent", refused.Message);

        // After the mint exactly one gift waits for this user, and claiming it empties the list.
        var gifts = Loop.Run(ZibbetsBackend.GetUnclaimedZibbets());
        var gift = Assert.Single(gifts);
        Assert.Equal(me, gift.user_id);
        Loop.Run(ZibbetsBackend.ClaimZibbet(gift.id!));
        Assert.Empty(Loop.Run(ZibbetsBackend.GetUnclaimedZibbets()));

        var teams = AllPages(c => Loop.Run(ZibbetsBackend.GetUserMintedZibcoins(new GetUserMintedZibcoinsParams { cursor = c, is_in_tournament = true })));
        // The tournament list holds the minted coin and the coin of the claimed gift, but not ADS.
        Assert.Contains(teams, t => t.id == moon.id && t.user_minted == 1);
        Assert.Contains(teams, t => t.token_symbol == gift.token_symbol);
        Assert.DoesNotContain(teams, t => t.token_symbol == "ADS");

        // Create: a picture and a poster go up through presigned addresses, then the zibbet under a new coin.
        var webp = feed.First(z => z.file_mime == "image/webp");
        // Files sit in one of two buckets depending on is_issued, so the download address must
        // follow that flag.
        var bucket = EmbeddedTestEngine.Content!.ObjectStore!.UrlOf(webp.is_issued ? ObjectBuckets.Issued : ObjectBuckets.Temporary);
        var file = Upload(Download($"{bucket}/{webp.file_s3_id}"));
        var poster = Upload(Download($"{bucket}/{webp.poster_s3_id}"));
        var created = Loop.Run(ZibbetsBackend.CreateZibbet(new CreateZibbetReqData
        {
            token_symbol = "ROADS", file_mime = "image/*", file_s3_id = file, poster_mime = "image/*", poster_s3_id = poster, is_public = true,
        }));
        Assert.Equal(me, created.owner_id);
        Assert.Equal("image/webp", created.file_mime);
        Assert.False(created.is_issued);
        var own = AllPages(c => Loop.Run(ZibbetsBackend.GetZibbets(new GetZibbetsParams { zibcoin_id = created.zibcoin_id, zibcoin_only = true, cursor = c })));
        Assert.Equal(created.id, Assert.Single(own).id);
        Assert.Equal(1, Loop.Run(ZibbetsBackend.GetZibbetsUserData()).limits!.created_count);
        Assert.True(Logs.Any("Created zibbet " + created.id + " named " + created.zibcoin_id));

        Loop.Run(ZibbetsBackend.ReportZibbet(new ReportZibbetReqParams
        {
            id = feed[1].id, data = new ReportZibbetReqData { report_type = ZibbetReportType.LowQualityContent },
        }));
        Assert.True(Loop.Run(ZibbetsBackend.GetZibbet(feed[1].id!)).user_reported);

        // Refusing a coin removes it from this user's list, which is why the list is read again
        // from the first page.
        var owl = coins.Single(c => c.token_symbol == "OWL");
        Assert.Equal(owl.id, Loop.Run(ZibbetsBackend.RefuseZibcoin(owl.id!)).id);
        Assert.DoesNotContain(AllPages(c => Loop.Run(ZibbetsBackend.GetZibcoins(c))), c => c.id == owl.id);

        Loop.Run(ZibbetsBackend.DeleteZibbet(created.id!));
        // Deletion is proved by the lookup, which now has to fail.
        Assert.ThrowsAny<Exception>(() => Loop.Run(ZibbetsBackend.GetZibbet(created.id!)));
    }
}
