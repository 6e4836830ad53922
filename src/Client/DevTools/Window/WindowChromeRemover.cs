using Runtime.Logging;
using Runtime.Platform;

namespace Client.DevTools.Window;

/// <summary>
/// Takes the system frame off the desktop window so the game's own title bar and resize zones stand in for it.
/// Rounding the window's corners needs a compositor that honours a window shape with an alpha channel, which the
/// X servers we run on do not offer; the rounded border graphic draws the corners instead, and the corner operations
/// here are empty, as on platforms without native window control.
/// </summary>
public static class WindowChromeRemover
{
    public static float cornerRadius = 30f;
    /// <summary>The window's height at the size the chrome was designed for.</summary>
    public static int _initialHeight = 759;

    /// <summary>The frame is off (the custom chrome is the window's only frame).</summary>
    public static bool IsActive { get; private set; }

    /// <summary>Raised with <see cref="IsActive"/> when the frame goes or comes back.</summary>
    public static event Action<bool>? Changed;

    /// <summary>Removes the system frame; runs before the first screen is shown.</summary>
    public static void Init()
    {
        if (!AppWindow.HasNativeControl) return;
        AppWindow.Borderless = true;
        IsActive = true;
        Changed?.Invoke(true);
        Log.Info("[WindowChromeRemover] System frame removed; the game's title bar and resize zones frame the window");
    }

    /// <summary>Gives the window its system frame back.</summary>
    public static void Disable()
    {
        if (!AppWindow.HasNativeControl || !IsActive) return;
        ClearWindowRegion();
        AppWindow.Borderless = false;
        IsActive = false;
        Changed?.Invoke(false);
    }

    public static void ApplyRoundedCorners() { }

    public static void ClearWindowRegion() { }
}
