/*
 * Runs AuthController against a fake gateway and a simulated frame loop to check what a player
 * meets at start, on failure, on retry and after logout. Create wires the controller to scene
 * functions that merely record, then a test pumps the loop until a scene load or an error panel
 * appears. Assertions compare the recorded loads with the gateway's calls and the stored guest id
 * and tokens. The stores are reached through static classes, so a test that needs an earlier guest
 * id or a broken store must set it up before calling Create.
 */
using Client.Accounts.Auth;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Session.Scenes;
using Runtime.Core;
using Client.Backend.Native;

namespace Client.Tests.Accounts.Auth;

public sealed class AuthControllerTests : IDisposable
{
    /// <summary>
    /// Made-up build indexes, which the scene functions in Create hand out. They have to differ,
    /// because tests tell scenes apart by index alone.
    /// </summary>
    private const int Bootstrap = 1, Register = 2, Home = 3, Entry = 4;
    private readonly AccountsWorld _world = new();
    private readonly FakeAuthGateway _gateway;
    /// <summary>
    /// Indexes passed to LoadScene, in order. No scene is really loaded, so the active scene stays
    /// what _active says.
    /// </summary>
    private readonly List<int> _loaded = [];
    /// <summary>
    /// Read through a lambda whenever the controller asks, so a test can change it before Create to
    /// start elsewhere.
    /// </summary>
    private (string, int) _active = ("Bootstrap", Bootstrap);

    public AuthControllerTests() => _gateway = new FakeAuthGateway(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Adds a controller whose outside effects are all replaced. Leaving the panel null suits tests
    /// that expect no error display. An unknown scene name gives -1, and the engine wait is set to
    /// 5 seconds so that a stuck start ends soon.
    /// </summary>
    private AuthController Create(ErrorRetryPanel? panel = null) =>
        new SceneObject("Auth").AddComponent<AuthController>(c =>
        {
            c.registerReference = new SceneReference("Register");
            c.bootstrapReference = new SceneReference("Bootstrap");
            c.homeSceneReference = new SceneReference("Home");
            c.ErrorPanel = panel;
            c.UseGateway(_gateway, engineWaitSeconds: 5);
            c.LoadScene = i => { _loaded.Add(i); return Task.CompletedTask; };
            c.ActiveScene = () => _active;
            c.IndexOfScene = n => n switch { "Bootstrap" => Bootstrap, "Register" => Register, "Home" => Home, _ => -1 };
        });

    [Fact]
    public void First_run_stores_a_guest_id_signs_the_guest_in_and_opens_home()
    {
        var auth = Create();
        _world.Loop.RunUntil(() => _loaded.Count > 0);
        Assert.True(TokenLifecycle.TryGetGuestId(out var id));
        // More than one guest call may have run by now, since polling begins as well; whatever
        // their number, they must carry the id that was stored.
        Assert.All(_gateway.GuestIds, g => Assert.Equal(id, g));
        Assert.Equal(_gateway.HandedOver[^1].access_token, JwtStorage.Load()!.access_token);
        Assert.Equal([Home], _loaded);
        Assert.Equal(Home, auth.TargetSceneIdx);
        Assert.True(auth.IsPolling);
    }

    [Fact]
    public void A_start_outside_bootstrap_and_register_opens_the_same_scene_again()
    {
        _active = ("Entry", Entry);
        Create();
        _world.Loop.RunUntil(() => _loaded.Count > 0);
        Assert.Equal([Entry], _loaded);
    }

    [Fact]
    public void A_failed_guest_sign_in_at_start_opens_register_keeps_the_guest_id_and_starts_no_loop()
    {
        // Written before the controller exists, so this is a returning guest and the id has
        // something to lose when sign-in fails.
        TokenLifecycle.WriteGuestId(Guid.NewGuid());
        var keptId = _world.Secure.GetString(AppConfig.GuestIdKey);
        _gateway.GuestFailure = () => new EngineException("auth.guest_id: down", EngineErrorKind.ConnectionLost);
        var auth = Create();
        _world.Loop.RunUntil(() => _loaded.Count > 0);
        Assert.Equal([Register], _loaded);
        // With -1 no target scene is set, which goes with Register being opened and no polling
        // loop running.
        Assert.Equal(-1, auth.TargetSceneIdx);
        Assert.False(auth.IsPolling);
        Assert.Equal(keptId, _world.Secure.GetString(AppConfig.GuestIdKey));
    }

    [Fact]
    public void A_refused_hand_over_at_start_shows_the_error_and_its_retry_signs_in()
    {
        var fail = true;
        // Guest sign-in succeeds here and the later hand-over fails. Unlike a failed guest
        // sign-in, this must stay on the error panel and load no scene. The lambda reads fail at
        // each call, so clearing the flag lets the retry through.
        _gateway.SetJwtFailure = () => fail ? new EngineException("auth.set_jwt_auth: bad pair", EngineErrorKind.Refusal) : null;
        var panel = ErrorRetryPanel.Create(new SceneObject("Canvas"));
        Create(panel);
        _world.Loop.RunUntil(() => panel.IsShown);
        Assert.Contains("bad pair", panel.Message);
        Assert.Empty(_loaded);

        fail = false;
        panel.OnRetryClicked();
        _world.Loop.RunUntil(() => _loaded.Count > 0);
        Assert.Equal([Home], _loaded);
    }

    [Fact]
    public void A_lost_sign_in_store_is_told_before_a_new_guest_is_made_and_the_old_game_address_is_logged()
    {
        // A unique name keeps parallel runs apart and lets the cleanup match by prefix.
        var lostPath = Path.Combine(Path.GetTempPath(), $"zg-lost-{Guid.NewGuid():N}.json");
        // Broken JSON, so the store opened on this path cannot read its content and counts as
        // lost.
        File.WriteAllText(lostPath, "{ rotten");
        try
        {
            var lost = new Runtime.Storage.KeyValueStore(lostPath);
            SecureStore.Use(lost);
            // Remembered before the controller starts, because the log line checked below must
            // name this address.
            Client.Session.Game.OwnGameAddress.Remember("0:4040c0d6");
            var panel = ErrorRetryPanel.Create(new SceneObject("Canvas"));
            Create(panel);
            _world.Loop.RunUntil(() => panel.IsShown);

            Assert.Equal(AuthController.LostStoreText, panel.Message);
            // Nobody may be signed in until the player has seen the message; a guest made earlier
            // would silently replace the lost one.
            Assert.Empty(_gateway.GuestIds);
            Assert.Contains(_world.Logs.Lines, l => l.Contains("[AuthController] The sign-in store ", StringComparison.Ordinal)
                                                   && l.Contains("this device's game at address 0:4040c0d6 is left without its guest, kept for recovery", StringComparison.Ordinal));

            panel.OnRetryClicked();
            _world.Loop.RunUntil(() => _loaded.Count > 0);
            Assert.Equal([Home], _loaded);
            // Start and polling may both sign in, so the number of calls is open, but they must
            // share one new id.
            Assert.Single(_gateway.GuestIds.Distinct());
            Assert.False(panel.IsShown);
        }
        finally
        {
            // The wildcard also removes files whose names extend the original one, such as a copy
            // kept for recovery.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(lostPath) + "*")) File.Delete(f);
        }
    }

    [Fact]
    public void The_loop_checks_once_a_minute_and_signs_a_new_guest_in_after_a_logout()
    {
        var auth = Create();
        _world.Loop.RunUntil(() => _loaded.Count > 0);
        // Waiting for the second call puts the start sign-in and the first check behind us, so the
        // next call must come from the following interval.
        _world.Loop.RunUntil(() => _gateway.Calls.Count(c => c == "guest") == 2); // the loop's first check, at once
        var firstId = _gateway.GuestIds[0];

        auth.OnLogoutClicked();
        // Logout must drop the guest id as well as open Register; otherwise the next check would
        // sign the same guest in again.
        Assert.False(TokenLifecycle.TryGetGuestId(out _));
        Assert.Equal(Register, _loaded[^1]);
        // At 60 frames a second this is 59 seconds, just short of the minute, so the count must
        // still be 2. The wait below then gives the third call 5 more seconds to arrive.
        _world.Loop.RunFrames(59 * 60);
        Assert.Equal(2, _gateway.Calls.Count(c => c == "guest"));
        _world.Loop.RunUntil(() => _gateway.Calls.Count(c => c == "guest") == 3, 5 * 60);
        Assert.NotEqual(firstId, _gateway.GuestIds[^1]);
        Assert.True(auth.IsPolling);
        Assert.Equal(Provider.Guest, JwtUtils.GetProvider(JwtStorage.Load()!.access_token));
    }

    [Fact]
    public void A_second_controller_takes_no_part_in_sign_in()
    {
        Create();
        _world.Loop.RunUntil(() => _loaded.Count > 0);
        // The first controller is still alive, so the newcomer must remove itself within a few
        // frames and cause no second load.
        var copy = Create();
        _world.Loop.RunFrames(10);
        Assert.False(copy.IsAlive);
        Assert.Single(_loaded);
    }

    [Fact]
    public void The_unlock_modal_starts_hidden_and_accepts_no_passcode()
    {
        // Has to come before the parse below, whose markup uses the custom Modal and CustomButton
        // elements.
        Client.Presentation.Widgets.PresentationElements.Register();
        var obj = new SceneObject("Auth");
        var document = obj.AddComponent<Runtime.UIDocuments.UIDocument>(d => d.Document = Runtime.UIDocuments.MarkupDocument.Parse("""
            <Document><Modal><VisualElement name="ContentContainer"><TextField name="Passcode"/>
            <CustomButton name="UnlockBtn" text="Unlock"/><VisualElement name="LogoutBtn"><CustomButton text="Log out"/></VisualElement>
            </VisualElement></Modal></Document>
            """));
        var auth = obj.AddComponent<AuthController>(c =>
        {
            c.uiDocument = document;
            c.UseGateway(_gateway);
            c.LoadScene = i => { _loaded.Add(i); return Task.CompletedTask; };
            c.ActiveScene = () => _active;
            c.IndexOfScene = n => n == "Register" ? Register : Home;
            c.registerReference = new SceneReference("Register");
        });
        _world.Loop.RunFrames(2);
        Assert.Equal(Runtime.UIDocuments.DisplayStyle.None, auth.modal!.Style.Display);
        auth.pwdField!.Value = "1234";
        // Clicking Unlock with a passcode filled in must mark the field as wrong and leave the
        // modal hidden.
        auth.unlockButton!.innerButton.SendEvent(new Runtime.UIDocuments.ClickEvent());
        Assert.Equal(Runtime.UIDocuments.DisplayStyle.None, auth.modal.Style.Display);
        // The error class is looked for on the inner input element, or on the field itself when
        // there is none.
        Assert.True((auth.pwdField.Q("unity-text-input") ?? auth.pwdField).ClassListContains(AuthController.ErrorClassName));
        Assert.NotNull(auth.logoutButton);
    }
}
