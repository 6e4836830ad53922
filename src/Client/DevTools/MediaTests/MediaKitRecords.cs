using System.Text.Json.Serialization;

namespace Client.DevTools.MediaTests;

/// <summary>A picture handed to the media kit: its bytes, or the address it was downloaded from, and the wanted size.</summary>
public sealed class ImageInput
{
    [JsonPropertyName("bytes")] public byte[]? bytes { get; set; }
    [JsonPropertyName("url")] public string url { get; set; } = "";
    [JsonPropertyName("resize")] public ResizeOptions? resize { get; set; }
}

/// <summary>The size of the converted frames; a missing side follows the other at the picture's aspect.</summary>
public sealed class ResizeOptions
{
    [JsonPropertyName("output_width")] public int? output_width { get; set; }
    [JsonPropertyName("output_height")] public int? output_height { get; set; }
}

/// <summary>The media kit's answer to "convert": the picture's frames.</summary>
public sealed class ResultOfConvert
{
    [JsonPropertyName("frames")] public List<ImageOutput> frames { get; set; } = [];
}

/// <summary>One converted frame (JPEG bytes) and how long it shows.</summary>
public sealed class ImageOutput
{
    [JsonPropertyName("bytes")] public byte[]? bytes { get; set; }
    [JsonPropertyName("delay_ms")] public int delay_ms { get; set; }
}
