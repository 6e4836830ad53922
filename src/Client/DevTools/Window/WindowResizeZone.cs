using System.Numerics;
using Client.Presentation.Device;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.DevTools.Window;

/// <summary>
/// One edge or corner of the frameless window: pressing it and dragging resizes the window from that side, never
/// below the minimum size and, while the aspect lock is on, keeping the locked aspect. The zone shows the resize
/// cursor while the pointer is over it or a drag is under way.
/// </summary>
public sealed class WindowResizeZone : Component, ICanvasPointerHandler
{
    public ResizeDirection direction = ResizeDirection.Left;
    public int minWidth = 640, minHeight = 360;
    public (int X, int Y) cursorSize = (40, 40);
    internal CursorImage? defaultCursor, resizeCursor;
    public Vector2 hotSpot = new(16, 16);
    public int _startWidth, _startHeight;
    public bool _dragging;

    private Texture? _defaultShown, _resizeShown;
    private WindowRect _startRect;
    private Vector2 _startPointer;

    protected override void Start()
    {
        _defaultShown = Scaled(defaultCursor);
        _resizeShown = Scaled(resizeCursor);
        ShowCursor(_defaultShown);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(SoftwareCursor.Current, _resizeShown) || ReferenceEquals(SoftwareCursor.Current, _defaultShown))
            SoftwareCursor.Set(null, Vector2.Zero);
        _defaultShown?.Dispose();
        _resizeShown?.Dispose();
    }

    public void OnPointerEnter() => ShowCursor(_resizeShown);

    public void OnPointerExit()
    {
        if (!_dragging) ShowCursor(_defaultShown);
    }

    public void OnPointerDown() => BeginDrag();

    public void OnPointerUp() { }
    public void OnPointerClick() { }

    internal void BeginDrag()
    {
        _dragging = true;
        (_startWidth, _startHeight) = AppWindow.Size;
        var at = AppWindow.Position;
        _startRect = new WindowRect((int)at.X, (int)at.Y, (int)at.X + _startWidth, (int)at.Y + _startHeight);
        _startPointer = SystemPointer.ScreenPosition;
    }

    protected override void Update()
    {
        if (!_dragging) return;
        if (!SystemPointer.IsLeftButtonDown)
        {
            EndDrag();
            return;
        }
        if (!AppWindow.HasNativeControl) return;
        var delta = SystemPointer.ScreenPosition - _startPointer;
        var proposed = ApplyAspectLockIfNeeded(Propose(direction, _startRect, (int)delta.X, (int)delta.Y, minWidth, minHeight));
        var now = AppWindow.Position;
        if (proposed.Left != (int)now.X || proposed.Top != (int)now.Y || proposed.Width != AppWindow.Width || proposed.Height != AppWindow.Height)
            AppWindow.SetBounds(proposed.Left, proposed.Top, proposed.Width, proposed.Height);
        WindowChromeRemover.ApplyRoundedCorners();
    }

    internal void EndDrag()
    {
        _dragging = false;
        ShowCursor(_defaultShown);
        WindowChromeRemover.ApplyRoundedCorners();
    }

    /// <summary>The start rectangle with the dragged edges moved by the pointer's travel, each side kept at its minimum
    /// by holding the edge opposite the dragged one.</summary>
    internal static WindowRect Propose(ResizeDirection direction, WindowRect start, int dx, int dy, int minWidth, int minHeight)
    {
        int left = start.Left, top = start.Top, right = start.Right, bottom = start.Bottom;
        if (direction is ResizeDirection.Left or ResizeDirection.TopLeft or ResizeDirection.BottomLeft)
            left = Math.Min(start.Left + dx, right - minWidth);
        if (direction is ResizeDirection.Right or ResizeDirection.TopRight or ResizeDirection.BottomRight)
            right = Math.Max(start.Right + dx, left + minWidth);
        if (direction is ResizeDirection.Top or ResizeDirection.TopLeft or ResizeDirection.TopRight)
            top = Math.Min(start.Top + dy, bottom - minHeight);
        if (direction is ResizeDirection.Bottom or ResizeDirection.BottomLeft or ResizeDirection.BottomRight)
            bottom = Math.Max(start.Bottom + dy, top + minHeight);
        return new WindowRect(left, top, right, bottom);
    }

    /// <summary>Fits the proposed rectangle to the locked aspect: an edge lets its own side drive, a corner the side that
    /// moved strictly more from the drag's start (the width on a tie).</summary>
    internal WindowRect ApplyAspectLockIfNeeded(WindowRect rect)
    {
        var locker = WindowAspectLocker.Instance;
        if (locker == null || !locker.lockUserResizeAspect || !locker._aspectInitialized || locker.targetAspect <= 0) return rect;
        int w = rect.Width, h = rect.Height;
        if (w <= 0 || h <= 0) return rect;
        var a = locker.targetAspect;
        var wh = (int)Math.Round(a * h, MidpointRounding.ToEven);
        var hw = (int)Math.Round(w / a, MidpointRounding.ToEven);
        switch (direction)
        {
            case ResizeDirection.Left or ResizeDirection.Right:
                return rect with { Top = rect.Bottom - hw };
            case ResizeDirection.Top or ResizeDirection.Bottom:
                return rect with { Right = rect.Left + wh };
        }
        var heightDrives = Math.Abs(h - _startHeight) > Math.Abs(w - _startWidth);
        if (heightDrives)
            return direction is ResizeDirection.TopLeft or ResizeDirection.BottomLeft
                ? rect with { Left = rect.Right - wh }
                : rect with { Right = rect.Left + wh };
        return direction is ResizeDirection.TopLeft or ResizeDirection.TopRight
            ? rect with { Top = rect.Bottom - hw }
            : rect with { Bottom = rect.Top + hw };
    }

    private Texture? Scaled(CursorImage? source)
    {
        if (source == null || CursorScaler.ResizeTexture(source, cursorSize.X, cursorSize.Y) is not { } copy) return null;
        return AppWindow.IsOpen ? Texture.FromPixels(copy.Width, copy.Height, copy.Pixels, "cursor") : null;
    }

    private void ShowCursor(Texture? cursor) => SoftwareCursor.Set(cursor, cursor == null ? Vector2.Zero : hotSpot);
}
