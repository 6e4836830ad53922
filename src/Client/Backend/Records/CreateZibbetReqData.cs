/*
 * Gathers the JSON for creating a zibbet: its coin, description, file and poster references, and a
 * task. Null fields are written as JSON null unless the serializer options skip them.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Create a zibbet with a new zibcoin.</summary>
internal sealed class CreateZibbetReqData
{
    [JsonPropertyName("token_symbol")] public string? token_symbol;
    [JsonPropertyName("description")] public string? description;
    [JsonPropertyName("file_mime")] public string? file_mime;
    [JsonPropertyName("file_s3_id")] public string? file_s3_id;
    [JsonPropertyName("poster_mime")] public string? poster_mime;
    [JsonPropertyName("poster_s3_id")] public string? poster_s3_id;
    [JsonPropertyName("zibcoin_id")] public string? zibcoin_id;
    [JsonPropertyName("is_public")] public bool is_public;
    /// <summary>
    /// Stays null for a zibbet without a task; no attribute here drops the key, unlike
    /// attack_message in GameMessage.
    /// </summary>
    [JsonPropertyName("task")] public CreateZibbetTaskData? task;
}
