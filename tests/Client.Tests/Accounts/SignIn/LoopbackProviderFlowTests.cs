/*
 * Walks the Google, Telegram and Apple sign-ins from end to end over HTTP on loopback. The
 * constructor starts the embedded engine, which serves the provider pages on a free port, and a
 * LoopbackBrowser that follows them and passes app links to _appLinks. Tests open a page through a
 * manager or directly, await LastWalk, and then ask the engine for the token pair through Data.
 * The engine is a shared static, so Dispose stops it after each test.
 */
using System.Text.Json.Nodes;
using Client.Accounts.Apple;
using Client.Accounts.Google;
using Client.Accounts.SignIn;
using Client.Backend.Methods;
using Client.Session.DeepLinks;
using Client.Tests.Backend;
using Runtime.Logging;
using Xunit;
using Client.Backend.Native;

namespace Client.Tests.Accounts.SignIn;

/// <summary>The sign-in flows against the engine's provider pages, with our browser: real HTTP on 127.0.0.1.</summary>
public sealed class LoopbackProviderFlowTests : IDisposable
{
    private readonly int _providersPort = FreeLoopbackPort.Pick();
    private readonly List<string> _appLinks = [];
    private readonly LoopbackBrowser _browser;

    public LoopbackProviderFlowTests()
    {
        EmbeddedTestEngine.Start(providersPort: _providersPort);
        _browser = new LoopbackBrowser(DeepLinksInitializer.TrustedScheme, link =>
        {
            // The lock lets the browser report a link from another thread than the test's.
            lock (_appLinks) _appLinks.Add(link);
        });
    }

    public void Dispose() => EmbeddedTestEngine.Stop();

    private string Providers => "http://127.0.0.1:" + _providersPort;

    /// <summary>
    /// Sends a request to the engine and unwraps its envelope: a non-null error is thrown as a
    /// refusal, otherwise the data node is returned. A session that was never approved therefore
    /// fails the test by exception, not by an empty result.
    /// </summary>
    private static JsonNode? Data(string method, JsonObject data)
    {
        var envelope = JsonNode.Parse(EmbeddedTestEngine.Instance.Request(method, data.ToJsonString()))!;
        if (envelope["error"] is { } error && error.GetValueKind() != System.Text.Json.JsonValueKind.Null)
            throw new EngineException(error.ToString(), EngineErrorKind.Refusal);
        return envelope["data"];
    }

    /// <summary>
    /// The access token is required and its absence throws; the refresh token may be missing and is
    /// then null.
    /// </summary>
    private static JwtAuth Pair(JsonNode? data) =>
        new() { access_token = data!["access_token"]!.GetValue<string>(), refresh_token = data["refresh_token"]?.GetValue<string>() };

    [Fact]
    public async Task Google_signs_in_through_the_provider_page_the_listener_and_the_pkce_exchange()
    {
        var config = new GoogleOAuthConfigSO
        {
            LocalhostPort = FreeLoopbackPort.Pick(), AuthorizationEndpoint = Providers + "/o/oauth2/v2/auth",
        };
        using var log = LogCapture.Start();
        // This delegate is the exchange step: it forwards the code and the PKCE verifier to the
        // engine, which answers with the pair.
        using var manager = new GoogleOAuthManager(config, _browser, (code, id, uri, verifier, origin) =>
            Task.FromResult(Pair(Data("auth.google", new JsonObject
            {
                ["code"] = code, ["client_id"] = id, ["redirect_uri"] = uri, ["code_verifier"] = verifier, ["origin"] = origin,
            }))), () => 0);
        JwtAuth? pair = null;
        string? error = null;
        manager.OnOAuthSuccess += p => pair = p;
        manager.OnOAuthError += e => error = e;
        manager.StartGoogleLoginAsync();
        await _browser.LastWalk.WaitAsync(TimeSpan.FromSeconds(30));
        // Update is called by hand in place of a frame loop, until a pair or an error arrives or
        // 500 rounds of 10 ms, about 5 seconds, have passed.
        for (var i = 0; i < 500 && pair is null && error is null; i++)
        {
            manager.Update();
            if (pair is null) await Task.Delay(10);
        }
        Assert.Null(error);
        Assert.NotNull(pair?.access_token);
        // Neither the access token nor a redirect address with its code may show up in the log.
        Assert.DoesNotContain(log.Lines, l => l.Contains(pair!.access_token!, StringComparison.Ordinal) || l.Contains("code=", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_telegram_bot_page_binds_the_session_id_the_poll_then_collects()
    {
        var session = Guid.NewGuid();
        // The page takes the session id from the start parameter, after the "001_" prefix.
        // Visiting it approves that id, so the later request can collect the pair.
        Assert.True(_browser.Open(Providers + "/telegram/zibbetgame_test_bot?start=001_" + session.ToString("D")));
        await _browser.LastWalk.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(Data("auth.session_id", new JsonObject { ["session_id"] = session.ToString("D") })?["access_token"]);
    }

    [Fact]
    public async Task The_apple_page_posts_its_form_and_comes_back_by_the_apps_link()
    {
        var session = Guid.NewGuid().ToString("D");
        var apple = new AppleWebOAuthManager(new AppleOAuthConfigSO
        {
            WebAppBackendUrl = Providers + "/api", AuthorizationEndpoint = Providers + "/auth/authorize",
        }, _browser);
        using (apple)
        {
            apple.StartAppleLoginAsync(session, true);
            // Awaited inside the using block, so the manager isn't disposed while the browser is
            // still walking the page.
            await _browser.LastWalk.WaitAsync(TimeSpan.FromSeconds(30));
        }
        // The link carries the session id and no token; the pair is fetched separately with that
        // id.
        Assert.Equal(["tesmora.zibbetgame://oauth2redirect/apple?session_id=" + session], _appLinks);
        Assert.NotNull(Data("auth.session_id", new JsonObject { ["session_id"] = session })?["access_token"]);
    }

    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("https://127.0.0.1/")]
    [InlineData("file:///etc/passwd")]
    public void Our_browser_visits_only_loopback_http(string url) => Assert.False(_browser.Open(url));
}
