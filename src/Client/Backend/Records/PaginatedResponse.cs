using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>One page of a cursor-paged list. An absent <see cref="next_cursor"/> marks the last page; 0 is a real cursor.</summary>
internal class PaginatedResponse<T>
{
    [JsonPropertyName("data")] public List<T>? data;
    [JsonPropertyName("prev_cursor")] public long? prev_cursor;
    [JsonPropertyName("next_cursor")] public long? next_cursor;
}
