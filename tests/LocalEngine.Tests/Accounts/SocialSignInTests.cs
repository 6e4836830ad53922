/*
 * Checks sign-in through approved session ids, Google authorization codes and Apple authorization
 * codes. Each test first plays the provider's side by recording an approval or a code directly on
 * the accounts service, then sends the client's request and compares the token claims or the exact
 * refusal text. A successful exchange uses up the id or code, while the Google refusals tested
 * here leave it usable. Lifetimes are crossed by moving the harness clock, so no test waits.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using LocalEngine.Accounts;
using LocalEngine.Core;
using LocalEngine.Tests.Host;

namespace LocalEngine.Tests.Accounts;

public sealed class SocialSignInTests : IDisposable
{
    /// <summary>
    /// At 43 characters this is the shortest verifier the engine accepts, so it also exercises the
    /// lower bound.
    /// </summary>
    private const string Verifier = "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk";
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private static JsonObject Session(Guid id) => new() { ["session_id"] = id.ToString() };

    /// <summary>
    /// Base64url of the verifier's SHA-256 hash: 32 bytes give 44 base64 characters, the last a
    /// padding sign, which is trimmed to leave 43. The two replacements make the text URL-safe, the
    /// form the recorded challenge must have to match.
    /// </summary>
    private static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private const string ClientId = "desktop";
    private const string RedirectUri = "http://127.0.0.1:5005/";

    /// <summary>
    /// The defaults match what the tests record with the code, so a test can change one value and
    /// know which check refused it.
    /// </summary>
    private static JsonObject Google(string code, string verifier, string clientId = ClientId, string redirectUri = RedirectUri) => new()
    {
        ["code"] = code, ["client_id"] = clientId, ["redirect_uri"] = redirectUri, ["code_verifier"] = verifier, ["origin"] = "desktop",
    };

    [Fact]
    public void Session_id_is_an_error_until_approved_then_answers_one_pair_once()
    {
        var id = Guid.NewGuid();

        // Asking before approval is refused but does not spoil the id, which is approved and
        // exchanged next.
        Assert.Equal("auth.session_id: session id not approved yet", _h.Error("auth.session_id", Session(id)));
        // The approval returns the user's public id, the same value that the access token later
        // carries as "sub".
        var sub = _h.Accounts.ApproveSession(id, AuthProvider.Telegram, "tg:1001", "tg_player");
        var pair = (JsonObject)_h.Call("auth.session_id", Session(id))!;
        var claims = EngineHarness.Claims(EngineHarness.Access(pair));

        Assert.Equal(sub, claims["sub"]!.GetValue<string>());
        Assert.Equal((int)AuthProvider.Telegram, claims["provider"]!.GetValue<int>());
        Assert.Equal("tg_player", claims["username"]!.GetValue<string>());
        Assert.Equal("auth.session_id: session id already used", _h.Error("auth.session_id", Session(id)));
    }

    [Fact]
    public void Approved_session_id_lapses()
    {
        var id = Guid.NewGuid();
        _h.Accounts.ApproveSession(id, AuthProvider.Apple, "apple:7");

        // Advancing by exactly the lifetime is enough: an id is already expired at the instant its
        // lifetime ends.
        _h.Clock.Advance(_h.Settings.SessionIdLifetime);

        Assert.Equal("auth.session_id: session id expired", _h.Error("auth.session_id", Session(id)));
    }

    [Fact]
    public void The_same_social_account_signs_in_as_the_same_user_and_approvals_are_single()
    {
        var first = _h.Accounts.ApproveSession(Guid.NewGuid(), AuthProvider.Telegram, "tg:5");
        var id = Guid.NewGuid();
        var second = _h.Accounts.ApproveSession(id, AuthProvider.Telegram, "tg:5");

        Assert.Equal(first, second);
        // The id was approved just above, so a second approval throws even for the same account.
        Assert.Throws<EngineError>(() => _h.Accounts.ApproveSession(id, AuthProvider.Telegram, "tg:5"));
        // The session id is new here, so it is the Guest provider that is refused.
        Assert.Throws<EngineError>(() => _h.Accounts.ApproveSession(Guid.NewGuid(), AuthProvider.Guest, "x"));
    }

    [Fact]
    public void Google_code_verifies_against_its_S256_challenge_once()
    {
        _h.Accounts.RecordGoogleAuthorization("code-1", Challenge(Verifier), ClientId, RedirectUri, "Ann@Example.com", "Ann Lee");

        var pair = (JsonObject)_h.Call("auth.google", Google("code-1", Verifier))!;
        var claims = EngineHarness.Claims(EngineHarness.Access(pair));

        Assert.Equal((int)AuthProvider.Google, claims["provider"]!.GetValue<int>());
        // The space in the recorded name "Ann Lee" is dropped to make the username.
        Assert.Equal("AnnLee", claims["username"]!.GetValue<string>());
        Assert.Equal("auth.google: authorization code already used", _h.Error("auth.google", Google("code-1", Verifier)));
    }

    [Fact]
    public void Google_refusals_leave_the_code_usable()
    {
        _h.Accounts.RecordGoogleAuthorization("code-2", Challenge(Verifier), ClientId, RedirectUri, "bob@example.com");

        Assert.Equal("auth.google: authorization code was never issued", _h.Error("auth.google", Google("code-x", Verifier)));
        // The wrong verifier has 43 characters so that it passes the length check and reaches the
        // comparison with the challenge; "short" below stops at the length check.
        Assert.Equal("auth.google: code_verifier does not match the code challenge",
            _h.Error("auth.google", Google("code-2", new string('a', 43))));
        Assert.StartsWith("auth.google: code_verifier must be 43 to 128 characters", _h.Error("auth.google", Google("code-2", "short")));
        // The same code is exchanged after three refusals. There is no assertion, so the check
        // rests on Call not letting an error answer pass.
        _h.Call("auth.google", Google("code-2", Verifier));
    }

    /// <summary>
    /// Each row changes one value. The last two differ from the recorded address only in port or in
    /// path, so the redirect address has to match in both.
    /// </summary>
    [Theory]
    [InlineData("other-client", RedirectUri, "client_id is not the one the authorization code was issued to")]
    [InlineData(ClientId, "http://127.0.0.1:5006/", "redirect_uri is not the one the authorization code was issued for")]
    [InlineData(ClientId, "http://127.0.0.1:5005/other", "redirect_uri is not the one the authorization code was issued for")]
    public void A_Google_code_is_refused_for_another_client_or_redirect_address_and_stays_usable(string clientId, string redirectUri, string refusal)
    {
        _h.Accounts.RecordGoogleAuthorization("code-4", Challenge(Verifier), ClientId, RedirectUri, "dee@example.com");

        Assert.Equal("auth.google: " + refusal, _h.Error("auth.google", Google("code-4", Verifier, clientId, redirectUri)));
        // Leaving the key out gives a different refusal from sending a wrong value, and it does
        // not use up the code either.
        Assert.StartsWith("auth.google: missing key \"redirect_uri\"",
            _h.Error("auth.google", new JsonObject { ["code"] = "code-4", ["client_id"] = ClientId, ["code_verifier"] = Verifier }));
        Assert.NotNull(_h.Call("auth.google", Google("code-4", Verifier)));
    }

    [Fact]
    public void Google_code_expires()
    {
        _h.Accounts.RecordGoogleAuthorization("code-3", Challenge(Verifier), ClientId, RedirectUri, "cy@example.com");
        // As with session ids, the code is refused from the exact end of its lifetime.
        _h.Clock.Advance(_h.Settings.AuthorizationCodeLifetime);

        Assert.Equal("auth.google: authorization code expired", _h.Error("auth.google", Google("code-3", Verifier)));
    }

    [Fact]
    public void Direct_Apple_code_signs_in_the_Apple_account_once()
    {
        _h.Accounts.RecordAppleAuthorization("apple-code", "001234.abcd", "Kim");
        JsonObject Apple(string code) => new() { ["code"] = code, ["client_id"] = "app", ["redirect_uri"] = "https://x/cb", ["is_desktop"] = true };

        var pair = (JsonObject)_h.Call("auth.apple", Apple("apple-code"))!;

        Assert.Equal((int)AuthProvider.Apple, EngineHarness.Claims(EngineHarness.Access(pair))["provider"]!.GetValue<int>());
        Assert.Equal("auth.apple: authorization code already used", _h.Error("auth.apple", Apple("apple-code")));
        Assert.Equal("auth.apple: authorization code was never issued", _h.Error("auth.apple", Apple("other")));
        // Code "c" was never recorded, yet the answer names the wrong type, so the argument types
        // are checked before the code is looked up.
        Assert.Equal("auth.apple: \"is_desktop\" must be true or false, got string",
            _h.Error("auth.apple", new JsonObject { ["code"] = "c", ["is_desktop"] = "yes" }));
    }
}
