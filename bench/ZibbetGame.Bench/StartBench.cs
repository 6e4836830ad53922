using System.Diagnostics;
using System.Globalization;
using Client;
using Client.Session.Boot;
using Client.Session.Options;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// Start to the home screen, windowed: from the process's start to the first frame of the home screen (after the
/// loading screen's wait and the guest sign-in), read from the process's start time.
/// </summary>
public static class StartBench
{
    public static int Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "zibbet-bench-start-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        double shownMs = -1;
        var withProbe = BenchLayers.WithFirstSceneProbe(() =>
        {
            var loop = GameLoop.Current;
            loop.AddPhaseHandler(FramePhase.Input, () =>
            {
                if (shownMs >= 0 || SceneManager.ActiveScene?.Name != AppScenes.Home) return;
                using var self = Process.GetCurrentProcess();
                shownMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
                loop.RequestQuit();
            });
        });
        AppComposition.RegisterGameSceneParts();
        var code = AppShell.Run(new AppOptions { DataDirectory = data, Frames = 60 * 30 }, withProbe);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        if (code != 0) return code;
        if (shownMs < 0)
        {
            Console.Error.WriteLine("[Bench] start: the home screen never showed");
            return 1;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "[Bench] start: process start to the home screen {0:0} ms", shownMs));
        return 0;
    }
}
