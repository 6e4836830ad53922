using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalEngine.Faults;

/// <summary>
/// A fault-injection configuration, read from JSON:
/// <code>
/// {"pass": {"backend.get_latest_supported_app_version": 1},
///  "fail": {"zibbetgame.discard_hand": 2, "*": 1},
///  "withhold": {"zibbetgame.reroll_shop": 1},
///  "delay": {"zibbetgame.get_game": 2500},
///  "latest_version": "99.0.0"}
/// </code>
/// "pass" lets the first N calls of a method through untouched before its other faults apply (a fault that must
/// strike a later screen, not the first call), "fail" makes the next N calls of a method answer a lost
/// connection, "withhold" makes the next N asynchronous calls never answer; a count of -1 means every call; "*"
/// stands for every method. "delay" answers every asynchronous call of a method (after its passes) that many
/// milliseconds of the engine clock after it arrived, without holding up the calls behind it: a slow backend, not
/// a lost one.
/// "latest_version" is answered by "backend.get_latest_supported_app_version" for every platform.
/// </summary>
public sealed record FaultPlan(
    IReadOnlyDictionary<string, int> Fail,
    IReadOnlyDictionary<string, int> Withhold,
    string? LatestVersion,
    IReadOnlyDictionary<string, int>? Pass = null,
    IReadOnlyDictionary<string, int>? Delay = null)
{
    public static readonly FaultPlan None = new(new Dictionary<string, int>(), new Dictionary<string, int>(), null);

    public bool IsEmpty => Fail.Count == 0 && Withhold.Count == 0 && LatestVersion is null && (Delay is null || Delay.Count == 0);

    /// <summary>
    /// Reads a plan from inline JSON (text starting with "{") or from the JSON file at that path; null or
    /// blank is no plan. A broken configuration throws: a test that asked for faults must not run without them.
    /// </summary>
    public static FaultPlan Load(string? jsonOrPath)
    {
        if (string.IsNullOrWhiteSpace(jsonOrPath)) return None;
        var text = jsonOrPath.TrimStart();
        if (!text.StartsWith('{'))
        {
            if (!File.Exists(jsonOrPath))
                throw new InvalidOperationException($"[FaultPlan] fault config file not found: {jsonOrPath}");
            text = File.ReadAllText(jsonOrPath);
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"[FaultPlan] fault config is not valid JSON: {e.Message}");
        }
        return root is JsonObject obj
            ? FromJson(obj)
            : throw new InvalidOperationException("[FaultPlan] fault config must be a JSON object");
    }

    public static FaultPlan FromJson(JsonObject obj)
    {
        foreach (var (key, _) in obj)
            if (key is not ("pass" or "fail" or "withhold" or "delay" or "latest_version"))
                throw new InvalidOperationException($"[FaultPlan] unknown key in fault config: \"{key}\"");
        var latest = obj["latest_version"];
        if (latest is not null && !(latest is JsonValue v && v.GetValueKind() == JsonValueKind.String))
            throw new InvalidOperationException("[FaultPlan] \"latest_version\" must be a string");
        return new FaultPlan(Counts(obj, "fail"), Counts(obj, "withhold"), latest?.GetValue<string>(), Counts(obj, "pass"),
            Counts(obj, "delay", min: 0, "milliseconds", "a number of milliseconds (0 or more)"));
    }

    private static Dictionary<string, int> Counts(JsonObject obj, string key, int min = -1, string noun = "count", string what = "a count (-1 = always)")
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        if (obj[key] is null) return counts;
        if (obj[key] is not JsonObject map)
            throw new InvalidOperationException($"[FaultPlan] \"{key}\" must be an object of method → {noun}");
        foreach (var (method, node) in map)
        {
            if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue(out int n) || n < min)
                throw new InvalidOperationException($"[FaultPlan] \"{key}\".\"{method}\" must be {what}");
            if (n != 0) counts[method] = n;
        }
        return counts;
    }
}
