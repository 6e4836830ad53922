using System.Diagnostics;
using System.Globalization;
using Client;
using Client.Session.Boot;
using Client.Session.Options;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Logging;

namespace Bench;

/// <summary>
/// Start to the home screen, windowed: from the process's start to the first frame of the home screen (after the
/// loading screen's wait and the guest sign-in), read from the process's start time. The time is split at the log
/// lines that open the loading scene and close its wait, so what runs before the wait and after it shows; the wait counts
/// game time from the start of the frame that builds the loading screen, so it began 3 s before its end, a frame
/// before the loading screen's first frame (the first one that reads its input). Three starts in processes of their own
/// on one new data folder: the first start, and two later ones, which replay the start profile the one before left.
/// </summary>
public static class StartBench
{
    private const int Starts = 3;

    public static int Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "zibbet-bench-start-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            for (var i = 1; i <= Starts; i++)
            {
                var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
                // Under the dotnet host the bench's own file comes first.
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(StartBench).Assembly.Location);
                foreach (var arg in (string[])["start-once", data]) info.ArgumentList.Add(arg);
                using var child = Process.Start(info)!;
                var lines = child.StandardOutput.ReadToEnd().Split('\n');
                child.WaitForExit();
                if (child.ExitCode != 0) return child.ExitCode;
                foreach (var line in lines.Where(l => l.StartsWith("[Bench] start:", StringComparison.Ordinal)))
                    Console.WriteLine(line.Replace("[Bench] start:", i == 1 ? "[Bench] start (first):" : $"[Bench] start (later, {i} of {Starts}):", StringComparison.Ordinal));
            }
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One start on <paramref name="data"/>, which is kept.</summary>
    public static int RunOnce(string data)
    {
        double shownMs = -1;
        var marks = new StartMarks();
        var withProbe = BenchLayers.WithFirstSceneProbe(() =>
        {
            var loop = GameLoop.Current;
            loop.AddPhaseHandler(FramePhase.Input, () =>
            {
                if (marks.LoadingFirstFrameMs < 0 && SceneManager.ActiveScene?.Name == AppScenes.Loading) marks.LoadingFirstFrameMs = StartMarks.SinceProcessStart();
                if (shownMs >= 0 || SceneManager.ActiveScene?.Name != AppScenes.Home) return;
                shownMs = StartMarks.SinceProcessStart();
                loop.RequestQuit();
            });
        });
        AppComposition.RegisterGameSceneParts();
        int code;
        using (Log.AddSink(marks)) code = AppShell.Run(new AppOptions { DataDirectory = data, Frames = 60 * 30 }, withProbe);
        if (code != 0) return code;
        if (shownMs < 0)
        {
            Console.Error.WriteLine("[Bench] start: the home screen never showed");
            return 1;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "[Bench] start: process start to the home screen {0:0} ms (loading scene asked at {1:0} ms, its wait from {2:0} ms, its first frame at {3:0} ms, its wait over at {4:0} ms: {5:0} ms after the wait)",
            shownMs, marks.LoadingStartedMs, marks.WaitOverMs - LoadingScenePass.RealWaitSeconds * 1000, marks.LoadingFirstFrameMs, marks.WaitOverMs, shownMs - marks.WaitOverMs));
        return 0;
    }

    /// <summary>The process-relative times of the start's log lines: the loading scene asked for, its wait over.</summary>
    private sealed class StartMarks : ILogSink
    {
        public double LoadingStartedMs = -1;
        public double LoadingFirstFrameMs = -1;
        public double WaitOverMs = -1;

        public static double SinceProcessStart()
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }

        public void Write(in LogEntry entry)
        {
            if (LoadingStartedMs < 0 && entry.Message.StartsWith("[AppShell] Starting with scene", StringComparison.Ordinal))
                LoadingStartedMs = SinceProcessStart();
            else if (WaitOverMs < 0 && entry.Message.StartsWith("[LoadingScenePass] Opening", StringComparison.Ordinal))
                WaitOverMs = SinceProcessStart();
        }
    }
}
