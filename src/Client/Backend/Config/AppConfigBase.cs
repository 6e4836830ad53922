using Client.Backend.Methods;

namespace Client.Backend.Config;

/// <summary>Loads the configuration resource once and shares it with <see cref="AppConfig"/> and <see cref="NetworkConfig"/>.</summary>
public abstract class AppConfigBase
{
    private static AppConfigSO? _config;

    /// <summary>Reads the resource; the app may point it elsewhere (tests give a config of their own).</summary>
    public static Func<AppConfigSO?> Loader { get; set; } = LoadFromResources;

    protected AppConfigBase()
    {
    }

    /// <summary>The loaded asset; a missing one is looked for again (and the error logged again) at every access.</summary>
    protected static AppConfigSO? Config
    {
        get
        {
            if (_config is not null) return _config;
            _config = Loader();
            if (_config is null) BackendLog.Error("AppConfigSO.asset not found in Resources folder!");
            return _config;
        }
    }

    internal static AppConfigSO Required =>
        Config ?? throw new InvalidOperationException("[AppConfig] the configuration resource is missing");

    /// <summary>Drops the held asset so the next access loads again (tests).</summary>
    public static void Forget() => _config = null;

    public const string ResourceName = "config/AppConfigSO.json";

    public static string ResourcePath => Runtime.Resources.Resources.FullPath(ResourceName);

    private static AppConfigSO? LoadFromResources()
    {
        if (!Runtime.Resources.Resources.TryReadText(ResourceName, out var text)) return null;
        var config = AppConfigSO.Parse(text);
        if (LaunchEnvironment.Current.ObjectStorePort is { } port) config.MoveLoopbackStore(port);
        return config;
    }
}
