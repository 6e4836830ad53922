/*
 * Groups the node, game and web-app addresses into the object EngineKitInitializer passes to
 * EngineKit.Init on each scene start.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Config;

/// <summary>Initialisation parameters of the engine library ("init").</summary>
public sealed class EngineConfig
{
    /// <summary>
    /// Without From, the sections exist but hold an empty endpoint list and null addresses.
    /// </summary>
    [JsonPropertyName("blockchain")] public BlockchainConfig blockchain = new();
    [JsonPropertyName("zibbetgame")] public ZibbetGameConfig zibbetgame = new();
    [JsonPropertyName("backend")] public BackendConfig backend = new();

    /// <summary>
    /// All three parameters are strings, so swapped arguments still compile; keep the order.
    /// </summary>
    public static EngineConfig From(string blockchainUrl, string gameBackendUrl, string webAppBackendUrl) => new()
    {
        blockchain = new BlockchainConfig { endpoints = [blockchainUrl] },
        zibbetgame = new ZibbetGameConfig { api_url = gameBackendUrl },
        backend = new BackendConfig { api_url = webAppBackendUrl },
    };
}
