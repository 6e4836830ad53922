/*
 * Turns the raw JSON value of a logged action into typed tuples or lists for the handlers in
 * ReplayController. Object-shaped values pass through a map of member name to JSON element, and
 * each member is then deserialised on its own; a reorder's value is read directly as a list. The
 * code keeps no state. Bad input surfaces as a FormatException, which PlayPlaybackLog catches and
 * logs, so the remaining actions of that log are not performed.
 */
using System.Globalization;
using System.Text.Json;
using Client.Backend.Methods;
using Client.Backend.Records;

namespace Client.BlockStack.Replay;

/// <summary>
/// Reads the value of a logged action, whatever JSON it came as, into what its handler needs. A missing member or
/// a member of the wrong kind fails with a message naming the action and the member.
/// </summary>
internal static class ReplayLogValues
{
    public static (List<Card> Discarded, List<Card> Extended) Discard(PlayBlockLogItem item)
    {
        var map = Members(item);
        return (Member<List<Card>>(map, "discarded", item), Member<List<Card>>(map, "extended", item));
    }

    public static (Zibbet[] Zibbets, ulong RerollCost, long Balance) Reroll(PlayBlockLogItem item)
    {
        var map = Members(item);
        return (Member<Zibbet[]>(map, "zibbets", item), Member<ulong>(map, "reroll_cost", item), Member<long>(map, "balance", item));
    }

    /// <summary>The zibbet's id and the balance after the trade; the balance may come as a number or as decimal text.</summary>
    public static (string ZibbetId, long Balance) Trade(PlayBlockLogItem item)
    {
        var map = Members(item);
        var id = Text(map, "zibbet", item);
        // Taken as text so that 1500 and "1500" both reach the same parse below.
        var balanceText = Text(map, "balance", item);
        // Only digits with an optional leading sign pass: "-20" gives -20, while "1.5", "1e3",
        // text with spaces or a number beyond the range of long fails.
        if (!long.TryParse(balanceText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var balance))
            throw new FormatException($"{item.action}: \"balance\" is not a whole number: {balanceText}");
        return (id, balance);
    }

    /// <summary>
    /// The value is itself the array of ids, first slot first. Repeated ids pass here;
    /// HandleReorderZibbets rejects them.
    /// </summary>
    public static List<string> Order(PlayBlockLogItem item) => Read<List<string>>(RawText(item), item, "value");

    public static (CalculatedBlock Block, Dictionary<Combination, float> PermanentCombos) Layout(PlayBlockLogItem item)
    {
        var map = Members(item);
        return (Member<CalculatedBlock>(map, "calculated_block", item), Member<Dictionary<Combination, float>>(map, "permanent_combos", item));
    }

    private static string RawText(PlayBlockLogItem item) =>
        item.value is { } value ? value.GetRawText() : throw new FormatException($"{item.action}: the action has no value");

    private static Dictionary<string, JsonElement> Members(PlayBlockLogItem item) =>
        Read<Dictionary<string, JsonElement>>(RawText(item), item, "value");

    /// <summary>
    /// Keys match case-sensitively, and members nobody asks for are ignored.
    /// </summary>
    private static T Member<T>(Dictionary<string, JsonElement> map, string key, PlayBlockLogItem item) =>
        map.TryGetValue(key, out var element) ? Read<T>(element.GetRawText(), item, key) : throw Missing(key, item);

    private static string Text(Dictionary<string, JsonElement> map, string key, PlayBlockLogItem item)
    {
        if (!map.TryGetValue(key, out var element)) throw Missing(key, item);
        // A number keeps its digits as written in the log, so an id logged as 42 becomes "42";
        // null, booleans, arrays and objects are refused.
        return element.ValueKind switch
        {
            JsonValueKind.String => element.GetString()!,
            JsonValueKind.Number => element.GetRawText(),
            _ => throw new FormatException($"{item.action}: \"{key}\" is {element.ValueKind}, not text"),
        };
    }

    private static T Read<T>(string json, PlayBlockLogItem item, string key)
    {
        try
        {
            // The null check matters for reference types only, as a ulong or long result cannot be
            // null. Its FormatException is not a JsonException, so it leaves without being wrapped
            // below.
            return JsonSerializer.Deserialize<T>(json, BackendJson.Options) ?? throw new FormatException($"{item.action}: \"{key}\" is null");
        }
        catch (JsonException e)
        {
            throw new FormatException($"{item.action}: \"{key}\" cannot be read: {e.Message}", e);
        }
    }

    private static FormatException Missing(string key, PlayBlockLogItem item) => new($"{item.action}: \"{key}\" is missing");
}
