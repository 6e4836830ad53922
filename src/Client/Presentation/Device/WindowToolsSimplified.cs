using System.Numerics;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;

namespace Client.Presentation.Device;

/// <summary>
/// Desktop window operations: the current size, a resize that follows the window's mode and keeps the aspect lock
/// in step, full screen and always-on-top. The split-screen sizer resizes through it on every animation step.
/// One a scene (the singleton rule): <see cref="Instance"/>.
/// </summary>
public sealed class WindowToolsSimplified : Singleton<WindowToolsSimplified>
{
    public WindowAspectLocker? _windowAspectLocker;
    public int _prevWidth, _prevHeight;
    public bool _isAlwaysOnTop;
    public Vector2 aspect = new(76, 135);
    /// <summary>Reserved for native operations; the runtime's window stands for it here.</summary>
    public nint hwnd;


    public bool IsAlwaysOnTop => _isAlwaysOnTop;

    public Vector2 Aspect => aspect;

    /// <summary>Sets the window's topmost flag; the app window's unless replaced (tests).</summary>
    internal Action<bool> ApplyAlwaysOnTop { get; set; } = static on => AppWindow.AlwaysOnTop = on;

    /// <summary>The size last asked for through <see cref="SetSize"/>, refused or not.</summary>
    public (int Width, int Height) LastRequestedSize => (_prevWidth, _prevHeight);

    protected override void Start()
    {
        if (_windowAspectLocker == null) return;
        _windowAspectLocker.SetTargetAspect(aspect.X, aspect.Y);
        _windowAspectLocker.lockUserResizeAspect = false;
    }

    public (int Width, int Height) GetCurrentSize() => AppWindow.Size;

    public (int Width, int Height) GetScreenSize() => AppWindow.Size;

    public static bool CheckWindowMaximized() =>
        AppWindow.Mode is WindowMode.ExclusiveFullScreen or WindowMode.FullScreenWindow or WindowMode.MaximizedWindow;

    public void SetSize(int width, int height, bool forceSetSize)
    {
        _prevWidth = width;
        _prevHeight = height;
        if (!forceSetSize && CheckWindowMaximized())
        {
            Log.Warning($"[WindowToolsSimplified] Resize ignored: window is currently in {AppWindow.Mode} mode.");
            return;
        }
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"[WindowToolsSimplified] Resize ignored: {width}x{height} is not a window size.");
            return;
        }
        var (x, y) = WindowAspectLocker.GetAspect((width, height));
        aspect = new Vector2(x, y);
        _windowAspectLocker?.SetTargetAspect(x, y);
        // The lock of the runtime's window keeps the same ratio where no resize zone drives the size.
        AppWindow.AspectRatioLock = (float)x / y;
        Log.Info($"[WindowToolsSimplified] Setting size to {width}x{height}");
        AppWindow.SetWindowed();
        AppWindow.SetSize(width, height);
    }

    public void SetFullScreen(bool fullScreen)
    {
        if (!fullScreen)
        {
            SetSize(_prevWidth, _prevHeight, true);
            return;
        }
        var (width, height) = AppWindow.ScreenSize;
        Log.Info("[WindowToolsSimplified] Entering fullscreen (fallback).");
        AppWindow.SetFullScreenWindow(width, height);
    }

    public void SetAlwaysOnTop(bool onTop)
    {
        _isAlwaysOnTop = onTop;
        if (!AppWindow.HasNativeControl)
        {
            Log.Warning("[WindowToolsSimplified] AlwaysOnTop is unavailable on this platform/in the editor.");
            return;
        }
        ApplyAlwaysOnTop(onTop);
    }
}
