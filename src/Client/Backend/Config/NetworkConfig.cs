namespace Client.Backend.Config;

/// <summary>The endpoints of the active set, used as they stand (no "/" added or removed).</summary>
public sealed class NetworkConfig : AppConfigBase
{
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

    public static string GetZibbetUrl(string urlID) => C.ZibbetsDatabaseUrl + "/" + urlID;
}
