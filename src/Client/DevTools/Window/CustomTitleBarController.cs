using Client.Presentation.Device;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Timing;

namespace Client.DevTools.Window;

/// <summary>
/// The title bar of the frameless desktop window: a press drags the window, a second press within the double-click
/// time maximises or restores it, and its buttons close, minimise and maximise. Objects that only make sense in a
/// floating window (the resize zones, the rounded border) are hidden while it is maximised.
/// </summary>
public sealed class CustomTitleBarController : Singleton<CustomTitleBarController>, ICanvasPointerHandler
{
    public List<SceneObject> _disableInMaximize = [];
    public UIButton? _closeButton, _minimizeButton, _maximizeButton;
    public float _doubleClickThreshold = 0.3f;
    public float _lastClickTime = -1f;
    public bool _maximized;

    private readonly WindowPointerDrag _drag = new();
    private int _refreshAtFrame = -1;


    /// <summary>Ends the run; the game loop's quit unless replaced (tests).</summary>
    internal Action Quit { get; set; } = static () => GameLoop.CurrentOrNull?.RequestQuit();

    /// <summary>A window drag started by the title bar is under way.</summary>
    public bool IsDragging => _drag.IsDragging;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // Where the game cannot move its own window (phones) the bar would offer nothing that works.
        if (!AppWindow.HasNativeControl) Transform.Parent?.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (_closeButton != null) Subscribe<Action>(OnCloseClicked, h => _closeButton.OnClick += h, h => _closeButton.OnClick -= h);
        if (_minimizeButton != null) Subscribe<Action>(OnMinimizeClicked, h => _minimizeButton.OnClick += h, h => _minimizeButton.OnClick -= h);
        if (_maximizeButton != null) Subscribe<Action>(OnMaximizeClicked, h => _maximizeButton.OnClick += h, h => _maximizeButton.OnClick -= h);
        RefreshMaximizedState();
    }

    protected override void Update()
    {
        if (_drag.IsDragging && !_drag.Step()) RequestRefresh();
        if (_refreshAtFrame >= 0 && Time.FrameCount >= _refreshAtFrame)
        {
            _refreshAtFrame = -1;
            RefreshMaximizedState();
        }
    }

    public void OnPointerDown() => Press((float)Time.UnscaledTime);

    public void OnPointerEnter() { }
    public void OnPointerExit() { }
    public void OnPointerUp() { }
    public void OnPointerClick() { }

    /// <summary>A press of the left button on the bar at <paramref name="now"/> (unscaled seconds).</summary>
    internal void Press(float now)
    {
        var previous = _lastClickTime;
        _lastClickTime = now;
        if (now - previous <= _doubleClickThreshold)
        {
            _drag.Cancel();
            ToggleMaximizeRestore();
            _lastClickTime = 0f;
        }
        else
        {
            BeginDrag();
        }
    }

    public void ToggleMaximizeRestore()
    {
        if (!AppWindow.HasNativeControl)
            Log.Info("[CustomTitleBar] ToggleMaximizeRestore (not implemented on this platform).");
        else if (WindowToolsSimplified.CheckWindowMaximized())
            AppWindow.Restore();
        else
            AppWindow.Maximize();
        RequestRefresh();
    }

    public void BeginDrag()
    {
        if (WindowToolsSimplified.CheckWindowMaximized()) return;
        if (AppWindow.HasNativeControl) _drag.Begin();
        RequestRefresh();
    }

    public void OnCloseClicked() => Quit();

    public void OnMinimizeClicked()
    {
        if (!AppWindow.HasNativeControl)
        {
            Log.Info("[CustomTitleBar] Minimize clicked (not implemented on this platform).");
            return;
        }
        AppWindow.Minimize();
    }

    public void OnMaximizeClicked() => ToggleMaximizeRestore();

    // The window manager answers a maximise or a move asynchronously, so the state is read a frame later.
    private void RequestRefresh() => _refreshAtFrame = Time.FrameCount + 1;

    private void RefreshMaximizedState()
    {
        _maximized = WindowToolsSimplified.CheckWindowMaximized();
        foreach (var obj in _disableInMaximize) obj.SetActive(!_maximized);
    }
}
