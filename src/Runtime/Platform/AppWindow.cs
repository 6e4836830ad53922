using Runtime.Logging;
using System.Numerics;
using Runtime.Geometry;
using RL = Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Runtime.Platform;

/// <summary>
/// The one native window (or its headless stand-in). Main thread only. All sizes are in screen pixels.
/// Headless, nothing native is touched: sizes are the requested ones and setters only update them.
/// </summary>
public static class AppWindow
{
    private static int _headlessWidth = 405;
    private static int _headlessHeight = 720;
    private static string _title = "";
    private static Vector2 _headlessPosition;
    private static bool _resizable, _borderless, _alwaysOnTop;
    // Headless runs keep the mode asked for, so window logic can be tested without a window.
    private static WindowMode _headlessMode = WindowMode.None;
    private static (int Width, int Height) _minimumSize = (1, 1);

    /// <summary>
    /// The platform lets the game move, size, maximise and raise its own window (desktops); phones do not, and there
    /// the window tools only log. Tests may switch it off to see that path.
    /// </summary>
    public static bool HasNativeControl { get; set; } = OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>A native window is open.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>
    /// Counts the windows opened in this process (0 before the first). GPU resources belong to the window's GL
    /// context, so a cache compares this number to know its textures died with an earlier window.
    /// </summary>
    public static int ContextGeneration { get; private set; }

    /// <summary>The run has no window (headless mode), whether or not <see cref="Open"/> was called.</summary>
    public static bool IsHeadless { get; private set; } = true;

    /// <summary>
    /// Opens the window. Headless options open nothing. Without an X display this throws
    /// <see cref="DisplayUnavailableException"/> instead of letting raylib crash the process.
    /// </summary>
    public static void Open(WindowOptions options)
    {
        if (IsOpen) throw new InvalidOperationException("[AppWindow] The window is already open");
        _title = options.Title;
        _resizable = options.Resizable;
        _borderless = options.Borderless;
        _alwaysOnTop = options.AlwaysOnTop;
        _headlessWidth = options.Width;
        _headlessHeight = options.Height;
        _headlessMode = WindowMode.None;
        if (options.Headless)
        {
            IsHeadless = true;
            Log.Info($"[AppWindow] Headless: no window, {options.Width}x{options.Height}");
            return;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new DisplayUnavailableException(
                "[AppWindow] No display: DISPLAY is not set, so no window can open. " +
                "Run under a virtual screen (xvfb-run -a -s '-screen 0 1280x720x24' …) or pass --headless.");
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !X11Display.Answers(display))
        {
            throw new DisplayUnavailableException(
                $"[AppWindow] No display: nothing answers at DISPLAY={display}, so no window can open. " +
                "Start the X server, run under a virtual screen (xvfb-run -a …) or pass --headless.");
        }

        NativeHeap.Configure();
        SoftwareGlThreads.Apply(Environment.GetEnvironmentVariable(SoftwareGlThreads.Variable));
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Borderless) flags |= ConfigFlags.UndecoratedWindow;
        if (options.AlwaysOnTop) flags |= ConfigFlags.TopmostWindow;
        // No multisampled window: the renderer multisamples the 3D passes and smooths 2D shapes itself, so
        // screens without meshes do not pay for samples (most of a core under software GL).
        Antialiasing = options.Antialiasing;
        RL.SetConfigFlags(flags);
        RaylibLog.Install();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new DisplayUnavailableException("[AppWindow] The window could not be created (no usable OpenGL 3.3 context)");
        // ESC belongs to the game (menus close on it), never to the window.
        RL.SetExitKey(KeyboardKey.Null);
        TargetFps = Math.Max(0, options.TargetFps);
        // raylib spins through the end of each paced frame; the window paces itself (see WaitForFrame).
        RL.SetTargetFPS(0);
        IsOpen = true;
        IsHeadless = false;
        ContextGeneration++;
        Log.Info($"[AppWindow] Opened \"{options.Title}\" {Width}x{Height}, DPI scale {DpiScale:0.##}");
    }

    /// <summary>Closes the window (and the GL context with it). Safe to call when nothing is open.</summary>
    public static void Close()
    {
        if (!IsOpen) return;
        RL.CloseWindow();
        IsOpen = false;
        IsHeadless = true;
    }

    /// <summary>Edges are smoothed as by 4× multisampling (3D passes and 2D shapes); set from the window options.</summary>
    public static bool Antialiasing { get; private set; }

    /// <summary>Frames per second the window paces its buffer swap to; 0 = unpaced.</summary>
    public static int TargetFps { get; private set; }

    /// <summary>Changes the pacing of the open window (see <see cref="TargetFps"/>).</summary>
    public static void SetTargetFps(int fps) => TargetFps = Math.Max(0, fps);

    private static readonly FramePacer Pacer = FramePacer.ForThisMachine();

    /// <summary>Sleeps until the drawn frame is due at <see cref="TargetFps"/>; called by the renderer just before the
    /// buffer swap, so the swap and the input poll that follows it happen on time.</summary>
    internal static void WaitForFrame()
    {
        if (IsOpen) Pacer.Wait(TargetFps);
    }

    /// <summary>The player asked to close the window (window manager close button).</summary>
    public static bool CloseRequested => IsOpen && RL.WindowShouldClose();

    public static int Width => IsOpen ? RL.GetScreenWidth() : _headlessWidth;
    public static int Height => IsOpen ? RL.GetScreenHeight() : _headlessHeight;

    /// <summary>Framebuffer size in pixels (differs from <see cref="Width"/> on high-DPI screens).</summary>
    public static int RenderWidth => IsOpen ? RL.GetRenderWidth() : _headlessWidth;
    public static int RenderHeight => IsOpen ? RL.GetRenderHeight() : _headlessHeight;

    public static (int Width, int Height) Size => (Width, Height);

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        _headlessWidth = width;
        _headlessHeight = height;
        if (IsOpen) RL.SetWindowSize(width, height);
    }

    public static Vector2 Position
    {
        get => IsOpen ? RL.GetWindowPosition() : _headlessPosition;
        set
        {
            _headlessPosition = value;
            if (IsOpen) RL.SetWindowPosition((int)value.X, (int)value.Y);
        }
    }

    public static string Title
    {
        get => _title;
        set
        {
            _title = value;
            if (IsOpen) RL.SetWindowTitle(value);
        }
    }

    public static bool Resizable
    {
        get => _resizable;
        set { _resizable = value; SetFlag(ConfigFlags.ResizableWindow, value); }
    }

    public static bool Borderless
    {
        get => _borderless;
        set { _borderless = value; SetFlag(ConfigFlags.UndecoratedWindow, value); }
    }

    public static bool AlwaysOnTop
    {
        get => _alwaysOnTop;
        set { _alwaysOnTop = value; SetFlag(ConfigFlags.TopmostWindow, value); }
    }

    public static WindowMode Mode
    {
        get
        {
            if (!IsOpen) return _headlessMode;
            if (RL.IsWindowFullscreen()) return WindowMode.ExclusiveFullScreen;
            if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) return WindowMode.FullScreenWindow;
            if (RL.IsWindowMaximized()) return WindowMode.MaximizedWindow;
            return WindowMode.Windowed;
        }
    }

    /// <summary>Leaves maximised or full-screen modes for a plain window.</summary>
    public static void SetWindowed()
    {
        _headlessMode = WindowMode.None;
        if (!IsOpen) return;
        if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        if (RL.IsWindowMaximized()) RL.RestoreWindow();
    }

    /// <summary>
    /// Maximises the window (the window manager does it; without one nothing changes). Headless it only counts as
    /// maximised, so <see cref="Mode"/> reads <see cref="WindowMode.MaximizedWindow"/> until <see cref="Restore"/>.
    /// </summary>
    public static void Maximize()
    {
        if (IsOpen) RL.MaximizeWindow();
        else _headlessMode = WindowMode.MaximizedWindow;
    }

    /// <summary>Restores a maximised or minimised window to its previous size and place.</summary>
    public static void Restore()
    {
        if (IsOpen) RL.RestoreWindow();
        else _headlessMode = WindowMode.None;
    }

    /// <summary>Fills the screen with a borderless window of the given size (leave with <see cref="SetWindowed"/>).</summary>
    public static void SetFullScreenWindow(int width, int height)
    {
        SetSize(width, height);
        if (!IsOpen)
        {
            _headlessMode = WindowMode.FullScreenWindow;
            return;
        }
        if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
    }

    /// <summary>Minimises (iconifies) the window; headless nothing happens.</summary>
    public static void Minimize()
    {
        if (IsOpen) RL.MinimizeWindow();
    }

    /// <summary>The window is minimised to the task bar.</summary>
    public static bool IsMinimized => IsOpen && RL.IsWindowMinimized();

    /// <summary>The smallest size the player can resize the window to (the window manager enforces it too).</summary>
    public static (int Width, int Height) MinimumSize
    {
        get => _minimumSize;
        set
        {
            _minimumSize = (Math.Max(1, value.Width), Math.Max(1, value.Height));
            if (IsOpen) RL.SetWindowMinSize(_minimumSize.Width, _minimumSize.Height);
        }
    }

    /// <summary>Moves and resizes the window in one step (a drag of its top or left edge changes both).</summary>
    public static void SetBounds(int x, int y, int width, int height)
    {
        Position = new Vector2(x, y);
        SetSize(width, height);
    }

    /// <summary>Size of the monitor the window is on (headless: the window size).</summary>
    public static (int Width, int Height) ScreenSize
    {
        get
        {
            if (!IsOpen) return (_headlessWidth, _headlessHeight);
            var monitor = RL.GetCurrentMonitor();
            return (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
    }

    /// <summary>Area free of notches and system bars, origin bottom-left: the whole window on desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Ratio of framebuffer pixels to screen pixels (1 on ordinary screens and under Xvfb).</summary>
    public static float DpiScale
    {
        get
        {
            if (!IsOpen) return 1f;
            var scale = RL.GetWindowScaleDPI().X;
            return scale > 0f ? scale : 1f;
        }
    }

    /// <summary>
    /// Width / height the window keeps when the player resizes it (the height follows the width); none = free.
    /// Applied once per frame by <see cref="ApplyAspectLock"/>.
    /// </summary>
    public static float? AspectRatioLock { get; set; }

    /// <summary>Restores the locked aspect after a resize by the player (called in the Input phase).</summary>
    public static void ApplyAspectLock()
    {
        // A frameless window is resized by the game's own zones, which keep the aspect themselves (or not, when unlocked).
        if (!IsOpen || _borderless || AspectRatioLock is not { } ratio || ratio <= 0f || !RL.IsWindowResized() || Mode != WindowMode.Windowed) return;
        var height = (int)MathF.Round(Width / ratio);
        if (height != Height) SetSize(Width, height);
    }

    /// <summary>The window was resized since the previous frame.</summary>
    public static bool WasResized => IsOpen && RL.IsWindowResized();

    private static void SetFlag(ConfigFlags flag, bool on)
    {
        if (!IsOpen) return;
        if (on) RL.SetWindowState(flag);
        else RL.ClearWindowState(flag);
    }
}
