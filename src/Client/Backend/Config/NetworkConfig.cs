using Client.Backend.Methods;

namespace Client.Backend.Config;

/// <summary>
/// The endpoints of the active set, used as they stand (no "/" added or removed), and the addresses of media files.
/// Media ids come from other players' records, so an address is built only for an id that is a plain file name
/// (<see cref="IsValidMediaId"/>); for any other id the builders give null, and callers show their placeholder.
/// </summary>
public sealed class NetworkConfig : AppConfigBase
{
    private const int MaxMediaIdLength = 128;

    private NetworkConfig()
    {
    }

    private static AppConfigSO C => Required;

    public static string ZibbetsDatabaseUrl => C.ZibbetsDatabaseUrl;
    public static string WebAppBackendUrl => C.DevMode ? C.WebAppBackendUrlDev : C.WebAppBackendUrl;
    public static string GameBackendUrl => C.DevMode ? C.GameBackendUrlDev : C.GameBackendUrl;
    public static string BlockchainUrl => C.DevMode ? C.BlockchainUrlDev : C.BlockchainUrl;
    public static string CheckConnectionUrl => C.DevMode ? C.CheckConnectionUrlDev : C.CheckConnectionUrl;
    public static string S3ZibbetsTempUrl => C.DevMode ? C.ZibbetsTempUrlDev : C.ZibbetsTempUrl;
    public static string S3ZibbetsIssuedUrl => C.DevMode ? C.ZibbetsIssuedUrlDev : C.ZibbetsIssuedUrl;
    public static string TelegramBotLinkBase => C.DevMode ? C.TelegramBotLinkBaseDev : C.TelegramBotLinkBase;
    public static string GoogleAuthorizationEndpoint => C.DevMode ? C.GoogleAuthorizationEndpointDev : C.GoogleAuthorizationEndpoint;
    public static string AppleAuthorizationEndpoint => C.DevMode ? C.AppleAuthorizationEndpointDev : C.AppleAuthorizationEndpoint;

    /// <summary>The zibbet database's address of a media id, or null when the id is not a valid media id.</summary>
    public static string? GetZibbetUrl(string? urlID) => Join(C.ZibbetsDatabaseUrl, urlID);

    /// <summary>The address of a stored media file in the issued or the temporary bucket, or null for an invalid id.</summary>
    public static string? GetFileUrl(string? fileId, bool isIssued) => Join(isIssued ? S3ZibbetsIssuedUrl : S3ZibbetsTempUrl, fileId);

    /// <summary>
    /// A media id is 1 to 128 of A–Z, a–z, 0–9, '.', '_' and '-', and not dots alone: nothing in it can leave the
    /// base address ("/", "..", "?", "#", "%", "\\" and spaces are all refused).
    /// </summary>
    public static bool IsValidMediaId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxMediaIdLength) return false;
        bool onlyDots = true;
        foreach (char c in id)
        {
            if (!(c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '.' or '_' or '-')) return false;
            if (c != '.') onlyDots = false;
        }
        return !onlyDots;
    }

    private static string? Join(string baseUrl, string? id)
    {
        if (IsValidMediaId(id)) return baseUrl + "/" + id;
        BackendLog.Warning($"[NetworkConfig] Refused media id \"{Shown(id)}\": not a plain file name; no address built");
        return null;
    }

    // Enough of the id to recognise it, without letting a long or odd value fill the log.
    private static string Shown(string? id)
    {
        if (id is null) return "(none)";
        string head = id.Length > 40 ? id[..40] + "…" : id;
        return new string([.. head.Select(c => char.IsControl(c) ? '?' : c)]);
    }
}
