using System.Text.Json.Nodes;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Client.Backend.Methods;

/// <summary>
/// The one set of JSON rules of the backend client: public fields under their own key names, enumerations
/// as integers, null-valued keys written, unknown keys ignored, integer map keys as decimal text.
/// A malformed answer fails only the call that read it, with a <see cref="BackendParseException"/>.
/// </summary>
public static class BackendJson
{
    public static readonly JsonSerializerOptions Options = Frozen(new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // The serializer's own reflection-based contracts, named so they can be built ahead (see Prepare).
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    });

    // Read-only from the start: the contracts cached by Prepare are the ones every later call finds.
    private static JsonSerializerOptions Frozen(JsonSerializerOptions options)
    {
        options.MakeReadOnly();
        return options;
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Builds the contracts of <paramref name="types"/> ahead (reflection over their members, the accessors
    /// emitted) and reads and writes an empty record of each, so their first call does not pay for it. Any thread.</summary>
    public static void Prepare(params Type[] types)
    {
        foreach (var type in types)
        {
            try
            {
                Options.GetTypeInfo(type);
                // A record read and written once: the reading and writing paths are compiled too.
                if (!type.IsValueType && JsonSerializer.Deserialize("{}", type, Options) is { } empty)
                    JsonSerializer.Serialize(empty, type, Options);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or JsonException)
            {
                // Built at first use instead, where the failure is reported against the call.
            }
        }
    }

    public static string Serialize(JsonNode? node) => node?.ToJsonString(Options) ?? "null";

    /// <summary>A record's JSON as a node, to be placed inside a larger parameter object.</summary>
    public static JsonNode? ToNode<T>(T value) => JsonSerializer.SerializeToNode(value, Options);

    /// <summary>Reads a record; JSON null, a wrong type or truncated text fail naming the problem.</summary>
    public static T Parse<T>(string? text, string context) where T : class
    {
        var value = ParseOrNull<T>(text, context);
        return value ?? throw new BackendParseException(context, typeof(T), "null where a record was expected");
    }

    /// <summary>Reads a record or none (JSON null); malformed text still fails.</summary>
    public static T? ParseOrNull<T>(string? text, string context) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new BackendParseException(context, typeof(T), "empty answer");
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            throw new BackendParseException(context, typeof(T), e.Message);
        }
        catch (NotSupportedException e)
        {
            throw new BackendParseException(context, typeof(T), e.Message);
        }
    }

    /// <summary>Reads a JSON value of a plain type (text, flag, number).</summary>
    public static T ParseValue<T>(string? text, string context)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new BackendParseException(context, typeof(T), "empty answer");
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Options);
            if (value is null) throw new BackendParseException(context, typeof(T), "null where a value was expected");
            return value;
        }
        catch (JsonException e)
        {
            throw new BackendParseException(context, typeof(T), e.Message);
        }
    }
}
