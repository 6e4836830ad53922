using System.Text.Json.Nodes;
using LocalEngine.Game;

namespace LocalEngine.World.Attacks;

/// <summary>
/// One attack between two games. Pending until the recipient's next block starts; applied during that
/// block; consumed when that block's game message arrives.
/// </summary>
public sealed record AttackRecord(long Id, string Sender, string Recipient, ulong Height, List<Zibbet> Zibbets,
    Dictionary<uint, List<uint>> Instant, AttackState State, DateTimeOffset CreatedAt)
{
    /// <summary>The attack as the recipient's game data carries it ("attack_message").</summary>
    public JsonObject ToMessage(ulong recipientHeight, bool applied, IEnumerable<Zibbet>? zibbets = null, JsonObject? affected = null)
    {
        var message = new JsonObject
        {
            ["sender"] = Sender,
            ["recipient"] = Recipient,
            ["height"] = recipientHeight,
            ["zibbets"] = GameJson.ToNode((zibbets ?? Zibbets).ToList()),
            ["applied"] = applied,
            ["instant"] = InstantNode(Instant),
        };
        if (affected is not null) message["affected"] = affected;
        return message;
    }

    public static JsonObject InstantNode(Dictionary<uint, List<uint>> instant)
    {
        var node = new JsonObject();
        foreach (var (proto, targets) in instant.OrderBy(p => p.Key))
            node[proto.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonArray([.. targets.Select(t => (JsonNode)t)]);
        return node;
    }
}
