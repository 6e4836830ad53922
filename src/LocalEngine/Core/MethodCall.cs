using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Core;

/// <summary>
/// One request as a handler sees it: the parsed parameter object, the signed-in user (null before
/// "auth.set_jwt_auth"), the database and the clock. Handlers run under the state lock; a handler that
/// changes stored state does it inside <see cref="EngineServices.InTransaction{T}"/> so a failed call
/// leaves nothing behind.
/// </summary>
public sealed class MethodCall(string method, JsonObject parameters, long? userId, EngineServices services, string? signedOutReason = null)
{
    public string Method { get; } = method;
    public JsonObject Params { get; } = parameters;
    public long? UserId { get; } = userId;
    public EngineServices Services { get; } = services;

    public SqliteConnection Db => Services.Db;
    public IEngineClock Clock => Services.Clock;

    /// <summary>Why <see cref="UserId"/> is null ("not signed in", "access token expired", …).</summary>
    public string SignedOutReason { get; } = signedOutReason ?? "not signed in";

    /// <summary>The signed-in user, or an error for methods that need one ("METHOD: access token expired").</summary>
    public long RequireUser() => UserId ?? throw new EngineError($"{Method}: {SignedOutReason}");

    /// <summary>A refusal naming this method: "METHOD: message".</summary>
    public EngineError Error(string message) => new($"{Method}: {message}");

    /// <summary>The value under <paramref name="key"/>; an error when the key is missing or null.</summary>
    public JsonNode Require(string key)
    {
        if (!Params.TryGetPropertyValue(key, out var node))
            throw Error($"missing key \"{key}\"");
        return node ?? throw Error($"\"{key}\" must not be null");
    }

    public string RequireString(string key) => AsString(key, Require(key));

    /// <summary>A text, or null when the key is missing or null.</summary>
    public string? OptionalString(string key) =>
        Params.TryGetPropertyValue(key, out var node) && node is not null ? AsString(key, node) : null;

    public Guid RequireGuid(string key)
    {
        var text = RequireString(key);
        return Guid.TryParse(text, out var id) ? id : throw Error($"\"{key}\" is not a GUID");
    }

    public long RequireInt64(string key)
    {
        var node = Require(key);
        return IntegerText(node) is { } text && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw Error($"\"{key}\" must be an integer, got {KindOf(node)}");
    }

    public int RequireInt32(string key)
    {
        var n = RequireInt64(key);
        return n is >= int.MinValue and <= int.MaxValue ? (int)n : throw Error($"\"{key}\" is out of range");
    }

    public ulong RequireUInt64(string key)
    {
        var node = Require(key);
        return IntegerText(node) is { } text && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw Error($"\"{key}\" must be a non-negative integer, got {KindOf(node)}");
    }

    public bool RequireBool(string key)
    {
        var node = Require(key);
        return node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValue<bool>()
            : throw Error($"\"{key}\" must be true or false, got {KindOf(node)}");
    }

    public JsonArray RequireArray(string key) =>
        Require(key) as JsonArray ?? throw Error($"\"{key}\" must be an array, got {KindOf(Params[key])}");

    public JsonObject RequireObject(string key) =>
        Require(key) as JsonObject ?? throw Error($"\"{key}\" must be an object, got {KindOf(Params[key])}");

    /// <summary>The JSON kind as the error texts name it ("string", "number", "array", …).</summary>
    public static string KindOf(JsonNode? node) => node is null ? "null" : KindOf(node.GetValueKind());

    public static string KindOf(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value",
    };

    /// <summary>The decimal digits of an integral JSON number ("3", "-7", "1e2" → "100"); null for anything else.</summary>
    private static string? IntegerText(JsonNode node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        var text = v.ToJsonString();
        if (text.All(c => char.IsAsciiDigit(c) || c == '-')) return text;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && Math.Abs(d) < 9e15
            ? ((long)d).ToString(CultureInfo.InvariantCulture)
            : null;
    }

    private string AsString(string key, JsonNode node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : throw Error($"\"{key}\" must be a string, got {KindOf(node)}");
}
