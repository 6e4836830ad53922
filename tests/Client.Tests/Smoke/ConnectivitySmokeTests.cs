namespace Client.Tests.Smoke;

/// <summary>
/// The connectivity watch of the entry scene against the embedded engine's fault plan: the version check loses
/// its connection three times in a row, the reload prompt covers the screen, and its Reload button brings the
/// scene back with a working connection, from which the game goes on to its scene.
/// </summary>
[Trait("Lane", "2")]
public sealed class ConnectivitySmokeTests
{
    // The bootstrap's version gate gets through; then three failed checks of three tries each, and the check after
    // the reload gets through.
    private const string LostConnection = """{"pass":{"backend.get_latest_supported_app_version":1},"fail":{"backend.get_latest_supported_app_version":9}}""";

    // The prompt shows about 21 s of game time after Play (three checks of 4 s with 3 s pauses), itself a few seconds
    // after the start (loading, sign-in, the home scene); the shot
    // is taken well after that, and the test presses Reload only once it has it.
    private static readonly int[] PromptFrames = [2400, 3000, 3600, 4200, 4800, 5400, 6000, 7200, 8400];

    private static readonly (int X, int Y) PlayButton = (202, 410);
    private static readonly (int X, int Y) ReloadButton = (202, 405);
    // The team choice's "Play without a team", at the foot of the screen: a new game with no team.
    private static readonly (int X, int Y) NewGameButton = (202, 677);
    private static readonly (int X, int Y) ModalConfirmButton = (271, 475);

    private static int Count(GameProcess game, string text) => game.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_lost_connection_shows_the_reload_prompt_and_reload_recovers()
    {
        GameProcess.AssertDisplay();
        var shots = RepoPaths.FreshArtifacts("connectivity");
        // The prompt's frame depends on how fast the machine runs: shots at several frames, and the first one saved
        // after the prompt is up is the one looked at (the prompt stays until Reload is pressed).
        var promptShots = PromptFrames.Select(f => (Frame: f, Path: Path.Combine(shots, $"reload-prompt-{f}.png"))).ToArray();
        var data = RepoPaths.FreshScratch("connectivity-data");
        var runtime = RepoPaths.FreshScratch("connectivity-run");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var game = GameProcess.Start(
            ["--fixed-step", "--data-dir", data, .. promptShots.SelectMany(p => new[] { "--screenshot-at", $"{p.Frame}:{p.Path}" })],
            info =>
            {
                info.Environment["ZIBBET_ENGINE_FAULTS"] = LostConnection;
                info.Environment["XDG_RUNTIME_DIR"] = runtime;
            });
        var window = Xdotool.FindWindow("ZibbetGame", game, TimeSpan.FromSeconds(20));
        // Home opens after sign-in; its Play leads to the entry scene, whose watch meets the lost connection.
        Assert.True(game.WaitFor(() => Count(game, "Started scene loading with build index 3") == 1, TimeSpan.FromSeconds(30)),
            "The home scene did not open. Output:\n" + game.Output);
        // A loaded machine may still be laying the home screen out when the first click lands: click until the entry
        // scene loads (a bounded number of times).
        var entered = false;
        for (var attempt = 0; attempt < 6 && !entered; attempt++)
        {
            Thread.Sleep(1500);
            Xdotool.MoveTo(window, PlayButton.X, PlayButton.Y);
            Thread.Sleep(100);
            Xdotool.Click();
            Xdotool.MoveTo(window, 10, 10); // off the Reload button, which comes up where Play was
            entered = game.WaitFor(() => Count(game, "Started scene loading with build index 4") == 1, TimeSpan.FromSeconds(8));
        }
        Assert.True(entered, "Play did not open the entry scene. Output:\n" + game.Output);

        Assert.True(game.WaitFor(() => Count(game, "[ConnectivityPrompts] Reload Prompt shown") == 1, GameProcess.Patience),
            "The reload prompt was not shown. Output:\n" + game.Output);
        var shownAt = DateTime.UtcNow;
        Assert.Contains("All 3 attempts failed for CheckAppVersion. Total consecutive failures: 3", game.Output);
        Assert.Contains("Queued operation 'CheckAppVersion' for retry on reconnection", game.Output);
        string? prompt = null;
        Assert.True(game.WaitFor(() => (prompt = promptShots.Select(p => p.Path).FirstOrDefault(p =>
                File.Exists(p) && new FileInfo(p).Length > 0 && File.GetLastWriteTimeUtc(p) > shownAt.AddSeconds(1))) != null, GameProcess.Patience),
            "No screenshot of the prompt. Output:\n" + game.Output);

        var shot = PngImage.Load(prompt!);
        AssertNear((0xE8, 0xB6, 0x4C), shot[ReloadButton.X - 70, ReloadButton.Y], "the Reload button beside its label");
        AssertNear((0x14, 0x1B, 0x2D), shot[60, 300], "the prompt's panel");
        Assert.True(Brightness(shot[NewGameButton.X, NewGameButton.Y]) < 200, "the screen below the prompt is dimmed");

        // A press lost under load is given again; one that got through hides the prompt, and a second press then
        // lands on the bare entry scene.
        GameTableSmokeTests.ClickUntil(game, window, ReloadButton, "[ConnectivityPrompts] Reload Prompt hidden", seconds: 5);
        Assert.True(game.WaitFor(() => Count(game, "[GameEntryPoint] No game yet: choosing a team") == 2, TimeSpan.FromSeconds(20)),
            "Reload did not load the entry scene again. Output:\n" + game.Output);
        Assert.Contains("Cleared all queued operations", game.Output);

        // The connection is back: a new game starts on the backend and the game scene opens, and the new watch's
        // checks get through. No team is chosen: "Play without a team", then the modals' "Choose" and "Start game"
        // (both at the same place). A lost press leaves a modal up or closes it, so the three are given again in
        // turn (a bounded number of times) until the scene loads.
        var started = false;
        for (var attempt = 0; attempt < 6 && !started; attempt++)
        {
            Thread.Sleep(1500);
            foreach (var point in new[] { NewGameButton, ModalConfirmButton, ModalConfirmButton })
            {
                Xdotool.MoveTo(window, point.X, point.Y);
                Thread.Sleep(100);
                Xdotool.Click();
                Thread.Sleep(700);
            }
            started = game.WaitFor(() => Count(game, "Started scene loading with build index 5") == 1, TimeSpan.FromSeconds(8));
        }
        Assert.True(started, "No team did not start a game. Output:\n" + game.Output);
        Assert.Equal(1, Count(game, "[ConnectivityPrompts] Reload Prompt shown"));
        Assert.Equal(3, Count(game, "All 3 attempts failed for CheckAppVersion"));
    }

    private static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B) <= 24,
            $"{what}: expected about {expected}, saw {actual}");
}
