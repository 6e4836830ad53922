/*
 * Checks the browser-based Apple sign-in flow: the authorization URL it builds, the single start
 * it allows, and the deep links it accepts as a return. The constructor prepares static state
 * (guard clock, deep link router) and a manager that hands its URLs to a recording opener. Tests
 * then start the flow and push links through DeepLinkManager.Handle, which reaches the manager's
 * OnReturnLink and raises the counter. Because the guard and the router are static, Dispose has to
 * put them back after each test.
 */
using Client.Accounts.Apple;
using Client.Session.DeepLinks;
using Runtime.Logging;
using Client.Tests.Accounts.SignIn;
using Xunit;

namespace Client.Tests.Accounts.Apple;

public sealed class AppleWebOAuthManagerTests : IDisposable
{
    private const string Session = "0f8fad5b-d9cb-469f-a165-70867728950e";
    private readonly RecordingOpener _opener = new();
    private readonly AppleWebOAuthManager _manager;
    /// <summary>
    /// Starts at zero for each case, since xUnit builds a new instance of the class per test.
    /// </summary>
    private int _returns;

    public AppleWebOAuthManagerTests()
    {
        Runtime.Core.StaticResets.ResetAll();
        // Holds the guard's time at zero, so no time passes for it during a test.
        AppleSignInGuard.Now = () => 0;
        AppleSignInGuard.Cancel();
        DeepLinkManager.Bootstrap(DeepLinksInitializer.TrustedScheme, DeepLinksInitializer.CreateRouter());
        _manager = new AppleWebOAuthManager(new AppleOAuthConfigSO { WebAppBackendUrl = "http://127.0.0.1:47632/api", ClientId = "a b&c" }, _opener);
        _manager.OnReturnLink += () => _returns++;
    }

    public void Dispose()
    {
        _manager.Dispose();
        Runtime.Core.StaticResets.ResetAll();
        AppleSignInGuard.Cancel();
        // The delegate is static and would otherwise stay frozen at zero for later tests in the
        // process.
        AppleSignInGuard.Now = static () => Runtime.Timing.Time.UnscaledTime;
    }

    /// <summary>
    /// A blank scope drops the parameter altogether. In the client id "a b&amp;c" the space becomes
    /// + and the ampersand %26, so it cannot begin a new parameter; the commas joining the state
    /// become %2c.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("  ", "")]
    [InlineData("name email", "&scope=name+email")]
    public void Every_value_is_form_escaped_and_the_state_ends_with_true(string scope, string scopePart) =>
        Assert.Equal(
            "http://127.0.0.1:47632/auth/authorize?client_id=a+b%26c&redirect_uri=http%3a%2f%2f127.0.0.1%3a47632%2fapi%2fapple%2fcallback" +
            "&response_type=code&response_mode=form_post&state=com.tesmora.zibbetgame%2czibbetgame%2c" + Session + "%2cTrue" + scopePart,
            _manager.BuildAuthorizationUrl("a b&c", _manager.GetRedirectUri(), scope, Session, true));

    [Fact]
    public void A_second_start_warns_and_opens_nothing_and_the_log_has_no_session_id()
    {
        // Capture begins before the first start, so the session id check covers the lines of both
        // calls.
        using var log = LogCapture.Start();
        _manager.StartAppleLoginAsync(Session, true);
        _manager.StartAppleLoginAsync(Session, true);
        Assert.Single(_opener.Urls);
        Assert.True(log.Contains(LogLevel.Warning, "[AppleOAuthManager] Authorization is already in progress."));
        Assert.DoesNotContain(log.Lines, l => l.Contains(Session, StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the first row counts; each other row changes one thing: the session id, an extra path
    /// segment, the scheme, or no started flow.
    /// </summary>
    [Theory]
    [InlineData("tesmora.zibbetgame://oauth2redirect/apple?session_id=" + Session, true, 1)]
    [InlineData("tesmora.zibbetgame://oauth2redirect/apple?session_id=11111111-d9cb-469f-a165-70867728950e", true, 0)]
    [InlineData("tesmora.zibbetgame://oauth2redirect/apple/extra?session_id=" + Session, true, 0)]
    [InlineData("other.scheme://oauth2redirect/apple?session_id=" + Session, true, 0)]
    [InlineData("tesmora.zibbetgame://oauth2redirect/apple?session_id=" + Session, false, 0)]
    public void A_return_link_counts_only_with_the_scheme_the_route_and_this_clients_sign_in(string link, bool started, int returns)
    {
        if (started) _manager.StartAppleLoginAsync(Session, true);
        DeepLinkManager.Handle(link);
        Assert.Equal(returns, _returns);
    }

    [Fact]
    public void A_stopped_flow_no_longer_takes_its_link()
    {
        _manager.StartAppleLoginAsync(Session, true);
        _manager.StopAuthSession();
        // The same link counts while the flow is running, so the zero comes from the stop.
        DeepLinkManager.Handle("tesmora.zibbetgame://oauth2redirect/apple?session_id=" + Session);
        Assert.Equal(0, _returns);
    }

    [Fact]
    public void The_native_front_reports_it_is_unavailable()
    {
        var native = new AppleInternalOAuthManager();
        string? failure = null;
        native.OnSignInFailed += m => failure = m;
        native.SignIn();
        Assert.Equal("Sign in with Apple is only available on Apple platforms.", failure);
    }
}
