using System.Numerics;

namespace Runtime.Platform;

/// <summary>
/// Moves the window with the pointer while the system's left button is held: each step the window stands at its
/// position when the drag began plus how far the pointer has moved on the screen since. Reading the pointer on
/// the screen, not in the window, keeps the move steady although the window moves under the pointer. Main thread;
/// the owner calls <see cref="Step"/> once a frame.
/// </summary>
public sealed class WindowPointerDrag
{
    private Vector2 _startPointer;
    private Vector2 _startWindow;

    /// <summary>A drag is under way.</summary>
    public bool IsDragging { get; private set; }

    public void Begin()
    {
        _startPointer = SystemPointer.ScreenPosition;
        _startWindow = AppWindow.Position;
        IsDragging = true;
    }

    /// <summary>Follows the pointer; ends the drag once the left button is up. Returns whether it goes on.</summary>
    public bool Step()
    {
        if (!IsDragging) return false;
        if (!SystemPointer.IsLeftButtonDown)
        {
            IsDragging = false;
            return false;
        }
        var target = _startWindow + (SystemPointer.ScreenPosition - _startPointer);
        if (target != AppWindow.Position) AppWindow.Position = new Vector2(MathF.Round(target.X), MathF.Round(target.Y));
        return true;
    }

    public void Cancel() => IsDragging = false;
}
