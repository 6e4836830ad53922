/*
 * Reads entries of a call's JSON parameters as typed values for the content handlers. The Optional
 * readers return null when the object, the key or its value is null or absent, so callers can add
 * a default with ??; another kind of value throws an EngineError naming method and key. The
 * Require readers build on them and refuse null as well.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Content;

/// <summary>Typed reads of a method's parameter object; a value of the wrong kind is the caller's error.</summary>
internal static class ContentParams
{
    public static string? OptionalString(MethodCall call, JsonObject? o, string key)
    {
        var node = o?[key];
        if (node is null) return null;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        throw new EngineError($"{call.Method}: \"{key}\" must be a string");
    }

    /// <summary>
    /// An empty string counts as missing, but one of blanks passes.
    /// </summary>
    public static string RequireString(MethodCall call, JsonObject? o, string key) =>
        OptionalString(call, o, key) is { Length: > 0 } s ? s : throw new EngineError($"{call.Method}: \"{key}\" is required");

    public static long? OptionalInt(MethodCall call, JsonObject? o, string key)
    {
        var node = o?[key];
        if (node is null) return null;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var n)) return n;
        // Takes whole numbers written with a fraction part: 20.0 gives 20, 20.5 is refused. The
        // bound lies below 2^53 (about 9.007e15), up to which a double holds each integer exactly.
        if (node is JsonValue d && d.GetValueKind() == JsonValueKind.Number && d.TryGetValue<double>(out var x)
            && x == Math.Floor(x) && Math.Abs(x) < 9e15)
            return (long)x;
        throw new EngineError($"{call.Method}: \"{key}\" must be an integer");
    }

    public static long RequireInt(MethodCall call, JsonObject? o, string key) =>
        OptionalInt(call, o, key) ?? throw new EngineError($"{call.Method}: \"{key}\" is required");

    public static bool? OptionalBool(MethodCall call, JsonObject? o, string key)
    {
        var node = o?[key];
        if (node is null) return null;
        // No conversion is tried: 1 and "true" are refused.
        return node.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new EngineError($"{call.Method}: \"{key}\" must be true or false"),
        };
    }

    public static JsonObject? OptionalObject(MethodCall call, JsonObject? o, string key)
    {
        var node = o?[key];
        if (node is null) return null;
        return node as JsonObject ?? throw new EngineError($"{call.Method}: \"{key}\" must be an object");
    }
}
