/*
 * Exercises the local sign-in pages for Google, Telegram and Apple, first through the routing
 * function alone and then over real HTTP. The usual path is to build a request with Get or Send,
 * take the code or session id out of the answer, and redeem it through the harness's auth calls.
 * Pages and harness share one account store and one clock, so what a page issues can be redeemed
 * there. The server tests put the same Route function behind a ProviderServer on a free loopback
 * port.
 */
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using System.Web;
using LocalEngine.Providers;
using LocalEngine.Tests.Host;

namespace LocalEngine.Tests.Providers;

public sealed class LoopbackProvidersTests : IDisposable
{
    /// <summary>
    /// Challenge is the base64url form of the SHA-256 hash of Verifier, the S256 pairing of PKCE,
    /// so the two must be changed together.
    /// </summary>
    private const string Verifier = "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk";
    private const string Challenge = "E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM";
    private readonly EngineHarness _h = new();
    private readonly LoopbackProviders _providers;

    /// <summary>
    /// Uses the harness's own accounts and clock. With separate ones, auth.google and
    /// auth.session_id would not find what the pages recorded, and advancing the harness clock
    /// would not age a code.
    /// </summary>
    public LoopbackProvidersTests() => _providers = new LoopbackProviders(_h.Accounts, _h.Clock, _h.Settings.AuthorizationCodeLifetime);

    public void Dispose() => _h.Dispose();

    private ProviderAnswer Get(string pathAndQuery) => Send("GET", pathAndQuery, new NameValueCollection());

    /// <summary>
    /// Splits at the first question mark only, so a later one stays inside the query.
    /// ParseQueryString decodes percent and plus signs before routing, and a path without a query
    /// gets an empty collection.
    /// </summary>
    private ProviderAnswer Send(string method, string pathAndQuery, NameValueCollection form)
    {
        var parts = pathAndQuery.Split('?', 2);
        return _providers.Route(new ProviderRequest
        {
            Method = method, Path = parts[0], Query = HttpUtility.ParseQueryString(parts.Length > 1 ? parts[1] : ""), Form = form,
        });
    }

    private static NameValueCollection QueryOf(string url) => HttpUtility.ParseQueryString(new Uri(url).Query);

    /// <summary>
    /// The redirect address is escaped so that its colons, slashes or line breaks travel as one
    /// parameter. The state st%2Bte decodes to st+te, which shows whether a plus sign survives
    /// decoding and re-encoding.
    /// </summary>
    private static string GoogleQuery(string redirect, string challenge = Challenge) =>
        "/o/oauth2/v2/auth?client_id=cid&redirect_uri=" + Uri.EscapeDataString(redirect) +
        "&response_type=code&scope=openid+email+profile&code_challenge=" + challenge +
        "&code_challenge_method=S256&access_type=offline&prompt=consent&state=st%2Bte";

    [Fact]
    public void Google_redirects_with_a_single_use_code_and_the_state_it_was_given()
    {
        var answer = Get(GoogleQuery("http://127.0.0.1:5000/oauth2redirect"));
        Assert.Equal(302, answer.Status);
        Assert.StartsWith("http://127.0.0.1:5000/oauth2redirect?code=", answer.Location);
        var query = QueryOf(answer.Location!);
        Assert.Equal("st+te", query["state"]);

        JsonObject Exchange(string verifier) => new()
        {
            ["code"] = query["code"], ["client_id"] = "cid", ["redirect_uri"] = "http://127.0.0.1:5000/oauth2redirect",
            ["code_verifier"] = verifier, ["origin"] = "desktop",
        };
        // The order of the three attempts matters: the wrong verifier must not use up the code,
        // the right one then redeems it, and the third finds it spent. Replacing d with e alters
        // just the first character of the verifier.
        Assert.Equal("auth.google: code_verifier does not match the code challenge",
            _h.Error("auth.google", Exchange(Verifier.Replace('d', 'e'))));
        Assert.NotNull(_h.Call("auth.google", Exchange(Verifier)));
        Assert.Equal("auth.google: authorization code already used", _h.Error("auth.google", Exchange(Verifier)));
    }

    /// <summary>
    /// One field is wrong in each row: the path, the port, then the client id.
    /// </summary>
    [Theory]
    [InlineData("cid", "http://127.0.0.1:5000/elsewhere", "redirect_uri is not the one the authorization code was issued for")]
    [InlineData("cid", "http://127.0.0.1:5001/oauth2redirect", "redirect_uri is not the one the authorization code was issued for")]
    [InlineData("another-app", "http://127.0.0.1:5000/oauth2redirect", "client_id is not the one the authorization code was issued to")]
    public void A_code_from_the_google_page_is_redeemed_only_by_its_client_for_its_redirect_address(string clientId, string redirect, string refusal)
    {
        var query = QueryOf(Get(GoogleQuery("http://127.0.0.1:5000/oauth2redirect")).Location!);
        JsonObject Exchange(string id, string uri) => new()
        {
            ["code"] = query["code"], ["client_id"] = id, ["redirect_uri"] = uri, ["code_verifier"] = Verifier, ["origin"] = "desktop",
        };

        Assert.Equal("auth.google: " + refusal, _h.Error("auth.google", Exchange(clientId, redirect)));
        // The refused attempt must leave the code usable, so the rightful client can still redeem
        // it.
        Assert.NotNull(_h.Call("auth.google", Exchange("cid", "http://127.0.0.1:5000/oauth2redirect")));
    }

    [Fact]
    public void Google_refuses_an_authorisation_request_without_a_client_id() =>
        Assert.Equal(400, Get(GoogleQuery("http://127.0.0.1:5000/r").Replace("client_id=cid&", "")).Status);

    /// <summary>
    /// The rows differ from an accepted address in different ways: another host, https, user
    /// information before the host, a private address that is not loopback, and an app scheme.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example/oauth2redirect")]
    [InlineData("https://127.0.0.1:5000/r")]
    [InlineData("http://user@127.0.0.1:5000/r")]
    [InlineData("http://10.0.0.1:5000/r")]
    [InlineData("tesmora.zibbetgame://oauth2redirect")]
    public void Google_sends_codes_only_to_loopback_http(string redirect) =>
        Assert.Equal(400, Get(GoogleQuery(redirect)).Status);

    [Fact]
    public void Google_refuses_a_request_without_state_or_s256()
    {
        // Each Replace spoils one parameter of a query that is otherwise complete, with a loopback
        // address, so the 400 can be put down to that parameter.
        Assert.Equal(400, Get(GoogleQuery("http://127.0.0.1:1/r").Replace("&state=st%2Bte", "")).Status);
        Assert.Equal(400, Get(GoogleQuery("http://127.0.0.1:1/r").Replace("S256", "plain")).Status);
    }

    [Fact]
    public void The_telegram_page_binds_its_session_id_once()
    {
        var session = Guid.NewGuid();
        // The start value is a three-digit prefix, an underscore and the session id. The first
        // visit binds the id, a second visit conflicts with 409, and the prefix 002 is refused
        // with 400.
        var link = "/telegram/zibbetgame_test_bot?start=001_" + session.ToString("D");
        Assert.Equal(200, Get(link).Status);
        Assert.Equal(409, Get(link).Status);
        Assert.NotNull(_h.Call("auth.session_id", new JsonObject { ["session_id"] = session.ToString("D") }));
        Assert.Equal(400, Get("/telegram/zibbetgame_test_bot?start=002_" + session.ToString("D")).Status);
    }

    [Fact]
    public void The_apple_page_form_posts_to_the_web_backend_which_binds_the_state_session_and_returns_by_deep_link()
    {
        var session = Guid.NewGuid();
        // The session id is the third of four comma-separated parts; the callback has to pick it
        // out, as the deep link below carries only that part.
        var state = "com.tesmora.zibbetgame,zibbetgame," + session.ToString("D") + ",True";
        var callback = "http://127.0.0.1:47632/api/apple/callback";
        var page = Get("/auth/authorize?client_id=cid&redirect_uri=" + Uri.EscapeDataString(callback) +
                       "&response_type=code&response_mode=form_post&state=" + Uri.EscapeDataString(state));
        Assert.Equal(200, page.Status);
        Assert.Contains("action=\"" + callback + "\"", page.Body);
        // The code is read from the form field in the page, the way a browser would post it.
        var code = System.Text.RegularExpressions.Regex.Match(page.Body, "name=\"code\" value=\"([^\"]+)\"").Groups[1].Value;

        var form = new NameValueCollection { ["code"] = code, ["state"] = state };
        var back = Send("POST", "/api/apple/callback", form);
        Assert.Equal(302, back.Status);
        Assert.Equal("tesmora.zibbetgame://oauth2redirect/apple?session_id=" + session.ToString("D"), back.Location);
        // Posting the identical form again fails because its code is spent, yet the session bound
        // by the first post stays usable.
        Assert.Equal(400, Send("POST", "/api/apple/callback", form).Status);
        Assert.NotNull(_h.Call("auth.session_id", new JsonObject { ["session_id"] = session.ToString("D") }));
    }

    [Fact]
    public void An_apple_code_lapses()
    {
        var page = Get("/auth/authorize?client_id=c&redirect_uri=http%3A%2F%2F127.0.0.1%3A1%2Fa&response_type=code&response_mode=form_post&state=s");
        var code = System.Text.RegularExpressions.Regex.Match(page.Body, "name=\"code\" value=\"([^\"]+)\"").Groups[1].Value;
        // The providers read the harness clock, so the lifetime passes here without waiting.
        _h.Clock.Advance(_h.Settings.AuthorizationCodeLifetime);
        var state = "b,zibbetgame," + Guid.NewGuid().ToString("D") + ",True";
        Assert.Equal(400, Send("POST", "/api/apple/callback", new NameValueCollection { ["code"] = code, ["state"] = state }).Status);
    }

    [Fact]
    public async Task The_server_answers_on_loopback_and_redirects_without_following()
    {
        // Port 0 lets the system choose a free port. The probe is stopped before the server
        // starts, since both cannot listen on the same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var server = new ProviderServer(port, _providers.Route, _ => { });
        server.Start();
        // Redirects are not followed, so the test sees the 302 itself and does not go on to port
        // 5000, where it runs no listener.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var answer = await client.GetAsync(server.BaseUrl + GoogleQuery("http://127.0.0.1:5000/r"));
        Assert.Equal(HttpStatusCode.Found, answer.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(server.BaseUrl + "/nothing")).StatusCode);
        Assert.Equal("no-store", answer.Headers.CacheControl?.ToString());
    }

    [Fact]
    public async Task A_redirect_address_with_a_line_break_is_refused_and_the_pages_stay_up()
    {
        using var server = StartServer();
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });

        // Escaping turns the line break into %0D%0A, so the request itself is well formed and the
        // break appears only once the query is decoded. Copied into the Location header, it would
        // begin a header of its own.
        var hostile = await client.GetAsync(server.BaseUrl + GoogleQuery("http://127.0.0.1:5000/r\r\nSet-Cookie: taken=1"));

        Assert.Equal(HttpStatusCode.BadRequest, hostile.StatusCode);
        Assert.False(hostile.Headers.Contains("Set-Cookie"));
        // A second, ordinary request shows that the refusal did not stop the server loop.
        Assert.Equal(HttpStatusCode.Found, (await client.GetAsync(server.BaseUrl + GoogleQuery("http://127.0.0.1:5000/r"))).StatusCode);
    }

    [Fact]
    public async Task A_client_trickling_its_form_holds_no_other_page_and_is_cut_off_at_the_deadline()
    {
        using var server = StartServer(TimeSpan.FromMilliseconds(500));
        using var slow = new TcpClient();
        await slow.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = slow.GetStream();
        // The headers promise 1000 bytes but only the five of "code=" are sent, so the server is
        // left waiting for the rest of the body.
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(
            "POST /api/apple/callback HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 1000\r\n\r\ncode="));
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });

        // Asked for while the slow connection is still open; a server that read one request at a
        // time would hold this answer back.
        Assert.Equal(HttpStatusCode.Found, (await client.GetAsync(server.BaseUrl + GoogleQuery("http://127.0.0.1:5000/r"))).StatusCode);

        // The slow client is answered 408 and its connection closed, instead of waiting for its body for ever.
        stream.ReadTimeout = 20_000;
        using var reader = new StreamReader(stream);
        Assert.StartsWith("HTTP/1.1 408", await reader.ReadLineAsync());
        // Reading to the end finishes only when the server closes the connection, so this line
        // checks the closing as well as the 408.
        await reader.ReadToEndAsync();
    }

    /// <summary>
    /// Starts a server on a port found free a moment before; the caller disposes it. Without a
    /// deadline, null is handed on to the ProviderServer constructor.
    /// </summary>
    private ProviderServer StartServer(TimeSpan? bodyDeadline = null)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var server = new ProviderServer(port, _providers.Route, _ => { }, bodyDeadline);
        server.Start();
        return server;
    }
}
