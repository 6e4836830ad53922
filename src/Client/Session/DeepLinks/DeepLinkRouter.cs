/*
 * Maps a link to one handler and runs it synchronously on the caller's thread. Registration stores
 * handlers under normalised keys, and Route builds a path of the same form from the link's host
 * and segments, then tries the exact key, the longest prefix and the default handler in that
 * order. The result of Route says whether a handler was called, not whether that handler accepted
 * the link.
 */
using Client.Session.Shared;
using Runtime.Logging;

namespace Client.Session.DeepLinks;

/// <summary>Finds a deep link's handler by its host and path: exact route first, then the longest route prefix.</summary>
internal sealed class DeepLinkRouter
{
    private readonly Dictionary<string, Action<DeepLinkManager.DeepLink>> _routes = new(StringComparer.OrdinalIgnoreCase);
    private Action<DeepLinkManager.DeepLink>? _defaultHandler;

    /// <summary>
    /// Must give the form that Route builds: "/OAuth2Redirect/Apple/" becomes
    /// "oauth2redirect/apple".
    /// </summary>
    public static string RouteKey(string path) => path.Trim('/').ToLowerInvariant();

    public void RegisterRoute(string path, Action<DeepLinkManager.DeepLink> handler)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("Path cannot be null or empty", nameof(path));
        ArgumentNullException.ThrowIfNull(handler);
        var key = RouteKey(path);
        if (_routes.ContainsKey(key)) Log.Warning("[DeepLinkRouter] Route '" + key + "' is already registered, overwriting");
        _routes[key] = handler;
        Log.Info("[DeepLinkRouter] Registered route: " + key);
    }

    /// <summary>
    /// Passing null removes the default, after which unmatched links make Route return false.
    /// </summary>
    public void RegisterDefault(Action<DeepLinkManager.DeepLink>? handler) => _defaultHandler = handler;

    public void UnregisterRoute(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        var key = RouteKey(path);
        if (_routes.Remove(key)) Log.Info("[DeepLinkRouter] Unregistered route: " + key);
    }

    public void Clear()
    {
        _routes.Clear();
        _defaultHandler = null;
    }

    /// <summary>
    /// A snapshot, so routes can be removed while the caller walks through it.
    /// </summary>
    public IReadOnlyCollection<string> GetRegisteredRoutes() => _routes.Keys.ToArray();

    public bool Route(DeepLinkManager.DeepLink? link)
    {
        if (link is null) return false;
        var parts = new List<string>();
        if (!string.IsNullOrEmpty(link.Host)) parts.Add(link.Host);
        parts.AddRange(link.PathSegments);
        if (parts.Count == 0)
        {
            if (_defaultHandler is null)
            {
                Log.Warning("[DeepLinkRouter] No host and no path segments, and no default handler");
                return false;
            }
            _defaultHandler(link);
            return true;
        }
        var path = string.Join("/", parts).ToLowerInvariant();
        if (_routes.TryGetValue(path, out var exact))
        {
            Log.Info("[DeepLinkRouter] Matched route: " + path);
            exact(link);
            return true;
        }
        string? best = null;
        // The added slash keeps matches on whole segments: "shop" takes "shop/item" but not
        // "shopping". With "shop" and "shop/item" registered, "shop/item/5" goes to the latter.
        // Two different prefixes of one path cannot have equal length, so dictionary order does
        // not affect the choice.
        foreach (var key in _routes.Keys)
            if (path.StartsWith(key + "/", StringComparison.OrdinalIgnoreCase) && (best is null || key.Length > best.Length))
                best = key;
        if (best != null)
        {
            Log.Info("[DeepLinkRouter] Matched partial route: " + best + " for path: " + path);
            // The handler receives the complete link and has to read the segments beyond its
            // prefix itself.
            _routes[best](link);
            return true;
        }
        if (_defaultHandler != null)
        {
            Log.Info("[DeepLinkRouter] No route matched for '" + path + "', using default handler");
            _defaultHandler(link);
            return true;
        }
        Log.Warning("[DeepLinkRouter] No route matched for '" + path + "' and no default handler");
        return false;
    }
}
