/*
 * Drives `create_zibbet`, `delete_zibbet` and `get_zibbet_s3_upload` through a ContentHarness and
 * checks what is accepted, refused and stored. A test builds its JSON with Request, which also
 * puts two pictures into the temporary bucket unless the caller names keys, and passes the text to
 * `_h.Call` or `_h.Refused`. Outcomes are read back through `get_zibcoin`, `get_zibbets`, `me` or
 * SQL counts. xUnit makes a new instance for each test case, so quota, coins and uploads never
 * carry over from one case to the next.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using LocalEngine.Content.Seed;
using LocalEngine.ObjectStore;

namespace LocalEngine.Tests.Content;

public sealed class CreateZibbetTests : IDisposable
{
    /// <summary>
    /// Two creations per player is the budget each test here has to live within. The quota test
    /// fills it exactly, and the "owned" case below needs both: one to make the coin MINE, one to
    /// add a zibbet to it.
    /// </summary>
    private readonly ContentHarness _h = new(s => s.ZibbetCreationLimit = 2);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The seed feeds both the picture and its tilt, so tests count on different seeds giving
    /// different bytes and therefore different SHA-1 keys, and on the same seed giving the same key
    /// again.
    /// </summary>
    private static byte[] Picture(int seed) => PngEncoder.Encode(SeedPainter.Paint(24, 24, "NEW", seed, seed * 0.1, 0, 1));

    /// <summary>Stores the bytes as an upload would and returns their key.</summary>
    private string Uploaded(byte[] bytes)
    {
        // Writes straight to the folder without a presigned address. The key has to be the hash of
        // these very bytes, because creation refuses an object whose content does not match its
        // key.
        var key = ObjectKey.Sha1Of(bytes);
        _h.Module.Folder.Write(ObjectBuckets.Temporary, key, bytes);
        return key;
    }

    /// <summary>
    /// The defaults have a side effect: leaving out `file` or `poster` uploads Picture(1) or
    /// Picture(2) while the request is being built. A null `symbol` or `coinId` stays in the JSON
    /// as an explicit null. Tests pass `coinId` with a null symbol to use an existing coin, and a
    /// symbol alone to make a new one.
    /// </summary>
    private JsonObject Request(string? symbol = "NEW", string? coinId = null, string? file = null, string? poster = null,
        string? description = "mine") => new()
    {
        ["token_symbol"] = symbol,
        ["description"] = description,
        ["file_mime"] = "image/*",
        ["file_s3_id"] = file ?? Uploaded(Picture(1)),
        ["poster_mime"] = "image/*",
        ["poster_s3_id"] = poster ?? Uploaded(Picture(2)),
        ["zibcoin_id"] = coinId,
        ["is_public"] = true,
        ["task"] = null,
    };

    [Fact]
    public void Create_makes_a_coin_and_zibbet_with_the_types_read_from_the_bytes()
    {
        var jpeg = SeedMedia.Jpeg(SeedPainter.Paint(32, 32, "J", 1, 0.5, 0, 1), 60);
        var created = _h.Call("create_zibbet", Request("new1", file: Uploaded(jpeg)).ToJsonString())!.AsObject();
        Assert.Equal("image/jpeg", created["file_mime"]!.GetValue<string>());
        Assert.Equal("image/png", created["poster_mime"]!.GetValue<string>());
        Assert.False(created["is_issued"]!.GetValue<bool>());
        Assert.Equal("1", created["owner_id"]!.GetValue<string>());
        // The coin is fetched separately to show that creation stored it: "new1" comes back as
        // "NEW1", the new zibbet is its poster, and its creator may play for it.
        var coin = _h.Call("get_zibcoin", new JsonObject { ["id"] = created["zibcoin_id"]!.GetValue<string>() }.ToJsonString())!;
        Assert.Equal("NEW1", coin["token_symbol"]!.GetValue<string>());
        Assert.Equal(created["id"]!.GetValue<string>(), coin["poster"]!["id"]!.GetValue<string>());
        Assert.True(_h.Module.MayPlayFor(1, "NEW1"));
    }

    [Fact]
    public void A_picture_used_as_file_and_poster_is_decoded_once()
    {
        var key = Uploaded(Picture(3));
        // Adding to an existing coin needs a tie to it, so the player mints MOON first. The
        // counter is read after this, leaving just the two creations to be measured.
        _h.Minted("MOON");
        var before = _h.Module.PictureDecodes;

        _h.Call("create_zibbet", Request("ONCE", file: key, poster: key).ToJsonString());
        _h.Call("create_zibbet", Request(null, coinId: _h.CoinId("MOON"), file: key, poster: key).ToJsonString());

        // Two requests naming the key twice each make four uses of one picture, yet the counter
        // may rise by one. The result must therefore be reused within a request and between
        // requests.
        Assert.Equal(before + 1, _h.Module.PictureDecodes);
    }

    [Fact]
    public void Quota_refuses_the_creation_beyond_max_count()
    {
        _h.Minted("MOON");
        _h.Call("create_zibbet", Request("ONE").ToJsonString());
        // A zibbet on an existing coin uses up quota just like one that makes a new coin: ONE plus
        // this gives 2 of 2.
        _h.Call("create_zibbet", Request(null, coinId: _h.CoinId("MOON")).ToJsonString());
        var limits = _h.Call("me")!["limits"]!;
        Assert.Equal(2, limits["created_count"]!.GetValue<int>());
        Assert.Equal(2, limits["max_count"]!.GetValue<int>());
        Assert.Contains("creation limit", _h.Refused("create_zibbet", Request("THREE").ToJsonString()).Message);
        // The refused request also named a new coin, so this makes sure the refusal left no coin
        // row behind.
        Assert.Equal(0, _h.Scalar("SELECT COUNT(*) FROM zibcoins WHERE token_symbol = 'THREE'"));
        // Another player's quota is their own.
        _h.Call("create_zibbet", Request("BOS").ToJsonString(), user: 2);
    }

    /// <summary>
    /// These are labels, not keys, because static member data has no harness to upload into; the
    /// test turns each into a key. "path" is handled by the default arm of the switch, so a label
    /// added here needs an arm of its own or it will run as the path case.
    /// </summary>
    public static TheoryData<string> BadKeys => new()
    {
        "upper-case",
        "too-short",
        "not-uploaded",
        "content-differs",
        "not-a-picture",
        "starts-like-a-png",
        "path",
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void Media_keys_must_name_uploaded_pictures_by_their_sha1(string kind)
    {
        var good = Uploaded(Picture(3));
        // Each arm breaks one thing. The path key is 6 + 34 = 40 characters, so its length is
        // right and its characters must give it away. The false PNG keeps the first 33 bytes,
        // which are the 8-byte signature and the 25-byte IHDR chunk, and is stored under its true
        // hash, so looking at the header is not enough to refuse it.
        var key = kind switch
        {
            "upper-case" => good.ToUpperInvariant(),
            "too-short" => good[..39],
            "not-uploaded" => ObjectKey.Sha1Of(Picture(4)),
            "content-differs" => PlantUnderWrongKey(),
            "not-a-picture" => Uploaded("just some text"u8.ToArray()),
            "starts-like-a-png" => Uploaded([.. Picture(8)[..33], .. "and then no picture data"u8.ToArray()]),
            _ => "../../" + good[..34],
        };
        // The bad key is tried in each position while the other medium stays good, so both need
        // their own check. The count afterwards shows that neither attempt left a zibbet.
        _h.Refused("create_zibbet", Request(file: key).ToJsonString());
        _h.Refused("create_zibbet", Request(poster: key).ToJsonString());
        Assert.Equal(0, _h.Scalar("SELECT COUNT(*) FROM zibbets WHERE is_seed = 0"));
    }

    /// <summary>
    /// Gives a well-formed key under which an object does exist, but holding another picture.
    /// Hashing the stored bytes again is what tells it from a good upload.
    /// </summary>
    private string PlantUnderWrongKey()
    {
        var key = ObjectKey.Sha1Of(Picture(5));
        _h.Module.Folder.Write(ObjectBuckets.Temporary, key, Picture(6));
        return key;
    }

    /// <summary>
    /// The rows fix the length at 2 to 12 characters, with "A" and the 13-letter symbol just
    /// outside. Digits pass; a hyphen, a space and the non-ASCII Ä do not. ADS and MOON are taken
    /// by seeded coins, and lower case does not get round that.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("A", false)]
    [InlineData("ABCDEFGHIJKLM", false)]
    [InlineData("AB-C", false)]
    [InlineData("AB C", false)]
    [InlineData("ÄBC", false)]
    [InlineData("ADS", false)]
    [InlineData("ads", false)]
    [InlineData("MOON", false)]
    [InlineData("moon", false)]
    [InlineData("ab", true)]
    [InlineData("ABCDEFGHIJKL", true)]
    [InlineData("X2024", true)]
    public void New_coin_symbol_is_checked(string symbol, bool accepted)
    {
        if (accepted)
        {
            var created = _h.Call("create_zibbet", Request(symbol).ToJsonString())!;
            var coin = _h.Call("get_zibcoin", new JsonObject { ["id"] = created["zibcoin_id"]!.GetValue<string>() }.ToJsonString())!;
            Assert.Equal(symbol.ToUpperInvariant(), coin["token_symbol"]!.GetValue<string>());
        }
        else
            _h.Refused("create_zibbet", Request(symbol).ToJsonString());
    }

    [Fact]
    public void Existing_coin_is_used_when_named_and_must_match_and_exist()
    {
        var moon = _h.CoinId("MOON");
        // MOON is minted before the first refusal, so that FROG with MOON's id fails for the
        // mismatch and not because the player has no tie to the coin.
        _h.Minted("MOON");
        _h.Refused("create_zibbet", Request("FROG", coinId: moon).ToJsonString());
        _h.Refused("create_zibbet", Request(null, coinId: Guid.NewGuid().ToString()).ToJsonString());
        _h.Refused("create_zibbet", Request(null, coinId: _h.CoinId("ADS")).ToJsonString());
        var created = _h.Call("create_zibbet", Request("MOON", coinId: moon).ToJsonString())!;
        Assert.Equal(moon, created["zibcoin_id"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("minted", true)]
    [InlineData("owned", true)]
    [InlineData("none", false)]          // a common coin the player neither minted nor owns
    [InlineData("owned private", false)] // the creation screen lists public coins only
    [InlineData("minted nothing", false)]
    public void An_existing_zibcoin_must_be_one_of_the_players_own_public_list(string relation, bool accepted)
    {
        string coin;
        switch (relation)
        {
            case "minted":
                _h.Minted("FROG");
                coin = _h.CoinId("FROG");
                break;
            case "minted nothing":
                // A mint of amount 0 must not count as having minted the coin.
                _h.Minted("FROG", amount: 0);
                coin = _h.CoinId("FROG");
                break;
            case "owned" or "owned private":
                var own = Request("MINE");
                // The flag is overwritten after Request has set it to true, so the two owned cases
                // differ in nothing but the coin being public.
                own["is_public"] = relation == "owned";
                var created = _h.Call("create_zibbet", own.ToJsonString())!;
                coin = created["zibcoin_id"]!.GetValue<string>();
                break;
            default:
                coin = _h.CoinId("FROG");
                break;
        }
        var request = Request(null, coinId: coin).ToJsonString();
        if (accepted) Assert.Equal(coin, _h.Call("create_zibbet", request)!["zibcoin_id"]!.GetValue<string>());
        else Assert.Contains("not among the public zibcoins you minted or own", _h.Refused("create_zibbet", request).Message);
    }

    [Theory]
    [InlineData(501, false)]
    [InlineData(500, true)]
    public void Description_length_is_limited(int length, bool accepted)
    {
        var request = Request(description: new string('d', length)).ToJsonString();
        if (accepted) _h.Call("create_zibbet", request);
        else _h.Refused("create_zibbet", request);
    }

    /// <summary>
    /// ToJsonString escapes the bell character, so the request is valid JSON and the refusal
    /// concerns the description itself.
    /// </summary>
    [Fact]
    public void Description_with_control_characters_is_refused() =>
        _h.Refused("create_zibbet", Request(description: "bell\u0007").ToJsonString());

    [Fact]
    public void Only_the_owner_deletes_and_a_deleted_zibbet_is_gone_from_the_feed()
    {
        var created = _h.Call("create_zibbet", Request("GONE").ToJsonString())!;
        var id = new JsonObject { ["id"] = created["id"]!.GetValue<string>() }.ToJsonString();
        // The stranger's attempt comes first: the owner's delete with the same id must still work
        // after it.
        _h.Refused("delete_zibbet", id, user: 2);
        _h.Call("delete_zibbet", id);
        _h.Refused("get_zibbet", id);
        // The coin was made by this creation and holds no other zibbet, so its own feed must now
        // be empty.
        var feed = _h.Call("get_zibbets", new JsonObject { ["zibcoin_id"] = created["zibcoin_id"]!.GetValue<string>(), ["zibcoin_only"] = true }.ToJsonString())!;
        Assert.Empty(feed["data"]!.AsArray());
    }

    [Fact]
    public async Task Presigned_upload_then_create_appears_in_get_zibbets()
    {
        using var http = new HttpClient();
        // Follows the client's steps: ask for a signed address by SHA-1 key, then send the bytes
        // with the method, address and headers from the answer. The send is synchronous, which
        // lets this return the key directly.
        string Upload(byte[] bytes)
        {
            var key = ObjectKey.Sha1Of(bytes);
            var signed = _h.Call("get_zibbet_s3_upload", new JsonObject { ["key"] = key }.ToJsonString())!;
            Assert.Equal("PUT", signed["method"]!.GetValue<string>());
            using var content = new ByteArrayContent(bytes);
            // Headers go out as the answer gave them; TryAddWithoutValidation does not parse the
            // values or throw on a name that content headers do not admit.
            foreach (var (name, value) in signed["headers"]!.AsObject())
                content.Headers.TryAddWithoutValidation(name, value!.GetValue<string>());
            using var request = new HttpRequestMessage(new HttpMethod(signed["method"]!.GetValue<string>()), signed["uri"]!.GetValue<string>()) { Content = content };
            using var response = http.Send(request);
            Assert.True(response.IsSuccessStatusCode, response.ReasonPhrase);
            return key;
        }

        var gif = GifEncoder.Encode([SeedPainter.Paint(40, 60, "RT", 1, 0.2, 0, 2), SeedPainter.Paint(40, 60, "RT", 1, 0.2, 1, 2)], 10);
        var file = Upload(gif);
        var poster = Upload(Picture(9));
        var created = _h.Call("create_zibbet", Request("ROUND", file: file, poster: poster).ToJsonString())!;
        var coinId = created["zibcoin_id"]!.GetValue<string>();

        var feed = _h.Call("get_zibbets", new JsonObject { ["zibcoin_id"] = coinId, ["zibcoin_only"] = true, ["cursor"] = 0 }.ToJsonString())!;
        var shown = Assert.Single(feed["data"]!.AsArray())!;
        Assert.Equal(created["id"]!.GetValue<string>(), shown["id"]!.GetValue<string>());
        Assert.Equal("ROUND", shown["token_symbol"]!.GetValue<string>());
        Assert.Equal("image/gif", shown["file_mime"]!.GetValue<string>());
        Assert.Equal(file, shown["file_s3_id"]!.GetValue<string>());

        // The media address the client builds from the record serves the uploaded bytes.
        var url = _h.Module.MediaBaseUrl(ObjectBuckets.Temporary, _h.Settings) + "/" + file;
        Assert.Equal(gif, await http.GetByteArrayAsync(url));
    }

    /// <summary>
    /// The shape of the key is checked when the address is asked for, so a malformed or empty key
    /// gets no address at all.
    /// </summary>
    [Theory]
    [InlineData("ABC")]
    [InlineData("")]
    public void Presign_needs_a_sha1_key(string key) =>
        _h.Refused("get_zibbet_s3_upload", new JsonObject { ["key"] = key }.ToJsonString());

    [Fact]
    public void Presigned_address_expires_with_the_configured_lifetime()
    {
        var key = ObjectKey.Sha1Of(Picture(7));
        var uri = new Uri(_h.Call("get_zibbet_s3_upload", new JsonObject { ["key"] = key }.ToJsonString())!["uri"]!.GetValue<string>());
        // `expires` is in whole Unix seconds. Exact equality works because the harness clock
        // stands still until a test advances it, so no time passes between signing and this check.
        var expires = long.Parse(System.Web.HttpUtility.ParseQueryString(uri.Query)["expires"]!, CultureInfo.InvariantCulture);
        Assert.Equal(_h.Clock.UtcNow.Add(_h.Settings.UploadUrlLifetime).ToUnixTimeSeconds(), expires);
        Assert.Equal("127.0.0.1", uri.Host);
        Assert.Equal($"/{ObjectBuckets.Temporary}/{key}", uri.AbsolutePath);
    }
}
