namespace Client.Tests.Smoke;

public class AppStartTests
{
    [Fact]
    public void Headless_run_passes_the_loading_scene_and_quits_after_its_frames()
    {
        using var game = GameProcess.Start(["--headless", "--frames", "200", "--data-dir", RepoPaths.FreshScratch("headless-data")],
            info => info.Environment.Remove("DISPLAY"));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"Headless run hung. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");
        // 3 s of loading at a fixed 60 frames per second is 180 frames.
        Assert.Contains("[LoadingScenePass] Opening Bootstrap", game.Output);
    }

    [Fact]
    public void Window_without_a_display_exits_with_a_clear_message()
    {
        using var game = GameProcess.Start(["--frames", "5", "--data-dir", RepoPaths.FreshScratch("nodisplay-data")], info =>
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, game.ExitCode);
        Assert.Contains("No display", game.Output);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus", "")]
    [InlineData("--screenshot-at", "12")]
    public void Bad_options_exit_with_usage(string option, string value)
    {
        var args = value.Length > 0 ? new[] { option, value } : [option];
        using var game = GameProcess.Start(args.Append("--headless"));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(option, game.Output, StringComparison.Ordinal);
    }
}
