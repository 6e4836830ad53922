using System.Text.Json.Nodes;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;

namespace LocalEngine.Tests.Integration;

/// <summary>Every default module behind one host, on a manual clock, with a new guest signed in.</summary>
public sealed class SignedInEngine : IDisposable
{
    public SignedInEngine()
    {
        var settings = new EngineSettings { ObjectStorePort = 0 };
        Engine = new EmbeddedEngine(settings, new ManualEngineClock(), DefaultModules.Create(settings));
        var pair = Answer("auth.guest_id", new JsonObject { ["guest_id"] = Guid.NewGuid().ToString() })["data"]!;
        Answer("auth.set_jwt_auth", (JsonObject)pair.DeepClone());
    }

    public EmbeddedEngine Engine { get; }

    public void Dispose() => Engine.Dispose();

    /// <summary>The parsed envelope of a blocking call.</summary>
    public JsonObject Answer(string method, JsonObject data) => (JsonObject)JsonNode.Parse(Engine.Request(method, data.ToJsonString()))!;

    public static string? ErrorOf(string envelope) => JsonNode.Parse(envelope)!["error"]?.GetValue<string>();
}
