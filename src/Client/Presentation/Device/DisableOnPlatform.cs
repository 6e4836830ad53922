/*
 * Compares the running operating system with a set of flags once, in Awake, and deactivates the
 * object on a match.
 */
using Runtime.Core;

namespace Client.Presentation.Device;

/// <summary>Switches its object off on the chosen platforms.</summary>
internal sealed class DisableOnPlatform : Component
{
    /// <summary>
    /// Each platform has its own bit, so values can be combined: Windows and Linux together are 5.
    /// </summary>
    [Flags]
    public enum Platforms
    {
        None = 0,
        Windows = 1,
        MacOS = 2,
        Linux = 4,
        Android = 8,
        iOS = 16,
        WebGL = 32,
    }

    public Platforms disableOnPlatforms = Platforms.None;

    public static Platforms Current =>
        OperatingSystem.IsWindows() ? Platforms.Windows
        : OperatingSystem.IsIOS() ? Platforms.iOS
        : OperatingSystem.IsMacOS() ? Platforms.MacOS
        : OperatingSystem.IsAndroid() ? Platforms.Android
        : OperatingSystem.IsLinux() ? Platforms.Linux
        : OperatingSystem.IsBrowser() ? Platforms.WebGL
        : Platforms.None;

    protected override void Awake()
    {
        var current = Current;
        // On Linux, 5 & 4 is 4, so the object goes off. An unrecognised system yields None and
        // leaves the object as it is.
        if (current != Platforms.None && (disableOnPlatforms & current) != 0) SceneObject.SetActive(false);
    }
}
