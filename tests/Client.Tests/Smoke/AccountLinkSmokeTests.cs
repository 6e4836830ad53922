using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Accounts.Tokens;
using Client.Backend.Bridge;
using LocalEngine.Core;
using Client.Tests.Accounts.SignIn;
using LocalEngine.Host;
using static Client.Tests.Smoke.AccountRuns;

namespace Client.Tests.Smoke;

/// <summary>
/// Two data folders on one engine database: a guest plays a block, links a Google-style account from the settings
/// (our browser, the loopback listener with its state and PKCE), keeps its game and picks a nickname; the second
/// folder signs in with that account on the register screen and holds the same game. Screenshots go to artifacts.
/// </summary>
public sealed class AccountLinkSmokeTests
{
    // Window coordinates (the 405×720 view, canvas units are pixels).
    private static readonly (int X, int Y) SettingsButton = (202, 475);
    private static readonly (int X, int Y) LinkAccount = (315, 511);
    private static readonly (int X, int Y) LinkGoogle = (202, 364);
    private static readonly (int X, int Y) ConfirmNickname = (283, 448);
    private static readonly (int X, int Y) RegisterGoogle = (202, 473);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static GameProcess Start(string db, string data, string shot, params string[] extra)
    {
        var providers = FreeLoopbackPort.Pick();
        var redirect = FreeLoopbackPort.Pick();
        return GameProcess.Start([.. extra, "--screenshot", shot, "--data-dir", data], info =>
        {
            info.Environment["ZIBBET_ENGINE_DB"] = db;
            info.Environment["ZIBBET_ENGINE_PROVIDERS_PORT"] = Text(providers);
            info.Environment["ZIBBET_SIGNIN_REDIRECT_PORT"] = Text(redirect);
            info.Environment["ZIBBET_SIGNIN_BROWSER"] = "loopback";
        });
    }

    private static void WaitForLine(GameProcess game, string text) => AccountRuns.WaitForLine(game, text, (int)GameProcess.Patience.TotalSeconds);

    private static void End(GameProcess game, string shot)
    {
        Thread.Sleep(600); // a few frames for the last change to draw
        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "The run did not end. Output:\n" + game.Output);
        Assert.True(File.Exists(shot), "No screenshot. Output:\n" + game.Output);
        Assert.DoesNotContain("code=", game.Output);
        Assert.DoesNotContain("code_verifier", game.Output);
    }

    private static JwtAuth StoredPair(string data) =>
        AccountRuns.ReadSecureStore(data).Pair ?? throw new InvalidOperationException("no pair stored in " + data);

    /// <summary>The own game of <paramref name="pair"/>'s account in the shared database: (address, height).</summary>
    private static (string Address, ulong Height) OwnGame(string db, JwtAuth pair)
    {
        var settings = new EngineSettings { DatabasePath = db, ObjectStorePort = 0, ProvidersPort = 0 };
        using var engine = new EmbeddedEngine(settings);
        Data(engine.Request("auth.set_jwt_auth", JsonSerializer.Serialize(new JsonObject
        {
            ["access_token"] = pair.access_token, ["refresh_token"] = pair.refresh_token,
        })));
        var game = Data(engine.Request("zibbetgame.get_game", "{\"address\":null}"));
        return (game!["address"]!.GetValue<string>(), game["height"]!.GetValue<ulong>());
    }

    private static JsonNode? Data(string envelope)
    {
        var answer = JsonNode.Parse(envelope)!;
        Assert.True(answer["error"] is null, "engine error: " + answer["error"]);
        return answer["data"];
    }

    [Fact]
    public void A_linked_guest_keeps_its_game_and_a_second_folder_signs_in_to_it()
    {
        GameProcess.AssertDisplay();
        var shots = RepoPaths.FreshArtifacts("account-link");
        var db = Path.Combine(RepoPaths.FreshScratch("account-link-db"), "engine.db");
        var first = RepoPaths.FreshScratch("account-link-first");
        var second = RepoPaths.FreshScratch("account-link-second");

        var playShot = Path.Combine(shots, "guest-plays.png");
        using (var play = Start(db, first, playShot, "--autoplay", "--hold-at-block", "2"))
        {
            WaitForLine(play, "AutoPlayer] Holding in block 2");
            End(play, playShot);
        }
        var guest = StoredPair(first);
        Assert.Equal(Provider.Guest, JwtUtils.GetProvider(guest.access_token));
        var guestGame = OwnGame(db, guest);

        var linkShot = Path.Combine(shots, "linked.png");
        using (var link = Start(db, first, linkShot))
        {
            WaitForLine(link, "[AuthController] Signed in as Guest; opening scene 3");
            WaitForLine(link, "Set - en - English - localization");
            var window = Xdotool.FindWindow("ZibbetGame", link, TimeSpan.FromSeconds(20));
            Thread.Sleep(800);
            Click(window, SettingsButton);
            WaitForLine(link, "[HomeScene] Settings opened");
            Click(window, LinkAccount);
            WaitForLine(link, "[SettingsPanel] Account linking opened");
            Click(window, LinkGoogle);
            WaitForLine(link, "[LocalHttpListenerService] Authorization code received");
            WaitForLine(link, "[SocialLoginController] Social account created; merging (keeping guest).");
            WaitForLine(link, "[SocialLoginController] The backend asks for a new name; the nickname picker opens");
            Thread.Sleep(400);
            Click(window, ConfirmNickname);
            WaitForLine(link, "[SocialLoginController] Nickname updated to: ");
            WaitForLine(link, "[SocialLoginController] Account linked; opening the deck selection");
            End(link, linkShot);
        }
        var linked = StoredPair(first);
        Assert.Equal(Provider.Google, JwtUtils.GetProvider(linked.access_token));
        Assert.Equal(guestGame, OwnGame(db, linked));

        var signInShot = Path.Combine(shots, "second-folder-home.png");
        using (var signIn = Start(db, second, signInShot, "--scene", "Register"))
        {
            WaitForLine(signIn, "[AppleWebAuthManager] Subscribed to bus.");
            var window = Xdotool.FindWindow("ZibbetGame", signIn, TimeSpan.FromSeconds(20));
            Thread.Sleep(800);
            Click(window, RegisterGoogle);
            WaitForLine(signIn, "[RegisterController] - modal hidden");
            WaitForLine(signIn, "Started scene loading with build index 3");
            End(signIn, signInShot);
            GoldenImage.AssertMatches(signInShot, "signin-home");
        }
        var secondPair = StoredPair(second);
        Assert.Equal(JwtUtils.GetSub(linked.access_token), JwtUtils.GetSub(secondPair.access_token));
        Assert.Equal(guestGame, OwnGame(db, secondPair));
    }
}
