namespace Client.Backend.Config;

/// <summary>The development switch, the Telegram bot and the storage-key names of the active set.</summary>
public sealed class AppConfig : AppConfigBase
{
    private AppConfig()
    {
    }

    private static AppConfigSO C => Required;

    public static bool DevMode => C.DevMode;
    public static string TelegramBotName => C.DevMode ? C.TelegramBotNameDev : C.TelegramBotName;
    public static string JWTTokenKey => C.DevMode ? C.JWTTokenKeyDev : C.JWTTokenKey;
    public static string LastUsedSocialJWTKey => C.DevMode ? C.LastUsedSocialJWTKeyDev : C.LastUsedSocialJWTKey;
    public static string GuestIdKey => C.DevMode ? C.GuestIdKeyDev : C.GuestIdKey;
}
