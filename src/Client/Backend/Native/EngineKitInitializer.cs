using System.Globalization;
using Client.Backend.Config;
using Runtime.Core;
using Client.Backend.Methods;

namespace Client.Backend.Native;

/// <summary>
/// Initialises the engine library when its scene starts, from the configured endpoints, then follows the ports
/// the embedded engine's loopback servers listen on. Every scene start with one initialises the library again.
/// </summary>
public sealed class EngineKitInitializer : Component
{
    /// <summary>A failing "init" ends the start with that error and logs nothing more.</summary>
    protected override void Start() => Initialize();

    public static bool Initialize()
    {
        var config = EngineConfig.From(NetworkConfig.BlockchainUrl, NetworkConfig.GameBackendUrl, NetworkConfig.WebAppBackendUrl);
        var ok = EngineKit.Init(config);
        if (ok) LoopbackEndpoints.Follow();
        BackendLog.Info(string.Format(CultureInfo.InvariantCulture, "Engine init: {0}", ok ? "True" : "False"));
        return ok;
    }
}
