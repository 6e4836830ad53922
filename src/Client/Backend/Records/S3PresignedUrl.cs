using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>An upload request the backend prepared. Its URI carries credentials in the query: never log it whole.</summary>
internal sealed class S3PresignedUrl
{
    [JsonPropertyName("method")] public string method { get; set; } = "";
    [JsonPropertyName("uri")] public string uri { get; set; } = "";

    // A reply without "headers" keeps the empty map; an explicit null is read as empty too.
    [JsonPropertyName("headers")]
    public Dictionary<string, string> headers
    {
        get => _headers;
        set => _headers = value ?? new();
    }

    private Dictionary<string, string> _headers = new();
}
