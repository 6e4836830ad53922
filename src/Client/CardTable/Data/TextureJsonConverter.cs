/*
 * Loads the texture named in card JSON through the delegate given at construction, and writes a
 * texture back as its name.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Runtime.Rendering;

namespace Client.CardTable.Data;

/// <summary>A texture named by its file in the card art; the resolver loads it. A load failure names the file.</summary>
internal sealed class TextureJsonConverter(Func<string, Texture> resolve) : JsonConverter<Texture>
{
    /// <summary>
    /// The serializer handles a JSON null itself, so Read is not called for it and the property
    /// becomes null.
    /// </summary>
    public override bool HandleNull => false;

    public override Texture? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A texture is the file name of a card picture");
        string name = reader.GetString() ?? "";
        // An empty name means no texture and does not reach the resolver.
        if (name.Length == 0) return null;
        try
        {
            return resolve(name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            // Other exception types pass through unchanged.
            throw new JsonException($"Texture \"{name}\" could not be loaded: {e.Message}", e);
        }
    }

    public override void Write(Utf8JsonWriter writer, Texture value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
