using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using LocalEngine.Core;
using LocalEngine.Host;
using static Client.Tests.Smoke.AccountRuns;

namespace Client.Tests.Smoke;

/// <summary>
/// Two data folders on one engine database: a guest plays a block, links a Google-style account from the settings
/// (our browser, the loopback listener with its state and PKCE), keeps its game and picks a nickname; the second
/// folder signs in with that account on the register screen and holds the same game. Screenshots go to artifacts.
/// </summary>
[Trait("Lane", "3")]
public sealed class AccountLinkSmokeTests
{
    // Window coordinates (the 405×720 view, canvas units are pixels).
    private static readonly (int X, int Y) SettingsButton = (202, 475);
    private static readonly (int X, int Y) LinkAccount = (315, 511);
    private static readonly (int X, int Y) LinkTelegram = (202, 304);
    private static readonly (int X, int Y) LinkGoogle = (202, 364);
    private static readonly (int X, int Y) LinkApple = (202, 424);
    private static readonly (int X, int Y) MenuContinue = (202, 385);
    private static readonly (int X, int Y) MenuCorner = (32, 20);

    // The in-game menu's card down to its log-out button (the desk and the hand peek out beside its foot), and the line over
    // its continue button that names the game.
    private const int CardTop = 253, CardBottom = 505, NameTop = 338, NameBottom = 356;
    // The middle of the wheels tab's confirm button, open by default under the picker's two tabs.
    private static readonly (int X, int Y) ConfirmNickname = (283, 470);
    private static readonly (int X, int Y) RegisterGoogle = (202, 473);

    private static GameProcess Start(string db, string data, string shot, params string[] extra) => StartWithStateShots(db, data, shot, null, extra);

    /// <summary>A run whose social panel, when <paramref name="stateShots"/> is given, logs its states and pictures them there.</summary>
    private static GameProcess StartWithStateShots(string db, string data, string shot, string? stateShots, params string[] extra) =>
        GameProcess.Start([.. extra, "--screenshot", shot, "--data-dir", data], info =>
        {
            if (stateShots != null) info.Environment["ZIBBET_ACCOUNT_SHOTS"] = stateShots;
            // The other players hold still, so the game behind the menu draws the same in every run.
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
            info.Environment["ZIBBET_ENGINE_DB"] = db;
            info.Environment["ZIBBET_SIGNIN_BROWSER"] = "loopback";
        });

    private static void WaitForLine(GameProcess game, string text) => AccountRuns.WaitForLine(game, text, (int)GameProcess.Patience.TotalSeconds);

    private static void End(GameProcess game, string shot)
    {
        EndWithShot(game, shot);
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

    /// <summary>A guest plays into its second block; answers its game in the shared database.</summary>
    private static (string Address, ulong Height) GuestPlaysABlock(string db, string data, string shots)
    {
        var playShot = Path.Combine(shots, "guest-plays.png");
        using (var play = Start(db, data, playShot, "--autoplay", "--hold-at-block", "2"))
        {
            WaitForLine(play, "AutoPlayer] Holding in block 2");
            End(play, playShot);
        }
        var guest = StoredPair(data);
        Assert.Equal(Provider.Guest, JwtUtils.GetProvider(guest.access_token));
        return OwnGame(db, guest);
    }

    /// <summary>From the home screen: settings, then "Link account"; answers the game's window.</summary>
    private static string OpenTheSocialPanel(GameProcess game)
    {
        WaitForLine(game, "[AuthController] Signed in as Guest; opening scene 3");
        WaitForLine(game, "Set - en - English - localization");
        var window = Xdotool.FindWindow("ZibbetGame", game, TimeSpan.FromSeconds(20));
        GameTableSmokeTests.ClickUntil(game, window, SettingsButton, "[HomeScene] Settings opened", seconds: 10);
        GameTableSmokeTests.ClickUntil(game, window, LinkAccount, "[SettingsPanel] Account linking opened", seconds: 10);
        return window;
    }

    [Fact]
    public void A_linked_guest_keeps_its_game_and_a_second_folder_signs_in_to_it()
    {
        GameProcess.AssertDisplay();
        var shots = RepoPaths.FreshArtifacts("account-link");
        var db = Path.Combine(RepoPaths.FreshScratch("account-link-db"), "engine.db");
        var first = RepoPaths.FreshScratch("account-link-first");
        var second = RepoPaths.FreshScratch("account-link-second");

        var guestGame = GuestPlaysABlock(db, first, shots);

        var linkShot = Path.Combine(shots, "linked.png");
        using (var link = Start(db, first, linkShot))
        {
            var window = OpenTheSocialPanel(link);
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

    [Theory]
    [InlineData("telegram", Provider.Telegram, "[SessionIDAuthService]  Starting polling.")]
    [InlineData("apple", Provider.Apple, "[AppleWebAuthManager.OnDeepLinkReceived] Catched deeplink.")]
    public void A_guest_links_a_session_id_account_from_the_social_panel_and_keeps_its_game(string provider, Provider linkedAs, string signedIn)
    {
        GameProcess.AssertDisplay();
        var shots = RepoPaths.FreshArtifacts("account-link-" + provider);
        var db = Path.Combine(RepoPaths.FreshScratch("account-link-" + provider + "-db"), "engine.db");
        var data = RepoPaths.FreshScratch("account-link-" + provider + "-data");
        var guestGame = GuestPlaysABlock(db, data, shots);

        var states = Path.Combine(shots, "states");
        var linkShot = Path.Combine(shots, "menu.png");
        using (var link = StartWithStateShots(db, data, linkShot, states))
        {
            var window = OpenTheSocialPanel(link);
            WaitForLine(link, "[SocialPanelState] Choosing");
            Click(window, provider == "telegram" ? LinkTelegram : LinkApple);
            WaitForLine(link, "[SocialPanelState] Pending " + (provider == "telegram" ? "Telegram" : "Apple"));
            WaitForLine(link, signedIn);
            WaitForLine(link, "[SocialLoginController] Social account created; merging (keeping guest).");
            WaitForLine(link, "[SocialPanelState] Nickname");
            Thread.Sleep(400);
            Click(window, ConfirmNickname);
            WaitForLine(link, "[SocialLoginController] Nickname updated to: ");
            WaitForLine(link, "[SocialPanelState] Linked");
            WaitForLine(link, "Started scene loading with build index");

            // The kept game goes on from the menu; opened again, the menu names it over its continue button.
            WaitForLine(link, "[AutoMusicDucker] External control enabled");
            Thread.Sleep(800);
            Click(window, MenuContinue);
            WaitForLine(link, "On continue clicked");
            WaitForLine(link, "Game state changed from BlockStarting to WaitingForPlayerInput");
            WaitForLine(link, "[SlotsScrollController] Spun to");
            Thread.Sleep(1500);
            Click(window, MenuCorner);
            Thread.Sleep(1500);
            Xdotool.ParkPointer();
            End(link, linkShot);
            Assert.DoesNotContain("session_id=", link.Output);
            Assert.DoesNotContain("001_", link.Output);
        }
        ReferenceImages.AssertMatches(Path.Combine(states, "social-choosing.png"), "account-link-choosing.png");
        ReferenceImages.AssertMatches(Path.Combine(states, "social-pending-" + provider + ".png"), "account-link-pending-" + provider + ".png");
        ReferenceImages.AssertMatches(Path.Combine(states, "social-linked.png"), "account-link-linked.png");
        // The nickname is a random pair: the card is compared around its name line, which must hold text.
        ReferenceImages.AssertMatches(linkShot, "account-link-menu.png", CardTop, NameTop);
        ReferenceImages.AssertMatches(linkShot, "account-link-menu.png", NameBottom, CardBottom);
        Assert.True(TextPixels(PngImage.Load(linkShot), NameTop, NameBottom) > 20, "The menu names no game over its continue button");
        var linked = StoredPair(data);
        Assert.Equal(linkedAs, JwtUtils.GetProvider(linked.access_token));
        Assert.Equal(guestGame, OwnGame(db, linked));
    }

    /// <summary>Pixels of rows [top, bottom) of the menu card's middle that stand out from the card's colour.</summary>
    private static int TextPixels(PngImage shot, int top, int bottom)
    {
        var (r0, g0, b0) = shot[110, top];
        var count = 0;
        for (var y = top; y < bottom; y++)
            for (var x = 93; x < 312; x++)
            {
                var (r, g, b) = shot[x, y];
                if (Math.Max(Math.Abs(r - r0), Math.Max(Math.Abs(g - g0), Math.Abs(b - b0))) > ReferenceImages.ChannelTolerance) count++;
            }
        return count;
    }
}
