/*
 * Keeps a token pair as one JSON text under a single store key, so both tokens are replaced
 * together. Save writes through Serialize, and Load reads back through Parse and Member. A missing
 * token is written as empty text, which Load then treats as having no pair at all.
 */
using System.Text.Json;
using Client.Backend.Methods;
using Client.Backend.Config;
using Runtime.Logging;

namespace Client.Accounts.Tokens;

/// <summary>
/// The signed-in user's token pair in the encrypted store, the last pair that was not a guest's, and the removal of
/// both with the guest id. No cache: every call reads or writes the store.
/// </summary>
public static class JwtStorage
{
    public static JwtAuth? Load()
    {
        var store = SecureStore.Store;
        var text = store.GetString(AppConfig.JWTTokenKey, "");
        if (text.Length == 0) return null;
        JwtAuth? pair;
        try
        {
            pair = Parse(text);
        }
        catch (JsonException e)
        {
            Log.Warning("TelegramStorage.Load: failed deserialize jwtData: " + JwtUtils.Describe(e));
            return null;
        }
        // Both tokens are required: {"access_token":"a"} parses with an empty refresh token, so
        // the result is null.
        if (pair is null || string.IsNullOrEmpty(pair.access_token) || string.IsNullOrEmpty(pair.refresh_token)) return null;
        return pair;
    }

    public static void Save(JwtAuth jwt)
    {
        ArgumentNullException.ThrowIfNull(jwt);
        var store = SecureStore.Store;
        var json = Serialize(jwt);
        store.SetString(AppConfig.JWTTokenKey, json);
        // A guest pair leaves the last social pair untouched. A token that cannot be decoded
        // yields null here, which also counts as not a guest's.
        if (JwtUtils.Deserialize(jwt.access_token) is not { Provider: Provider.Guest })
            store.SetString(AppConfig.LastUsedSocialJWTKey, json);
        store.Flush();
    }

    public static void Delete()
    {
        var store = SecureStore.Store;
        foreach (var key in new[] { AppConfig.JWTTokenKey, AppConfig.LastUsedSocialJWTKey, AppConfig.GuestIdKey })
        {
            if (!store.HasKey(key)) continue;
            store.DeleteKey(key);
            // Flushing per key means a failure on a later key does not hold back earlier removals.
            store.Flush();
        }
    }

    /// <summary>
    /// Checks only that the key is present, so this can be true while Load returns null.
    /// </summary>
    public static bool Exists() => SecureStore.Store.HasKey(AppConfig.JWTTokenKey);

    /// <summary>The stored form: {"access_token": …, "refresh_token": …} in this order.</summary>
    internal static string Serialize(JwtAuth jwt)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("access_token", jwt.access_token ?? "");
            writer.WriteString("refresh_token", jwt.refresh_token ?? "");
            writer.WriteEndObject();
        }
        // Read only after the writer is disposed, because disposal flushes its pending bytes into
        // the buffer.
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static JwtAuth? Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        // TryGetProperty throws InvalidOperationException on a non-object such as [1], and Load
        // catches only JsonException.
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
        return new JwtAuth { access_token = Member(doc.RootElement, "access_token"), refresh_token = Member(doc.RootElement, "refresh_token") };
    }

    private static string Member(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
