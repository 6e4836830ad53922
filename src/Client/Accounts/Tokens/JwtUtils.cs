using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Runtime.Logging;

namespace Client.Accounts.Tokens;

/// <summary>
/// Reads the claims of a token without verifying it (the backend verifies; the client only needs to know who and
/// until when). Nothing here throws for a malformed token, and neither the token nor its payload reaches the log.
/// </summary>
public static class JwtUtils
{
    /// <summary>Seconds before "exp" from which a token counts as expired.</summary>
    public const long ExpiryMarginSeconds = 120;

    private static readonly JsonSerializerOptions PayloadOptions = new()
    {
        Converters = { new JsonStringEnumConverter<Provider>(allowIntegerValues: true) },
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The current UTC time; tests step it.</summary>
    public static Func<DateTimeOffset> UtcNow { get; set; } = static () => DateTimeOffset.UtcNow;

    public static PayloadData? Deserialize(string? jwtToken)
    {
        if (string.IsNullOrEmpty(jwtToken))
        {
            Log.Warning("Jwt IsNullOrEmpty");
            return null;
        }
        var parts = jwtToken.Split('.');
        if (parts.Length != 3)
        {
            Log.Warning("Bad jwt format");
            return null;
        }
        if (DecodeBase64Url(parts[1]) is not { } bytes)
        {
            Log.Warning("Failed to decode Base64URL payload.");
            return null;
        }
        var text = Encoding.UTF8.GetString(bytes);
        PayloadData? payload;
        try
        {
            payload = text.Length == 0 ? null : JsonSerializer.Deserialize<PayloadData>(text, PayloadOptions);
        }
        catch (JsonException e)
        {
            // The parser's message quotes the payload; only where it broke is logged.
            Log.Warning("Failed to parse JSON payload: " + Describe(e));
            return null;
        }
        if (payload is null) Log.Warning("PayloadData deserialised into null.");
        return payload;
    }

    public static string? GetSub(string? jwtToken) => Deserialize(jwtToken) is { } p ? p.Sub : "";

    public static string? GetUsername(string? jwtToken) => Deserialize(jwtToken) is { } p ? p.Username : "";

    public static Provider GetProvider(string? jwtToken) => Deserialize(jwtToken)?.Provider ?? Provider.None;

    /// <summary>Expired when undecodable, or from <see cref="ExpiryMarginSeconds"/> before "exp" on.</summary>
    public static bool IsTokenExpired(string? jwtToken)
    {
        if (Deserialize(jwtToken) is not { } payload) return true;
        return UtcNow().ToUnixTimeSeconds() >= payload.Exp - ExpiryMarginSeconds;
    }

    public static byte[]? DecodeBase64Url(string base64Url)
    {
        var text = base64Url.Replace('-', '+').Replace('_', '/');
        text += (text.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>A parse failure without its text: the exception type and where it broke.</summary>
    internal static string Describe(JsonException e) =>
        $"{e.GetType().Name} at line {e.LineNumber?.ToString() ?? "?"}, byte {e.BytePositionInLine?.ToString() ?? "?"}";
}
