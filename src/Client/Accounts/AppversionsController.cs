using System.Reflection;
using Client.Backend;

namespace Client.Accounts;

/// <summary>
/// The start-up version gate's comparison. Only the comparison lives here for now; the accounts subsystem
/// completes the gate around it.
/// </summary>
public static class AppversionsController
{
    /// <summary>The app's own version text; the assembly's version unless set (tests).</summary>
    public static string AppVersionText { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3)
        ?? typeof(AppversionsController).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>
    /// True only when the backend's version for this platform ("desktop" here) is strictly greater than the
    /// app's. A missing or unparsable version text fails.
    /// </summary>
    public static bool IsCurrentPlatformOutdated(AppVersion backendVersions)
    {
        var text = OperatingSystem.IsIOS() ? backendVersions.ios
            : OperatingSystem.IsAndroid() ? backendVersions.android
            : backendVersions.desktop;
        return ParseVersion(text, "backend") > ParseVersion(AppVersionText, "app");
    }

    private static Version ParseVersion(string? text, string whose)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new FormatException($"[AppversionsController] the {whose} version is missing");
        var parts = text.Trim().Split('.');
        if (parts.Length is < 2 or > 4 || !Version.TryParse(text.Trim(), out var version))
            throw new FormatException($"[AppversionsController] the {whose} version \"{text}\" is not a dotted version");
        return version;
    }
}
