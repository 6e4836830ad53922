/*
 * Checks how the game process starts, refuses to start and quits, seen from outside through its
 * exit code, its output and the files it leaves. Each test starts its own process with
 * GameProcess.Start, and most drop DISPLAY so that no window can open. A run ends by its frame
 * budget, by a refusal or by Terminate, and the checks on its results follow WaitForExit, when
 * output and files are final. Refusals have distinct codes here: 2 for bad options, 3 for no
 * display, 4 for a data folder that cannot be created, 5 for one already in use.
 */
namespace Client.Tests.Smoke;

public class AppStartTests
{
    [Fact]
    public void Headless_run_passes_the_loading_scene_and_quits_after_its_frames()
    {
        // The loading screen's real wait.
        using var game = GameProcess.Start(["--headless", "--frames", "200", "--data-dir", RepoPaths.FreshScratch("headless-data")], info =>
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove(GameProcess.LoadingWaitVariable);
        });
        // The budget of 200 frames leaves 20 after the 180 that loading takes; with fewer than 180
        // the run would quit before Bootstrap opens.
        Assert.True(game.WaitForExit(GameProcess.Patience), $"Headless run hung. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");
        // 3 s of loading at a fixed 60 frames per second is 180 frames.
        Assert.Contains("[LoadingScenePass] Opening Bootstrap", game.Output);
    }

    [Fact]
    public void A_quit_leaves_the_engine_database_complete_and_private_to_its_owner()
    {
        // The fresh scratch folder exists already, but its "data" subfolder does not: the game has
        // to create it, so the mode checked below is the one the game gave it.
        var data = Path.Combine(RepoPaths.FreshScratch("quit-engine"), "data");
        using var game = GameProcess.Start(["--headless", "--frames", "400", "--data-dir", data], info => info.Environment.Remove("DISPLAY"));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"Headless run hung. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");

        var db = Path.Combine(data, "engine.db");
        // SQLite removes the -wal file when the last connection closes cleanly, so a leftover one
        // means the quit skipped the close.
        Assert.False(File.Exists(db + "-wal"), "The engine's WAL was left behind: the database was not closed at quit");
        Assert.True(new FileInfo(db).Length > 4096, "The engine's tables never reached the database file");
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws; the checks above
        // hold on every platform.
        if (OperatingSystem.IsWindows()) return;
        // Equality covers the whole mode: 700 for the folder and 600 for the database, so a single
        // group or other bit fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(db));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_exits_without_starting_its_engine()
    {
        var data = RepoPaths.FreshScratch("second-instance-data");
        // Both games run without XDG_RUNTIME_DIR, so the second has to notice the first with no
        // runtime folder to go by.
        void NoRuntimeFolder(System.Diagnostics.ProcessStartInfo info)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("XDG_RUNTIME_DIR");
        }
        using var first = GameProcess.Start(["--headless", "--data-dir", data], NoRuntimeFolder);
        // The second game starts only after this line, which settles which of the two came first.
        Assert.True(first.WaitFor(() => first.Output.Contains("[AppShell] Starting", StringComparison.Ordinal), GameProcess.Patience),
            $"The first game did not start. Output:\n{first.Output}");
        // The budget of 50 frames lets a second game that was wrongly admitted end by itself, so
        // the test fails on the exit code instead of hanging.
        using var second = GameProcess.Start(["--headless", "--frames", "50", "--data-dir", data], NoRuntimeFolder);
        Assert.True(second.WaitForExit(GameProcess.Patience), $"The second game did not stop. Output:\n{second.Output}");
        Assert.Equal(5, second.ExitCode);
        Assert.Contains("Another ZibbetGame is already running on the data folder", second.Output);
        Assert.DoesNotContain("[EngineHost] started", second.Output);
        // The first game has no frame budget and would run on without this signal.
        first.Terminate();
        Assert.True(first.WaitForExit(GameProcess.Patience), $"SIGTERM did not end the first game. Output:\n{first.Output}");
    }

    [Fact]
    public void Sigterm_ends_the_run_like_closing_the_window_and_clears_the_cache_folder()
    {
        var cache = RepoPaths.FreshScratch("sigterm-cache");
        // Put there before the start, so that the quit has something to clear; ZIBBET_CACHE_DIR
        // below points the game at this folder.
        var leftover = Path.Combine(cache, "download.part");
        File.WriteAllText(leftover, "x");
        using var game = GameProcess.Start(["--headless", "--data-dir", RepoPaths.FreshScratch("sigterm-data")], info =>
        {
            info.Environment.Remove("DISPLAY");
            info.Environment["ZIBBET_CACHE_DIR"] = cache;
        });
        // A signal sent before the game is up could kill the process by the system's default
        // action instead of taking the quit path.
        Assert.True(game.WaitFor(() => game.Output.Contains("[AppShell] Starting", StringComparison.Ordinal), GameProcess.Patience),
            $"The game did not start. Output:\n{game.Output}");
        game.Terminate();
        Assert.True(game.WaitForExit(GameProcess.Patience), $"SIGTERM did not end the run. Output:\n{game.Output}");
        // A process killed by SIGTERM itself would report 143 (128 + 15); 0 shows that the game
        // handled the signal and quit in order.
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");
        Assert.Contains("[AppShell] SIGTERM: quitting", game.Output);
        Assert.Contains("[AppShell] Quit", game.Output);
        Assert.False(File.Exists(leftover), "The temporary cache folder was not cleared at quit");
    }

    [Fact]
    public void A_windowed_start_registers_the_link_scheme_and_a_screenshot_without_a_frame_budget_saves_the_last_frame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: this test opens a window. Run ./test.sh, which runs dotnet test under xvfb-run -a.");
        var shot = Path.Combine(RepoPaths.FreshArtifacts("sigterm-shot"), "last.png");
        // XDG_DATA_HOME is set inside this folder, so the desktop entry is written there and not
        // among the user's own applications.
        var data = RepoPaths.FreshScratch("sigterm-shot-data");
        using var game = GameProcess.Start(["--scene", "TablePreview", "--screenshot", shot, "--data-dir", data],
            info => info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg"));
        // The table must be up before the signal, because the picture is of the last frame drawn.
        Assert.True(game.WaitFor(() => game.Output.Contains("[TablePreview] Card5", StringComparison.Ordinal), GameProcess.Patience),
            $"The table did not come up. Output:\n{game.Output}");
        game.Terminate();
        Assert.True(game.WaitForExit(GameProcess.Patience), $"SIGTERM did not end the run. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");
        Assert.True(File.Exists(shot), $"No last frame saved. Output:\n{game.Output}");
        // The saved picture has the size of the game's view, 405 by 720 pixels.
        Assert.Equal((405, 720), (PngImage.Load(shot).Width, PngImage.Load(shot).Height));
        Assert.True(File.Exists(Path.Combine(data, "xdg", "applications", "zibbetgame-tesmora.zibbetgame.desktop")), "The link scheme was not registered");
    }

    [Fact]
    public void A_picture_asked_of_a_frame_before_the_first_scene_is_drawn_and_the_loading_screen_shows_in_the_frame_that_builds_it()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: this test opens a window. Run ./test.sh, which runs dotnet test under xvfb-run -a.");
        var folder = RepoPaths.FreshArtifacts("first-frames");
        var before = Path.Combine(folder, "frame-1.png");
        // Taken by --screenshot, which saves the last frame: with a budget of 3 that is frame 3.
        // The other picture is asked for by number, as "1:" and its path.
        var loading = Path.Combine(folder, "frame-3.png");
        var data = RepoPaths.FreshScratch("first-frames-data");
        // The scene loader's two frames come first; the third builds the loading screen.
        using var game = GameProcess.Start(["--fixed-step", "--frames", "3", "--screenshot-at", "1:" + before, "--screenshot", loading, "--data-dir", data],
            info => info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg"));
        Assert.True(game.WaitForExit(GameProcess.Patience), $"The run did not end. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");
        Assert.True(File.Exists(before) && File.Exists(loading), $"A picture was not saved. Output:\n{game.Output}");

        // The title's gold: none before the first scene, the loading screen's name once it is built.
        static int Gold(PngImage image) =>
            Enumerable.Range(0, image.Width * image.Height).Count(i => image[i % image.Width, i / image.Width] is { R: > 200, G: > 180, B: < 200 });
        // Gold turns one index into a pixel: in a picture 405 wide, index 406 is column 1 of row
        // 1. The upper limit on blue keeps white from counting as gold.
        Assert.Equal(0, Gold(PngImage.Load(before)));
        Assert.True(Gold(PngImage.Load(loading)) > 100, "The loading screen's title did not show in the frame that builds it");
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_exits_with_a_clear_message()
    {
        // A regular file stands where a parent folder is needed, so creating "data" below it fails
        // whatever the user's rights.
        var blocker = Path.Combine(RepoPaths.FreshScratch("blocked-data"), "a-file");
        File.WriteAllText(blocker, "not a folder");
        using var game = GameProcess.Start(["--headless", "--frames", "5", "--data-dir", Path.Combine(blocker, "data")]);
        Assert.True(game.WaitForExit(GameProcess.Patience));
        Assert.True(game.ExitCode == 4, $"Exit code {game.ExitCode}. Output:\n{game.Output}");
        Assert.Contains("[AppShell] The data folder cannot be created", game.Output);
        Assert.DoesNotContain("Unhandled exception", game.Output);
    }

    [Fact]
    public void Window_without_a_display_exits_with_a_clear_message()
    {
        // Without --headless the game needs a window, and with both the X11 and the Wayland
        // variable gone it has nowhere to open one.
        using var game = GameProcess.Start(["--frames", "5", "--data-dir", RepoPaths.FreshScratch("nodisplay-data")], info =>
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.True(game.WaitForExit(GameProcess.Patience));
        Assert.Equal(3, game.ExitCode);
        Assert.Contains("No display", game.Output);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_every_option_and_exits_without_starting(string option)
    {
        using var game = GameProcess.Start([option], info => info.Environment.Remove("DISPLAY"));
        Assert.True(game.WaitForExit(GameProcess.Patience), $"--help hung. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");
        // The blank after "--screenshot " matters: without it, the text "--screenshot-at" would
        // satisfy the check for both options.
        foreach (var name in new[] { "--headless", "--frames", "--screenshot ", "--screenshot-at", "--data-dir", "--scene", "--fixed-step", "--verbose", "--autoplay", "--hold-at-block", "--await-attack", "--help" })
            Assert.Contains(name, game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[AppShell] Starting", game.Output);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus", "")]
    [InlineData("--screenshot-at", "12")]
    public void Bad_options_exit_with_usage(string option, string value)
    {
        // An empty value means the option stands alone: "--bogus" gives one argument, "--frames"
        // with "zero" gives two. "12" is refused because --screenshot-at takes a frame and a path,
        // as in "1:frame.png".
        var args = value.Length > 0 ? new[] { option, value } : [option];
        // --headless comes last, so an option wrongly accepted would still open no window.
        using var game = GameProcess.Start(args.Append("--headless"));
        Assert.True(game.WaitForExit(GameProcess.Patience));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(option, game.Output, StringComparison.Ordinal);
    }
}
