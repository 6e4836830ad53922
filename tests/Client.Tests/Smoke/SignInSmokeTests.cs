/*
 * Runs the game from its Register scene on an empty data folder and follows it through its output
 * lines, since the test has no other view of its state. One test clicks a provider's button and
 * waits for the sign-in to reach the home scene; the other clicks nothing and keeps the register
 * screen itself. Both end by checking the screenshot whose path went in at the start.
 */
using static Client.Tests.Smoke.AccountRuns;

namespace Client.Tests.Smoke;

/// <summary>
/// The register screen under the test display signs in through the engine's loopback pages and
/// our browser (never the system's), then opens home. Screenshots go to artifacts and are compared with the
/// references.
/// </summary>
[Trait("Lane", "3")]
public sealed class SignInSmokeTests
{
    private static GameProcess Start(string data, string shot) =>
        GameProcess.Start(["--scene", "Register", "--screenshot", shot, "--data-dir", data],
            info => info.Environment["ZIBBET_SIGNIN_BROWSER"] = "loopback");

    /// <summary>
    /// Each row holds the button's height in the window, 60 pixels apart, and a line particular to
    /// that provider, so a click landing on a neighbour's button times out at that wait.
    /// </summary>
    [Theory]
    [InlineData("telegram", 413, "[SessionIDAuthService]  Starting polling.")]
    [InlineData("google", 473, "[GoogleOAuthManager] Exchanging code for token...")]
    [InlineData("apple", 533, "[AppleWebAuthManager.OnDeepLinkReceived] Catched deeplink.")]
    public void Each_provider_signs_in_and_opens_home(string provider, int buttonY, string started)
    {
        GameProcess.AssertDisplay();
        var shot = Path.Combine(RepoPaths.FreshArtifacts("signin-" + provider), "home.png");
        using var game = Start(RepoPaths.FreshScratch("signin-" + provider), shot);
        WaitForLine(game, "[AppleWebAuthManager] Subscribed to bus.");
        var window = Xdotool.FindWindow("ZibbetGame", game, TimeSpan.FromSeconds(20));
        Thread.Sleep(800);
        Xdotool.MoveTo(window, 202, buttonY);
        // Keeps the move and the click from reaching the game together.
        Thread.Sleep(150);
        Xdotool.Click();
        WaitForLine(game, started);
        WaitForLine(game, "[RegisterController] - modal hidden");
        WaitForLine(game, "Started scene loading with build index 3");
        // Checked once home is loading, so the output covers the whole exchange: neither session
        // ids nor codes may be logged as parameters.
        Assert.DoesNotContain("session_id=", game.Output);
        Assert.DoesNotContain("code=", game.Output);
        // All three providers share one reference.
        EndAndAssertShot(game, shot, "signin-home");
    }

    [Fact]
    public void The_register_screen_offers_the_three_sign_ins()
    {
        GameProcess.AssertDisplay();
        var shot = Path.Combine(RepoPaths.FreshArtifacts("signin-register"), "register.png");
        using var game = Start(RepoPaths.FreshScratch("signin-register"), shot);
        WaitForLine(game, "[AppleWebAuthManager] Subscribed to bus.");
        Xdotool.FindWindow("ZibbetGame", game, TimeSpan.FromSeconds(20));
        Xdotool.ParkPointer();
        EndAndAssertShot(game, shot, "signin-register");
    }
}
