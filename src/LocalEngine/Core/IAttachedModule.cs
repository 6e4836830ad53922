namespace LocalEngine.Core;

/// <summary>
/// A module that needs the shared services outside its method handlers (hooks called by other modules,
/// background work). The host calls <see cref="Attach"/> once, after the schema migrations and before
/// <see cref="IEngineModule.Register"/>.
/// </summary>
public interface IAttachedModule
{
    void Attach(EngineServices services);
}
