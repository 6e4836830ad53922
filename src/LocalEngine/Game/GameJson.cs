/*
 * Converts game records to and from JSON through one shared options object, so that nodes, text
 * and clones all follow the same rules.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalEngine.Game;

/// <summary>One serializer configuration for every record of the game, so answers are byte-stable.</summary>
internal static class GameJson
{
    /// <summary>
    /// Named literals let a float that is NaN or infinite be written as a string; without them the
    /// serializer throws.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static JsonNode? ToNode<T>(T value) => JsonSerializer.SerializeToNode(value, Options);

    public static string ToText<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// The JSON text "null" deserializes to null and ends in the exception.
    /// </summary>
    public static T FromText<T>(string text) => JsonSerializer.Deserialize<T>(text, Options)
        ?? throw new InvalidOperationException($"[GameJson] empty {typeof(T).Name}");

    /// <summary>
    /// Deep copy by way of text: nested lists and cards become new objects, and members marked
    /// JsonIgnore aren't carried over.
    /// </summary>
    public static T Clone<T>(T value) => FromText<T>(ToText(value));
}
