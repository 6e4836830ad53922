using System.Text.Json.Serialization;

namespace Client.Backend.Config;

/// <summary>Latest supported app version per platform, with the download links.</summary>
public sealed class AppVersion
{
    [JsonPropertyName("android")] public string? android;
    [JsonPropertyName("ios")] public string? ios;
    [JsonPropertyName("desktop")] public string? desktop;
    [JsonPropertyName("androidUrl")] public string? androidUrl;
    [JsonPropertyName("iosUrl")] public string? iosUrl;
    [JsonPropertyName("desktopUrl")] public string? desktopUrl;
}
