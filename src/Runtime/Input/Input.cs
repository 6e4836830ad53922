using System.Globalization;
using System.Numerics;
using Runtime.Logging;
using Runtime.Platform;

namespace Runtime.Input;

/// <summary>
/// Device state of the current frame, read once from <see cref="Source"/> by <see cref="Poll"/> in the
/// frame's Input phase; every read afterwards in the frame sees the same values. Pointer positions are screen
/// points (bottom-left origin, y up) unless named Gui. Main thread only.
/// </summary>
public static class Input
{
    private static readonly PointerButton[] Buttons = [PointerButton.Left, PointerButton.Right, PointerButton.Middle];
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly bool[] ButtonDown = new bool[3];
    private static readonly bool[] ButtonWasDown = new bool[3];
    private static readonly HashSet<Key> KeysDown = [];
    private static readonly HashSet<Key> KeysWereDown = [];
    private static bool _hasPointer;

    /// <summary>Device the next polls read; none means nothing is pressed and the pointer stays put.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>Pointer in screen points (bottom-left origin).</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer in GUI points (top-left origin).</summary>
    public static Vector2 PointerGuiPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame in screen points (0 on the first frame).</summary>
    public static Vector2 PointerDelta { get; private set; }

    public static float WheelDelta { get; private set; }

    public static IReadOnlyList<int> TypedCharacters { get; private set; } = [];

    /// <summary>Fingers down this frame beside the mouse, read from the source at the poll.</summary>
    public static IReadOnlyList<TouchPoint> Touches { get; private set; } = [];

    /// <summary>
    /// Logs each button press and release as a poll sees it ("[Input] Left down at 53,634"), so a driver of the window
    /// can tell when a press it sent has been read and its release can follow without both falling into one poll.
    /// </summary>
    public static bool ReportButtons { get; set; }

    /// <summary>Number of polls so far.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>Reads the source for a new frame and updates every enabled <see cref="InputAction"/>.</summary>
    public static void Poll()
    {
        FrameCount++;
        var source = Source;
        source?.BeginFrame();
        for (var i = 0; i < Buttons.Length; i++)
        {
            ButtonWasDown[i] = ButtonDown[i];
            ButtonDown[i] = source?.IsButtonDown(Buttons[i]) ?? false;
        }
        KeysWereDown.Clear();
        KeysWereDown.UnionWith(KeysDown);
        KeysDown.Clear();
        if (source != null)
            foreach (var key in Keys)
                if (source.IsKeyDown(key)) KeysDown.Add(key);

        if (source != null)
        {
            var gui = source.PointerPosition;
            var screen = Screen.FromGui(gui);
            PointerDelta = _hasPointer ? screen - PointerPosition : Vector2.Zero;
            PointerGuiPosition = gui;
            PointerPosition = screen;
            _hasPointer = true;
            WheelDelta = source.WheelDelta;
            TypedCharacters = source.TypedCharacters.ToArray();
            Touches = source.Touches.ToArray();
        }
        else
        {
            PointerDelta = Vector2.Zero;
            WheelDelta = 0f;
            TypedCharacters = [];
            Touches = [];
        }

        if (ReportButtons) ReportButtonChanges();
        InputAction.UpdateEnabled();
    }

    private static void ReportButtonChanges()
    {
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (ButtonDown[i] == ButtonWasDown[i]) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Input] {0} {1} at {2:0},{3:0}", Buttons[i], ButtonDown[i] ? "down" : "up",
                PointerGuiPosition.X, PointerGuiPosition.Y));
        }
    }

    /// <summary>Forgets all state (between tests, or when the source changes).</summary>
    public static void Reset()
    {
        Array.Clear(ButtonDown);
        Array.Clear(ButtonWasDown);
        KeysDown.Clear();
        KeysWereDown.Clear();
        PointerPosition = PointerGuiPosition = PointerDelta = Vector2.Zero;
        WheelDelta = 0f;
        TypedCharacters = [];
        Touches = [];
        _hasPointer = false;
        FrameCount = 0;
        InputAction.ResetAll();
    }

    public static bool GetButton(PointerButton button) => ButtonDown[(int)button];
    public static bool GetButtonDown(PointerButton button) => ButtonDown[(int)button] && !ButtonWasDown[(int)button];
    public static bool GetButtonUp(PointerButton button) => !ButtonDown[(int)button] && ButtonWasDown[(int)button];

    public static bool GetKey(Key key) => KeysDown.Contains(key);
    public static bool GetKeyDown(Key key) => KeysDown.Contains(key) && !KeysWereDown.Contains(key);
    public static bool GetKeyUp(Key key) => !KeysDown.Contains(key) && KeysWereDown.Contains(key);
}
