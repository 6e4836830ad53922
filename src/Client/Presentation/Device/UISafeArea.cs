using Runtime.Platform;

namespace Client.Presentation.Device;

/// <summary>
/// Reports the device's safe-area insets to a callback, synchronously, and only when the screen has a top or bottom
/// inset (left and right insets alone do not count). A screen whose density is unknown counts as 144 dpi, so the
/// scale is 1 and callers never divide by 0.
/// </summary>
internal static class UISafeArea
{
    /// <summary>Density at which one pixel is one interface unit.</summary>
    public const float BaselineDpi = 144f;

    /// <summary>Where the screen is read; tests and device shells replace it.</summary>
    public static Func<SafeAreaScreen> ReadScreen { get; set; } = static () => new SafeAreaScreen(Screen.SafeArea, Screen.Dpi, Screen.Width, Screen.Height);

    public static void Calculate(Action<SafeArea>? callback)
    {
        var screen = ReadScreen();
        if (callback == null) return;
        var safe = screen.SafeRect;
        var top = screen.Height - (safe.Height + safe.Y);
        var bottom = safe.Y;
        if (top == 0f && bottom == 0f) return;
        var dpi = screen.Dpi > 0f && float.IsFinite(screen.Dpi) ? screen.Dpi : BaselineDpi;
        callback(new SafeArea(safe.Width, safe.Height, top, bottom, safe.X, screen.Width - (safe.Width + safe.X), dpi / BaselineDpi));
    }
}
