/*
 * Reduces a JSON text to one canonical string by recursing over its nodes, so two texts can be
 * compared with plain string equality.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Client.Tests.Backend;

/// <summary>JSON text with object keys sorted and numbers in one form, for comparing regardless of layout.</summary>
public static class JsonCanon
{
    public static string Of(string json) => Write(JsonNode.Parse(json));

    /// <summary>
    /// Array order is kept because it carries meaning. Numbers pass through decimal and G29, so 1.0
    /// and 1e0 both become 1; one beyond decimal's range throws.
    /// </summary>
    private static string Write(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject o => "{" + string.Join(",", o.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => System.Text.Json.JsonSerializer.Serialize(p.Key) + ":" + Write(p.Value))) + "}",
        JsonArray a => "[" + string.Join(",", a.Select(Write)) + "]",
        JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.Number =>
            decimal.Parse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture).ToString("G29", CultureInfo.InvariantCulture),
        _ => node.ToJsonString(),
    };
}
