using System.Globalization;
using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Content;

/// <summary>
/// Cursor paging: a cursor is the offset of the page's first item in the list's order; 0 (or no cursor)
/// is the first page. "next_cursor" is left out at the end of the list, "prev_cursor" on the first page.
/// </summary>
internal readonly record struct ContentPage(int Offset, int Limit)
{
    public const int DefaultLimit = 10, MaxLimit = 50;

    public static ContentPage Parse(MethodCall call, JsonObject? p, int defaultLimit = DefaultLimit)
    {
        var cursor = ContentParams.OptionalInt(call, p, "cursor") ?? 0;
        if (cursor is < 0 or > int.MaxValue)
            throw new EngineError($"{call.Method}: \"cursor\" must be between 0 and {int.MaxValue.ToString(CultureInfo.InvariantCulture)}");
        var limit = ContentParams.OptionalInt(call, p, "limit") ?? defaultLimit;
        if (limit < 1) throw new EngineError($"{call.Method}: \"limit\" must be at least 1");
        return new ContentPage((int)cursor, (int)Math.Min(limit, MaxLimit));
    }

    /// <summary>Rows to fetch: one more than a page, to learn whether another page follows.</summary>
    public int FetchCount => Limit + 1;

    public JsonObject Build(List<JsonObject> rows)
    {
        var more = rows.Count > Limit;
        var data = new JsonArray();
        foreach (var row in rows.Take(Limit)) data.Add(row);
        var page = new JsonObject { ["data"] = data };
        if (Offset > 0) page["prev_cursor"] = (long)Math.Max(0, Offset - Limit);
        if (more) page["next_cursor"] = (long)Offset + Limit;
        return page;
    }
}
