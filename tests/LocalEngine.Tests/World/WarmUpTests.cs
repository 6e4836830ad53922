/*
 * Checks the blocks that bots get before a run starts, and the settings that squeeze their pace.
 * Start builds an engine around a WorldModule, and the tests then read the stored messages through
 * the spectator calls. With no timer thread, blocks come only from the warm-up or from an explicit
 * RunDue, so a count taken before the clock moves measures the warm-up alone.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Tests.Host;
using LocalEngine.World;

namespace LocalEngine.Tests.World;

public sealed class WarmUpTests
{
    /// <summary>
    /// The module is returned beside the harness so that tests can call RunDue and WarmUp on it.
    /// The caller has to dispose the harness.
    /// </summary>
    private static (EngineHarness Harness, WorldModule World) Start(WorldSettings world, string database = ":memory:")
    {
        var settings = new EngineSettings { DeveloperMode = true, DatabasePath = database, AccessTokenLifetime = TimeSpan.FromDays(1) };
        var module = new WorldModule(world);
        return (new EngineHarness(settings, new GameModule(settings, seedSource: () => "player-seed"), module), module);
    }

    private static WorldSettings Settings(int warmUp, (int, int)? pace = null) =>
        new() { Bots = 6, Seed = "warm-up", TimerThread = false, WarmUpBlocks = warmUp, PaceOverride = pace };

    private static JsonArray Messages(EngineHarness h, string address) =>
        (JsonArray)h.Call("zibbetgame.get_spectator_game_messages_v2", new JsonObject { ["game_address"] = address, ["direction"] = 1, ["page_size"] = 10 })!;

    private static List<string> Addresses(EngineHarness h) =>
        [.. ((JsonArray)h.Call("zibbetgame.get_spectator_games", new JsonObject { ["page"] = 0, ["page_size"] = 100 })!)
            .Select(g => g!["address"]!.GetValue<string>())];

    [Fact]
    public void Every_bot_has_the_asked_number_of_stored_blocks_before_the_run_and_each_replays()
    {
        var (h, _) = Start(Settings(3));
        // A deconstruction cannot be declared with using, so this second name is what disposes the
        // harness at the end of the test.
        using var _h = h;

        var addresses = Addresses(h);
        Assert.Equal(6, addresses.Count);
        foreach (var address in addresses)
        {
            var messages = Messages(h, address);
            // The clock has not moved and RunDue was not called, so these three blocks can only
            // come from the warm-up.
            Assert.Equal(3, messages.Count);
            var newest = messages[0]!;
            var log = (JsonArray)h.Call("zibbetgame.play_block", new JsonObject
            {
                ["game_data"] = newest["packed_game_data"]!.DeepClone(),
                ["calculated_block"] = newest["proto_calculated_block"]!.DeepClone(),
            })!;
            Assert.Equal(5, log[^1]!["action"]!.GetValue<int>());
        }
    }

    [Fact]
    public void A_later_start_only_tops_the_stored_blocks_up()
    {
        var path = Path.Combine(Path.GetTempPath(), "zg-warmup-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            var (first, world) = Start(Settings(2), path);
            // The first engine is disposed here, before the second one opens the same file.
            using (first) Assert.Equal(2, Messages(first, Addresses(first)[0]).Count);

            var (second, again) = Start(Settings(2), path);
            using (second)
            {
                // The start already found two blocks for each bot in the file, so asking for two
                // again adds none. The count below would be 4 if a restart played them anew.
                Assert.Equal(0, again.WarmUp(2));
                Assert.Equal(2, Messages(second, Addresses(second)[0]).Count);
            }
        }
        finally
        {
            // Microsoft.Data.Sqlite keeps closed connections in a pool that holds the file open,
            // and on Windows the delete would then fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            File.Delete(path);
        }
    }

    /// <summary>
    /// Block counts are held between 0 and 20, so 99 gives 20 and -1 gives 0. A range whose end
    /// lies below its start is lifted to the start, so 9-5 becomes 9-9, and text that cannot be
    /// read gives 0 blocks or no range.
    /// </summary>
    [Theory]
    [InlineData("3", null, 3, null)]
    [InlineData("99", "5-9", 20, "5-9")]
    [InlineData("-1", "9-5", 0, "9-9")]
    [InlineData("soon", "fast", 0, null)]
    public void The_developer_settings_come_from_the_environment_within_bounds(string warmUp, string? pace, int blocks, string? range)
    {
        // The lookup is passed in as a function, so the test does not touch the real environment
        // of the process.
        var settings = WorldSettings.FromEnvironment(name => name switch
        {
            WorldSettings.WarmUpVariable => warmUp,
            WorldSettings.PaceVariable => pace,
            _ => null,
        });

        Assert.Equal(blocks, settings.WarmUpBlocks);
        Assert.Equal(range, settings.PaceOverride is { } p ? $"{p.Min}-{p.Max}" : null);
    }

    [Theory]
    [InlineData(5, 8)]
    [InlineData(600, 600)]
    public void A_squeezed_pace_has_every_bot_play_first_between_half_and_one_pace_from_the_start(int min, int max)
    {
        var (h, world) = Start(Settings(0, (min, max)));
        using var _h = h;

        // This stops half a second short of half the smallest pace: 2 seconds for 5-8 and 299.5
        // for 600-600. No bot may have played yet.
        h.Clock.Advance(TimeSpan.FromSeconds(min / 2.0 - 0.5));
        world.RunDue();
        Assert.All(Addresses(h), address => Assert.Empty(Messages(h, address)));

        // Together with the first step this makes max + 0.5 seconds: 2 + 6.5 = 8.5 for 5-8 and
        // 299.5 + 301 = 600.5 for 600-600. By then each bot must have a block.
        h.Clock.Advance(TimeSpan.FromSeconds(max - min / 2.0 + 1));
        world.RunDue();
        Assert.All(Addresses(h), address => Assert.NotEmpty(Messages(h, address)));
    }
}
