using LocalEngine.Accounts;
using LocalEngine.Core;
using LocalEngine.World;

namespace LocalEngine.Host;

/// <summary>The modules the embedded engine runs, one line each, in registration order.</summary>
public static class DefaultModules
{
    public static IReadOnlyList<IEngineModule> Create() =>
    [
        new AccountsModule(),
        new WorldModule(WorldSettings.FromEnvironment()),
    ];
}
