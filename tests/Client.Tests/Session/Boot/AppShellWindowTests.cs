using Client.Session.Boot;
using Client.Session.Options;

namespace Client.Tests.Session.Boot;

/// <summary>A run on the real clock paces its window to the game's frame rate; a fixed-step run's time is its frame
/// count, so its window never sleeps between frames.</summary>
public sealed class AppShellWindowTests
{
    [Theory]
    [InlineData(new string[0], 60, false)]
    [InlineData(new[] { "--fixed-step" }, 0, false)]
    [InlineData(new[] { "--fixed-step", "--frames", "40" }, 0, false)]
    [InlineData(new[] { "--headless" }, 60, true)]
    public void The_window_is_paced_only_on_the_real_clock(string[] args, int targetFps, bool headless)
    {
        var window = AppShell.WindowFor(AppOptions.Parse(args));

        Assert.Equal(targetFps, window.TargetFps);
        Assert.Equal(headless, window.Headless);
        Assert.Equal((AppShell.ViewWidth, AppShell.ViewHeight), (window.Width, window.Height));
    }
}
