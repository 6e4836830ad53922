using LocalEngine.Accounts;
using LocalEngine.Content;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Providers;
using LocalEngine.World;

namespace LocalEngine.Host;

/// <summary>The modules the embedded engine runs, one line each, in registration order.</summary>
public static class DefaultModules
{
    /// <param name="gameSeeds">Seeds of new games; random when null (a fixed seed makes a play-through repeatable).</param>
    /// <param name="world">The world's tunables; those of the environment when null.</param>
    public static IReadOnlyList<IEngineModule> Create(EngineSettings settings, Func<string>? gameSeeds = null, WorldSettings? world = null)
    {
        // Content owns the zibcoins, so it decides which teams a player may start a game for.
        var content = new ContentModule(EngineLog.Write);
        var accounts = new AccountsModule();
        return
        [
            accounts,
            content,
            new GameModule(settings, teams: content, seedSource: gameSeeds),
            new WorldModule(world ?? WorldSettings.FromEnvironment(), teams: content),
            new ProvidersModule(accounts, EngineLog.Write),
        ];
    }
}
