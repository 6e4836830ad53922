/*
 * Drives InternetChecker through its periodic version check on a manual clock and watches the
 * effects: prompts, scene reloads and opened links. The checker receives fakes for its prompts and
 * opener, a reload counter, and a check that counts its calls and returns what _answer gives at
 * that moment, so a test can change the backend's behaviour while the watch runs. RunPending lets
 * ready work finish, and Advance passes milliseconds. Checks run through the static
 * NetworkRetryService, so static state is reset before and after a test.
 */
using Client.Accounts;
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Backend.Connectivity;
using Client.Backend.Native;

namespace Client.Tests.Backend.Connectivity;

public sealed class InternetCheckerTests : IDisposable
{
    private readonly TestLoop _loop = new();
    private readonly LogLines _logs = new();
    private readonly Prompts _prompts = new();
    private readonly Opener _opener = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the version text from
    /// before the constructor overwrites it.
    /// </summary>
    private readonly string _appVersion = AppversionsController.AppVersionText;
    private int _reloads;
    /// <summary>
    /// The default answer carries the same version the constructor sets, 1.0.0, so the client
    /// counts as current and no prompt appears.
    /// </summary>
    private Func<Task<AppVersion>> _answer = () => Task.FromResult(new AppVersion { desktop = "1.0.0", desktopUrl = "https://get/app" });
    private int _checks;
    private readonly InternetChecker _checker;

    public InternetCheckerTests()
    {
        Runtime.Core.StaticResets.ResetAll();
        AppversionsController.AppVersionText = "1.0.0";
        _checker = new InternetChecker(_prompts, () => _reloads++, AppversionsController.IsCurrentPlatformOutdated, _opener, () => { _checks++; return _answer(); });
    }

    public void Dispose()
    {
        // The checker is stopped first, while the loop and the log capture it works with still
        // exist.
        _checker.OnDestroy();
        Runtime.Core.StaticResets.ResetAll();
        AppversionsController.AppVersionText = _appVersion;
        _logs.Dispose();
        _loop.Dispose();
    }

    private sealed class Prompts : IConnectivityPrompts
    {
        public bool Reload;
        public bool Outdated;
        public event Action? ReloadClicked;
        public event Action? UpdateClicked;
        public void SetReloadPromptVisible(bool visible) => Reload = visible;
        public void SetOutdatedPromptVisible(bool visible) => Outdated = visible;
        public void ClickReload() => ReloadClicked?.Invoke();
        public void ClickUpdate() => UpdateClicked?.Invoke();
    }

    private sealed class Opener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Available = true;

        public bool Open(string url)
        {
            Opened.Add(url);
            return Available;
        }
    }

    /// <summary>
    /// The ConnectionLost kind matters: the retry service repeats such a failure and counts it
    /// towards the limit, whereas it would hand a Refusal straight back.
    /// </summary>
    private static Task<AppVersion> Down() => Task.FromException<AppVersion>(new EngineException("connection lost: check", EngineErrorKind.ConnectionLost));

    [Fact]
    public void Reachable_and_current_checks_every_ten_seconds_and_shows_nothing()
    {
        _checker.Start();
        _loop.RunPending();
        Assert.Equal(1, _checks);
        // 9.9 seconds falls just short of the ten-second interval; the next 200 ms cross it.
        _loop.Advance(9900);
        Assert.Equal(1, _checks);
        _loop.Advance(200);
        Assert.Equal(2, _checks);
        Assert.False(_prompts.Reload || _prompts.Outdated);
        Assert.Equal(10f, _checker.CurrentInterval);
    }

    [Fact]
    public void Unreachable_backend_shows_the_reload_prompt_on_the_third_failed_check_and_parks_it()
    {
        _answer = Down;
        _checker.Start();
        // One failed check makes three tries with 4000 ms of pauses, and 3000 ms pass before the
        // next check. Three checks with two waits between them take 18000 ms and make 9 tries; the
        // last 100 ms are slack.
        _loop.Advance(4000 + 3000 + 4000 + 3000 + 4000 + 100);
        Assert.Equal(9, _checks);
        Assert.True(_prompts.Reload);
        Assert.Equal(1, NetworkRetryService.GetQueuedOperationsCount());
        // A parked check waits for a recovery, not for the clock, so a whole minute adds no try.
        _loop.Advance(60000);
        Assert.Equal(9, _checks);
    }

    [Fact]
    public void Reload_cancels_the_parked_check_hides_the_prompt_and_reloads_the_scene()
    {
        _answer = Down;
        _checker.Start();
        // 20 seconds is past the 18 needed for the third failed check, so the check is already
        // parked when reload is clicked.
        _loop.Advance(20000);
        Assert.True(_prompts.Reload);
        _prompts.ClickReload();
        _loop.RunPending();
        Assert.False(_prompts.Reload);
        Assert.Equal(1, _reloads);
        Assert.Equal(0, NetworkRetryService.GetQueuedOperationsCount());
        // Cancelling the parked check also ends the watch loop; it does not go on beside the
        // reloaded scene.
        Assert.True(_checker.Loop!.IsCompleted);
    }

    [Fact]
    public void Newer_backend_version_shows_the_outdated_prompt_and_update_keeps_the_last_answer()
    {
        _answer = () => Task.FromResult(new AppVersion { desktop = "2.0.0", desktopUrl = "https://get/app?os=linux" });
        _checker.Start();
        _loop.RunPending();
        Assert.True(_prompts.Outdated);
        _answer = Down;
        // Another check starts after ten seconds and fails, yet the link from the last successful
        // answer must survive it.
        _loop.Advance(10100);
        _prompts.ClickUpdate();
        Assert.Equal(["https://get/app?os=linux"], _opener.Opened);
    }

    [Theory]
    [InlineData("http://get/app")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://x/a b; rm -rf ~")]
    [InlineData("not a url")]
    public void Update_opens_only_https_links(string url)
    {
        _answer = () => Task.FromResult(new AppVersion { desktop = "1.0.0", desktopUrl = url });
        _checker.Start();
        _loop.RunPending();
        _prompts.ClickUpdate();
        // The expectation comes from the Uri parser, not from the raw text. The row with spaces
        // parses as https, so it is opened, but in the escaped AbsoluteUri form, where a space
        // becomes %20.
        var valid = Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == "https";
        Assert.Equal(valid ? 1 : 0, _opener.Opened.Count);
        if (valid) Assert.Equal(uri!.AbsoluteUri, Assert.Single(_opener.Opened));
        else Assert.True(_logs.Has(BackendLogLevel.Error, "not https://"));
    }

    [Fact]
    public void Update_without_an_answer_or_an_opener_logs_why()
    {
        // Called before Start, when no check has answered and there is no link to open.
        _checker.OpenDownloadUrl();
        Assert.True(_logs.Has(BackendLogLevel.Warning, "no download link yet"));
        _checker.Start();
        _loop.RunPending();
        _opener.Available = false;
        _prompts.ClickUpdate();
        Assert.True(_logs.Has(BackendLogLevel.Error, "no system opener"));
    }

    [Fact]
    public void Unparsable_version_counts_as_a_failed_check_and_the_watch_goes_on()
    {
        // The backend did answer, so the version is not fetched again at once; the parse failure
        // only shortens the wait from 10 to 3 seconds, and the second check follows after that.
        _answer = () => Task.FromResult(new AppVersion { desktop = "soon" });
        _checker.Start();
        _loop.RunPending();
        Assert.Equal(3f, _checker.CurrentInterval);
        Assert.False(_prompts.Reload);
        _loop.Advance(3100);
        Assert.Equal(2, _checks);
    }

    [Fact]
    public void Connection_events_of_any_operation_move_the_reload_prompt()
    {
        _checker.Start();
        _loop.RunPending();
        // With a limit of one, a single failed operation outside the checker shows the prompt. The
        // checker's own next check, ten seconds later, succeeds and hides it again.
        NetworkRetryService.SetMaxFails(1);
        var failing = NetworkRetryService.RetryAsync(Down, "Other", 0, 0, retryOnReconnect: false);
        _loop.RunPending();
        Assert.True(failing.IsFaulted);
        Assert.True(_prompts.Reload);
        _loop.Advance(10100);
        Assert.False(_prompts.Reload);
    }

    [Fact]
    public void A_failing_wait_is_logged_and_the_watch_goes_on_after_the_fail_interval()
    {
        var waits = 0;
        var previous = FrameDelay.Milliseconds;
        // Only the first wait fails. Later waits go to the manual loop, so the 3-second pause
        // after the error can be stepped through with Advance.
        FrameDelay.Milliseconds = (ms, ct) => ++waits == 1 ? Task.FromException(new InvalidOperationException("clock hiccup")) : _loop.Delay(ms, ct);
        try
        {
            _checker.Start();
            _loop.RunPending();
            Assert.True(_logs.Has(BackendLogLevel.Error, "Error in dynamic cycle: clock hiccup"));
            Assert.Equal(1, _checks);
            _loop.Advance(3100);
            Assert.Equal(2, _checks);
        }
        finally
        {
            FrameDelay.Milliseconds = previous;
        }
    }
}
