/*
 * Takes the Google sign-in through its desktop flow: the manager opens an authorisation URL,
 * listens on a loopback port for the redirect, and exchanges the received code for tokens. The
 * tests play the browser by reading the URL from a recording opener and sending the redirect
 * themselves. The manager's progress depends on Update being called, so they pump it by hand, and
 * the clock is passed in.
 */
using Client.Accounts.Google;
using Client.Backend.Methods;
using Runtime.Logging;
using Client.Tests.Accounts.SignIn;
using Xunit;

namespace Client.Tests.Accounts.Google;

public sealed class GoogleOAuthManagerTests
{
    private readonly RecordingOpener _opener = new();
    private readonly List<string> _exchanged = [];

    /// <summary>
    /// The exchange is replaced by one that records its input and returns the given answer. The
    /// clock stays at 0, so flows made here cannot time out.
    /// </summary>
    private GoogleOAuthManager Manager(int port, Func<Task<JwtAuth>> answer) =>
        new(new GoogleOAuthConfigSO { LocalhostPort = port, ClientId = "cid" }, _opener,
            (code, _, uri, verifier, origin) =>
            {
                // Stores the challenge worked out from the verifier, which can be compared with
                // the one in the opened URL.
                _exchanged.Add(code + "|" + uri + "|" + origin + "|" + PkceHelper.GenerateCodeChallenge(verifier));
                return answer();
            }, () => 0);

    /// <summary>
    /// Single makes a missing or repeated parameter fail the test. For key state, the part
    /// state=abc is cut at index 6, leaving abc.
    /// </summary>
    private static string Query(string url, string key) =>
        Uri.UnescapeDataString(url.Split('?')[1].Split('&').Single(p => p.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);

    [Fact]
    public async Task The_redirected_code_is_exchanged_once_with_the_verifier_of_the_challenge()
    {
        var port = Client.Tests.Accounts.SignIn.FreeLoopbackPort.Pick();
        using var manager = Manager(port, () => Task.FromResult(new JwtAuth { access_token = "a", refresh_token = "r" }));
        JwtAuth? signedIn = null;
        manager.OnOAuthSuccess += p => signedIn = p;
        using var log = LogCapture.Start();
        manager.StartGoogleLoginAsync();
        var url = Assert.Single(_opener.Urls);
        using var client = new HttpClient();
        HttpResponseMessage? answer = null;
        // The listener may not accept connections yet, so a refused request is retried after 10
        // ms, up to 500 times.
        for (var i = 0; i < 500 && answer is null; i++)
        {
            try
            {
                // Sends back the state from the opened URL, as the browser would after consent.
                answer = await client.GetAsync("http://127.0.0.1:" + port + "/oauth2redirect?code=the-code&state=" + Query(url, "state"));
            }
            catch (HttpRequestException)
            {
                await Task.Delay(10);
            }
        }
        for (var i = 0; i < 500 && signedIn is null; i++)
        {
            // The exchange finishes in its own time, so Update is repeated until the success event
            // has set signedIn.
            manager.Update();
            if (signedIn is null) await Task.Delay(10);
        }
        Assert.NotNull(signedIn);
        // Checks a single exchange, the same redirect address, and a verifier that belongs to the
        // challenge sent out.
        Assert.Equal("the-code|http://127.0.0.1:" + port + "/oauth2redirect|desktop|" + Query(url, "code_challenge"), Assert.Single(_exchanged));
        Assert.False(manager.IsInProgress);
        // The code and the state are secrets of the flow and must stay out of the log.
        Assert.DoesNotContain(log.Lines, l => l.Contains("the-code", StringComparison.Ordinal) || l.Contains(Query(url, "state"), StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_start_during_a_flow_only_warns()
    {
        // No redirect arrives, so the first flow is still open when the second start comes and no
        // second page may open.
        using var manager = Manager(Client.Tests.Accounts.SignIn.FreeLoopbackPort.Pick(), () => new TaskCompletionSource<JwtAuth>().Task);
        using var log = LogCapture.Start();
        manager.StartGoogleLoginAsync();
        manager.StartGoogleLoginAsync();
        Assert.Single(_opener.Urls);
        Assert.True(log.Contains(LogLevel.Warning, "[GoogleOAuthManager] Authorization is already in progress."));
    }

    [Fact]
    public void The_google_flow_has_the_listener_time_limit()
    {
        double now = 0;
        using var manager = new GoogleOAuthManager(new GoogleOAuthConfigSO { LocalhostPort = Client.Tests.Accounts.SignIn.FreeLoopbackPort.Pick() },
            _opener, (_, _, _, _, _) => new TaskCompletionSource<JwtAuth>().Task, () => now);
        string? error = null;
        manager.OnOAuthError += e => error = e;
        manager.StartGoogleLoginAsync();
        // Moving the clock from 0 to 300 must be enough for the next Update to end the flow with
        // an error.
        now = 300;
        manager.Update();
        Assert.Equal("Sign-in timed out.", error);
        Assert.False(manager.IsInProgress);
    }
}
