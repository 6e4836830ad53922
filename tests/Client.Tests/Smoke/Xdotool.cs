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

    /// <summary>The window titled <paramref name="title"/> that the game's own process opened (never another test's).</summary>
    public static string FindWindowOf(GameProcess game, string title, TimeSpan timeout)
    {
        string? id = null;
        game.WaitFor(() =>
        {
            try
            {
                var found = Run("search", "--all", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", $"^{title}$");
                id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            }
            catch (InvalidOperationException)
            {
                id = null;
            }
            return id != null;
        }, timeout);
        return id ?? throw new TimeoutException($"No window of process {game.Id} titled '{title}' appeared. Game output:\n{game.Output}");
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
