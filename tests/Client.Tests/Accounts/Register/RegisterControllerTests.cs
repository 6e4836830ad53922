/*
 * Tests the sign-in screen from the click on a provider button to the opened home scene. Screen
 * builds it with delegates that log saving and loading in _events, a recorder in place of the
 * browser, and a countdown of 300. The scripted poller stands behind the sign-in service: a test
 * either fails polls to move the countdown or sets an answer to deliver a token pair. On success
 * the pair is saved, the panel hidden and the next scene loaded, in that order; a failed load
 * brings the panel back.
 */
using Client.Accounts.Auth;
using Client.Accounts.Register;
using Client.Accounts.Tokens;
using Client.Accounts.SignIn;
using Client.Backend.Methods;
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;
using Client.Session.Scenes;
using Client.Tests.Accounts.Auth;
using Client.Tests.Accounts.SignIn;
using Client.Tests.Smoke;
using Xunit;
using Client.Backend.Native;

namespace Client.Tests.Accounts.Register;

/// <summary>
/// The sign-in service keeps its polling state in static members, so test classes that touch it
/// share one collection, which xunit does not run in parallel.
/// </summary>
[Collection(nameof(AuthTokenService))]
public sealed class RegisterControllerTests : IDisposable
{
    private readonly AccountsWorld _world = new();
    private readonly RecordingOpener _opener = new();
    /// <summary>
    /// Not handed to the screen; creating it is enough for the tests to control the polls, and it
    /// must be disposed so later tests do not inherit it.
    /// </summary>
    private readonly ScriptedPoller _poller = new();
    private readonly List<string> _events = [];
    /// <summary>
    /// Looked up when LoadNext is called, so a test can swap it to make opening the scene fail.
    /// </summary>
    private Func<Task> _load = () => Task.CompletedTask;
    private int _engineStarts;

    public void Dispose()
    {
        _poller.Dispose();
        _world.Dispose();
    }

    private static UIButton Button(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<UIButton>();

    private RegisterController Screen(out SceneObject root)
    {
        root = new SceneObject("Register");
        var footer = new SceneObject("Footer", root);
        var tg = Button(footer, "LoginWithTg");
        var google = Button(footer, "LoginWithGoogle");
        var label = new SceneObject("TelegramLoginProgress", footer).AddComponent<UILabel>();
        var screen = root.AddComponent<RegisterController>(r =>
        {
            r.registerModal = footer;
            r.loginWithTg = tg;
            r.loginWithGoogle = google;
            r.telegramLoginProgress = label;
            r.pollDuration = 300;
            r.UrlOpener = _opener;
            r.TelegramBotLink = "http://127.0.0.1:1/telegram/bot";
            r.homeSceneReference = new SceneReference("Home");
            r.SavePair = _ => _events.Add("saved");
            // Reports success on each call while counting, so the screen carries on and a test can
            // check how often it asked.
            r.EnsureEngine = () => ++_engineStarts > 0;
            r.LoadNext = (home, index) =>
            {
                _events.Add("load " + home.SceneName + " " + index);
                return _load();
            };
        });
        // The component starts in this frame, so the delegates must have been assigned during
        // setup above.
        _world.Loop.RunFrames(1);
        return screen;
    }

    [Fact]
    public void Telegram_hides_the_buttons_opens_the_bot_link_and_the_end_of_the_countdown_brings_them_back()
    {
        var screen = Screen(out _);
        screen.loginWithTg!.Click();
        Assert.False(screen.ButtonsShown);
        Assert.Equal("Waiting for the sign-in… 300", screen.telegramLoginProgress!.Text);
        var link = Assert.Single(_opener.Urls);
        // The link carries a start value ending in a lower-case GUID, which ties the browser visit
        // to this attempt.
        Assert.Matches("^http://127.0.0.1:1/telegram/bot\\?start=001_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", link);
        // Runs the countdown from 300 down to 0 without a successful poll, which must also end the
        // polling.
        _poller.FailPollAndWait(300);
        Assert.True(screen.ButtonsShown);
        Assert.Equal("Waiting for the sign-in… 0", screen.telegramLoginProgress.Text);
        Assert.False(AuthTokenService.IsPolling);

        screen.loginWithTg.Click();
        Assert.Equal(2, _opener.Urls.Count);
        // A second attempt must not reuse the identifier of the expired one, so the two links
        // differ.
        Assert.NotEqual(_opener.Urls[0], _opener.Urls[1]);
    }

    [Theory]
    [InlineData("en", "Waiting for the sign-in… 300", "Waiting for the sign-in… 299")]
    [InlineData("ar", "في انتظار تسجيل الدخول… 300", "في انتظار تسجيل الدخول… 299")]
    [InlineData("fa", "در انتظار ورود… 300", "در انتظار ورود… 299")]
    public void The_countdown_speaks_the_selected_language_shaped_from_its_first_number(string locale, string first, string next)
    {
        var service = LocalizationService.Load(Path.Combine(RepoPaths.Root, "resources", "localization"));
        Assert.True(service.TrySelectLocale(locale));
        // These hooks are static and shared with other tests, so the current values are saved here
        // and put back in the finally block, even when an assertion fails.
        var (code, shape) = (CustomUtils.SelectedLocaleCode, CustomUtils.ArabicTextProcessor);
        GameLocalization.Use(service);
        CustomUtils.SelectedLocaleCode = () => service.SelectedLocale.Code;
        CustomUtils.ArabicTextProcessor = ArabicTextProcessor.ProcessArabicText;
        try
        {
            var screen = Screen(out _);
            screen.loginWithTg!.Click();
            // The expected text goes through the same shaping call as the screen's, so the
            // comparison holds for each language. The next check makes sure that for Arabic and
            // Persian shaping really changed the text.
            Assert.Equal(CustomUtils.GetFormattedString(first), screen.telegramLoginProgress!.Text);
            if (locale != "en") Assert.NotEqual(first, screen.telegramLoginProgress.Text);
            // One failed poll moves the number to 299, which checks that later updates are shaped
            // like the first one.
            _poller.FailPollAndWait(1);
            Assert.Equal(CustomUtils.GetFormattedString(next), screen.telegramLoginProgress.Text);
        }
        finally
        {
            (CustomUtils.SelectedLocaleCode, CustomUtils.ArabicTextProcessor) = (code, shape);
            GameLocalization.Reset();
        }
    }

    [Fact]
    public void The_engine_runs_before_a_browser_is_sent_to_its_sign_in_pages()
    {
        // No button is clicked, so the single engine start comes from building the screen.
        Screen(out _);
        Assert.Equal(1, _engineStarts);
        Assert.Empty(_opener.Urls);
    }

    [Fact]
    public void A_pair_saves_hides_the_panel_and_opens_home()
    {
        var screen = Screen(out _);
        screen.loginWithTg!.Click();
        _poller.Polls[0].Answer.SetResult(new JwtAuth { access_token = "a", refresh_token = "r" });
        // The order matters: the next scene may read the stored pair, so saving has to come before
        // loading.
        Assert.Equal(["saved", "load Home -1"], _events);
        Assert.False(screen.registerModal!.ActiveSelf);
    }

    [Fact]
    public void A_sign_in_after_a_start_up_without_a_pair_starts_the_token_refresh()
    {
        // The guest sign-in fails, so the controller finishes starting without a pair and has
        // nothing to refresh yet.
        var gateway = new FakeAuthGateway(_world) { GuestFailure = () => new EngineException("auth.guest_id: down", EngineErrorKind.ConnectionLost) };
        var auth = new SceneObject("Auth").AddComponent<AuthController>(c =>
        {
            c.UseGateway(gateway, engineWaitSeconds: 5);
            c.LoadScene = _ => Task.CompletedTask;
            c.ActiveScene = () => ("Bootstrap", 1);
            c.IndexOfScene = _ => 2;
        });
        Assert.True(_world.Loop.RunUntil(() => gateway.Calls.Contains("guest")));
        // The guest call is recorded before its failure has been handled; two more frames let the
        // controller settle before its polling state is read.
        _world.Loop.RunFrames(2);
        Assert.False(auth.IsPolling);
        var screen = Screen(out _);
        // Replaces the recording delegate with real storage, since the controller can only pick up
        // a pair that was truly saved.
        screen.SavePair = JwtStorage.Save;

        screen.loginWithTg!.Click();
        _poller.Polls[0].Answer.SetResult(gateway.Issue(Provider.Telegram));
        _world.Loop.RunFrames(1);

        Assert.True(auth.IsPolling);
        // A quarter of an hour later the access token has lapsed; the next check refreshes the pair.
        _world.Clock += TimeSpan.FromMinutes(15);
        Assert.True(_world.Loop.RunUntil(() => gateway.Calls.Contains("refresh"), 61 * 60));
        // The sign-in issued a Telegram token, so finding Google in storage shows that the
        // refreshed pair replaced it.
        Assert.Equal(Provider.Google, JwtUtils.GetProvider(JwtStorage.Load()!.access_token));
    }

    [Fact]
    public void A_failure_after_the_panel_was_hidden_shows_it_again_and_logs()
    {
        // The load fails only after the pair was accepted and the panel hidden, so the user would
        // face an empty screen if it were not shown again.
        _load = () => Task.FromException(new InvalidOperationException("scene missing"));
        var screen = Screen(out _);
        screen.loginWithTg!.Click();
        _poller.Polls[0].Answer.SetResult(new JwtAuth { access_token = "a" });
        Assert.True(screen.registerModal!.ActiveSelf);
        Assert.True(screen.ButtonsShown);
        Assert.True(_world.Logs.Contains(LogLevel.Error, "[RegisterController] Opening the next scene after sign-in failed: scene missing"));
    }

    [Fact]
    public void Every_click_handler_is_unregistered_on_disable()
    {
        var screen = Screen(out _);
        // Disabling must detach the handlers of both buttons; otherwise a click on a hidden screen
        // would open a browser and start polling.
        screen.Enabled = false;
        _world.Loop.RunFrames(1);
        screen.loginWithTg!.Click();
        screen.loginWithGoogle!.Click();
        Assert.Empty(_opener.Urls);
        Assert.False(AuthTokenService.IsPolling);
    }
}
