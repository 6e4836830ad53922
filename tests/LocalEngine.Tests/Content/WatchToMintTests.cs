/*
 * Checks how watching earns mints, how a mint is spent and used, and how gifts and reports behave.
 * Time is the harness clock: Watch reports a zibbet and then advances the clock, and View sends
 * the total of mints the client says it holds. A higher total must be covered by recorded
 * watching; a lower one is a spend, which a following `mint_zibbet` uses up. The shared harness
 * starts with no mints, so tests that need one in hand build their own.
 */
using System.Text.Json.Nodes;
using LocalEngine.Content;

namespace LocalEngine.Tests.Content;

public sealed class WatchToMintTests : IDisposable
{
    private readonly ContentHarness _h = new(s => s.StartingMints = 0);

    public void Dispose() => _h.Dispose();

    private int Mints() => _h.Call("me")!["mints"]!.GetValue<int>();

    /// <summary>
    /// The clock moves after each call, so the time counts for the zibbet just reported. `skip`
    /// picks different zibbets, which matters because one watched to its limit earns nothing more.
    /// </summary>
    private void Watch(int zibbets, int millisecondsEach, int skip = 0)
    {
        foreach (var id in _h.CommonZibbetIds().Skip(skip).Take(zibbets))
        {
            _h.Call("watch_zibbet", new JsonObject { ["id"] = id }.ToJsonString());
            _h.Clock.Advance(TimeSpan.FromMilliseconds(millisecondsEach));
        }
    }

    /// <summary>
    /// The amount is the new total, not a change: View(2) while holding 3 spends one mint.
    /// </summary>
    private void View(int total) => _h.Call("view_zibbet", $"{{\"amount\":{total}}}");

    /// <summary>
    /// A mint costs 30 seconds at no more than 3 per zibbet. Ten zibbets for 3 s reach 30 and nine
    /// stop at 27, while twenty for a minute each count as 60 s, which pays for two mints and not
    /// for three.
    /// </summary>
    [Theory]
    // zibbets watched, time on each (ms), total asked for, accepted
    [InlineData(10, 3000, 1, true)]
    [InlineData(10, 2800, 1, true)] // the client's third tick comes 2.8 s after the watch
    [InlineData(9, 3000, 1, false)]
    [InlineData(10, 1000, 1, false)]
    [InlineData(30, 3000, 3, true)]
    [InlineData(40, 3000, 4, false)] // watching earns at most 3
    [InlineData(20, 60000, 3, false)] // a zibbet gives at most 3 s however long it is watched
    [InlineData(0, 0, 1, false)]
    public void Raised_total_is_accepted_only_up_to_the_recorded_watching(int zibbets, int msEach, int total, bool accepted)
    {
        Watch(zibbets, msEach);
        if (accepted)
        {
            View(total);
            Assert.Equal(total, Mints());
        }
        else
        {
            var e = _h.Refused("view_zibbet", $"{{\"amount\":{total}}}");
            Assert.Contains("more than the watching earned", e.Message);
            // A total that is too high is refused whole; the part that was earned is not granted
            // instead.
            Assert.Equal(0, Mints());
        }
    }

    /// <summary>
    /// Counted one by one, thirty zibbets over the same 3 s would make 90 s and pay for a mint, but
    /// the clock moved by 3. New rows must stay under the bound asserted below; the longest here is
    /// 60 × 300 + 3000 = 21,000 ms.
    /// </summary>
    [Theory]
    // zibbets watched together or switched between, ms between two watches, ms watched after the last one
    [InlineData(30, 0, 3000)] // thirty at once for three seconds
    [InlineData(30, 1, 3000)]
    [InlineData(200, 100, 0)] // a new zibbet every 100 ms for 20 s
    [InlineData(60, 300, 3000)]
    public void Zibbets_watched_at_once_share_the_wall_clock_seconds(int watches, int msBetween, int msAfter)
    {
        var ids = _h.CommonZibbetIds();
        for (var i = 0; i < watches; i++)
        {
            // The index wraps round, so a row may have more watches than there are zibbets.
            _h.Call("watch_zibbet", new JsonObject { ["id"] = ids[i % ids.Count] }.ToJsonString());
            _h.Clock.Advance(TimeSpan.FromMilliseconds(msBetween));
        }
        _h.Clock.Advance(TimeSpan.FromMilliseconds(msAfter));

        // Thirty ticks of one zibbet after another take at least 29 × 0.8 s; less than that passed.
        Assert.True(watches * msBetween + msAfter < 23_000);
        Assert.Contains("more than the watching earned", _h.Refused("view_zibbet", "{\"amount\":1}").Message);
    }

    /// <summary>
    /// Each zibbet gets 1.5 s twice, and 10 × 3 s is exactly one mint. That works only if the
    /// seconds are kept per zibbet while others are being watched.
    /// </summary>
    [Fact]
    public void A_zibbet_watched_again_resumes_its_own_seconds()
    {
        for (var i = 0; i < 10; i++) Watch(1, 1500, skip: i); // half of each zibbet's seconds, then the next
        for (var i = 0; i < 10; i++) Watch(1, 1500, skip: i); // back to each for the other half
        View(1);
        Assert.Equal(1, Mints());
    }

    [Fact]
    public void Watching_one_zibbet_again_adds_nothing()
    {
        Watch(5, 3000);
        Watch(5, 3000); // the same five again
        // Five zibbets give 15 s and repeating them adds none. The refusal leaves those 15 s in
        // place, since five new zibbets are then enough for the mint.
        _h.Refused("view_zibbet", "{\"amount\":1}");
        Watch(5, 3000, skip: 5);
        View(1);
        Assert.Equal(1, Mints());
    }

    [Fact]
    public void Earning_step_by_step_reaches_three_and_a_spend_makes_room_for_more()
    {
        for (var m = 1; m <= 3; m++)
        {
            // Each round takes ten zibbets not seen before, as repeated ones would earn nothing.
            Watch(10, 3000, skip: (m - 1) * 10);
            View(m);
        }
        Watch(8, 3000, skip: 30); // beyond the cap: lost, as on the client
        _h.Refused("view_zibbet", "{\"amount\":4}");

        View(2); // spend
        Assert.Equal(2, Mints());
        _h.Refused("view_zibbet", "{\"amount\":3}"); // the capped watching was not banked
        // Starts at 38 because 0 to 37 are used up. Ten fresh zibbets earn the 30 s that bring the
        // total from 2 back to 3.
        Watch(10, 3000, skip: 38);
        View(3);
        Assert.Equal(3, Mints());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(57, 57)]
    [InlineData(1000, 1000)]
    [InlineData(5_000_000, ContentModule.MaxTapsPerMint)]
    public void A_spent_mint_mints_the_taps_with_zero_counting_one_and_a_ceiling(int taps, int minted)
    {
        using var h = new ContentHarness(s => s.StartingMints = 1);
        var id = h.CommonZibbetIds()[0];
        var before = h.Call("get_zibbet", new JsonObject { ["id"] = id }.ToJsonString())!["minted"]!.GetValue<long>();
        // Going from 1 to 0 is the spend that permits the mint on the next line.
        h.Call("view_zibbet", "{\"amount\":0}");
        h.Call("mint_zibbet", new JsonObject { ["id"] = id, ["data"] = new JsonObject { ["amount"] = taps } }.ToJsonString());
        var after = h.Call("get_zibbet", new JsonObject { ["id"] = id }.ToJsonString())!;
        // `minted` counts all players and may start above zero, hence the difference;
        // `user_minted` covers this player and is compared directly.
        Assert.Equal(before + minted, after["minted"]!.GetValue<long>());
        Assert.Equal(minted, after["user_minted"]!.GetValue<long>());
        Assert.Equal(0, h.Call("me")!["mints"]!.GetValue<int>());
    }

    [Fact]
    public void Mint_without_a_spent_mint_is_refused_and_one_spend_mints_once()
    {
        using var h = new ContentHarness(s => s.StartingMints = 1);
        var id = h.CommonZibbetIds()[0];
        var mint = new JsonObject { ["id"] = id, ["data"] = new JsonObject { ["amount"] = 5 } }.ToJsonString();
        // Holding a mint is not enough: it has to be spent through `view_zibbet` first. One spend
        // covers one call, so the repeat at the end is refused.
        Assert.Contains("no mint was spent", h.Refused("mint_zibbet", mint).Message);
        h.Call("view_zibbet", "{\"amount\":0}");
        h.Call("mint_zibbet", mint);
        h.Refused("mint_zibbet", mint);
    }

    [Fact]
    public void Spending_with_no_mints_grants_nothing()
    {
        // Reporting 0 while holding 0 is accepted but lowers nothing, so it leaves no spend for
        // `mint_zibbet` to use.
        View(0);
        _h.Refused("mint_zibbet", new JsonObject { ["id"] = _h.CommonZibbetIds()[0], ["data"] = new JsonObject { ["amount"] = 1 } }.ToJsonString());
    }

    /// <summary>
    /// Covers a negative total, a number sent as a string and a missing amount.
    /// </summary>
    [Theory]
    [InlineData("{\"amount\":-1}")]
    [InlineData("{\"amount\":\"2\"}")]
    [InlineData("{}")]
    public void Malformed_totals_are_refused(string parameters) => _h.Refused("view_zibbet", parameters);

    [Fact]
    public void Starting_mints_are_held_from_the_first_call()
    {
        using var h = new ContentHarness(s => s.StartingMints = 1);
        // This is the player's first call, so the starting mint must be there without any earlier
        // action.
        var me = h.Call("me")!;
        Assert.Equal(1, me["mints"]!.GetValue<int>());
        Assert.Equal(0, me["limits"]!["created_count"]!.GetValue<int>());
        Assert.Equal(h.Settings.ZibbetCreationLimit, me["limits"]!["max_count"]!.GetValue<int>());
        Assert.Null(me["unban_at"]);
    }

    [Fact]
    public void Claimed_gift_counts_as_a_mint_and_makes_its_coin_a_team()
    {
        var gift = Assert.Single(_h.Call("get_unclaimed_zibbets")!.AsArray())!;
        var symbol = gift["token_symbol"]!.GetValue<string>();
        // Checked before the claim as well, to show that the claim is what makes the coin a team.
        // Afterwards it holds for player 1 alone, and the gift cannot be claimed twice.
        Assert.False(_h.Module.MayPlayFor(1, symbol));
        _h.Call("claim_zibbet", new JsonObject { ["data"] = new JsonObject { ["id"] = gift["id"]!.GetValue<string>() } }.ToJsonString());
        Assert.Empty(_h.Call("get_unclaimed_zibbets")!.AsArray());
        Assert.True(_h.Module.MayPlayFor(1, symbol));
        Assert.False(_h.Module.MayPlayFor(2, symbol));
        Assert.False(_h.Module.MayPlayFor(1, "ADS"));
        _h.Refused("claim_zibbet", new JsonObject { ["data"] = new JsonObject { ["id"] = gift["id"]!.GetValue<string>() } }.ToJsonString());
    }

    /// <summary>
    /// Accepted values run from 1 to 6; 0 and 7 are the nearest ones outside.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(6, true)]
    public void Report_type_must_be_one_of_the_six_reasons(int reportType, bool accepted)
    {
        var id = _h.CommonZibbetIds()[3];
        var request = new JsonObject { ["data"] = new JsonObject { ["report_type"] = reportType }, ["id"] = id }.ToJsonString();
        if (!accepted)
        {
            _h.Refused("report_zibbet", request);
            return;
        }
        _h.Call("report_zibbet", request);
        Assert.True(_h.Call("get_zibbet", new JsonObject { ["id"] = id }.ToJsonString())!["user_reported"]!.GetValue<bool>());
    }

    [Fact]
    public void A_reported_zibbet_leaves_the_reporters_feed_only()
    {
        var id = _h.CommonZibbetIds()[0];
        _h.Call("report_zibbet", new JsonObject { ["data"] = new JsonObject { ["report_type"] = 1 }, ["id"] = id }.ToJsonString());
        // Looks through the first 100 zibbets as two pages of 50. Player 2 still sees the zibbet
        // only while one report stays below the default of `ReportsToHide`.
        bool InFeed(long user) => _h.Call("get_zibbets", "{\"limit\":50}", user)!["data"]!.AsArray()
            .Concat(_h.Call("get_zibbets", "{\"limit\":50,\"cursor\":50}", user)!["data"]!.AsArray())
            .Any(z => z!["id"]!.GetValue<string>() == id);
        Assert.False(InFeed(1));
        Assert.True(InFeed(2));
    }

    [Fact]
    public void A_zibbet_reported_by_enough_players_leaves_every_feed()
    {
        // With a threshold of 2, the first report must change nothing for others and the second
        // must hide the zibbet. Player 3 reports nothing, so a change in that feed comes from the
        // threshold.
        using var h = new ContentHarness(s => s.ReportsToHide = 2);
        var id = h.CommonZibbetIds()[0];
        bool InFeed(long user) => h.Call("get_zibbets", "{\"limit\":50}", user)!["data"]!.AsArray()
            .Concat(h.Call("get_zibbets", "{\"limit\":50,\"cursor\":50}", user)!["data"]!.AsArray())
            .Any(z => z!["id"]!.GetValue<string>() == id);
        var report = new JsonObject { ["data"] = new JsonObject { ["report_type"] = 1 }, ["id"] = id }.ToJsonString();
        h.Call("report_zibbet", report, 1);
        Assert.True(InFeed(3));
        h.Call("report_zibbet", report, 2);
        Assert.False(InFeed(3));
    }

    [Fact]
    public void Every_content_method_needs_a_signed_in_player()
    {
        // The list comes from the harness, so a newly registered method is covered too. Its names
        // carry the "backend.zibbets." prefix, which is cut off because Call takes the short name.
        foreach (var name in _h.MethodNames)
            Assert.Throws<LocalEngine.Core.EngineError>(() => _h.Call(name["backend.zibbets.".Length..], "{}", user: null));
    }
}
