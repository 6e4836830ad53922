/*
 * Serialises parameters with BackendJson, passes them to EngineKit and parses the answer, with the
 * method name as context for a BackendParseException.
 */
using System.Text.Json.Nodes;
using Client.Backend.Native;

namespace Client.Backend.Methods;

/// <summary>The plain call shapes of the wrappers: serialise, call the bridge, read the answer.</summary>
internal static class BackendCall
{
    /// <summary>
    /// A blank answer or JSON null throws; a bridge failure passes through unchanged.
    /// </summary>
    public static async Task<T> Async<T>(string method, JsonNode? parameters) where T : class =>
        BackendJson.Parse<T>(await EngineKit.AsyncRequest(method, BackendJson.Serialize(parameters)), Context(method));

    /// <summary>
    /// JSON null yields null here, but blank text still throws.
    /// </summary>
    public static async Task<T?> AsyncOrNull<T>(string method, JsonNode? parameters) where T : class =>
        BackendJson.ParseOrNull<T>(await EngineKit.AsyncRequest(method, BackendJson.Serialize(parameters)), Context(method));

    public static async Task<T> AsyncValue<T>(string method, JsonNode? parameters) =>
        BackendJson.ParseValue<T>(await EngineKit.AsyncRequest(method, BackendJson.Serialize(parameters)), Context(method));

    /// <summary>
    /// Expects ready JSON; the answer is dropped, a failure is not.
    /// </summary>
    public static async Task AsyncNoResult(string method, string parameters) => await EngineKit.AsyncRequest(method, parameters);

    public static T Sync<T>(string method, JsonNode? parameters) where T : class =>
        BackendJson.Parse<T>(EngineKit.Request(method, BackendJson.Serialize(parameters)), Context(method));

    public static string Context(string method) => $"the answer of \"{method}\"";

    /// <summary>
    /// Serialises to {}, whereas null parameters would be sent as the text null.
    /// </summary>
    public static JsonObject Empty() => new();
}
