/*
 * Drives the social sign-in panel by clicks and frames and checks what it shows, which backend
 * calls it makes and which scene it loads. Panel() builds the object tree in code and replaces the
 * outside world with doubles: an opener that records URLs, a scripted poller, an in-memory backend
 * and a scene loader that only writes down its target. Most tests that go past the buttons call
 * SignIn, which clicks Telegram and answers the first poll with the social pair, and then inspect
 * the merge, failure or nickname step. Nothing advances by itself: a test must run the world's
 * frames for awaited results and timed checks to take effect.
 */
using Client.Accounts.Nickname;
using Client.Accounts.Google;
using Client.Accounts.Apple;
using Client.Accounts.SignIn;
using Client.Accounts.Social;
using Client.Accounts.Tokens;
using Client.Accounts.Widgets;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Scenes;
using Client.Tests.Accounts.SignIn;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Xunit;
using Client.Backend.Native;

namespace Client.Tests.Accounts.Social;

/// <summary>The social sign-in panel on the manual clock: its sign-in buttons, countdown, the merge choice, the failure
/// with its retry, the nickname step and the scene it ends in.</summary>
[Collection(nameof(AuthTokenService))]
public sealed class SocialPanelTests : IDisposable
{
    /// <summary>
    /// These are tokens made by AccountsWorld with a provider, an id and a name in them, unlike
    /// plain placeholder words, because no provider lookup is passed to the panel here. The doubles
    /// recognise the two accounts by comparing with these instances.
    /// </summary>
    private static readonly JwtAuth Guest = new() { access_token = AccountsWorld.Token(null, Provider.Guest, "guest-1", "GuestAnn"), refresh_token = "gr" };
    private static readonly JwtAuth Social = new() { access_token = AccountsWorld.Token(null, Provider.Google, "social-1", "SocialBo"), refresh_token = "sr" };

    private readonly AccountsWorld _world = new();
    private readonly RecordingOpener _opener = new();
    private readonly ScriptedPoller _poller = new();
    private readonly Backend _backend = new();
    private readonly List<string> _loaded = [];
    /// <summary>
    /// Read when the panel asks for the next scene and not when it is built, so a test may set it
    /// before or after calling Panel().
    /// </summary>
    private bool _loadFails;

    public void Dispose()
    {
        _poller.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Keeps the pair the flow has set and answers according to it. Calls lists only the steps
    /// these tests compare; fetching a game, saving a pair and staying signed in leave no entry.
    /// </summary>
    private sealed class Backend : ISocialLinkBackend
    {
        private JwtAuth? _held;
        public List<string> Calls { get; } = [];
        public GameData? GuestGame { get; set; }
        public GameData? SocialGame { get; set; }
        /// <summary>
        /// The number of merges still to be refused. Each merge lowers it by one, so with 1 the
        /// first attempt fails and the retry succeeds.
        /// </summary>
        public int MergeFailures { get; set; }
        public bool UpdateUsername { get; set; }
        public JwtAuth? Stored { get; set; } = Guest;

        private string As => _held == Guest ? "guest" : _held == Social ? "social" : "none";

        public void SetJwtAuth(JwtAuth pair) => _held = pair;

        /// <summary>
        /// Any pair other than the social one gets the guest's game, including no pair at all.
        /// </summary>
        public Task<GameData?> GetOwnGame() => Task.FromResult(As == "social" ? SocialGame : GuestGame);

        public Task<GameData> StartGame()
        {
            Calls.Add("start as " + As);
            return Task.FromResult(new GameData { username = As, height = 1 });
        }

        public Task<AuthBackend.MergeAccountsResponse> MergeAccounts(string otherAccessToken)
        {
            Calls.Add("merge as " + As);
            // The refusal is a faulted task, so it surfaces where the merge is awaited. The call
            // is already in the list by then, which is why a retried merge appears there twice.
            if (MergeFailures-- > 0) return Task.FromException<AuthBackend.MergeAccountsResponse>(new EngineException("merge refused", EngineErrorKind.Refusal));
            return Task.FromResult(new AuthBackend.MergeAccountsResponse { guest_user_id = Guid.NewGuid(), update_username = UpdateUsername });
        }

        public Task GenerateAndUpdateUsername(string adjective, string noun)
        {
            Calls.Add("nickname " + adjective + " " + noun);
            return Task.CompletedTask;
        }

        public Task UpdateGameUsername(string username)
        {
            Calls.Add("typed nickname " + username);
            return Task.CompletedTask;
        }

        public JwtAuth? LoadStoredPair() => Stored;

        public void SavePair(JwtAuth pair) => Stored = pair;

        public void UpdateGuestId(Guid guestId) => Calls.Add("guest id");

        public void KeepSignedIn() { }
    }

    private static UIButton Button(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<UIButton>();

    private static UILabel Label(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<UILabel>();

    /// <summary>
    /// Builds a nickname wheel. The label is created first and assigned in the configure callback,
    /// so the switcher has it from the moment it is set up.
    /// </summary>
    private static SwitcherUI Wheel(SceneObject parent, string name)
    {
        var wheel = new SceneObject(name, parent);
        var value = Label(wheel, "Value");
        return wheel.AddComponent<SwitcherUI>(s => s._valueLabel = value);
    }

    /// <summary>
    /// Builds a panel with its child views and wires it to the doubles. Passing no Google config or
    /// withApple: false leaves that sign-in unconfigured, and withSteps: false leaves out both the
    /// merge view and the nickname picker, so that tests can see how the panel copes without them.
    /// </summary>
    private SocialLoginController Panel(GoogleOAuthConfigSO? google = null, bool withApple = true, bool withSteps = true)
    {
        var settings = new SceneObject("Settings");
        var root = new SceneObject("SocialPanel");
        var buttons = new SceneObject("Buttons", root);
        var pending = new SceneObject("Pending", root);
        var failed = new SceneObject("Failed", root);
        var mergeObject = new SceneObject("Merge", root);
        var merge = mergeObject.AddComponent<MergeChoiceView>(m =>
        {
            m.guestButton = Button(mergeObject, "Guest");
            m.socialButton = Button(mergeObject, "Social");
            m.guestButtonLabel = Label(mergeObject, "GuestName");
            m.guestButtonDetail = Label(mergeObject, "GuestDetail");
            m.socialButtonLabel = Label(mergeObject, "SocialName");
            m.socialButtonDetail = Label(mergeObject, "SocialDetail");
        });
        // The merge view and the picker start hidden, so a test that finds one active knows that
        // the panel opened it.
        mergeObject.SetActive(false);
        var pickerObject = new SceneObject("Picker", root);
        var picker = pickerObject.AddComponent<NicknameCreator>(n =>
        {
            n._nameSwitcher = Wheel(pickerObject, "Adjective");
            n._subnameSwitcher = Wheel(pickerObject, "Noun");
            n._confirmButton = Button(pickerObject, "Confirm");
            // Each name counts as free, so the confirm button is not held up by an availability
            // check.
            n.IsNicknameAvailable = _ => Task.FromResult(true);
        });
        pickerObject.SetActive(false);
        var panel = root.AddComponent<SocialLoginController>(c =>
        {
            c.buttonsGO = buttons;
            c.pendingGO = pending;
            c.failedGO = failed;
            c.linkedGO = new SceneObject("Linked", root);
            c.loginWithTg = Button(buttons, "Tg");
            c.loginWithGoogle = Button(buttons, "Google");
            c.loginWithApple = Button(buttons, "Apple");
            c.retryButton = Button(failed, "Retry");
            c.loginDescription = Label(pending, "Description");
            c.loginProgress = Label(pending, "Progress");
            c.failedMessage = Label(failed, "Message");
            c._settings = settings;
            c.mergeChoiceView = withSteps ? merge : null;
            c.nicknameCreator = withSteps ? picker : null;
            c.deckSelectionSceneReference = new SceneReference("DeckSelection");
            c.UrlOpener = _opener;
            c.GoogleConfig = google;
            c.AppleConfig = withApple ? new AppleOAuthConfigSO { AuthorizationEndpoint = "http://127.0.0.1:1/auth/authorize", WebAppBackendUrl = "http://127.0.0.1:1" } : null;
            c.TelegramBotLink = "http://127.0.0.1:1/telegram/bot";
            c.Backend = _backend;
            // Reads the backend when the panel asks, so a game set after the panel was built is
            // still found.
            c.GuestGame = () => Task.FromResult(_backend.GuestGame);
            // Writes down the scene together with the pair stored at that moment. "DeckSelection
            // as social" therefore also proves that the social pair was saved before the scene was
            // requested.
            c.LoadNext = scene =>
            {
                _loaded.Add(scene.SceneName + " as " + (_backend.Stored == Social ? "social" : "guest"));
                return _loadFails ? Task.FromException(new InvalidOperationException("the scene is missing")) : Task.CompletedTask;
            };
        });
        // Lets one frame pass before the panel is handed over, so a test doesn't click in the
        // frame in which it was built.
        _world.Loop.RunFrames(1);
        return panel;
    }

    /// <summary>
    /// Each row holds a provider, the pending text, the countdown shown right after the click and a
    /// pattern for the opened URL. Telegram starts at 300 and Apple at 60, while Google shows no
    /// countdown. The Telegram link must carry "001_" followed by 36 characters of hex digits and
    /// dashes.
    /// </summary>
    public static TheoryData<string, string, string, string> Clicks => new()
    {
        { "telegram", "Waiting for Telegram...", "300", "^http://127.0.0.1:1/telegram/bot\\?start=001_[0-9a-f-]{36}$" },
        { "apple", "Waiting for Apple...", "60", "^http://127.0.0.1:1/auth/authorize\\?" },
        { "google", "Waiting for Google...", "", "^http://127.0.0.1:47632/o/oauth2/v2/auth\\?" },
    };

    /// <summary>
    /// One click must hide the buttons, show the pending line and open exactly one URL. The value
    /// that ties the browser's answer to this sign-in travels in that URL, so the test also makes
    /// sure that it does not end up in the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_sign_in_gives_the_buttons_way_to_its_pending_line_and_opens_the_browser(string provider, string description,
        string countdown, string url)
    {
        // Google sign-in is given a free loopback port picked at run time, so that a port already
        // taken on the machine doesn't break the test.
        var panel = Panel(new GoogleOAuthConfigSO { LocalhostPort = FreeLoopbackPort.Pick() });
        (provider switch { "telegram" => panel.loginWithTg, "apple" => panel.loginWithApple, _ => panel.loginWithGoogle })!.Click();
        Assert.False(panel.ButtonsShown);
        Assert.True(panel.pendingGO!.ActiveSelf);
        Assert.Equal(description, panel.loginDescription!.Text);
        Assert.Equal(countdown, panel.loginProgress!.Text);
        Assert.Matches(url, Assert.Single(_opener.Urls));
        Assert.DoesNotContain(_world.Logs.Lines, l => l.Contains("001_", StringComparison.Ordinal) || l.Contains("state=", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without its config a button must only log an error. The buttons stay up and no URL is
    /// opened, so the player can still choose another way to sign in.
    /// </summary>
    [Theory]
    [InlineData("google")]
    [InlineData("apple")]
    public void A_missing_sign_in_logs_and_keeps_the_buttons(string provider)
    {
        var panel = Panel(google: null, withApple: false);
        (provider == "apple" ? panel.loginWithApple : panel.loginWithGoogle)!.Click();
        Assert.True(panel.ButtonsShown);
        Assert.Empty(_opener.Urls);
        Assert.True(_world.Logs.Contains(LogLevel.Error, provider == "apple"
            ? "[SocialLoginController] AppleWebOAuthManager not found or not assigned!"
            : "[SocialLoginController] GoogleOAuthManager not found or not assigned!"));
    }

    /// <summary>
    /// The 300 is the value at which the Telegram countdown starts, so the wait covers all of it.
    /// Polling must have stopped as well, or a late answer could still sign the player in after the
    /// buttons are back.
    /// </summary>
    [Fact]
    public void The_end_of_the_countdown_stops_the_sign_in_and_brings_the_buttons_back_showing_zero()
    {
        var panel = Panel();
        panel.loginWithTg!.Click();
        _poller.FailPollAndWait(300);
        Assert.True(panel.ButtonsShown);
        Assert.False(panel.pendingGO!.ActiveSelf);
        Assert.Equal("0", panel.loginProgress!.Text);
        Assert.False(AuthTokenService.IsPolling);
    }

    /// <summary>
    /// The second click comes after the panel is disabled. If its handler were still attached, a
    /// second URL would be opened and Assert.Single would fail.
    /// </summary>
    [Fact]
    public void Disabling_the_panel_stops_the_sign_in_and_unhooks_the_buttons()
    {
        var panel = Panel();
        panel.loginWithTg!.Click();
        panel.Enabled = false;
        Assert.False(AuthTokenService.IsPolling);
        Assert.True(panel.ButtonsShown);
        panel.loginWithTg.Click();
        Assert.Single(_opener.Urls);
    }

    /// <summary>
    /// Takes the panel through a successful Telegram sign-in. The click starts the poll, so
    /// Polls[0] exists only after it, and the frame then lets the panel take up the answer. Set the
    /// backend's games and failures before calling this, since the link flow runs within it.
    /// </summary>
    private void SignIn(SocialLoginController panel)
    {
        panel.loginWithTg!.Click();
        _poller.Polls[0].Answer.SetResult(Social);
        _world.Loop.RunFrames(1);
    }

    /// <summary>
    /// With a game on each side the panel must stop at the choice: each button shows its own
    /// account's name and block height, the settings are hidden and no scene is loaded. Choosing
    /// the guest merges as guest, yet the scene still opens with the social pair stored.
    /// </summary>
    [Fact]
    public void Both_games_show_each_account_on_its_button_and_the_choice_merges_then_opens_the_deck_selection()
    {
        _backend.GuestGame = new GameData { username = "GuestAnn", height = 12 };
        _backend.SocialGame = new GameData { username = "SocialBo", height = 7 };
        var panel = Panel();
        SignIn(panel);
        var merge = panel.mergeChoiceView!;
        Assert.True(merge.SceneObject.ActiveSelf);
        Assert.False(panel._settings!.ActiveSelf);
        Assert.Equal(("GuestAnn", "(BLCK 12)"), (merge.guestButtonLabel!.Text, merge.guestButtonDetail!.Text));
        Assert.Equal(("SocialBo", "(BLCK 7)"), (merge.socialButtonLabel!.Text, merge.socialButtonDetail!.Text));
        Assert.Empty(_loaded);

        merge.guestButton!.Click();
        Assert.Equal(["merge as guest", "guest id"], _backend.Calls);
        Assert.Equal(["DeckSelection as social"], _loaded);
    }

    /// <summary>
    /// No games are set, so the flow starts one for each account before the merge is refused. The
    /// expected list holds two merges but each start only once, which shows that the retry resumes
    /// at the merge.
    /// </summary>
    [Fact]
    public void A_failed_merge_shows_the_failure_keeps_the_guest_and_the_retry_completes()
    {
        _backend.MergeFailures = 1;
        var panel = Panel();
        SignIn(panel);
        Assert.True(panel.failedGO!.ActiveSelf);
        Assert.Equal("The accounts could not be linked. Try again.", panel.failedMessage!.Text);
        Assert.Same(Guest, _backend.Stored);
        Assert.Empty(_loaded);

        panel.retryButton!.Click();
        Assert.Equal(["start as guest", "start as social", "merge as social", "merge as social", "guest id"], _backend.Calls);
        Assert.Equal(["DeckSelection as social"], _loaded);
        Assert.False(panel.failedGO.ActiveSelf);
    }

    /// <summary>
    /// Only the guest has a game, so no choice comes up and the merge runs straight away. Its
    /// request for a name must hold back the scene until the player confirms.
    /// </summary>
    [Fact]
    public void A_merge_that_asks_for_a_name_opens_the_picker_whose_confirm_sends_its_two_words()
    {
        _backend.GuestGame = new GameData { username = "GuestAnn", height = 3 };
        _backend.UpdateUsername = true;
        var panel = Panel();
        SignIn(panel);
        var picker = panel.nicknameCreator!;
        Assert.True(picker.SceneObject.ActiveSelf);
        Assert.Empty(_loaded);
        // The picker has only just become active, so it gets a frame before its button is clicked.
        _world.Loop.RunFrames(1);

        picker._confirmButton!.Click();
        // The words are read from the picker and not fixed in the test, so it holds whatever words
        // the wheels show. The two checks below only require that each comes from its own list.
        Assert.Equal("nickname " + picker.CurrentName + " " + picker.CurrentSubname, _backend.Calls[^1]);
        Assert.Contains(picker.CurrentName, NicknameWords.Adjectives);
        Assert.Contains(picker.CurrentSubname, NicknameWords.Nouns);
        Assert.False(picker.SceneObject.ActiveSelf);
        Assert.Equal(["DeckSelection as social"], _loaded);
    }

    // The picker as the game builds it: its second tab takes a typed name, checked as it is typed, and sends it.
    [Fact]
    public void The_games_picker_takes_a_typed_name_once_it_is_found_free_and_sends_it()
    {
        _backend.GuestGame = new GameData { username = "GuestAnn", height = 3 };
        _backend.UpdateUsername = true;
        var checkedNames = new List<string>();
        var canvas = new SceneObject("Canvas");
        // Uses the real builder in place of Panel(), so the tabs and both nickname views are wired
        // as in the game. The doubles are assigned in the callback, before SetActive(true) turns
        // the built object on.
        Client.Accounts.Scenes.SocialPanelBuilder.Build(canvas, null, c =>
        {
            c.deckSelectionSceneReference = new SceneReference("DeckSelection");
            c.UrlOpener = _opener;
            c.GoogleConfig = null;
            c.AppleConfig = null;
            c.TelegramBotLink = "http://127.0.0.1:1/telegram/bot";
            c.Backend = _backend;
            c.GuestGame = () => Task.FromResult<GameData?>(_backend.GuestGame);
            c.LoadNext = scene =>
            {
                _loaded.Add(scene.SceneName);
                return Task.CompletedTask;
            };
            c.nicknameCreator!.IsNicknameAvailable = _ => Task.FromResult(true);
            // Keeps each name it is asked about and reports only "NovaPilot" as free, so the test
            // can see both the checks made and their effect on the button.
            c.chooseNicknameUI!.IsNicknameAvailable = name =>
            {
                checkedNames.Add(name);
                return Task.FromResult(name == "NovaPilot");
            };
        }).SetActive(true);
        var panel = SceneObject.FindObjectsOfType<SocialLoginController>(includeInactive: true).Single();
        _world.Loop.RunFrames(1);
        SignIn(panel);
        var typed = panel.chooseNicknameUI!;
        // The tab switcher sits on the parent of the typed-name view, so it is reached from there.
        var tabs = typed.SceneObject.Parent!.GetComponent<TabSwitcherUI>()!;
        _world.Loop.RunFrames(1);
        Assert.False(typed.SceneObject.ActiveInHierarchy);

        // Index 1 is the second tab, the one with the typed name. After the switch the wheels'
        // confirm button must be out of sight, leaving a single way to confirm.
        tabs._tabs[1].Button!.Click();
        _world.Loop.RunFrames(1);
        Assert.True(typed.SceneObject.ActiveInHierarchy);
        Assert.False(panel.nicknameCreator!._confirmButton!.SceneObject.ActiveInHierarchy);
        typed._inputField!.Text = "Taken";
        // The check does not have to answer in the frame of typing, so 120 frames go by before the
        // button is read. A taken name must leave it disabled.
        _world.Loop.RunFrames(120);
        Assert.False(typed._continueButton!.Interactable);
        typed._inputField.Text = "NovaPilot";
        _world.Loop.RunFrames(120);
        Assert.True(typed._continueButton.Interactable);

        typed._continueButton.Click();
        _world.Loop.RunFrames(2);

        // One check for each text entered: waiting 120 frames must not make the view ask again
        // about an unchanged name.
        Assert.Equal(["Taken", "NovaPilot"], checkedNames);
        Assert.Equal("typed nickname NovaPilot", _backend.Calls[^1]);
        Assert.Equal(["DeckSelection"], _loaded);
    }

    /// <summary>
    /// In the first row both accounts have games but there is no merge view, so the flow completes
    /// without a merge and the expected last call is empty. In the second row no games are set, so
    /// the merge runs as social, and the name it asks for is skipped because there is no picker.
    /// </summary>
    [Theory]
    [InlineData(true, false, "[SocialLoginController] Merge screen is not assigned; proceeding without merge UI.", "")]
    [InlineData(false, true, "[SocialLoginController] NicknameCreator is not assigned; completing auth flow.", "merge as social")]
    public void A_step_without_its_view_is_skipped_with_its_warning_and_the_flow_completes(bool bothGames, bool updateUsername,
        string warning, string lastCall)
    {
        if (bothGames)
        {
            _backend.GuestGame = new GameData { username = "GuestAnn", height = 2 };
            _backend.SocialGame = new GameData { username = "SocialBo", height = 1 };
        }
        _backend.UpdateUsername = updateUsername;
        var panel = Panel(withSteps: false);
        SignIn(panel);
        Assert.True(_world.Logs.Contains(LogLevel.Warning, warning));
        // Looks only at merge and nickname calls, so the starts made in the second row don't
        // count. When none is left, the null becomes an empty string to match the first row.
        Assert.Equal(lastCall, _backend.Calls.Where(c => c.StartsWith("merge", StringComparison.Ordinal) || c.StartsWith("nickname", StringComparison.Ordinal))
            .LastOrDefault() ?? "");
        Assert.Equal(["DeckSelection as social"], _loaded);
    }

    /// <summary>
    /// The first value names a scenario and picks the setup and clicks in the body, so a new row
    /// needs a matching branch there. The second lists the states in the order shown, including the
    /// one present before the first click. If loading the next scene fails, the panel must go from
    /// "Linked" back to "Choosing", which gives the player the buttons again.
    /// </summary>
    [Theory]
    [InlineData("countdown ends", "Choosing,Pending Telegram,Choosing")]
    [InlineData("both games, keep guest", "Choosing,Pending Telegram,Merge choice,Linked")]
    [InlineData("merge fails, retry", "Choosing,Pending Telegram,Merge failed,Linked")]
    [InlineData("new name", "Choosing,Pending Telegram,Nickname,Linked")]
    [InlineData("next scene fails", "Choosing,Pending Telegram,Linked,Choosing")]
    public void The_panel_announces_each_state_it_shows(string run, string states)
    {
        // The guest has a game in each run, so only the run that also sets a social game comes to
        // the merge choice.
        _backend.GuestGame = new GameData { username = "GuestAnn", height = 4 };
        if (run == "both games, keep guest") _backend.SocialGame = new GameData { username = "SocialBo", height = 2 };
        if (run == "merge fails, retry") _backend.MergeFailures = 1;
        _loadFails = run == "next scene fails";
        _backend.UpdateUsername = run == "new name";
        var panel = Panel();
        // The panel has already shown its first state when the handler is attached, so that state
        // is put in by hand.
        var shown = new List<string> { panel.ShownState };
        panel.OnStateShown += shown.Add;

        if (run == "countdown ends")
        {
            panel.loginWithTg!.Click();
            _poller.FailPollAndWait(300);
        }
        else SignIn(panel);
        if (run == "both games, keep guest") panel.mergeChoiceView!.guestButton!.Click();
        if (run == "merge fails, retry") panel.retryButton!.Click();
        if (run == "new name")
        {
            _world.Loop.RunFrames(1);
            panel.nicknameCreator!._confirmButton!.Click();
        }
        Assert.Equal(states, string.Join(",", shown));
        // The property must agree with the last announcement, so code that reads it and code that
        // listens see the same state.
        Assert.Equal(shown[^1], panel.ShownState);
        // While the next scene loads the card says the link is done instead of standing empty.
        Assert.Equal(shown[^1] == "Linked", panel.linkedGO!.ActiveSelf);
        Assert.Equal(shown[^1] == "Choosing", panel.ButtonsShown);
    }
}
