/*
 * Opens real windows through the platform host and compares what the engine reports with what
 * raylib says about the window. Each test first hands itself to a separate process, then attaches
 * a host to the loop, changes settings and runs frames before reading them back. The host is
 * disposed at the end of the test.
 */
using System.Numerics;
using Runtime.Geometry;
using Runtime.Platform;
using Runtime.Timing;
using RL = Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;

namespace Runtime.Tests.Platform;

/// <summary>The real window under the test display, one process per test (see <see cref="WindowProcess"/>).</summary>
public sealed class WindowTests : LoopTest
{
    [Fact]
    public void Window_takes_its_title_size_position_flags_and_reports_the_whole_window_as_safe()
    {
        // Where this returns true the body ends, so no window is opened in that process.
        if (WindowProcess.RunSeparately(this)) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Window test", Width = 304, Height = 540, Antialiasing = false, TargetFps = 0 });
        Assert.True(AppWindow.IsOpen);
        Assert.False(AppWindow.IsHeadless);
        Assert.Equal((304, 540), AppWindow.Size);
        Assert.Equal("Window test", AppWindow.Title);

        AppWindow.Position = new Vector2(120, 60);
        AppWindow.Borderless = true;
        AppWindow.AlwaysOnTop = true;
        AppWindow.SetSize(405, 720);
        // Frames run between the requests and the checks so that the window can take the changes
        // on.
        Loop.RunFrames(3);

        Assert.Equal(new Vector2(120, 60), AppWindow.Position);
        Assert.True(RL.IsWindowState(ConfigFlags.UndecoratedWindow));
        Assert.True(RL.IsWindowState(ConfigFlags.TopmostWindow));
        Assert.Equal((405, 720), AppWindow.Size);
        // The safe area must follow the new size, not the 304 x 540 the window opened with.
        Assert.Equal(new Rect(0, 0, 405, 720), Screen.SafeArea);
        Assert.Equal(1f, Screen.DpiScale);
        var (screenWidth, screenHeight) = AppWindow.ScreenSize;
        Assert.True(screenWidth > 0 && screenHeight > 0, $"Screen size {screenWidth}x{screenHeight}");
        Assert.Equal(WindowMode.Windowed, AppWindow.Mode);

        AppWindow.Borderless = false;
        AppWindow.AlwaysOnTop = false;
        Loop.RunFrame();
        Assert.False(RL.IsWindowState(ConfigFlags.UndecoratedWindow));
        Assert.False(RL.IsWindowState(ConfigFlags.TopmostWindow));
    }

    [Fact]
    public void Window_paces_to_the_target_frame_rate_the_game_sets()
    {
        if (WindowProcess.RunSeparately(this)) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Pacing test", Antialiasing = false, TargetFps = 120 });
        // The window option seeds the game's own frame rate setting.
        Assert.Equal(120, Time.TargetFrameRate);
        Time.TargetFrameRate = 30;
        // The new rate is expected on the window after one frame. The test compares the setting
        // and measures no time.
        Loop.RunFrame();
        Assert.Equal(30, AppWindow.TargetFps);
    }
}
