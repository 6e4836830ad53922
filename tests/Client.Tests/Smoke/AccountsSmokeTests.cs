/*
 * Plays the game through its real window and judges each run by the lines it prints, the files in
 * its data folder and a final picture. Each test starts the game on a fresh data folder through
 * Start, waits for a log line before it goes on, and ends the run with EndAndAssertShot. The first
 * test starts twice on one folder, so what the second run shows without being told has to come
 * from what the first one stored.
 */
using Client.Accounts.Tokens;
using static Client.Tests.Smoke.AccountRuns;

namespace Client.Tests.Smoke;

/// <summary>
/// The app under the test display: the first run creates the device's guest, signs it in and opens home; settings
/// changed in the panel survive a restart that signs the same guest in again; an outdated version stops the app at
/// the download panel. Screenshots go to artifacts and are compared with the references.
/// </summary>
[Trait("Lane", "3")]
public sealed class AccountsSmokeTests
{
    // Window coordinates of the controls (the 405×720 view, canvas units are pixels).
    private static readonly (int X, int Y) SettingsButton = (202, 475);
    /// <summary>
    /// A click here must log the music volume as 0.5, the value the second run then has to report
    /// without a click.
    /// </summary>
    private static readonly (int X, int Y) MusicVolumeHalf = (238, 189);
    private static readonly (int X, int Y) ArabicChip = (202, 421);
    private static readonly (int X, int Y) WalletButton = (348, 688);

    /// <summary>
    /// Passes no frame budget, so the run goes on until the test ends it; configure can change the
    /// environment before the start.
    /// </summary>
    private static GameProcess Start(string data, string shot, Action<System.Diagnostics.ProcessStartInfo>? configure = null) =>
        GameProcess.Start(["--screenshot", shot, "--data-dir", data], configure);

    [Fact]
    public void A_guest_is_made_once_and_settings_survive_a_restart()
    {
        GameProcess.AssertDisplay();
        var data = RepoPaths.FreshScratch("accounts-data");
        var shots = RepoPaths.FreshArtifacts("accounts");

        var firstShot = Path.Combine(shots, "settings-first-run.png");
        string firstSub, firstName;
        // The block form ends the first process before its store is read and before the second run
        // opens the same folder.
        using (var first = Start(data, firstShot))
        {
            WaitForLine(first, "[AuthController] Signed in as Guest; opening scene 3");
            WaitForLine(first, "Set - en - English - localization");
            var window = Xdotool.FindWindow("ZibbetGame", first, TimeSpan.FromSeconds(20));
            // The awaited line and the window's existence do not say that the scene already takes
            // clicks, hence the pause.
            Thread.Sleep(800);
            Click(window, SettingsButton);
            WaitForLine(first, "[HomeScene] Settings opened");
            Click(window, MusicVolumeHalf);
            WaitForLine(first, "[AdjustVolumeRelative] MusicMasterVolume - 0.5");
            Click(window, ArabicChip);
            WaitForLine(first, "Set - ar - ");
            EndAndAssertShot(first, firstShot, "accounts-settings-first-run");
            Assert.DoesNotContain("Guest authentication failed", first.Output);
        }
        var (pair, guestId) = ReadSecureStore(data);
        Assert.True(Guid.TryParse(guestId, out _), "No guest id in the encrypted store");
        Assert.Equal(Provider.Guest, JwtUtils.GetProvider(pair!.access_token));
        firstSub = JwtUtils.GetSub(pair.access_token)!;
        firstName = JwtUtils.GetUsername(pair.access_token)!;
        var prefs = File.ReadAllText(Path.Combine(data, "preferences.json"));
        Assert.Contains("\"Music\"", prefs);
        // ReadSecureStore returned this id in plain form, so its absence from the raw file text
        // shows that it is not stored readable.
        Assert.DoesNotContain(guestId, File.ReadAllText(Path.Combine(data, SecureStore.FileName)));

        var secondShot = Path.Combine(shots, "settings-second-run.png");
        using (var second = Start(data, secondShot))
        {
            WaitForLine(second, "[AuthController] Signed in as Guest; opening scene 3");
            WaitForLine(second, "Set - ar - ");
            var window = Xdotool.FindWindow("ZibbetGame", second, TimeSpan.FromSeconds(20));
            // Nothing touches the volume in this run: the line can only stem from the stored
            // preferences.
            Assert.Contains("[AdjustVolumeRelative] MusicMasterVolume - 0.5", second.Output);
            Thread.Sleep(800);
            Click(window, SettingsButton);
            WaitForLine(second, "[HomeScene] Settings opened");
            EndAndAssertShot(second, secondShot, "accounts-settings-second-run");
        }
        var (again, sameGuestId) = ReadSecureStore(data);
        Assert.Equal(guestId, sameGuestId);
        // The subject and name are compared rather than the tokens, since a new sign-in may issue
        // a different token for the same guest.
        Assert.Equal(firstSub, JwtUtils.GetSub(again!.access_token));
        Assert.Equal(firstName, JwtUtils.GetUsername(again.access_token));
    }

    [Fact]
    public void The_menu_bar_opens_a_scene_that_is_still_to_come_behind_the_overlay()
    {
        GameProcess.AssertDisplay();
        var shot = Path.Combine(RepoPaths.FreshArtifacts("accounts-menu"), "wallet.png");
        using var game = Start(RepoPaths.FreshScratch("accounts-menu-data"), shot);
        WaitForLine(game, "Set - en - English - localization");
        var window = Xdotool.FindWindow("ZibbetGame", game, TimeSpan.FromSeconds(20));
        Thread.Sleep(800);
        Click(window, WalletButton);
        // Waiting for the end of the hide covers the whole overlay, so its start can be checked
        // afterwards without a wait.
        WaitForLine(game, "Ended hide");
        Assert.Contains("Started show", game.Output);
        EndAndAssertShot(game, shot, "accounts-menu-wallet");
    }

    [Fact]
    public void An_outdated_app_stops_at_the_download_panel()
    {
        GameProcess.AssertDisplay();
        var shot = Path.Combine(RepoPaths.FreshArtifacts("accounts-outdated"), "outdated.png");
        // The fault plan makes the engine name 99.0.0 as the latest version, which leaves the
        // running app behind it.
        using var game = Start(RepoPaths.FreshScratch("accounts-outdated-data"), shot,
            info => info.Environment["ZIBBET_ENGINE_FAULTS"] = "{\"latest_version\": \"99.0.0\"}");
        WaitForLine(game, "[AppversionsController] The app is outdated; the download panel is shown");
        EndAndAssertShot(game, shot, "accounts-outdated");
        // Checked after the run has ended, when no later sign-in line can appear.
        Assert.DoesNotContain("[AuthController]", game.Output);
        Assert.DoesNotContain("auth.guest_id", game.Output);
    }
}
