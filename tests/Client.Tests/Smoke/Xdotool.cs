using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Client.Tests.Smoke;

/// <summary>Scripted pointer input on the X display through xdotool.</summary>
internal static class Xdotool
{
    // The game behind each window found, so a click can wait for that game to read its press; the pointer's window.
    private static readonly ConcurrentDictionary<string, GameProcess> Games = new();
    private static string? _pointerWindow;

    /// <summary>The X display the commands go to; none: the test's own $DISPLAY. A test on a screen of its own sets it
    /// for its run (the tests of this assembly run one at a time).</summary>
    public static string? Display { get; set; }

    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Display != null) info.Environment["DISPLAY"] = Display;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start (is it installed?)");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} hung"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output.Trim();
    }

    /// <summary>
    /// The id of <paramref name="game"/>'s own window titled exactly <paramref name="title"/>, waiting for it to appear.
    /// Found by the process id, so a window another test left on the same display (closing, or of the same title) is
    /// never the one driven.
    /// </summary>
    public static string FindWindow(string title, GameProcess game, TimeSpan timeout)
    {
        string? id = null;
        game.WaitFor(() =>
        {
            try
            {
                var found = Run("search", "--all", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", $"^{title}$");
                id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            }
            catch (InvalidOperationException)
            {
                id = null;
            }
            return id != null;
        }, timeout);
        return Register(id ?? throw new TimeoutException($"No window titled '{title}' of process {game.Id} appeared. Game output:\n{game.Output}"), game);
    }

    /// <summary>Moves the pointer to the bottom-right corner of the screen, away from the windows the tests open.</summary>
    public static void ParkPointer()
    {
        var size = Run("getdisplaygeometry").Split(' ');
        Run("mousemove", (int.Parse(size[0], CultureInfo.InvariantCulture) - 1).ToString(CultureInfo.InvariantCulture),
            (int.Parse(size[1], CultureInfo.InvariantCulture) - 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The window of the started game process itself, waiting for it to appear.</summary>
    public static string FindWindowOf(GameProcess game, TimeSpan timeout)
    {
        string? id = null;
        game.WaitFor(() =>
        {
            try
            {
                id = Run("search", "--pid", game.ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            }
            catch (InvalidOperationException)
            {
                id = null;
            }
            return id != null;
        }, timeout);
        return Register(id ?? throw new TimeoutException($"No window of process {game.ProcessId} appeared. Game output:\n{game.Output}"), game);
    }

    /// <summary>Wheel notches over the pointer: positive turns away from the user (up), negative towards (down).</summary>
    public static void Wheel(int notches)
    {
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            Run("click", notches > 0 ? "4" : "5");
            Thread.Sleep(30);
        }
    }

    /// <summary>Presses, moves in small steps to the end point and lets go.</summary>
    public static void Drag(string window, int x, int y0, int y1)
    {
        MoveTo(window, x, y0);
        Thread.Sleep(80);
        Down(window);
        Thread.Sleep(80);
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(window, x, y0 + (y1 - y0) * i / steps);
            Thread.Sleep(25);
        }
        Thread.Sleep(120);
        Up(window);
    }

    public static void MoveTo(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(), y.ToString());
        _pointerWindow = window;
    }

    private static string Register(string window, GameProcess game)
    {
        Games[window] = game;
        return window;
    }

    /// <summary>A left click held for <see cref="Press"/>'s <c>holdMs</c> of 250 ms: far below a long press.</summary>
    public static void Click() => Press(_pointerWindow, 250);

    /// <summary>
    /// A left press and its release over <paramref name="window"/>, held at least <paramref name="holdMs"/>. A game polls
    /// the mouse once a frame, and a press and its release read in one poll are no press at all; a loaded machine can
    /// take longer than any fixed hold over a frame. So when the window is a game's that reports its input, the release
    /// waits until the game has read the press, and the click ends when it has read the release.
    /// </summary>
    public static void Press(string? window, int holdMs)
    {
        var pressed = Stopwatch.StartNew();
        Down(window);
        var rest = holdMs - (int)pressed.ElapsedMilliseconds;
        if (rest > 0) Thread.Sleep(rest);
        Up(window);
    }

    /// <summary>The left button pressed, waiting until the game behind <paramref name="window"/> (if it reports) has read it.</summary>
    public static void Down(string? window) => Change(window, "mousedown", " down at ");

    /// <summary>The left button released, waiting until the game behind <paramref name="window"/> (if it reports) has read it.</summary>
    public static void Up(string? window) => Change(window, "mouseup", " up at ");

    private static void Change(string? window, string command, string change)
    {
        var game = window != null && Games.TryGetValue(window, out var g) && !g.HasExited ? g : null;
        var before = game == null ? 0 : Count(game, change);
        Run(command, "1");
        game?.WaitFor(() => Count(game, change) > before, ReadPatience);
    }

    // How long a click waits for the game to read it; a game that never does (frozen, or not reporting) fails later, on
    // what the click was for.
    private static readonly TimeSpan ReadPatience = TimeSpan.FromSeconds(20);

    private static int Count(GameProcess game, string change) =>
        game.Lines.Count(l => l.Contains("[Input] Left" + change, StringComparison.Ordinal));
}
