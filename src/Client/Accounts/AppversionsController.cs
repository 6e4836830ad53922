using System.Globalization;
using System.Reflection;
using Client.Backend.Config;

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
    /// app's. Missing parts count as 0, so "1.2.3" and "1.2.3.0" are the same version. A missing or unparsable
    /// version text fails.
    /// </summary>
    public static bool IsCurrentPlatformOutdated(AppVersion backendVersions)
    {
        var text = OperatingSystem.IsIOS() ? backendVersions.ios
            : OperatingSystem.IsAndroid() ? backendVersions.android
            : backendVersions.desktop;
        return ParseVersion(text, "backend").CompareTo(ParseVersion(AppVersionText, "app")) > 0;
    }

    /// <summary>Two to four dotted parts of decimal digits only, padded with zeros to four.</summary>
    private static Version ParseVersion(string? text, string whose)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new FormatException($"[AppversionsController] the {whose} version is missing");
        var parts = text.Trim().Split('.');
        var numbers = new int[4];
        if (parts.Length is < 2 or > 4) throw NotDotted(text, whose);
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length == 0 || !parts[i].All(char.IsAsciiDigit)
                || !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
                throw NotDotted(text, whose);
        }
        return new Version(numbers[0], numbers[1], numbers[2], numbers[3]);
    }

    private static FormatException NotDotted(string text, string whose) =>
        new($"[AppversionsController] the {whose} version \"{text}\" is not a dotted version");
}
