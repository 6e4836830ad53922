using LocalEngine.Accounts;
using LocalEngine.Content;
using LocalEngine.Core;
using LocalEngine.Game;

namespace LocalEngine.Host;

/// <summary>The modules the embedded engine runs, one line each, in registration order.</summary>
public static class DefaultModules
{
    public static IReadOnlyList<IEngineModule> Create(EngineSettings settings)
    {
        // Content owns the zibcoins, so it decides which teams a player may start a game for.
        var content = new ContentModule(EngineLog.Write);
        return
        [
            new AccountsModule(),
            content,
            new GameModule(settings, teams: content),
        ];
    }
}
