using System.Globalization;
using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Content;

/// <summary>
/// The content records name users ("owner_id", "user_id") by the public id the client reads from its
/// token's "sub", never by the engine's row id. Records are built with row ids, inside transactions where
/// another module's lookups cannot run, and get their public ids on the way out.
/// </summary>
internal static class PublicUserIds
{
    /// <summary>The house account (row 0) that owns the seed content; no player has this id.</summary>
    public const string House = "00000000-0000-0000-0000-000000000000";

    private static readonly string[] UserKeys = ["owner_id", "user_id"];

    public static JsonNode? Publish(JsonNode? node, IUserDirectory users)
    {
        Visit(node, users, []);
        return node;
    }

    private static void Visit(JsonNode? node, IUserDirectory users, Dictionary<long, string> known)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in UserKeys)
                    if (o[key] is JsonValue v && v.TryGetValue<long>(out var rowId))
                        o[key] = Of(rowId, users, known);
                foreach (var child in o.Select(p => p.Value).ToList())
                    Visit(child, users, known);
                break;
            case JsonArray a:
                foreach (var child in a)
                    Visit(child, users, known);
                break;
        }
    }

    private static string Of(long rowId, IUserDirectory users, Dictionary<long, string> known)
    {
        if (rowId == 0) return House;
        if (known.TryGetValue(rowId, out var id)) return id;
        // An engine without the accounts module (single-module tests) has no public ids; the row id stands in.
        id = users.PublicIdOf(rowId) ?? rowId.ToString(CultureInfo.InvariantCulture);
        known[rowId] = id;
        return id;
    }
}
