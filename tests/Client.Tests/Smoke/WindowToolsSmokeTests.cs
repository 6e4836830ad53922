using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests.Smoke;

/// <summary>
/// The desktop window tools in a real window on a screen of the test's own, 1280 × 1400 with openbox managing it
/// (the lanes' screens are 720 high, too low for the locked 640 × 1137): the window starts 76:135, its title bar
/// moves it, a double press maximises and restores it, the right edge with the aspect lock resizes it to 640 × 1137,
/// always-on-top follows the setting, the close button's quit forgets the remembered size, and with the lock off
/// an inward drag stops at the 640 wide minimum.
/// </summary>
[Trait("Lane", "3")]
public sealed partial class WindowToolsSmokeTests
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);

    [Fact]
    public void Title_bar_resize_zones_always_on_top_and_the_quit_keys_work_in_a_managed_window()
    {
        using var screen = TallScreen.Start();
        var data = RepoPaths.FreshScratch("window-tools-data");
        var preferences = Path.Combine(data, "preferences.json");
        // A remembered size the quit must forget.
        File.WriteAllText(preferences, "{\"Screenmanager Resolution Width\": 999, \"Screenmanager Resolution Height_h\": 999}\n");
        Xdotool.Display = screen.Display;
        try
        {
            using (var game = Start(screen, data, "--dev-command", "Lock aspect", "--dev-command", "Always on top on"))
            {
                var win = Xdotool.FindWindowOf(game, GameProcess.Patience);
                Assert.True(game.WaitFor(() => game.Lines.Any(l => l.Contains("[DevTools] Size 405 × 720;", StringComparison.Ordinal)
                    && l.Contains("Aspect 76:135", StringComparison.Ordinal)), Settle), "The window did not start 405 × 720 at 76:135:\n" + game.Output);
                Xdotool.Run("windowmove", win, "100", "560");
                WaitGeometry(game, win, g => g is { X: 100, Y: 560, Width: 405, Height: 720 }, "the window at 100,560, 405 × 720");
                Assert.True(game.WaitFor(() => IsAbove(screen, win), Settle), "Always-on-top was switched on but the window is not above the others");

                // The title bar dragged by (+200, +40).
                Drag(game, win, (150, 14), (200, 40), steps: 10);
                WaitGeometry(game, win, g => g is { X: 300, Y: 600, Width: 405 }, "the title bar drag moving the window to 300,600");

                DoublePress(game, win, 100, 14);
                WaitGeometry(game, win, g => g is { X: 0, Y: 0 } && g.Width > 405, "the double press maximising the window");
                DoublePress(game, win, 640, 14);
                WaitGeometry(game, win, g => g is { Width: 405, Height: 720 }, "the second double press restoring the window");

                // The right edge dragged outwards with the lock on: 640 wide, the locked height.
                var at = Geometry(win);
                Drag(game, win, (at.Width - 3, 360), (235, 0), steps: 10);
                WaitGeometry(game, win, g => g is { Width: 640, Height: 1137 }, "the locked right edge drag giving 640 × 1137");

                // The title bar's close button quits.
                Xdotool.MoveTo(win, 640 - 15, 14);
                Thread.Sleep(300);
                Xdotool.Press(win, 60);
                Assert.True(game.WaitForExit(Settle), "The close button did not quit:\n" + game.Output);
            }
            var kept = File.ReadAllText(preferences);
            Assert.DoesNotContain("\"Screenmanager Resolution Width\"", kept, StringComparison.Ordinal);
            Assert.Contains("\"Screenmanager Resolution Use Default\": 1", kept, StringComparison.Ordinal);

            // The same data again: the stored setting puts the window on top at start; switched off, it comes down.
            using (var game = Start(screen, data))
            {
                var win = Xdotool.FindWindowOf(game, GameProcess.Patience);
                Assert.True(game.WaitFor(() => IsAbove(screen, win), Settle), "The stored always-on-top setting was not applied at start");
                Xdotool.Run("windowmove", win, "100", "560");
                WaitGeometry(game, win, g => g is { X: 100, Y: 560 }, "the window at 100,560");
                // F9 opens the command panel; its fifth row is "Always on top off".
                Xdotool.Run("windowactivate", "--sync", win);
                Xdotool.MoveTo(win, 200, 340);
                Key("F9");
                Thread.Sleep(500);
                Xdotool.MoveTo(win, 100, 40 + 36 + 4 * 30 + 13);
                Thread.Sleep(300);
                Xdotool.Press(win, 60);
                Assert.True(game.WaitFor(() => game.Lines.Any(l => l.Contains("[DeveloperCommands] StandaloneSettings: Always on top off", StringComparison.Ordinal)), Settle),
                    "The command panel's row did not switch always-on-top off:\n" + game.Output);
                Assert.True(game.WaitFor(() => !IsAbove(screen, win), Settle), "Always-on-top stayed on after the setting was switched off");
                Key("F9");
                Thread.Sleep(300);

                // With the lock off an inward drag of the right edge stops at the 640 wide minimum, the height kept.
                Drag(game, win, (402, 360), (-100, 0), steps: 5);
                WaitGeometry(game, win, g => g is { Width: 640, Height: 720 }, "the unlocked inward drag stopping at the 640 wide minimum");
            }
        }
        finally
        {
            Xdotool.Display = null;
        }
    }

    private static GameProcess Start(TallScreen screen, string data, params string[] options) =>
        GameProcess.Start(["--scene", "dev-tools", "--developer", "--data-dir", data, .. options], info => info.Environment["DISPLAY"] = screen.Display);

    private static void Key(string key)
    {
        Xdotool.Run("keydown", key);
        Thread.Sleep(100);
        Xdotool.Run("keyup", key);
    }

    /// <summary>Presses at <paramref name="from"/> (window coordinates), moves by <paramref name="by"/> in steps and lets go.</summary>
    private static void Drag(GameProcess game, string win, (int X, int Y) from, (int X, int Y) by, int steps)
    {
        var start = Geometry(win);
        Xdotool.Run("mousemove", Text(start.X + from.X), Text(start.Y + from.Y));
        Thread.Sleep(300);
        Xdotool.Down(win);
        for (var i = 1; i <= steps; i++)
        {
            Xdotool.Run("mousemove", Text(start.X + from.X + by.X * i / steps), Text(start.Y + from.Y + by.Y * i / steps));
            Thread.Sleep(50);
        }
        Thread.Sleep(400);
        Xdotool.Up(win);
        Assert.False(game.HasExited, "The game quit during a drag:\n" + game.Output);
    }

    private static void DoublePress(GameProcess game, string win, int x, int y)
    {
        Xdotool.MoveTo(win, x, y);
        Thread.Sleep(300);
        Xdotool.Press(win, 60);
        Thread.Sleep(80);
        Xdotool.Press(win, 60);
        Assert.False(game.HasExited, "The game quit at a double press:\n" + game.Output);
    }

    private static void WaitGeometry(GameProcess game, string win, Func<WindowGeometry, bool> expected, string what)
    {
        WindowGeometry? last = null;
        var reached = game.WaitFor(() => expected(last = Geometry(win)), Settle);
        Assert.True(reached, $"Expected {what}; the window is {last}. Game output:\n{game.Output}");
    }

    private static WindowGeometry Geometry(string win)
    {
        var text = Xdotool.Run("getwindowgeometry", win);
        var at = PositionPattern().Match(text);
        var size = SizePattern().Match(text);
        Assert.True(at.Success && size.Success, "Unreadable geometry: " + text);
        return new WindowGeometry(Number(at, 1), Number(at, 2), Number(size, 1), Number(size, 2));
    }

    private static bool IsAbove(TallScreen screen, string win)
    {
        var info = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-id", win, "_NET_WM_STATE" }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = screen.Display;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xprop did not start (is x11-utils installed?)");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Contains("_NET_WM_STATE_ABOVE", StringComparison.Ordinal);
    }

    private static int Number(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Position: (-?\d+),(-?\d+)")]
    private static partial Regex PositionPattern();

    [GeneratedRegex(@"Geometry: (\d+)x(\d+)")]
    private static partial Regex SizePattern();

    private sealed record WindowGeometry(int X, int Y, int Width, int Height);

    /// <summary>An Xvfb screen of 1280 × 1400 on the first free display number from 140, with openbox managing it.</summary>
    private sealed class TallScreen : IDisposable
    {
        private readonly Process _server;
        private readonly Process _manager;

        private TallScreen(string display, Process server, Process manager)
        {
            Display = display;
            _server = server;
            _manager = manager;
        }

        public string Display { get; }

        public static TallScreen Start()
        {
            for (var number = 140; number < 200; number++)
            {
                if (Locked(number)) continue;
                var display = ":" + Text(number);
                var server = Launch("Xvfb", [display, "-screen", "0", "1280x1400x24", "-nolisten", "tcp", "-noreset"], null);
                if (!Opens(display, server))
                {
                    Stop(server);
                    continue;
                }
                var manager = Launch("openbox", [], display);
                // openbox owns the screen once it has set its check window on the root.
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
                while (DateTime.UtcNow < deadline && !Managed(display)) Thread.Sleep(100);
                Assert.True(Managed(display), "openbox did not take the screen " + display);
                return new TallScreen(display, server, manager);
            }
            throw new InvalidOperationException("No free X display number from 140 to 199 for the tall screen");
        }

        private static Process Launch(string program, string[] args, string? display)
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            if (display != null) info.Environment["DISPLAY"] = display;
            var process = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start (scripts/ensure-deps.sh installs it)");
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return process;
        }

        private static bool Opens(string display, Process server)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (DateTime.UtcNow < deadline && !server.HasExited)
            {
                if (Query(display, "xdotool", "getdisplaygeometry") == "1280 1400") return true;
                Thread.Sleep(100);
            }
            return false;
        }

        private static bool Managed(string display) => Query(display, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal);

        private static string Query(string display, string program, params string[] args)
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display;
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? output.Trim() : "";
        }

        // A polite end first: Xvfb removes its lock file and socket on SIGTERM, not when killed, and a display
        // number left locked is lost to every later run on the machine.
        private static void Stop(Process process)
        {
            if (!process.HasExited && SendSignal(process.Id, Terminate) == 0) process.WaitForExit(TimeSpan.FromSeconds(5));
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
        }

        private const int Terminate = 15; // SIGTERM

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        private static extern int SendSignal(int pid, int signal);

        /// <summary>Whether the display's lock names a server that still runs; a lock left by a killed server does not
        /// (Xvfb takes such a number over by itself).</summary>
        private static bool Locked(int number)
        {
            var lockFile = $"/tmp/.X{number}-lock";
            if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{number}");
            try
            {
                return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
            }
            catch (IOException)
            {
                return true;
            }
        }

        public void Dispose()
        {
            Stop(_manager);
            Stop(_server);
        }
    }
}
