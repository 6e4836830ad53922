using System.Globalization;

namespace Client.Backend;

/// <summary>
/// Initialises the engine library when its scene starts, from the configured endpoints. Every scene start
/// with one initialises the library again.
/// </summary>
public sealed class EngineKitInitializer
{
    /// <summary>Called when the scene starts; a failing "init" ends it with that error and logs nothing more.</summary>
    public bool Start()
    {
        var config = EngineConfig.From(NetworkConfig.BlockchainUrl, NetworkConfig.GameBackendUrl, NetworkConfig.WebAppBackendUrl);
        var ok = EngineKit.Init(config);
        BackendLog.Info(string.Format(CultureInfo.InvariantCulture, "Engine init: {0}", ok ? "True" : "False"));
        return ok;
    }
}
