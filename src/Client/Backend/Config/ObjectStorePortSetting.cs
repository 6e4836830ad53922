namespace Client.Backend.Config;

/// <summary>
/// The embedded engine's object store moved off its default port ("ZIBBET_ENGINE_OBJECT_STORE_PORT", the variable
/// the engine itself reads): games beside each other on one machine each bind their own store, and each client must
/// download from the store its own engine bound.
/// </summary>
public static class ObjectStorePortSetting
{
    public const string Variable = "ZIBBET_ENGINE_OBJECT_STORE_PORT";

    /// <summary>
    /// The port named by the variable, or null when it names none. 0 (the engine picks a free port) names none here:
    /// the port the engine bound is learnt from it after "init" (<see cref="LoopbackEndpoints"/>).
    /// </summary>
    public static int? Read(Func<string, string?> env) => LaunchEnvironment.Port(env(Variable));
}
