/*
 * Converts colours in card JSON to and from Color: strings go through Color.FromHex, other tokens
 * through FloatArray, which refuses anything but an array.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Runtime.Rendering;

namespace Client.CardTable.Data;

/// <summary>A colour as "#RRGGBB[AA]" or as [r, g, b] / [r, g, b, a] in 0..1 (HDR values above 1 allowed).</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            try
            {
                return Color.FromHex(reader.GetString() ?? "");
            }
            catch (FormatException e)
            {
                // Rethrown as JsonException so that a malformed hex string fails the same way as a
                // malformed array.
                throw new JsonException(e.Message, e);
            }
        }
        var values = FloatArray.Read(ref reader, "colour");
        if (values.Count is not (3 or 4)) throw new JsonException($"A colour has 3 or 4 components, not {values.Count}");
        // Three numbers get alpha 1, so [2, 0.5, 0] becomes (2, 0.5, 0, 1).
        return new Color(values[0], values[1], values[2], values.Count == 4 ? values[3] : 1f);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Alpha is written too, so a colour read from hex comes back as four numbers.
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
