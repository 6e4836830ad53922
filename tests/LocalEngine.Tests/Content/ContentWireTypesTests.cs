/*
 * Calls the content methods on one harness and compares the answers with a table of record shapes.
 * Check handles one object: it looks up the record by name, rejects unknown or missing keys and
 * passes each value to CheckValue. CheckValue tests the value by its kind and calls Check again
 * for nested records and arrays, so the two recurse down the answer together. The path they hand
 * on, such as $.data[0].poster.id, names the failing field in several of the messages.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using LocalEngine.Content.Seed;
using LocalEngine.ObjectStore;

namespace LocalEngine.Tests.Content;

/// <summary>
/// Every content answer read the way the client's records read it: each key of the record present, each
/// value of the JSON kind and range its field takes (a null where the field is not nullable fails the
/// client's reader), nested records checked alike. Kinds: text (string or null), date (ISO 8601 text),
/// i16/i32/i64 (integers; "?" allows null), flag ("?" allows null), map (text to text), any, a record
/// name (object; "?" allows null) and "[name]" (array of records).
/// </summary>
public sealed class ContentWireTypesTests : IDisposable
{
    /// <summary>
    /// A kind that names a record must have an entry here under the same name, or Check fails on
    /// the lookup. The entries are also what nested kinds such as "ExtendedZibbet?" resolve to.
    /// </summary>
    private static readonly Dictionary<string, (string Key, string Kind)[]> Records = new()
    {
        ["CommonZibbet"] = CommonZibbet,
        ["ExtendedZibbet"] =
        [
            .. CommonZibbet, ("token_symbol", "text"), ("zibcoin_variant", "i16"), ("user_minted", "i64"), ("user_reported", "flag"),
            ("user_task", "TaskWithReward?"),
        ],
        ["Zibcoin"] = Zibcoin,
        ["ZibcoinUserMinted"] = [.. Zibcoin, ("user_minted", "i32?")],
        ["UnclaimedZibbet"] =
        [
            ("id", "text"), ("created_at", "date"), ("user_id", "text"), ("zibbet_id", "text"), ("claimed", "flag"),
            ("token_symbol", "text"), ("file_s3_id", "text"), ("is_issued", "flag"),
        ],
        ["ZibbetsUserData"] = [("mints", "i32?"), ("unban_at", "text"), ("limits", "ZibbetsUserDataLimits?")],
        ["ZibbetsUserDataLimits"] = [("created_count", "i32"), ("max_count", "i32")],
        ["S3PresignedUrl"] = [("method", "text"), ("uri", "text"), ("headers", "map")],
        ["PageOfZibcoin"] = Page("Zibcoin"),
        ["PageOfZibcoinUserMinted"] = Page("ZibcoinUserMinted"),
        ["PageOfExtendedZibbet"] = Page("ExtendedZibbet"),
        ["TaskWithReward"] =
        [
            ("id", "text"), ("service_name", "text"), ("const_reward", "i64?"), ("flex_reward", "any"), ("is_onetime", "flag"),
            ("owner_id", "text"), ("zibbet_id", "text"), ("variant", "i16"), ("name", "text"), ("name_i18", "text"), ("url", "map"),
            ("budget", "i64?"), ("budget_topup_pcnt", "i16?"), ("banner_id", "text"), ("description", "text"), ("is_enabled", "flag"),
            ("reward", "TaskReward?"), ("ads_credits_total", "i64"), ("ads_credits_segment", "i64"),
        ],
        ["TaskReward"] =
        [
            ("id", "text"), ("created_at", "date"), ("task_id", "text"), ("user_id", "text"), ("reward", "i64"), ("claimed", "flag"),
            ("claim_at", "date?"), ("metadata", "any"),
        ],
    };

    /// <summary>
    /// This and the next two members are computed when asked for, which matters because static
    /// fields are initialised in textual order: as a field placed below Records, this would still
    /// be null while Records is being built.
    /// </summary>
    private static (string, string)[] CommonZibbet =>
    [
        ("id", "text"), ("created_at", "date"), ("zibcoin_id", "text"), ("owner_id", "text"), ("poster_s3_id", "text"),
        ("poster_ipfs_id", "text"), ("poster_mime", "text"), ("file_s3_id", "text"), ("file_ipfs_id", "text"), ("file_mime", "text"),
        ("minted", "i64"), ("is_deleted", "flag"), ("is_issued", "flag"), ("description", "text"), ("layout", "i32"),
        ("is_initial", "flag"),
    ];

    private static (string, string)[] Zibcoin =>
    [
        ("id", "text"), ("created_at", "date"), ("owner_id", "text"), ("token_symbol", "text"), ("token_root", "text"),
        ("total_supply", "i64"), ("is_public", "flag"), ("sort_key", "i32?"), ("variant", "i16"), ("poster", "ExtendedZibbet?"),
    ];

    // A page's cursors are optional and left out at the ends; "data" is required.
    private static (string, string)[] Page(string item) => [("data", "[" + item + "]"), ("prev_cursor", "i64?"), ("next_cursor", "i64?")];

    /// <summary>
    /// Being nullable does not allow a key to be left out: "i64?" accepts null, but a missing key
    /// passes only if it is listed here.
    /// </summary>
    private static readonly HashSet<string> OptionalKeys = ["prev_cursor", "next_cursor"];

    /// <summary>
    /// One starting mint covers the single mint that view_zibbet spends in the cases without a
    /// result.
    /// </summary>
    private readonly ContentHarness _h = new(s => s.StartingMints = 1);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Puts the bytes where create_zibbet looks for an upload and returns the key to pass on.
    /// Storing the same bytes twice gives the same key, so file and poster can share a picture.
    /// </summary>
    private string Uploaded(byte[] bytes)
    {
        var key = ObjectKey.Sha1Of(bytes);
        _h.Module.Folder.Write(ObjectBuckets.Temporary, key, bytes);
        return key;
    }

    [Fact]
    public void Every_answer_reads_into_the_clients_records()
    {
        var zibbet = _h.CommonZibbetIds()[1];
        var byId = new JsonObject { ["id"] = zibbet }.ToJsonString();
        _h.Call("watch_zibbet", byId);
        _h.Call("view_zibbet", "{\"amount\":0}");
        // Watching and minting come before the reads, so the answers are checked for a player with
        // some activity and not just for a fresh one.
        _h.Call("mint_zibbet", new JsonObject { ["id"] = zibbet, ["data"] = new JsonObject { ["amount"] = 3 } }.ToJsonString());
        var picture = PngEncoder.Encode(SeedPainter.Paint(24, 24, "WT", 1, 0.6, 0, 1));
        // Optional parameters are sent as explicit nulls, which the method must accept. With
        // zibcoin_id null the zibbet gets a coin of its own, whose id is taken from the answer for
        // the later calls.
        var created = _h.Call("create_zibbet", new JsonObject
        {
            ["token_symbol"] = "WIRE", ["description"] = null, ["file_mime"] = "image/*", ["file_s3_id"] = Uploaded(picture),
            ["poster_mime"] = "image/*", ["poster_s3_id"] = Uploaded(picture), ["zibcoin_id"] = null, ["is_public"] = false, ["task"] = null,
        }.ToJsonString());
        var coinId = created!["zibcoin_id"]!.GetValue<string>();

        Check("CommonZibbet", created);
        Check("S3PresignedUrl", _h.Call("get_zibbet_s3_upload", new JsonObject { ["key"] = ObjectKey.Sha1Of(picture) }.ToJsonString()));
        Check("ZibbetsUserData", _h.Call("me"));
        Check("PageOfZibcoin", _h.Call("get_zibcoins", "{\"cursor\":0}"));
        // A cursor above zero checks the page shape away from the start of the list.
        Check("PageOfZibcoin", _h.Call("get_zibcoins", "{\"cursor\":10}"));
        // Filters sent as null must be accepted too; a refusal would throw out of Call and fail
        // the test.
        Check("PageOfZibcoinUserMinted", _h.Call("me.minted", "{\"cursor\":0,\"search\":null,\"is_in_tournament\":null,\"public\":null}"));
        Check("PageOfExtendedZibbet", _h.Call("get_zibbets",
            "{\"zibcoin_id\":null,\"zibcoin_only\":null,\"zibcoin_only_any_common\":null,\"zibcoin_only_ads_owner\":null,\"cursor\":0,\"limit\":null}"));
        Check("PageOfExtendedZibbet", _h.Call("get_zibbets", new JsonObject { ["zibcoin_id"] = coinId, ["zibcoin_only"] = true, ["cursor"] = 0 }.ToJsonString()));
        Check("ExtendedZibbet", _h.Call("get_zibbet", byId));
        Check("Zibcoin", _h.Call("get_zibcoin", new JsonObject { ["id"] = coinId }.ToJsonString()));
        var unclaimed = _h.Call("get_unclaimed_zibbets")!.AsArray();
        // The loop below would check nothing on an empty list, so there must be at least one gift.
        Assert.NotEmpty(unclaimed);
        foreach (var gift in unclaimed) Check("UnclaimedZibbet", gift);
        Check("Zibcoin", _h.Call("refuse_zibcoin", new JsonObject { ["id"] = _h.CoinId("OWL") }.ToJsonString()));
    }

    /// <summary>
    /// "$Z" is replaced with the first common zibbet's id, which exists only once the harness has
    /// seeded its database; view_zibbet takes no id and is left unchanged.
    /// </summary>
    [Theory]
    [InlineData("view_zibbet", "{\"amount\":1}")]
    [InlineData("watch_zibbet", "{\"id\":\"$Z\"}")]
    [InlineData("report_zibbet", "{\"data\":{\"report_type\":2},\"id\":\"$Z\"}")]
    public void Methods_without_a_result_answer_null(string method, string parameters) =>
        Assert.Null(_h.Call(method, parameters.Replace("$Z", _h.CommonZibbetIds()[0], StringComparison.Ordinal)));

    private static void Check(string record, JsonNode? node, string path = "$")
    {
        var fields = Records[record];
        // A null node fails here, so the caller has to deal with permitted nulls first, as
        // CheckValue does.
        var o = Assert.IsType<JsonObject>(node);
        var expected = fields.Select(f => f.Key).ToHashSet();
        // Keys are compared both ways: this finds those the record does not know, and the loop
        // finds those the answer lacks.
        Assert.True(o.All(p => expected.Contains(p.Key)), $"{path} ({record}) has keys the record lacks: {string.Join(", ", o.Select(p => p.Key).Where(k => !expected.Contains(k)))}");
        foreach (var (key, kind) in fields)
        {
            var at = path + "." + key;
            if (!o.ContainsKey(key))
            {
                Assert.True(OptionalKeys.Contains(key), $"{at} is missing");
                continue;
            }
            CheckValue(kind, o[key], at);
        }
    }

    private static void CheckValue(string kind, JsonNode? value, string at)
    {
        var nullable = kind.EndsWith('?');
        // Splits the kind into its base and the null mark: "i32?" becomes "i32" with nullable
        // true.
        var bare = kind.TrimEnd('?');
        if (value is null)
        {
            // Kinds "text" and "any" accept null without a question mark; other kinds need one.
            Assert.True(nullable || bare is "text" or "any", $"{at} is null but the client's field of kind {kind} cannot be");
            return;
        }
        // Numbers and dates are read back from their JSON text, so they pass the same parsing and
        // range checks as a typed reader applies.
        var json = value.ToJsonString();
        switch (bare)
        {
            case "text":
                Assert.Equal(JsonValueKind.String, value.GetValueKind());
                break;
            case "date":
                Assert.Equal(JsonValueKind.String, value.GetValueKind());
                var when = JsonSerializer.Deserialize<DateTime>(json);
                // Parsing alone would let an unset date through: the default DateTime is in year
                // 1, which this refuses.
                Assert.True(when.Year > 2000, $"{at} = {json}");
                break;
            case "i16":
                Assert.Equal(JsonValueKind.Number, value.GetValueKind());
                // Deserialize throws on a fraction or a value out of range, and that fails the
                // test: 40000 passes as i32 but not as i16, whose maximum is 32767.
                JsonSerializer.Deserialize<short>(json);
                break;
            case "i32":
                Assert.Equal(JsonValueKind.Number, value.GetValueKind());
                JsonSerializer.Deserialize<int>(json);
                break;
            case "i64":
                Assert.Equal(JsonValueKind.Number, value.GetValueKind());
                JsonSerializer.Deserialize<long>(json);
                break;
            case "flag":
                Assert.Contains(value.GetValueKind(), new[] { JsonValueKind.True, JsonValueKind.False });
                break;
            case "map":
                var map = Assert.IsType<JsonObject>(value);
                // A null entry has no value kind and so fails the comparison; an empty map passes.
                Assert.All(map, p => Assert.Equal(JsonValueKind.String, p.Value?.GetValueKind()));
                break;
            case "any":
                break;
            default:
                if (bare.StartsWith('['))
                {
                    var items = Assert.IsType<JsonArray>(value);
                    // The brackets are cut off to get the item's record name: "[Zibcoin]" becomes
                    // "Zibcoin". An empty array passes, while a null item fails in Check.
                    for (var i = 0; i < items.Count; i++) Check(bare[1..^1], items[i], $"{at}[{i}]");
                }
                else
                    Check(bare, value, at);
                break;
        }
    }
}
