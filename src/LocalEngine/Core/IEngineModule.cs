namespace LocalEngine.Core;

/// <summary>
/// One area of the engine's methods ("auth.*", the game, content, the world). A module registers its
/// handlers and its schema migrations once, when the engine host is built.
/// </summary>
public interface IEngineModule
{
    /// <summary>Short unique name; it keys the module's schema version.</summary>
    string Name { get; }

    /// <summary>Ordered schema steps; step i brings the module's schema to version i + 1.</summary>
    IReadOnlyList<string> Migrations { get; }

    void Register(MethodTable methods);
}
