using System.Reflection;
using Client.Accounts.VersionGate;
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Backend.Connectivity;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.UIDocuments;
using Client.Backend.Native;
using Runtime.Tasks;

namespace Client.Accounts;

/// <summary>
/// The start-up version gate of the bootstrap scene: asks the backend for the latest supported version of each
/// platform; an outdated app gets the full-screen "OutdatedContainer" panel with its download button and goes no
/// further, a current one activates the sign-in object. A failed check (backend error, unparsable version, a panel
/// without a button) shows the error with a retry rather than a blank screen.
/// </summary>
public sealed class AppversionsController : Component
{
    /// <summary>The app's own version text; the assembly's version unless set (tests).</summary>
    public static string AppVersionText { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3)
        ?? typeof(AppversionsController).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The object that carries the sign-in controller; inactive until the gate lets it (set in the scene).</summary>
    public SceneObject? SignInObject { get; set; }

    /// <summary>The gate's document (set in the scene).</summary>
    public UIDocument? ui { get; set; }

    internal ErrorRetryPanel? ErrorPanel { get; set; }

    internal IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    internal Func<Task<AppVersion>> FetchVersions { get; set; } = AuthBackend.GetLatestSupportedVersion;

    /// <summary>Initialises the engine library when it is not yet; false when it does not start.</summary>
    internal Func<bool> EnsureEngine { get; set; } = static () => EngineKit.Initialized || EngineKitInitializer.Initialize();

    private VisualElement? outdatedContainer;
    private AppVersion? versionData;
    private CustomButton? _downloadButton;

    /// <summary>True while the outdated panel is up.</summary>
    public bool IsOutdatedShown => outdatedContainer is { } c && c.Style.Display == DisplayStyle.Flex;

    /// <summary>
    /// True only when the backend's version for the running platform is strictly newer than the app's. A missing or
    /// unparsable version text fails with <see cref="FormatException"/>.
    /// </summary>
    public static bool IsCurrentPlatformOutdated(AppVersion backendVersions) =>
        IsVersionNewer(AppVersionText, PlatformVersion(backendVersions));

    /// <summary>True when <paramref name="backendVersion"/> is strictly newer than <paramref name="localVersion"/>.</summary>
    public static bool IsVersionNewer(string? localVersion, string? backendVersion) =>
        DottedVersion.Parse(backendVersion, "backend").CompareTo(DottedVersion.Parse(localVersion, "app")) > 0;

    internal static string? PlatformVersion(AppVersion v) =>
        OperatingSystem.IsIOS() ? v.ios : OperatingSystem.IsAndroid() ? v.android : v.desktop;

    internal static string? PlatformUrl(AppVersion v) =>
        OperatingSystem.IsIOS() ? v.iosUrl : OperatingSystem.IsAndroid() ? v.androidUrl : v.desktopUrl;

    /// <summary>Only an absolute https address is ever handed to the system opener.</summary>
    internal static bool IsSafeDownloadUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    protected override void Awake()
    {
        outdatedContainer = ui?.RootVisualElement.Q("OutdatedContainer");
        if (outdatedContainer != null) outdatedContainer.Style.Display = DisplayStyle.None;
    }

    protected override void Start()
    {
        UISafeArea.Calculate(ApplySafeArea);
        Check().Forget("[AppversionsController] Check");
    }


    private void ApplySafeArea(SafeArea area)
    {
        if (ui?.RootVisualElement.Q("Container") is not { } container)
        {
            Log.Warning("Element Container in App version not found in UI Document.");
            return;
        }
        container.Style.PaddingBottom = area.Bottom / area.Scale;
    }

    /// <summary>One check; a failure offers a retry, which runs it again.</summary>
    internal async Task Check()
    {
        try
        {
            if (!EnsureEngine())
                throw new InvalidOperationException("The game engine did not start.");
            var answer = await FetchVersions();
            if (!IsAlive) return;
            versionData = answer;
            if (IsCurrentPlatformOutdated(answer))
                ShowOutdated();
            else
                SignInObject?.SetActive(true);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            e.LogDetailed(this);
            if (IsAlive) ErrorPanel?.Show("Checking the app version failed: " + ErrorRetryPanel.Describe(e), Check);
        }
    }

    private void ShowOutdated()
    {
        if (outdatedContainer == null) throw new InvalidOperationException("[AppversionsController] the document has no \"OutdatedContainer\"");
        outdatedContainer.Style.Display = DisplayStyle.Flex;
        if (_downloadButton != null) return;
        var download = _downloadButton = outdatedContainer.Q<CustomButton>()
            ?? throw new InvalidOperationException("[AppversionsController] \"OutdatedContainer\" has no download button");
        Subscribe<Action>(OnDownload, h => download.clicked += h, h => download.clicked -= h);
        Log.Info("[AppversionsController] The app is outdated; the download panel is shown");
    }

    internal void OnDownload()
    {
        var url = versionData is { } v ? PlatformUrl(v) : null;
        if (!IsSafeDownloadUrl(url))
        {
            Log.Warning("[AppversionsController] The download link is not an https address; it is not opened");
            return;
        }
        if (!UrlOpener.Open(url!)) Log.Warning("[AppversionsController] The system has no way to open the download link");
    }
}
