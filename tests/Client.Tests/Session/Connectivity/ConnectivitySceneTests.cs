using Client.Session.Scenes;
using Client.Tests.Scenes;
using Client.Tests.Smoke;
using Runtime.Canvas;

namespace Client.Tests.Session.Connectivity;

/// <summary>
/// The connectivity watch of the entry scene against the embedded engine's fault plan: the version check loses
/// its connection three times in a row, the reload prompt covers the screen, and its Reload button brings the
/// scene back with a working connection, from which the game goes on to its scene.
/// </summary>
[Trait("Lane", "2")]
public sealed class ConnectivitySceneTests
{
    // The bootstrap's version gate gets through; then three failed checks of three tries each, and the check after
    // the reload gets through.
    private const string LostConnection = """{"pass":{"backend.get_latest_supported_app_version":1},"fail":{"backend.get_latest_supported_app_version":9}}""";

    // Window points of the picture: beside the Reload button's label, the prompt's panel, and the team choice's
    // "Play without a team" at the foot of the screen, under the dimmed band.
    private static readonly (int X, int Y) ReloadButton = (202, 405);
    private static readonly (int X, int Y) NewGameButton = (202, 677);

    [Fact]
    public void A_lost_connection_shows_the_reload_prompt_and_reload_recovers()
    {
        using var app = new SceneFixture(new SceneRunOptions { EngineFaults = LostConnection, Windowed = true, DrawShotsOnly = true });
        // Home opens after sign-in; its Play leads to the entry scene, whose watch meets the lost connection.
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        app.Click(app.UntilFound<UIButton>(120, b => b.SceneObject.Name == "Play"));
        app.Until(() => app.SceneName == AppScenes.Entry, 600, "the entry scene");
        // Off the Reload button, which comes up where Play was.
        app.MoveTo(new System.Numerics.Vector2(10, 10));

        // Three checks of 4 s with 3 s pauses: about 21 s of game time.
        app.Until(() => app.LinesContaining("[ConnectivityPrompts] Reload Prompt shown") == 1, 40 * 60, "the reload prompt", every: 10);
        Assert.Equal(1, app.LinesContaining("All 3 attempts failed for CheckAppVersion. Total consecutive failures: 3"));
        Assert.Equal(1, app.LinesContaining("Queued operation 'CheckAppVersion' for retry on reconnection"));
        app.Step(60);
        var shot = PngImage.Load(app.Shot(Path.Combine(RepoPaths.FreshArtifacts("connectivity"), "reload-prompt.png")));
        AssertNear((0xE8, 0xB6, 0x4C), shot[ReloadButton.X - 70, ReloadButton.Y], "the Reload button beside its label");
        AssertNear((0x14, 0x1B, 0x2D), shot[60, 300], "the prompt's panel");
        Assert.True(Brightness(shot[NewGameButton.X, NewGameButton.Y]) < 200, "the screen below the prompt is dimmed");

        // The press hides the prompt and loads the bare entry scene again.
        var reload = app.UntilFound<UIButton>(10, b => b.SceneObject.Name == "Reload Button");
        app.ClickUntil(reload, () => app.LinesContaining("[ConnectivityPrompts] Reload Prompt hidden") == 1, "the prompt hidden");
        app.Until(() => app.LinesContaining("[GameEntryPoint] No game yet: choosing a team") == 2, 20 * 60, "the entry scene loaded again");
        Assert.True(app.LinesContaining("Cleared all queued operations") > 0, "The queued check was kept. Last lines:\n" + app.Tail(80));

        // The connection is back: a new game with no team starts on the backend, the game scene opens, and the new
        // watch's checks get through.
        app.ChooseNoTeam();
        app.Until(() => app.SceneName == AppScenes.Game, 600, "the game scene");
        app.Step(30 * 60);
        Assert.Equal(1, app.LinesContaining("[ConnectivityPrompts] Reload Prompt shown"));
        Assert.Equal(3, app.LinesContaining("All 3 attempts failed for CheckAppVersion"));
    }

    private static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B) <= 24,
            $"{what}: expected about {expected}, saw {actual}");
}
