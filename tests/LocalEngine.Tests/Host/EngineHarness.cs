using System.Text.Json.Nodes;
using LocalEngine.Accounts;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;

namespace LocalEngine.Tests.Host;

/// <summary>An in-memory engine on a manual clock, called through its text contract.</summary>
public sealed class EngineHarness : IDisposable
{
    public EngineHarness(EngineSettings? settings = null, params IEngineModule[] extraModules)
    {
        Accounts = new AccountsModule();
        Settings = settings ?? new EngineSettings();
        Engine = new EmbeddedEngine(Settings, Clock, [Accounts, .. extraModules]);
    }

    public ManualEngineClock Clock { get; } = new();
    public AccountsModule Accounts { get; }
    public EngineSettings Settings { get; }
    public EmbeddedEngine Engine { get; }

    /// <summary>The parsed envelope of a blocking call.</summary>
    public JsonObject Envelope(string method, string? data) => (JsonObject)JsonNode.Parse(Engine.Request(method, data))!;

    /// <summary>The answer's data; fails the test on an error answer.</summary>
    public JsonNode? Call(string method, JsonObject? data = null)
    {
        var envelope = Envelope(method, (data ?? []).ToJsonString());
        var error = envelope["error"]?.GetValue<string>();
        Assert.True(error is null, $"{method} answered the error: {error}");
        return envelope["data"];
    }

    /// <summary>The answer's error text; fails the test when the call succeeded.</summary>
    public string Error(string method, JsonObject? data = null) => Error(method, (data ?? []).ToJsonString());

    public string Error(string method, string data)
    {
        var envelope = Envelope(method, data);
        var error = envelope["error"]?.GetValue<string>();
        Assert.True(error is not null, $"{method} succeeded: {envelope.ToJsonString()}");
        Assert.Null(envelope["data"]);
        return error!;
    }

    public JsonObject Guest(Guid guestId) => (JsonObject)Call("auth.guest_id", new JsonObject { ["guest_id"] = guestId.ToString() })!;

    /// <summary>Signs a new guest in and hands the pair to the engine.</summary>
    public JsonObject SignInGuest(Guid? guestId = null)
    {
        var pair = Guest(guestId ?? Guid.NewGuid());
        SetPair(pair);
        return pair;
    }

    public void SetPair(JsonObject pair) => Call("auth.set_jwt_auth", (JsonObject)pair.DeepClone());

    public void Dispose() => Engine.Dispose();

    /// <summary>The claims of a token, read without checking it (as the client reads them).</summary>
    public static JsonObject Claims(string token)
    {
        var part = token.Split('.')[1].Replace('-', '+').Replace('_', '/');
        part += new string('=', (4 - part.Length % 4) % 4);
        return (JsonObject)JsonNode.Parse(Convert.FromBase64String(part))!;
    }

    public static string Access(JsonObject pair) => pair["access_token"]!.GetValue<string>();

    public static string Refresh(JsonObject pair) => pair["refresh_token"]!.GetValue<string>();
}
