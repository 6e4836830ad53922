using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;

namespace LocalEngine.Host;

/// <summary>
/// A player at the engine's text contract: an embedded engine, a signed-in guest and calls as the client
/// makes them (method name and parameter text in, envelope text out). The console play-through, the
/// benchmark and tests drive the game this way, so they exercise the same host, sign-in and parsing the
/// client does. Calls are blocking; not for concurrent use.
/// </summary>
public sealed class EngineSession : IDisposable
{
    private EngineSession(EmbeddedEngine engine) => Engine = engine;

    public EmbeddedEngine Engine { get; }

    public EngineServices Services => Engine.Host.Services;

    /// <summary>The running game module (its catalogue and tuning); an error when the engine runs without one.</summary>
    public GameModule Game => Engine.Host.Module<GameModule>()
        ?? throw new InvalidOperationException("[EngineSession] the engine runs no game module");

    /// <summary>Starts an engine with <paramref name="modules"/> and signs a new guest in.</summary>
    public static EngineSession Open(EngineSettings settings, IReadOnlyList<IEngineModule> modules, IEngineClock? clock = null)
    {
        var session = new EngineSession(new EmbeddedEngine(settings, clock, modules));
        try
        {
            session.SignInGuest();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>Signs the guest <paramref name="guestId"/> (a new one when null) in and hands its pair to the engine.</summary>
    public JsonObject SignInGuest(Guid? guestId = null)
    {
        var pair = (JsonObject)(Call("auth.guest_id", new JsonObject { ["guest_id"] = (guestId ?? Guid.NewGuid()).ToString() })
            ?? throw new InvalidOperationException("[EngineSession] auth.guest_id answered no token pair"));
        Call("auth.set_jwt_auth", (JsonObject)pair.DeepClone());
        return pair;
    }

    public void SignOut() => Call("auth.logout");

    /// <summary>The envelope text of one blocking call.</summary>
    public string Envelope(string method, string data) => Engine.Request(method, data);

    /// <summary>The answer's data; an error answer throws <see cref="EngineError"/> with its text.</summary>
    public JsonNode? Call(string method, string data = "{}")
    {
        var envelope = JsonNode.Parse(Envelope(method, data))
            ?? throw new InvalidOperationException($"[EngineSession] {method} answered no envelope");
        if (envelope["error"] is { } error) throw new EngineError(error.GetValue<string>());
        return envelope["data"];
    }

    public JsonNode? Call(string method, JsonObject data) => Call(method, data.ToJsonString());

    /// <summary>The answer's data as text ("null" for no data).</summary>
    public string CallText(string method, string data = "{}") => Call(method, data)?.ToJsonString() ?? "null";

    public void Dispose() => Engine.Dispose();
}
