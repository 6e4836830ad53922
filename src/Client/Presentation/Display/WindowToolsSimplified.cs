using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;

namespace Client.Presentation.Display;

/// <summary>
/// Desktop window tools: the current size, and resizing that keeps the requested aspect when the player drags
/// the window edge (the window's aspect lock corrects the height after each resize).
/// </summary>
public sealed class WindowToolsSimplified : Component
{
    /// <summary>The size last asked for through <see cref="SetSize"/>.</summary>
    public (int Width, int Height) LastRequestedSize { get; private set; }

    public (int Width, int Height) GetCurrentSize() => AppWindow.Size;

    public void SetSize(int width, int height, bool forceSetSize)
    {
        LastRequestedSize = (width, height);
        var mode = AppWindow.Mode;
        if (!forceSetSize && mode is WindowMode.ExclusiveFullScreen or WindowMode.FullScreenWindow or WindowMode.MaximizedWindow)
        {
            Log.Warning($"[WindowToolsSimplified] Resize ignored: window is currently in {mode} mode.");
            return;
        }
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"[WindowToolsSimplified] Resize ignored: {width}x{height} is not a window size.");
            return;
        }
        var divisor = Gcd(width, height);
        AppWindow.AspectRatioLock = (float)(width / divisor) / (height / divisor);
        Log.Info($"[WindowToolsSimplified] Setting size to {width}x{height}");
        AppWindow.SetWindowed();
        AppWindow.SetSize(width, height);
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return Math.Max(1, a);
    }
}
