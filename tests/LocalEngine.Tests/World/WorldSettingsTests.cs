/*
 * Covers how the world is configured and how it lives and ends with its engine. The bot count is
 * read through a lookup function, an engine without a game module leaves the world idle, and the
 * background ticker must end when the engine is disposed.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Tests.Host;
using LocalEngine.World;

namespace LocalEngine.Tests.World;

public sealed class WorldSettingsTests
{
    /// <summary>
    /// An absent or unreadable value falls back to 60, 5000 is cut to 1000, and 0 is a valid count
    /// that is kept.
    /// </summary>
    [Theory]
    [InlineData(null, 60)]
    [InlineData("5", 5)]
    [InlineData("0", 0)]
    [InlineData("many", 60)]
    [InlineData("5000", 1000)]
    public void Bot_count_comes_from_the_environment_within_bounds(string? value, int expected) =>
        Assert.Equal(expected, WorldSettings.FromEnvironment(name => name == WorldSettings.BotsVariable ? value : null).Bots);

    [Fact]
    public void Without_a_game_module_the_world_stays_empty()
    {
        // Without the timer thread nothing ticks in the background, so the Tick below is the only
        // one and its 0 is certain.
        var world = new WorldModule(new WorldSettings { TimerThread = false });
        using var h = new EngineHarness(new EngineSettings(), world);
        Assert.False(world.Running);
        Assert.Empty((JsonArray)h.Call("zibbetgame.get_top_games", new JsonObject { ["limit"] = 10 })!);
        Assert.Equal(0, world.Tick());
    }

    [Fact]
    public void The_world_thread_runs_with_the_engine_and_stops_when_it_is_disposed()
    {
        var settings = new EngineSettings();
        // TimerThread keeps its default here, which starts the ticker; the short interval makes it
        // likely to be at work when Dispose comes.
        var world = new WorldModule(new WorldSettings { Bots = 3, TickInterval = TimeSpan.FromMilliseconds(1) });
        var engine = new LocalEngine.Host.EmbeddedEngine(settings, new LocalEngine.Clock.ManualEngineClock(),
            [new LocalEngine.Accounts.AccountsModule(), new LocalEngine.Game.GameModule(settings), world]);
        Assert.True(world.TickerRunning);
        engine.Dispose();
        Assert.False(world.TickerRunning);
    }
}
