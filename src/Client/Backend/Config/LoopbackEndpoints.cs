using System.Text.Json.Nodes;
using Client.Backend.Methods;
using Client.Backend.Native;

namespace Client.Backend.Config;

/// <summary>
/// Where the embedded engine's loopback servers really listen. A game beside this one may hold the configured ports,
/// and the engine then listens on free ones; the client follows what "local_endpoints" answers, so it downloads from
/// and signs in through its own engine, never the other game's. Read after every "init"; main thread.
/// </summary>
public static class LoopbackEndpoints
{
    public const string Method = "local_endpoints";

    /// <summary>The port of the engine's sign-in pages, or null when the engine named none (the configured one holds).</summary>
    public static int? ProvidersPort { get; private set; }

    /// <summary>
    /// Asks the engine for its ports and moves the loopback media addresses to its object store. Only the embedded
    /// engine has loopback servers; the platform library is not asked.
    /// </summary>
    internal static void Follow()
    {
        if (Engine.Kind != EngineBindingKind.Embedded) return;
        JsonObject? ports;
        try
        {
            ports = JsonNode.Parse(EngineKit.Request(Method, "{}")) as JsonObject;
        }
        catch (EngineException e)
        {
            BackendLog.Warning($"[LoopbackEndpoints] the engine did not name its ports ({e.Message}); the configured ones are used");
            return;
        }
        if (Port(ports, "object_store") is { } store) AppConfigBase.Required.MoveLoopbackStore(store);
        ProvidersPort = Port(ports, "providers");
    }

    /// <summary>Forgets the followed ports (tests).</summary>
    public static void Forget() => ProvidersPort = null;

    private static int? Port(JsonObject? ports, string name) =>
        ports?[name] is JsonValue v && v.TryGetValue<int>(out var port) && port is > 0 and <= 65535 ? port : null;
}
