using System.Numerics;
using Runtime.Geometry;

namespace Runtime.Platform;

/// <summary>
/// Screen space as game code sees it. Screen points (pointer, camera pixel rects, canvas) have their origin
/// at the bottom-left of the window with y up; GUI points (<c>Draw2D</c>, debug labels) have it at the
/// top-left with y down, as raylib draws. <see cref="ToGui"/> and <see cref="FromGui"/> convert.
/// </summary>
public static class Screen
{
    public static int Width => AppWindow.Width;
    public static int Height => AppWindow.Height;
    public static Rect SafeArea => AppWindow.SafeArea;
    public static float DpiScale => AppWindow.DpiScale;

    /// <summary>Dots per inch, taking a desktop screen at scale 1 as 96.</summary>
    public static float Dpi => 96f * AppWindow.DpiScale;

    /// <summary>Screen point (bottom-left origin) to GUI point (top-left origin).</summary>
    public static Vector2 ToGui(Vector2 screenPoint) => new(screenPoint.X, Height - screenPoint.Y);

    /// <summary>GUI point (top-left origin) to screen point (bottom-left origin).</summary>
    public static Vector2 FromGui(Vector2 guiPoint) => new(guiPoint.X, Height - guiPoint.Y);

    /// <summary>Screen rect (bottom-left origin) to the same area as a GUI rect (top-left origin).</summary>
    public static Rect ToGui(Rect screenRect) => new(screenRect.X, Height - screenRect.YMax, screenRect.Width, screenRect.Height);
}
