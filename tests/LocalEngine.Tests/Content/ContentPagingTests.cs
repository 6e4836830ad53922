/*
 * Checks the paged content methods: walking the pages by cursor, the feed's filters, refused
 * parameters and the search of minted coins. Expected totals mostly come from counting rows with
 * SQL, so they follow the seeded data. Tests that need minted coins insert the rows directly
 * through MintOneZibbetOfCoins instead of playing through the module.
 */
using LocalEngine.Content;
using System.Text.Json.Nodes;

namespace LocalEngine.Tests.Content;

public sealed class ContentPagingTests : IDisposable
{
    private readonly ContentHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Holds the method, its parameters and a query for the expected total. "$MOON" is a
    /// placeholder, as the coin's id is known only once a harness exists. The constants 7 and 6
    /// refer to the seven coins the test mints, six of which are expected under the tournament
    /// filter.
    /// </summary>
    public static TheoryData<string, string, string> PagedMethods => new()
    {
        { "get_zibcoins", "{}", "SELECT COUNT(*) FROM zibcoins" },
        { "get_zibcoins", "{\"limit\":4}", "SELECT COUNT(*) FROM zibcoins" },
        { "get_zibbets", "{\"limit\":7}", "SELECT COUNT(*) FROM zibbets" },
        { "get_zibbets", "{\"limit\":3,\"zibcoin_id\":\"$MOON\",\"zibcoin_only\":true}", "SELECT COUNT(*) FROM zibbets z JOIN zibcoins c ON c.id = z.zibcoin_id WHERE c.token_symbol = 'MOON'" },
        { "me.minted", "{\"limit\":3}", "SELECT 7" },
        { "me.minted", "{\"limit\":2,\"is_in_tournament\":true}", "SELECT 6" },
    };

    [Theory]
    [MemberData(nameof(PagedMethods))]
    public void Paging_follows_next_cursor_to_the_last_page_and_sees_every_item_once(string method, string parameters, string countSql)
    {
        MintOneZibbetOfCoins("MOON", "FROG", "OWL", "KOI", "LAVA", "NOVA", "ADS");
        var request = JsonNode.Parse(parameters.Replace("$MOON", CoinId("MOON"), StringComparison.Ordinal))!.AsObject();
        var seen = new List<string>();
        long? cursor = 0;
        var pages = 0;
        // The pattern ends the loop when cursor is null, which happens once a page carries no
        // next_cursor.
        while (cursor is { } c)
        {
            request["cursor"] = c;
            var page = _h.Call(method, request.ToJsonString())!.AsObject();
            var data = page["data"]!.AsArray();
            // Only the first page may be empty. When the total divides evenly, as 6 items by a
            // limit of 2, the third page must therefore leave out next_cursor, or an empty fourth
            // page would fail here.
            Assert.True(data.Count > 0 || pages == 0);
            seen.AddRange(data.Select(d => d!["id"]!.GetValue<string>()));
            // prev_cursor has to be absent on the first page and present on the later ones.
            Assert.Equal(pages == 0, !page.ContainsKey("prev_cursor"));
            cursor = page.ContainsKey("next_cursor") ? page["next_cursor"]!.GetValue<long>() : null;
            Assert.True(++pages < 100, "paging never ended");
        }
        // The count catches skipped items and the distinct count catches repeated ones; neither is
        // enough alone.
        Assert.Equal(_h.Scalar(countSql), seen.Count);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // A single page is accepted only when the total fits the default page size, so a case
        // meant to page cannot pass by returning everything at once.
        Assert.True(pages > 1 || seen.Count <= ContentModule.ZibcoinPageSize);
    }

    [Fact]
    public void Cursor_zero_is_the_first_page_and_a_page_past_the_end_is_empty_without_next_cursor()
    {
        var first = _h.Call("get_zibbets", "{\"cursor\":0,\"limit\":5}")!.AsObject();
        Assert.Equal(5, first["data"]!.AsArray().Count);
        Assert.False(first.ContainsKey("prev_cursor"));
        // The cursor is an offset: 0 plus a limit of 5 gives 5, and stepping back from 5 gives 0.
        Assert.Equal(5, first["next_cursor"]!.GetValue<long>());
        var second = _h.Call("get_zibbets", "{\"cursor\":5,\"limit\":5}")!.AsObject();
        Assert.Equal(0, second["prev_cursor"]!.GetValue<long>());
        var past = _h.Call("get_zibcoins", "{\"cursor\":5000}")!.AsObject();
        Assert.Empty(past["data"]!.AsArray());
        Assert.False(past.ContainsKey("next_cursor"));
    }

    [Fact]
    public void Feed_of_a_zibcoin_starts_with_its_zibbets_and_runs_on_unless_zibcoin_only()
    {
        var moon = _h.CoinId("MOON");
        var feed = _h.Call("get_zibbets", new JsonObject { ["zibcoin_id"] = moon, ["zibcoin_only"] = false, ["limit"] = 6 }.ToJsonString())!;
        var coins = feed["data"]!.AsArray().Select(z => z!["zibcoin_id"]!.GetValue<string>()).ToList();
        // Relies on the seed holding four MOON zibbets: with a limit of 6, the last two places
        // must bring in another coin.
        Assert.Equal([moon, moon, moon, moon], coins.Take(4));
        Assert.Contains(coins.Skip(4), c => c != moon);
        Assert.True(feed.AsObject().ContainsKey("next_cursor"));
    }

    [Fact]
    public void Any_common_filter_leaves_out_the_ads_zibbets()
    {
        // Two pages of 50 are joined, so the count below holds for up to 100 common zibbets; a
        // larger seed would need more pages.
        var all = _h.Call("get_zibbets", "{\"limit\":50,\"zibcoin_only_any_common\":true}")!["data"]!.AsArray()
            .Concat(_h.Call("get_zibbets", "{\"limit\":50,\"cursor\":50,\"zibcoin_only_any_common\":true}")!["data"]!.AsArray());
        Assert.All(all, z => Assert.Equal(0, z!["zibcoin_variant"]!.GetValue<int>()));
        Assert.Equal(_h.Scalar("SELECT COUNT(*) FROM zibbets z JOIN zibcoins c ON c.id = z.zibcoin_id WHERE c.variant = 0"), all.Count());
    }

    /// <summary>
    /// Covers a negative cursor, a cursor sent as text instead of a number, and a limit below one.
    /// </summary>
    [Theory]
    [InlineData("{\"cursor\":-1}")]
    [InlineData("{\"cursor\":\"0\"}")]
    [InlineData("{\"limit\":0}")]
    public void Malformed_cursor_or_limit_is_refused(string parameters) =>
        _h.Refused("get_zibbets", parameters);

    /// <summary>
    /// The signs % and _ are wildcards in SQL LIKE but must find nothing here, as no symbol
    /// contains them. Letters match regardless of case, so "oo" finds MOON, and an empty search
    /// filters nothing out.
    /// </summary>
    [Theory]
    [InlineData("oo", new[] { "MOON" })]
    [InlineData("o", new[] { "MOON", "FROG", "OWL", "KOI", "NOVA" })]
    [InlineData("%", new string[0])]
    [InlineData("_", new string[0])]
    [InlineData("' OR 1=1 --", new string[0])]
    [InlineData("", new[] { "MOON", "FROG", "OWL", "KOI", "LAVA", "NOVA", "ADS" })]
    public void Search_matches_the_text_literally(string search, string[] expected)
    {
        MintOneZibbetOfCoins("MOON", "FROG", "OWL", "KOI", "LAVA", "NOVA", "ADS");
        var page = _h.Call("me.minted", new JsonObject { ["cursor"] = 0, ["search"] = search }.ToJsonString())!.AsObject();
        var symbols = page["data"]!.AsArray().Select(d => d!["token_symbol"]!.GetValue<string>()).ToHashSet();
        Assert.Equal(expected.ToHashSet(), symbols);
    }

    [Fact]
    public void Minted_zibcoins_report_the_players_mints_and_public_filter_hides_private_coins()
    {
        MintOneZibbetOfCoins("MOON");
        MintOneZibbetOfCoins("FROG");
        // Both coins are minted, so FROG can be missing from the answer only because it is
        // private.
        _h.Execute("UPDATE zibcoins SET is_public = 0 WHERE token_symbol = 'FROG'");
        var page = _h.Call("me.minted", "{\"cursor\":0,\"public\":true}")!.AsObject();
        var moon = Assert.Single(page["data"]!.AsArray());
        Assert.Equal("MOON", moon!["token_symbol"]!.GetValue<string>());
        Assert.Equal(1, moon["user_minted"]!.GetValue<int>());
        Assert.NotNull(moon["poster"]);
    }

    private string CoinId(string symbol) => _h.CoinId(symbol);

    /// <summary>Records one mint of the first zibbet of each coin for user 1, as "claim_zibbet" would.</summary>
    private void MintOneZibbetOfCoins(params string[] symbols)
    {
        foreach (var s in symbols)
        {
            using var cmd = _h.Db.CreateCommand();
            // Takes the zibbet with the lowest seq of the coin. A symbol that does not exist
            // selects no row and so inserts nothing, without an error.
            cmd.CommandText = """
                INSERT INTO zibbet_user_mints (user_id, zibbet_id, amount)
                SELECT 1, z.id, 1 FROM zibbets z JOIN zibcoins c ON c.id = z.zibcoin_id WHERE c.token_symbol = $s ORDER BY z.seq LIMIT 1
                """;
            cmd.Parameters.AddWithValue("$s", s);
            cmd.ExecuteNonQuery();
        }
    }
}
