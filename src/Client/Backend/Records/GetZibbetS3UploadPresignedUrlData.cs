using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Ask for a presigned upload of one storage key.</summary>
internal sealed class GetZibbetS3UploadPresignedUrlData
{
    [JsonPropertyName("key")] public string? key;
}
