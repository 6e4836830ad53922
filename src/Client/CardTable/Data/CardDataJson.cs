using System.Text.Json;
using System.Text.Json.Serialization;
using Runtime.Rendering;

namespace Client.CardTable.Data;

/// <summary>
/// How the card table's authored data files are read: keys are property names (any case), comments and trailing
/// commas allowed, an unknown key is an error; enumerations by name, colours, pairs and textures by file name.
/// </summary>
internal static class CardDataJson
{
    public static T Parse<T>(string json, string source, Func<string, Texture> textures) where T : class
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            Converters = { new JsonStringEnumConverter(), new ColorJsonConverter(), new Vector2JsonConverter(), new TextureJsonConverter(textures) },
        };
        try
        {
            return JsonSerializer.Deserialize<T>(json, options) ?? throw new InvalidDataException($"[{typeof(T).Name}] {source} is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"[{typeof(T).Name}] {source}: {e.Message}", e);
        }
    }
}
