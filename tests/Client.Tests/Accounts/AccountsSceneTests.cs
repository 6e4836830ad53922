using Client.Accounts.Tokens;
using Client.Tests.Content;
using Client.Tests.Golden;
using Client.Tests.Scenes;
using Client.Tests.Smoke;
using Runtime.Canvas;
using Runtime.UIDocuments;

namespace Client.Tests.Accounts;

/// <summary>
/// The app's start on the home screen: the first run creates the device's guest, signs it in and opens home; settings
/// changed in the panel survive a restart that signs the same guest in again; the menu bar opens a scene still to come;
/// an outdated version stops the app at the download panel. Each screen is compared with its fixed-step golden.
/// </summary>
[Trait("Lane", "3")]
public sealed class AccountsSceneTests
{
    private const string SignedIn = "[AuthController] Signed in as Guest; opening scene 3";

    private static void UntilLine(SceneFixture app, string text, int frames = 1200) =>
        app.Until(() => app.LinesContaining(text) > 0, frames, $"\"{text}\"", every: 5);

    /// <summary>The settings panel's "Signed in as" line: the guest's generated name differs from run to run.</summary>
    private static readonly (int X0, int Y0, int X1, int Y1) NameLine = (30, 468, 375, 494);

    /// <summary>A few frames for the last change to draw, then the screen compared with its golden (the guest's name
    /// blanked where the screen shows it).</summary>
    private static void AssertScreen(SceneFixture app, string name, bool showsName = false)
    {
        app.Step(36);
        var shot = app.Shot(Path.Combine(RepoPaths.FreshArtifacts(name), "shot.png"));
        var image = PngImage.Load(shot);
        if (showsName) image = GoldenParts.Blanked(image, NameLine.X0, NameLine.Y0, NameLine.X1, NameLine.Y1);
        Assert.Null(GoldenParts.Check(name, shot, image));
    }

    private static void OpenSettings(SceneFixture app)
    {
        app.ClickUntil(app.UntilFound<UIButton>(120, b => b.SceneObject.Name == "Settings"), () => app.LinesContaining("[HomeScene] Settings opened") > 0,
            "the settings panel");
    }

    [Fact]
    public void A_guest_is_made_once_and_settings_survive_a_restart()
    {
        var data = RepoPaths.FreshScratch("accounts-data");
        var options = new SceneRunOptions { DataFolder = data, Windowed = true, DrawShotsOnly = true };
        using (var first = new SceneFixture(options))
        {
            UntilLine(first, SignedIn);
            UntilLine(first, "Set - en - English - localization");
            first.Step(48);
            OpenSettings(first);
            // The music volume's track, pressed in its middle.
            first.Click(first.UntilFound<UISlider>(30, s => s.SceneObject.Parent?.Name == "MusicVolume"));
            UntilLine(first, "[AdjustVolumeRelative] MusicMasterVolume - 0.5", 60);
            first.Click(first.UntilFound<UIButton>(30, b => b.SceneObject.Name == "Language1"));
            UntilLine(first, "Set - ar - ", 120);
            AssertScreen(first, "accounts-settings-first-run", showsName: true);
            Assert.Equal(0, first.LinesContaining("Guest authentication failed"));
        }
        var (pair, guestId) = AccountRuns.ReadSecureStore(data);
        Assert.True(Guid.TryParse(guestId, out _), "No guest id in the encrypted store");
        Assert.Equal(Provider.Guest, JwtUtils.GetProvider(pair!.access_token));
        var firstSub = JwtUtils.GetSub(pair.access_token)!;
        var firstName = JwtUtils.GetUsername(pair.access_token)!;
        var prefs = File.ReadAllText(Path.Combine(data, "preferences.json"));
        Assert.Contains("\"Music\"", prefs);
        Assert.DoesNotContain(guestId, File.ReadAllText(Path.Combine(data, SecureStore.FileName)));

        using (var second = new SceneFixture(options))
        {
            UntilLine(second, SignedIn);
            UntilLine(second, "Set - ar - ");
            Assert.True(second.LinesContaining("[AdjustVolumeRelative] MusicMasterVolume - 0.5") > 0, "The music volume was not restored. Last lines:\n" + second.Tail(80));
            second.Step(48);
            OpenSettings(second);
            AssertScreen(second, "accounts-settings-second-run", showsName: true);
        }
        var (again, sameGuestId) = AccountRuns.ReadSecureStore(data);
        Assert.Equal(guestId, sameGuestId);
        Assert.Equal(firstSub, JwtUtils.GetSub(again!.access_token));
        Assert.Equal(firstName, JwtUtils.GetUsername(again.access_token));
    }

    [Fact]
    public void The_menu_bar_opens_a_scene_that_is_still_to_come_behind_the_overlay()
    {
        using var app = new SceneFixture(new SceneRunOptions { Windowed = true, DrawShotsOnly = true });
        UntilLine(app, "Set - en - English - localization");
        app.Step(48);
        var bar = app.UntilFound<UIDocument>(60, d => d.SceneObject.Name == "AppMenu");
        app.Click(bar.RootVisualElement.Q<Button>("wallet")!);
        UntilLine(app, "Ended hide", 600);
        Assert.True(app.LinesContaining("Started show") > 0, "The overlay did not show. Last lines:\n" + app.Tail(80));
        AssertScreen(app, "accounts-menu-wallet");
    }

    [Fact]
    public void An_outdated_app_stops_at_the_download_panel()
    {
        using var app = new SceneFixture(new SceneRunOptions { EngineFaults = "{\"latest_version\": \"99.0.0\"}", Windowed = true, DrawShotsOnly = true });
        UntilLine(app, "[AppversionsController] The app is outdated; the download panel is shown");
        AssertScreen(app, "accounts-outdated");
        Assert.Equal(0, app.LinesContaining("[AuthController]"));
        Assert.Equal(0, app.LinesContaining("auth.guest_id"));
        Assert.DoesNotContain("auth.guest_id", app.Engine.Calls);
    }
}
