/*
 * Pins the exact keys, and their order, of the records that content methods answer with. Keys
 * reads the property names of a JSON object in the order they were written, and the tests compare
 * that list with the arrays at the top. A key added, dropped or moved in an answer therefore needs
 * the same change here.
 */
using System.Text.Json.Nodes;

namespace LocalEngine.Tests.Content;

public sealed class ContentRecordKeysTests : IDisposable
{
    private static readonly string[] CommonZibbetKeys =
    [
        "id", "created_at", "zibcoin_id", "owner_id", "poster_s3_id", "poster_ipfs_id", "poster_mime", "file_s3_id", "file_ipfs_id",
        "file_mime", "minted", "is_deleted", "is_issued", "description", "layout", "is_initial",
    ];

    /// <summary>
    /// Extended records begin with the common keys, so a change to the common list carries over to
    /// this one.
    /// </summary>
    private static readonly string[] ExtendedZibbetKeys =
        [.. CommonZibbetKeys, "token_symbol", "zibcoin_variant", "user_minted", "user_reported", "user_task"];

    private static readonly string[] ZibcoinKeys =
        ["id", "created_at", "owner_id", "token_symbol", "token_root", "total_supply", "is_public", "sort_key", "variant", "poster"];

    private readonly ContentHarness _h = new();

    public void Dispose() => _h.Dispose();

    private static string[] Keys(JsonNode? node) => node!.AsObject().Select(p => p.Key).ToArray();

    [Fact]
    public void Records_carry_exactly_their_keys_in_order()
    {
        var coins = _h.Call("get_zibcoins", "{\"cursor\":0}")!;
        Assert.Equal(["data"], Keys(coins)); // one page: neither cursor
        var coin = coins["data"]![0];
        Assert.Equal(ZibcoinKeys, Keys(coin));
        Assert.Equal(ExtendedZibbetKeys, Keys(coin!["poster"]));

        // Gives user 1 a minted coin; without it me.minted would have no first item to read.
        _h.Execute("INSERT INTO zibbet_user_mints (user_id, zibbet_id, amount) SELECT 1, id, 2 FROM zibbets ORDER BY seq LIMIT 1");
        var minted = _h.Call("me.minted", "{\"cursor\":0}")!["data"]![0];
        Assert.Equal([.. ZibcoinKeys, "user_minted"], Keys(minted));

        var zibbet = _h.Call("get_zibbets", "{\"cursor\":0,\"limit\":1}")!;
        // A limit of 1 leaves more to fetch, so next_cursor appears, while cursor 0 has no
        // previous page.
        Assert.Equal(["data", "next_cursor"], Keys(zibbet));
        Assert.Equal(ExtendedZibbetKeys, Keys(zibbet["data"]![0]));

        Assert.Equal(["mints", "unban_at", "limits"], Keys(_h.Call("me")));
        Assert.Equal(["created_count", "max_count"], Keys(_h.Call("me")!["limits"]));

        var gift = _h.Call("get_unclaimed_zibbets")!.AsArray()[0];
        Assert.Equal(["id", "created_at", "user_id", "zibbet_id", "claimed", "token_symbol", "file_s3_id", "is_issued"], Keys(gift));

        // Forty hex digits have the form of a SHA-1 key; no such file has been stored.
        var upload = _h.Call("get_zibbet_s3_upload", "{\"key\":\"" + new string('a', 40) + "\"}");
        Assert.Equal(["method", "uri", "headers"], Keys(upload));
    }

    [Fact]
    public void Absent_values_are_explicit_nulls()
    {
        var zibbet = _h.Call("get_zibbets", "{\"cursor\":0,\"limit\":1}")!["data"]![0]!.AsObject();
        // Indexing a JsonObject gives null for a missing key as well, so the key's presence has to
        // be checked separately.
        Assert.True(zibbet.ContainsKey("user_task"));
        Assert.Null(zibbet["user_task"]);
        Assert.Null(zibbet["file_ipfs_id"]);
    }
}
