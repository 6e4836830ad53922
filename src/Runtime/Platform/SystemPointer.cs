using System.Numerics;
using System.Runtime.InteropServices;

namespace Runtime.Platform;

/// <summary>
/// The system's pointer, read from the X server rather than from the window's events: its position on the whole
/// screen and whether its left button is held, also while it is outside the window (a window drag or an edge
/// resize keeps following it). Without an X display (headless, other platforms) it answers from the window's own
/// input: the window position plus the pointer inside it, and the polled left button. Main thread only.
/// </summary>
public static partial class SystemPointer
{
    private const uint Button1Mask = 1u << 8;
    private static nint _display;
    private static bool _triedDisplay;

    /// <summary>Replaces the native query (tests); null restores it.</summary>
    public static Func<(Vector2 Screen, bool LeftDown)>? Override { get; set; }

    /// <summary>The pointer's position in screen pixels (origin top-left of the screen).</summary>
    public static Vector2 ScreenPosition => Read().Screen;

    /// <summary>The system mouse reports its left button pressed; no mouse counts as not pressed.</summary>
    public static bool IsLeftButtonDown => Read().LeftDown;

    private static (Vector2 Screen, bool LeftDown) Read()
    {
        if (Override is { } fake) return fake();
        if (AppWindow.IsOpen && Display() is var display and not 0)
        {
            var root = XDefaultRootWindow(display);
            if (XQueryPointer(display, root, out _, out _, out var x, out var y, out _, out _, out var mask) != 0)
                return (new Vector2(x, y), (mask & Button1Mask) != 0);
        }
        var inside = Input.Input.PointerGuiPosition;
        return (AppWindow.Position + inside, Input.Input.GetButton(Input.PointerButton.Left));
    }

    private static nint Display()
    {
        if (_triedDisplay) return _display;
        _triedDisplay = true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return 0;
        try
        {
            _display = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            _display = 0;
        }
        return _display;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(nint display, nint window, out nint rootReturn, out nint childReturn,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
}
