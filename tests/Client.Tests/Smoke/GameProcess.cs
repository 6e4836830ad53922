using System.Collections.Concurrent;
using System.Diagnostics;
using Client.Tests.Accounts.SignIn;

namespace Client.Tests.Smoke;

/// <summary>The built game (ZibbetGame.dll beside the tests) run as a child process, its output collected.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private static int _runs;

    /// <summary>
    /// How long one step of a smoke test may take: generous, since a loaded machine draws a software-GL frame in
    /// hundreds of ms, and free when things go well (every wait ends as soon as its condition holds).
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>Shortens the loading screen's wait of a run (seconds).</summary>
    public const string LoadingWaitVariable = "ZIBBET_LOADING_WAIT";

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IReadOnlyCollection<string> Lines => _lines;
    public string Output => string.Join('\n', _lines);
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;
    public int ProcessId => _process.Id;

    /// <summary>Fails the test at once, with the way to run it, when there is no screen to open the window on.</summary>
    public static void AssertDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display),
            "No DISPLAY: the smoke test opens a window and needs a screen. Run ./test.sh, which runs dotnet test under xvfb-run -a.");
    }

    public static GameProcess Start(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ZibbetGame.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"The game is not built next to the tests: {dll}");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The game registers its link scheme and keeps data under the XDG folders: a test run must not touch
        // the developer's own.
        var xdg = Path.Combine(RepoPaths.Scratch, "xdg");
        foreach (var (variable, folder) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CONFIG_HOME", "config"), ("XDG_CACHE_HOME", "cache") })
        {
            var path = Path.Combine(xdg, folder);
            Directory.CreateDirectory(path);
            info.Environment[variable] = path;
        }
        // The game clears its temporary cache at quit: each run gets its own, so it never empties one in use.
        info.Environment["ZIBBET_CACHE_DIR"] = RepoPaths.FreshScratch("game-cache-" + Interlocked.Increment(ref _runs));
        // Games start from repeatable seeds: the own game's address, and with it its place among equal heights in
        // the stack, its hand and its shop are the same in every run.
        info.Environment["ZIBBET_ENGINE_GAME_SEED"] = "smoke";
        // Clicks wait for the game to read their press before they release it (see Xdotool.Press).
        info.Environment["ZIBBET_INPUT_LINES"] = "1";
        // Every game's loopback listeners get ports of their own (the client follows its engine's), so games of
        // other test lanes or other checkouts on the machine never answer this one's downloads or sign-in pages.
        info.Environment["ZIBBET_ENGINE_OBJECT_STORE_PORT"] = Text(FreeLoopbackPort.Pick());
        info.Environment["ZIBBET_ENGINE_PROVIDERS_PORT"] = Text(FreeLoopbackPort.Pick());
        info.Environment["ZIBBET_SIGNIN_REDIRECT_PORT"] = Text(FreeLoopbackPort.PickPair());
        // A run that is not about the loading screen does not sit through its wait; one that is removes this.
        info.Environment[LoadingWaitVariable] = "0.25";
        configure?.Invoke(info);
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    private static string Text(int port) => port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Polls until <paramref name="condition"/> holds; false on timeout or when the game exits first.</summary>
    public bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            if (_process.HasExited) return condition();
            Thread.Sleep(25);
        }
        return condition();
    }

    /// <summary>Sends SIGTERM, as a service manager or `kill` does.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // drains the output readers
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // A killed game lets go of its data folder only once it is gone; a restart on that folder must wait.
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}
