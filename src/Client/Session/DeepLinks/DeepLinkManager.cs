using System.Net;
using Client.Session.Shared;
using Runtime.Logging;
using Runtime.Core;

namespace Client.Session.DeepLinks;

/// <summary>
/// Intake of links of the app's own scheme: the launch link and links forwarded by a second instance. A link is
/// accepted only when its scheme is the trusted one, then routed. Logs show scheme, host and path only: query
/// values (a sign-in's session id) are bearer secrets.
/// </summary>
internal static class DeepLinkManager
{
    // Tests put this state back through the one registry of static resets.
    static DeepLinkManager() => StaticResets.Register(nameof(DeepLinkManager), ResetStatics);

    /// <summary>A parsed link.</summary>
    public sealed class DeepLink
    {
        public required string Raw { get; init; }
        public required string Scheme { get; init; }
        public string? Host { get; init; }
        public IReadOnlyList<string> PathSegments { get; init; } = [];
        public IReadOnlyDictionary<string, string> Query { get; init; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        public string? Fragment { get; init; }

        public string Get(string key, string defaultValue = "") => Query.TryGetValue(key, out var v) ? v : defaultValue;

        /// <summary>Scheme, host and path without query or fragment: safe for logs.</summary>
        public string Redacted =>
            Scheme + "://" + Host + (PathSegments.Count > 0 ? "/" + string.Join("/", PathSegments) : "");

        public override string ToString() => Raw;
    }

    private static string? _trustedScheme;
    private static DeepLinkRouter? _router;
    private static string? _coldStartUrl;

    /// <summary>The launch link given on the command line; read once.</summary>
    public static void SetLaunchUrl(string? url) => _coldStartUrl = url;

    public static void Bootstrap(string trustedScheme, DeepLinkRouter router)
    {
        ArgumentNullException.ThrowIfNull(router);
        _trustedScheme = trustedScheme;
        _router = router;
        var launch = ColdStartUrl();
        if (launch != null) Handle(launch);
        // A second instance forwards its link through the instance channel, which calls OnDeepLinkFromOtherInstance.
        launch = ColdStartUrl();
        if (launch != null) Handle(launch);
    }

    /// <summary>The launch link, cleared as it is read so it is handled once.</summary>
    public static string? ColdStartUrl()
    {
        var url = _coldStartUrl;
        _coldStartUrl = null;
        return string.IsNullOrEmpty(url) ? null : url;
    }

    public static void OnDeepLinkFromOtherInstance(string url)
    {
        var parsed = Parse(url);
        Log.Info("[DeepLinkManager] Received deep link from other instance: " + (parsed?.Redacted ?? "(not a link)"));
        Handle(url);
    }

    public static bool Handle(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        var link = Parse(url);
        if (link is null) return false;
        if (_trustedScheme is null || !string.Equals(link.Scheme, _trustedScheme, StringComparison.OrdinalIgnoreCase)) return false;
        Log.Info("[DeepLink] " + link.Redacted);
        return _router?.Route(link) ?? false;
    }

    public static DeepLink? Parse(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var at = url.IndexOf("://", StringComparison.Ordinal);
        if (at <= 0 || !Uri.IsWellFormedUriString(url, UriKind.Absolute)) return null;
        try
        {
            var uri = new Uri(url, UriKind.Absolute);
            var segments = uri.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries)
                .Select(s => UrlDecodeSafe(s)).ToList();
            var fragment = uri.Fragment.StartsWith('#') ? uri.Fragment[1..] : uri.Fragment;
            return new DeepLink
            {
                Raw = url,
                Scheme = uri.Scheme,
                Host = string.IsNullOrEmpty(uri.Host) ? null : uri.Host,
                PathSegments = segments,
                Query = ParseQuery(uri.Query),
                Fragment = string.IsNullOrEmpty(fragment) ? null : fragment,
            };
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    public static Dictionary<string, string> ParseQuery(string? query)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (string.IsNullOrEmpty(query)) return map;
        foreach (var part in query.TrimStart('?').Split('&'))
        {
            if (part.Length == 0) continue;
            var eq = part.IndexOf('=');
            var key = UrlDecodeSafe(eq < 0 ? part : part[..eq]);
            var value = eq < 0 ? "" : UrlDecodeSafe(part[(eq + 1)..]);
            if (key.Length == 0) continue;
            map[key] = value;
        }
        return map;
    }

    public static string UrlDecodeSafe(string text)
    {
        try
        {
            var decoded = WebUtility.UrlDecode(text);
            return string.IsNullOrEmpty(decoded) ? text : decoded;
        }
        catch (Exception)
        {
            return text;
        }
    }

    private static void ResetStatics()
    {
        _trustedScheme = null;
        _router = null;
        _coldStartUrl = null;
    }
}
