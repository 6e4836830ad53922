using System.Diagnostics;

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

    /// <summary>The id of the window titled exactly <paramref name="title"/>, waiting for it to appear.</summary>
    public static string FindWindow(string title, GameProcess game, TimeSpan timeout)
    {
        string? id = null;
        game.WaitFor(() =>
        {
            try
            {
                var found = Run("search", "--name", $"^{title}$");
                id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            }
            catch (InvalidOperationException)
            {
                id = null; // not there yet: search exits 1 when nothing matches
            }
            return id != null;
        }, timeout);
        return id ?? throw new TimeoutException($"No window titled '{title}' appeared. Game output:\n{game.Output}");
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

    /// <summary>A press long enough for a once-per-frame poll to see it.</summary>
    public static void Click()
    {
        Run("mousedown", "1");
        Thread.Sleep(80);
        Run("mouseup", "1");
    }
}
