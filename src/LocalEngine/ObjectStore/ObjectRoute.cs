namespace LocalEngine.ObjectStore;

/// <summary>
/// "/{bucket}/{key}?query" of a request target. The path is decoded once and must then be exactly two
/// plain segments: a known bucket and a safe key. Encoded slashes, dot segments, empty segments and
/// absolute-form targets are refused, so a request can only name a file directly inside a bucket folder.
/// </summary>
public readonly record struct ObjectRoute(string Bucket, string Key, IReadOnlyDictionary<string, string> QueryValues)
{
    public string? Query(string name) => QueryValues.TryGetValue(name, out var v) ? v : null;

    public static bool TryParse(string target, out ObjectRoute route, out ObjectRouteError error)
    {
        route = default;
        error = ObjectRouteError.Malformed;
        if (target.Length == 0 || target[0] != '/') return false;
        var q = target.IndexOf('?');
        var rawPath = q < 0 ? target : target[..q];
        var rawQuery = q < 0 ? "" : target[(q + 1)..];

        string path;
        try
        {
            path = Uri.UnescapeDataString(rawPath);
        }
        catch (UriFormatException)
        {
            return false;
        }
        if (path.Contains('\\') || path.Contains('\0')) return false;
        var segments = path.Split('/');
        if (segments.Length != 3 || segments[0].Length != 0) return false;
        if (!ObjectBuckets.IsKnown(segments[1]))
        {
            error = ObjectRouteError.UnknownBucket;
            return false;
        }
        if (!ObjectKey.IsSafe(segments[2]))
        {
            error = ObjectRouteError.UnsafeKey;
            return false;
        }
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in rawQuery.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? "" : pair[(eq + 1)..];
            try
            {
                query[Uri.UnescapeDataString(name)] = Uri.UnescapeDataString(value);
            }
            catch (UriFormatException)
            {
                return false;
            }
        }
        route = new ObjectRoute(segments[1], segments[2], query);
        error = ObjectRouteError.None;
        return true;
    }
}
