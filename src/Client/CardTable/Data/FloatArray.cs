/*
 * Collects JSON numbers for the colour and pair converters, which check the count themselves, and
 * leaves the reader on the closing bracket, where a converter has to stop.
 */
using System.Text.Json;

namespace Client.CardTable.Data;

/// <summary>Reads a JSON array of numbers at the reader's position.</summary>
internal static class FloatArray
{
    public static List<float> Read(ref Utf8JsonReader reader, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"A {what} is an array of numbers");
        var values = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Nested arrays, strings and null all fail here.
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"A {what} holds numbers only");
            values.Add(reader.GetSingle());
        }
        return values;
    }
}
