using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalEngine.Host;

/// <summary>
/// The answer text of every call: {"request_id": text or null, "data": any JSON, "error": text or null}.
/// Exactly one of "data" and "error" carries meaning: an error answer has "data": null.
/// </summary>
public static class Envelope
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Data(string? requestId, JsonNode? data) => Write(requestId, data, null);

    public static string Error(string? requestId, string error) => Write(requestId, null, error);

    private static string Write(string? requestId, JsonNode? data, string? error)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            if (requestId is null) w.WriteNull("request_id");
            else w.WriteString("request_id", requestId);
            w.WritePropertyName("data");
            if (data is null) w.WriteNullValue();
            else data.WriteTo(w);
            if (error is null) w.WriteNull("error");
            else w.WriteString("error", error);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
