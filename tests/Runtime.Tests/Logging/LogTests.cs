using Runtime.Logging;
using Runtime.Tests.Storage;

namespace Runtime.Tests.Logging;

/// <summary>Changes the process-wide verbose switches, so it runs apart from tests that read log lines.</summary>
[Collection(GameLoopCollection.Name)]
public sealed class LogTests
{
    [Fact]
    public void Verbose_lines_pass_only_for_switched_on_classes()
    {
        using var capture = LogCapture.Start();
        Log.SetVerbose("SceneLoader", true);
        try
        {
            Log.Verbose("SceneLoader", "[SceneLoader] Loading progress - 0.45");
            Log.Verbose("SFXPlayer", "[SFXPlayer] Playing click");
        }
        finally
        {
            Log.SetVerbose("SceneLoader", false);
        }
        Log.Verbose("SceneLoader", "[SceneLoader] after switch-off");

        Assert.True(capture.Contains(LogLevel.Verbose, "[SceneLoader] Loading progress - 0.45"));
        Assert.False(capture.Contains("[SFXPlayer] Playing click"));
        Assert.False(capture.Contains("after switch-off"));
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_dropped()
    {
        using var capture = LogCapture.Start();
        var previous = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            Log.Info("[Test] quiet info");
            Log.Warning("[Test] loud warning");
        }
        finally
        {
            Log.MinimumLevel = previous;
        }

        Assert.False(capture.Contains("quiet info"));
        Assert.True(capture.Contains(LogLevel.Warning, "[Test] loud warning"));
    }

    [Fact]
    public void The_file_log_receives_lines_and_keeps_the_previous_run()
    {
        using var folder = new StoreFolder();
        var path = folder.File("zibbetgame.log");
        Log.StartFileLog(path);
        Log.Info("[Test] first run");
        Log.StopFileLog();

        Log.StartFileLog(path);
        Log.Error("[Test] second run");
        Log.StopFileLog();

        Assert.Contains("ERROR [Test] second run", File.ReadAllText(path));
        Assert.Contains("INFO [Test] first run", File.ReadAllText(folder.File("zibbetgame.prev.log")));
    }
}
