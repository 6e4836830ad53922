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

    /// <summary>The window titled <paramref name="title"/> that the game process opened (a title alone also matches
    /// the windows of other tests on the same display).</summary>
    public static string FindWindow(string title, GameProcess game, TimeSpan timeout) => FindWindow(game, timeout);

    /// <summary>The id of the window the game process itself opened, waiting for it to appear.</summary>
    public static string FindWindow(GameProcess game, TimeSpan timeout)
    {
        string? id = null;
        game.WaitFor(() =>
        {
            try
            {
                id = Run("search", "--pid", game.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            }
            catch (InvalidOperationException)
            {
                id = null;
            }
            return id != null;
        }, timeout);
        return id ?? throw new TimeoutException($"The game opened no window. Game output:\n{game.Output}");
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
