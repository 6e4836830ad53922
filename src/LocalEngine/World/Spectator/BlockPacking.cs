using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using LocalEngine.Accounts;
using LocalEngine.Core;

namespace LocalEngine.World.Spectator;

/// <summary>
/// The opaque values of a spectator message: "zgw1.{payload}.{mac}" for the packed start state and
/// "zgb1.{payload}.{mac}" for the stored calculated block, the payload base64url JSON and the mac an
/// HMAC-SHA256 under this install's own key. A value that is not ours, of an unknown version or
/// changed in any byte is refused.
/// </summary>
public sealed class BlockPacking(byte[] key)
{
    public const string GamePrefix = "zgw1";
    public const string BlockPrefix = "zgb1";

    public string Pack(string prefix, JsonObject payload)
    {
        var body = prefix + "." + Base64Url.Encode(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return body + "." + Base64Url.Encode(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));
    }

    /// <summary>The payload of a packed value; an <see cref="EngineError"/> naming what is wrong otherwise.</summary>
    public JsonObject Unpack(string method, string what, string prefix, JsonNode? value)
    {
        if (value is not JsonValue v || !v.TryGetValue(out string? text) || text is null)
            throw new EngineError($"{method}: \"{what}\" is not a packed value of this engine");
        var parts = text.Split('.');
        if (parts.Length != 3) throw new EngineError($"{method}: \"{what}\" is not a packed value of this engine");
        if (parts[0] != prefix) throw new EngineError($"{method}: \"{what}\" has an unknown format \"{Bounded(parts[0])}\"");
        var mac = Base64Url.Decode(parts[2]);
        var payload = Base64Url.Decode(parts[1]);
        if (mac is null || payload is null) throw new EngineError($"{method}: \"{what}\" is damaged");
        var expected = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(parts[0] + "." + parts[1]));
        if (!CryptographicOperations.FixedTimeEquals(mac, expected))
            throw new EngineError($"{method}: \"{what}\" was changed or belongs to another install");
        try
        {
            return JsonNode.Parse(payload) as JsonObject ?? throw new EngineError($"{method}: \"{what}\" is damaged");
        }
        catch (System.Text.Json.JsonException)
        {
            throw new EngineError($"{method}: \"{what}\" is damaged");
        }
    }

    private static string Bounded(string s) => s.Length <= 12 ? s : s[..12] + "…";
}
