/*
 * Opens an engine with an extra module that also implements the game's world hooks, then removes
 * that module from the list while the engine runs. A shop reroll must still reach it, which shows
 * the hooks are held from start-up.
 */
using System.Text.Json.Nodes;
using LocalEngine.Accounts;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Host;

namespace LocalEngine.Tests.Game;

public sealed class WorldHooksTests
{
    [Fact]
    public void The_game_asks_the_world_it_found_when_the_engine_started_not_the_module_list_per_call()
    {
        var settings = new EngineSettings();
        var world = new RecordingWorld();
        using var driver = EngineSession.Open(settings, [new AccountsModule(), new GameModule(settings, new SeededTeamDirectory()), world],
            new ManualEngineClock());
        GameTestKit.Start(driver);

        // The list is fixed once the host runs; a module that resolved its hooks at start-up does not read it again.
        driver.Services.Modules = [.. driver.Services.Modules.Where(m => m != world)];
        // Sent after the removal, so a lookup in the list at call time would find no recorder and
        // leave both records empty.
        driver.Call("zibbetgame.reroll_shop");

        // The exact list also requires that starting the game did not pass through the action
        // check.
        Assert.Equal(["zibbetgame.reroll_shop"], world.Checked);
        Assert.Equal(1, world.Rerolls);
    }

    /// <summary>
    /// Records only action checks and rerolls; the other hooks stay neutral, and Play hands the
    /// layout straight to the calculator.
    /// </summary>
    private sealed class RecordingWorld : IEngineModule, IGameWorldHooks
    {
        public List<string> Checked { get; } = [];
        public int Rerolls { get; private set; }

        public string Name => "recording-world";
        public IReadOnlyList<string> Migrations => [];
        public void Register(MethodTable methods) { }

        public WorldBlockOutcome BlockPlayed(long userId, GameState? start, JsonObject message, CalculatedBlock block, GameState next, DateTimeOffset now) =>
            new(false, _ => { });

        public PlayOutcome Play(BlockCalculator calculator, GameState open, IReadOnlyList<Card> layout) => calculator.Play(open, layout);

        public void CheckAction(string method, GameState open) => Checked.Add(method);

        public void Rerolled(GameState open) => Rerolls++;
    }
}
