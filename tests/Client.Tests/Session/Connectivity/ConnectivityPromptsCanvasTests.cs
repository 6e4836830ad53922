/*
 * Tests the connectivity prompts as canvas objects, first alone and then driven by an
 * InternetChecker on a GameLoop. The manual clock makes time a matter of frames run, so the
 * ten-second interval is tested without real waiting. Static state is reset before and after each
 * test, and the app version text is put back.
 */
using Client.Accounts;
using Client.Backend.Config;
using Client.Backend.Connectivity;
using Client.Session.Connectivity;
using Runtime.Core;
using Runtime.Timing;

namespace Client.Tests.Session.Connectivity;

/// <summary>The prompts on the runtime's canvas layer, with the watch running on the real frame loop (manual clock).</summary>
public sealed class ConnectivityPromptsCanvasTests : IDisposable
{
    private readonly ManualFrameClock _clock = new(0.1);
    private readonly GameLoop _loop;
    /// <summary>
    /// Read before the constructor body runs, so Dispose can restore the static value that a test
    /// overwrites.
    /// </summary>
    private readonly string _appVersion = AppversionsController.AppVersionText;

    public ConnectivityPromptsCanvasTests()
    {
        _loop = new GameLoop(_clock);
        Runtime.Core.StaticResets.ResetAll();
    }

    public void Dispose()
    {
        Runtime.Core.StaticResets.ResetAll();
        AppversionsController.AppVersionText = _appVersion;
        _loop.Dispose();
    }

    [Fact]
    public void Prompts_start_hidden_and_their_buttons_raise_the_clicks()
    {
        var prompts = new ConnectivityPromptsCanvas(new SceneObject("Scene Root"));
        // The "or" inside Assert.False requires both prompts to be hidden.
        Assert.False(prompts.ReloadVisible || prompts.OutdatedVisible);
        var clicks = new List<string>();
        prompts.ReloadClicked += () => clicks.Add("reload");
        prompts.UpdateClicked += () => clicks.Add("update");
        prompts.SetReloadPromptVisible(true);
        prompts.SetOutdatedPromptVisible(true);
        prompts.ReloadButton.Click();
        prompts.UpdateButton.Click();
        Assert.True(prompts.ReloadVisible);
        Assert.Equal(["reload", "update"], clicks);
    }

    [Fact]
    public void Watch_on_the_frame_loop_shows_the_outdated_prompt_and_checks_again_after_ten_seconds()
    {
        AppversionsController.AppVersionText = "1.0.0";
        var prompts = new ConnectivityPromptsCanvas(new SceneObject("Scene Root"));
        var checks = 0;
        var checker = new InternetChecker(prompts, () => { }, AppversionsController.IsCurrentPlatformOutdated, null, () =>
        {
            checks++;
            // 1.1.0 is above the 1.0.0 set earlier, so the checker finds this client outdated; the
            // completed task avoids any network wait.
            return Task.FromResult(new AppVersion { desktop = "1.1.0", desktopUrl = "https://get" });
        });
        checker.Start();
        _loop.RunFrames(2);
        Assert.True(prompts.OutdatedVisible);
        Assert.Equal(1, checks);
        // 92 frames of 0.1 s make 9.2 s, still short of the next check.
        _loop.RunFrames(90);
        Assert.Equal(1, checks);
        // Now 112 frames, or 11.2 s, so the ten-second mark has passed once.
        _loop.RunFrames(20);
        Assert.Equal(2, checks);
        checker.OnDestroy();
        // Another 20 s would be time for further checks if OnDestroy had not ended the watch.
        _loop.RunFrames(200);
        Assert.Equal(2, checks);
    }
}
