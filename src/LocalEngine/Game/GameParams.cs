/*
 * Turns the JSON parameters of a call into typed values, or throws an EngineError that a handler
 * lets through as its refusal. Optional and Required fetch a node, AsString and Integer convert
 * one, and the list readers build on these, adding "[]" to the key when a plain list item is at
 * fault. Nothing is kept between calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Game;

/// <summary>Reads parameter objects; every refusal names the method and the key.</summary>
internal static class GameParams
{
    /// <summary>
    /// A missing key and an explicit JSON null both come back as null, so callers cannot tell them
    /// apart.
    /// </summary>
    public static JsonNode? Optional(MethodCall call, string key) => call.Params.TryGetPropertyValue(key, out var node) ? node : null;

    /// <summary>
    /// An explicit null is refused as missing.
    /// </summary>
    public static JsonNode Required(MethodCall call, string key) =>
        call.Params.TryGetPropertyValue(key, out var node) && node is not null
            ? node
            : throw new EngineError($"{call.Method}: missing key \"{key}\"");

    public static string String(MethodCall call, string key) => AsString(Required(call, key), call.Method, key);

    /// <summary>
    /// Null only for an absent or null key; empty text is returned as it is, and another type
    /// throws.
    /// </summary>
    public static string? OptionalString(MethodCall call, string key) => Optional(call, key) switch
    {
        null => null,
        var node => AsString(node, call.Method, key),
    };

    public static string AsString(JsonNode node, string method, string key) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : throw new EngineError($"{method}: \"{key}\" must be a string");

    public static long Integer(JsonNode? node, string method, string key)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            if (v.TryGetValue(out long l)) return l;
            // Values built in code (not parsed) keep their own CLR type; read them through their text.
            var text = v.ToJsonString();
            if (long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out l)) return l;
            // Accepts whole numbers in other notations: 3.0 gives 3 and 1e3 gives 1000, while 2.5
            // fails the Floor test and 1e30 the range test.
            if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var x)
                && x == Math.Floor(x) && x is >= long.MinValue and <= long.MaxValue) return (long)x;
        }
        throw new EngineError($"{method}: \"{key}\" must be an integer");
    }

    public static JsonArray Array(MethodCall call, string key) =>
        Required(call, key) as JsonArray ?? throw new EngineError($"{call.Method}: \"{key}\" must be an array");

    /// <summary>
    /// Order and duplicates are kept, and an empty array gives an empty list; callers decide
    /// whether those are allowed.
    /// </summary>
    public static List<string> Strings(MethodCall call, string key)
    {
        var list = new List<string>();
        foreach (var item in Array(call, key))
            list.Add(item is null ? throw new EngineError($"{call.Method}: \"{key}\" holds a null") : AsString(item, call.Method, key + "[]"));
        return list;
    }

    public static List<uint> ProtoIds(MethodCall call, string key)
    {
        var list = new List<uint>();
        foreach (var item in Array(call, key))
        {
            long id = Integer(item, call.Method, key + "[]");
            // The check precedes the cast, which would wrap 4294967296 to 0. Repeated ids stay,
            // since buying and selling take one zibbet per mention.
            if (id is < 0 or > uint.MaxValue) throw new EngineError($"{call.Method}: \"{key}\" holds an out-of-range proto id {id}");
            list.Add((uint)id);
        }
        return list;
    }

    /// <summary>Whole card records as the client sends them; only rank, suit, proto id and value matter here.</summary>
    public static List<Card> Cards(MethodCall call, string key, int max)
    {
        var array = Array(call, key);
        // The count is tested before an element is read, so an oversized list costs no parsing.
        if (array.Count > max) throw new EngineError($"{call.Method}: too many cards ({array.Count}, at most {max})");
        var cards = new List<Card>(array.Count);
        for (int i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonObject o) throw new EngineError($"{call.Method}: \"{key}\"[{i}] must be a card object");
            var card = new Card();
            // Out-of-range numbers are pulled to the nearest limit, not refused: proto id -5
            // becomes 0, rank 70000 becomes 65535, suit 9 becomes 4. Text in these keys still
            // throws.
            if (o["proto_id"] is { } p) card.ProtoId = (uint)Math.Clamp(Integer(p, call.Method, "proto_id"), 0, uint.MaxValue);
            if (o["rank"] is { } r) card.Rank = (ushort)Math.Clamp(Integer(r, call.Method, "rank"), 0, ushort.MaxValue);
            if (o["suit"] is { } s) card.Suit = (CardSuit)Math.Clamp(Integer(s, call.Method, "suit"), 0, 4);
            // Tested after clamping, so a negative rank or proto id counts as absent.
            if (card.ProtoId == 0 && card.Rank == 0) throw new EngineError($"{call.Method}: \"{key}\"[{i}] has neither rank nor proto_id");
            // A rank counts only with a known suit. The check above has already passed, so such a
            // card stays in the list with rank 0.
            if (card.Rank != 0 && card.Suit == CardSuit.Unknown) card.Rank = 0;
            cards.Add(card);
        }
        return cards;
    }
}
