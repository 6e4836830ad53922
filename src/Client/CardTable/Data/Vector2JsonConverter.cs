/*
 * Maps a Vector2 to and from a JSON array, leaving the token checks to FloatArray.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Client.CardTable.Data;

/// <summary>A pair of floats as [x, y].</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var values = FloatArray.Read(ref reader, "pair");
        // Nothing is padded or cut: [1] and [1, 2, 3] both throw.
        if (values.Count != 2) throw new JsonException($"A pair has 2 numbers, not {values.Count}");
        return new Vector2(values[0], values[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        // Uses the order Read expects, so a written pair reads back.
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}
