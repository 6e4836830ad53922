/*
 * Turns the configuration JSON into paired production and development settings and checks their
 * addresses. Parse picks two named sets through ReadSet and passes them to FromSets, which copies
 * them into the fields and runs Validate before returning. MoveLoopbackStore may afterwards change
 * the port of local store addresses. Both halves of each pair are filled whatever the mode;
 * AppConfig reads DevMode to choose between them.
 */
using System.Net;
using System.Text.Json;

namespace Client.Backend.Config;

/// <summary>
/// Every endpoint and storage-key name of the client, in a production and a development set chosen by
/// <see cref="DevMode"/>. Read from resources/config/AppConfigSO.json, whose development set is named by
/// "developmentSet" ("development" for a local backend, "embedded" for the embedded engine). Fixed at run time.
/// Plain HTTP is accepted only for loopback hosts; every other address must be HTTPS.
/// </summary>
public sealed class AppConfigSO
{
    /// <summary>
    /// Assigned only in FromSets; there is no setter, so the mode stays fixed for the life of the
    /// instance.
    /// </summary>
    private bool _devMode;

    public bool DevMode => _devMode;

    public string WebAppBackendUrl = "", WebAppBackendUrlDev = "";
    public string GameBackendUrl = "", GameBackendUrlDev = "";
    public string ZibbetsTempUrl = "", ZibbetsTempUrlDev = "";
    public string ZibbetsIssuedUrl = "", ZibbetsIssuedUrlDev = "";
    public string BlockchainUrl = "", BlockchainUrlDev = "";
    /// <summary>
    /// Has no development twin: both modes share the one address, which Parse reads from the JSON
    /// root rather than from a set.
    /// </summary>
    public string ZibbetsDatabaseUrl = "";
    public string TelegramBotName = "", TelegramBotNameDev = "";
    public string TelegramBotLinkBase = "", TelegramBotLinkBaseDev = "";
    public string GoogleAuthorizationEndpoint = "", GoogleAuthorizationEndpointDev = "";
    public string AppleAuthorizationEndpoint = "", AppleAuthorizationEndpointDev = "";
    /// <summary>
    /// FromSets overwrites these key names with those of the sets, so the defaults here hold only
    /// for an instance made without it.
    /// </summary>
    public string JWTTokenKey = "jwt_token", JWTTokenKeyDev = "jwt";
    public string LastUsedSocialJWTKey = "last_used_social_jwt", LastUsedSocialJWTKeyDev = "last_used_social_jwt_dev";
    public string GuestIdKey = "guest_id", GuestIdKeyDev = "guest_id_dev";
    /// <summary>
    /// Derived in FromSets from the game backend address, so the JSON has no entry for it and
    /// Validate covers it through GameBackendUrl.
    /// </summary>
    public string CheckConnectionUrl = "", CheckConnectionUrlDev = "";

    /// <summary>Builds the asset from a production and a development set.</summary>
    public static AppConfigSO FromSets(bool devMode, AppConfigSet production, AppConfigSet development, string zibbetsDatabaseUrl)
    {
        var config = new AppConfigSO
        {
            _devMode = devMode,
            WebAppBackendUrl = production.WebAppBackendUrl, WebAppBackendUrlDev = development.WebAppBackendUrl,
            GameBackendUrl = production.GameBackendUrl, GameBackendUrlDev = development.GameBackendUrl,
            ZibbetsTempUrl = production.ZibbetsTempUrl, ZibbetsTempUrlDev = development.ZibbetsTempUrl,
            ZibbetsIssuedUrl = production.ZibbetsIssuedUrl, ZibbetsIssuedUrlDev = development.ZibbetsIssuedUrl,
            BlockchainUrl = production.BlockchainUrl, BlockchainUrlDev = development.BlockchainUrl,
            ZibbetsDatabaseUrl = zibbetsDatabaseUrl,
            TelegramBotName = production.TelegramBotName, TelegramBotNameDev = development.TelegramBotName,
            TelegramBotLinkBase = production.TelegramBotLinkBase, TelegramBotLinkBaseDev = development.TelegramBotLinkBase,
            GoogleAuthorizationEndpoint = production.GoogleAuthorizationEndpoint,
            GoogleAuthorizationEndpointDev = development.GoogleAuthorizationEndpoint,
            AppleAuthorizationEndpoint = production.AppleAuthorizationEndpoint,
            AppleAuthorizationEndpointDev = development.AppleAuthorizationEndpoint,
            JWTTokenKey = production.JWTTokenKey, JWTTokenKeyDev = development.JWTTokenKey,
            LastUsedSocialJWTKey = production.LastUsedSocialJWTKey, LastUsedSocialJWTKeyDev = development.LastUsedSocialJWTKey,
            GuestIdKey = production.GuestIdKey, GuestIdKeyDev = development.GuestIdKey,
            CheckConnectionUrl = production.GameBackendUrl + "/v1/app-versions",
            CheckConnectionUrlDev = development.GameBackendUrl + "/v1/app-versions",
        };
        // Checked here so that a disallowed address throws before the caller receives the config.
        config.Validate();
        return config;
    }

    /// <summary>Reads the resource's JSON text; fails naming the problem (unknown set, insecure address).</summary>
    public static AppConfigSO Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // A missing entry means production mode; a value that is not a JSON boolean makes
        // GetBoolean throw.
        var devMode = root.TryGetProperty("devMode", out var d) && d.GetBoolean();
        // A missing or null name falls back to "development"; with "embedded", the set of that
        // name fills the Dev fields instead.
        var developmentSet = root.TryGetProperty("developmentSet", out var s) ? s.GetString() ?? "development" : "development";
        // Required: GetProperty throws when the entry is absent.
        var sets = root.GetProperty("sets");
        var production = ReadSet(sets, "production");
        var development = ReadSet(sets, developmentSet);
        var database = root.TryGetProperty("ZibbetsDatabaseUrl", out var db) ? db.GetString() ?? "" : "";
        return FromSets(devMode, production, development, database);
    }

    /// <summary>
    /// Set names match exactly, including case. A missing set and one that is JSON null fail with
    /// separate messages; entries absent from a set keep the defaults of AppConfigSet.
    /// </summary>
    private static AppConfigSet ReadSet(JsonElement sets, string name) =>
        sets.TryGetProperty(name, out var set)
            ? set.Deserialize<AppConfigSet>() ?? throw new InvalidDataException($"[AppConfigSO] set \"{name}\" is null")
            : throw new InvalidDataException($"[AppConfigSO] no set named \"{name}\"");

    /// <summary>
    /// Points the loopback object-store addresses (both media buckets of both sets and the zibbet database) at
    /// <paramref name="port"/>; remote addresses stay as they are.
    /// </summary>
    public void MoveLoopbackStore(int port)
    {
        ZibbetsTempUrl = OnPort(ZibbetsTempUrl, port);
        ZibbetsTempUrlDev = OnPort(ZibbetsTempUrlDev, port);
        ZibbetsIssuedUrl = OnPort(ZibbetsIssuedUrl, port);
        ZibbetsIssuedUrlDev = OnPort(ZibbetsIssuedUrlDev, port);
        ZibbetsDatabaseUrl = OnPort(ZibbetsDatabaseUrl, port);
    }

    private static string OnPort(string address, int port)
    {
        // Text that is not an absolute address comes back unchanged too, as does a remote one.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsLoopback(uri)) return address;
        // The addresses are joined with "/" + id: keep them without a trailing slash.
        return new UriBuilder(uri) { Port = port }.Uri.ToString().TrimEnd('/');
    }

    /// <summary>Every address is HTTPS, or plain HTTP on a loopback host.</summary>
    public void Validate()
    {
        // Each address is paired with its field name so the exception can say which entry to
        // correct; the first bad one ends the check. Development addresses are checked in
        // production mode as well.
        foreach (var (field, url) in new[]
                 {
                     ("WebAppBackendUrl", WebAppBackendUrl), ("WebAppBackendUrlDev", WebAppBackendUrlDev),
                     ("GameBackendUrl", GameBackendUrl), ("GameBackendUrlDev", GameBackendUrlDev),
                     ("ZibbetsTempUrl", ZibbetsTempUrl), ("ZibbetsTempUrlDev", ZibbetsTempUrlDev),
                     ("ZibbetsIssuedUrl", ZibbetsIssuedUrl), ("ZibbetsIssuedUrlDev", ZibbetsIssuedUrlDev),
                     ("BlockchainUrl", BlockchainUrl), ("BlockchainUrlDev", BlockchainUrlDev),
                     ("ZibbetsDatabaseUrl", ZibbetsDatabaseUrl),
                 })
        {
            if (!IsAllowedEndpoint(url))
                throw new InvalidDataException(
                    $"[AppConfigSO] {field} must be an https:// address, or http:// on a loopback host: \"{url}\"");
        }
        // The sign-in pages are optional: an empty address leaves that sign-in unavailable.
        foreach (var (field, url) in new[]
                 {
                     ("TelegramBotLinkBase", TelegramBotLinkBase), ("TelegramBotLinkBaseDev", TelegramBotLinkBaseDev),
                     ("GoogleAuthorizationEndpoint", GoogleAuthorizationEndpoint), ("GoogleAuthorizationEndpointDev", GoogleAuthorizationEndpointDev),
                     ("AppleAuthorizationEndpoint", AppleAuthorizationEndpoint), ("AppleAuthorizationEndpointDev", AppleAuthorizationEndpointDev),
                 })
        {
            if (url.Length > 0 && !IsAllowedEndpoint(url))
                throw new InvalidDataException(
                    $"[AppConfigSO] {field} must be an https:// address, or http:// on a loopback host: \"{url}\"");
        }
    }

    /// <summary>
    /// HTTPS passes for any host, HTTP only for a loopback one, and other schemes are refused.
    /// </summary>
    public static bool IsAllowedEndpoint(string url)
    {
        // Relative or malformed text is refused here without an exception.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    /// <summary>
    /// Accepts the name localhost in any case, or a literal loopback IP such as any in 127.x.x.x.
    /// Brackets around an IPv6 host are trimmed before parsing. Other names are not resolved, so
    /// one that merely points to this machine counts as remote.
    /// </summary>
    private static bool IsLoopback(Uri uri) =>
        string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
}
