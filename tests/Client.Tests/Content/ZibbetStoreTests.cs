using Client.Content.Store;

namespace Client.Tests.Content;

/// <summary>The watch-to-mint economy of the content store, step by step against a scripted backend.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class ZibbetStoreTests : IDisposable
{
    private readonly ContentWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Steps: "me=N" the backend holds N mints and the user data is fetched; "watch=N" N seconds of watching;
    /// "spend" a tap-to-mint's spend; "failview" the next mint-count updates fail. Then the counters and the totals sent.
    /// </summary>
    [Theory]
    [InlineData("me=1", 1, 30, "")]                                  // the worked run: data with 1 mint gives 30 s
    [InlineData("me=1;watch=30", 2, 60, "2")]                        // 59 → 60 sends 2 once
    [InlineData("me=1;watch=60", 3, 90, "2,3")]                      // at 90 it sends 3
    [InlineData("me=1;watch=70", 3, 90, "2,3")]                      // and the cap refuses more seconds
    [InlineData("me=1;watch=60;spend", 2, 60, "2,3,2")]              // a spend sends 2 and leaves 2 and 60
    [InlineData("me=1;watch=15", 1, 45, "")]                         // 45 / 30 = 1: nothing sent
    [InlineData("me=5", 5, 150, "")]                                 // more than watching can earn
    [InlineData("me=5;watch=3", 5, 150, "")]                         // and no second is added above the cap
    [InlineData("me=0;watch=29", 0, 29, "")]
    [InlineData("me=1;failview;spend", 0, 0, "0")]                   // a failed spend still drops the counters locally
    [InlineData("me=1;watch=15;me=2", 2, 60, "")]                    // new data resets the seconds to 30 per mint
    public void The_economy_follows_the_worked_run(string script, int mints, int seconds, string sent)
    {
        var store = _w.AddStore();
        foreach (var step in script.Split(';'))
        {
            var (name, value) = step.Contains('=') ? (step[..step.IndexOf('=')], int.Parse(step[(step.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture)) : (step, 0);
            switch (name)
            {
                case "me":
                    _w.Api.ServerMints = value;
                    store.ZibbetsUserDataQuery.Enabled.Value = true;
                    _ = store.ZibbetsUserDataQuery.Refetch(null);
                    break;
                case "watch":
                    for (var i = 0; i < value; i++) store.AddSecond();
                    break;
                case "spend":
                    store.SubstractMint();
                    break;
                case "failview":
                    _w.Api.FailView = true;
                    break;
            }
            _w.Frames(2);
        }
        Assert.Equal((mints, seconds), (store.Mints.Value, store.Seconds.Value));
        Assert.Equal(sent, string.Join(",", _w.Api.Views));
    }

    [Fact]
    public void Reaching_60_seconds_sends_one_update_then_one_refetch()
    {
        var store = _w.AddStore();
        _w.Api.ServerMints = 1;
        store.ZibbetsUserDataQuery.Enabled.Value = true;
        _ = store.ZibbetsUserDataQuery.Refetch(null);
        _w.Frames(2);
        _w.Api.Calls.Clear();
        for (var i = 0; i < 30; i++) store.AddSecond();
        _w.Frames(2);
        Assert.Equal(["view 2", "me"], _w.Api.Calls);
    }

    [Fact]
    public void A_new_run_starts_with_no_stored_seconds_and_a_second_store_gives_way()
    {
        _w.Prefs.SetInt(ZibbetStore.SecondsKey, 75);
        var store = _w.AddStore();
        Assert.Equal(0, store.Seconds.Value);
        Assert.Equal(0, _w.Prefs.GetInt(ZibbetStore.SecondsKey, -1));
        var copy = new Runtime.Core.SceneObject("Copy").AddComponent<ZibbetStore>();
        _w.Frames(1);
        Assert.False(copy.IsAlive);
        Assert.Same(store, ZibbetStore.Instance);
    }

    [Fact]
    public void The_first_page_of_zibcoins_asks_for_cursor_0()
    {
        var store = _w.AddStore();
        store.ZibcoinsQuery.Enabled.Value = true;
        _ = store.ZibcoinsQuery.Refetch(null);
        _w.Frames(1);
        Assert.Equal("get_zibcoins 0", Assert.Single(_w.Api.Calls));
    }
}
