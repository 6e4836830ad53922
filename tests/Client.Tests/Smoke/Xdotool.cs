using System.Diagnostics;
using System.Globalization;

namespace Client.Tests.Smoke;

/// <summary>Scripted pointer input on the X display through xdotool.</summary>
internal static class Xdotool
{
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
        return id ?? throw new TimeoutException($"No window titled '{title}' of process {game.Id} appeared. Game output:\n{game.Output}");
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
        return id ?? throw new TimeoutException($"No window of process {game.ProcessId} appeared. Game output:\n{game.Output}");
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
        Run("mousedown", "1");
        Thread.Sleep(80);
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(window, x, y0 + (y1 - y0) * i / steps);
            Thread.Sleep(25);
        }
        Thread.Sleep(120);
        Run("mouseup", "1");
    }

    public static void MoveTo(string window, int x, int y) => Run("mousemove", "--window", window, x.ToString(), y.ToString());

    /// <summary>
    /// A press long enough for a once-per-frame poll to see it even when a loaded machine draws a frame in a few hundred
    /// ms (a press and its release read in one poll are no press at all); still far below a long press.
    /// </summary>
    public static void Click()
    {
        Run("mousedown", "1");
        Thread.Sleep(250);
        Run("mouseup", "1");
    }
}
