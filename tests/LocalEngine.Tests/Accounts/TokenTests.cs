/*
 * Checks the engine's token pairs: their claims and lifetimes, which user calls run as, refresh
 * rotation, and how tokens are stored and logged. The probe module's whoami call answers the "sub"
 * of the current user, or the reason there is none. Guest only obtains a pair, while SignInGuest
 * also makes the engine run calls as that user, and several tests depend on this difference.
 * Expiry is reached by moving the harness clock, which otherwise stands still, so expiry times can
 * be compared exactly.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Tests.Host;

namespace LocalEngine.Tests.Accounts;

public sealed class TokenTests : IDisposable
{
    private readonly EngineHarness _h = new(null, new ProbeModule());

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Guest_pair_is_two_HS256_JWTs_with_the_claims_the_client_reads()
    {
        var pair = _h.Guest(Guid.NewGuid());
        var access = EngineHarness.Access(pair);
        // Padding to 36 restores the trimmed signs for a header of 34 to 36 characters, that is 25
        // to 27 bytes of JSON. A longer header would need a different width.
        var header = JsonNode.Parse(Convert.FromBase64String(access.Split('.')[0].PadRight(36, '=')))!;
        var claims = EngineHarness.Claims(access);
        var refresh = EngineHarness.Claims(EngineHarness.Refresh(pair));
        var now = _h.Clock.UtcNow.ToUnixTimeSeconds();

        Assert.Equal(3, access.Split('.').Length);
        Assert.Equal("HS256", header["alg"]!.GetValue<string>());
        Assert.True(Guid.TryParse(claims["sub"]!.GetValue<string>(), out _));
        Assert.Equal(1, claims["provider"]!.GetValue<int>());
        // Generated guest names are two capitalised words followed by four digits.
        Assert.Matches("^[A-Z][a-z]+[A-Z][a-z]+[0-9]{4}$", claims["username"]!.GetValue<string>());
        // The access token lives 15 minutes, 900 seconds; the refresh token below lives 30 days,
        // 2,592,000 seconds.
        Assert.Equal(now + 15 * 60, claims["exp"]!.GetValue<long>());
        Assert.Equal(now + 30 * 24 * 3600, refresh["exp"]!.GetValue<long>());
        Assert.NotEqual(claims["jti"]!.GetValue<string>(), refresh["jti"]!.GetValue<string>());
    }

    [Fact]
    public void Same_guest_id_signs_in_the_same_user_and_another_id_a_new_one()
    {
        var guest = Guid.NewGuid();
        string Sub(JsonObject pair) => EngineHarness.Claims(EngineHarness.Access(pair))["sub"]!.GetValue<string>();

        var first = Sub(_h.Guest(guest));
        var again = Sub(_h.Guest(Guid.Parse(guest.ToString().ToUpperInvariant())));
        var other = Sub(_h.Guest(Guid.NewGuid()));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Calls_run_as_the_handed_over_user_until_its_access_token_expires()
    {
        var pair = _h.SignInGuest();
        var sub = EngineHarness.Claims(EngineHarness.Access(pair))["sub"]!.GetValue<string>();

        Assert.Equal(sub, _h.Call("probe.whoami")!.GetValue<string>());
        // Moves to 14:59, the last second the token is good; one more second reaches its expiry
        // time, which already counts as expired.
        _h.Clock.Advance(TimeSpan.FromMinutes(15) - TimeSpan.FromSeconds(1));
        Assert.Equal(sub, _h.Call("probe.whoami")!.GetValue<string>());
        _h.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("probe.whoami: access token expired", _h.Error("probe.whoami"));
    }

    [Fact]
    public void A_refresh_or_new_sign_in_of_the_held_user_keeps_the_session_alive_without_a_hand_over()
    {
        var guest = Guid.NewGuid();
        var pair = _h.SignInGuest(guest);

        _h.Clock.Advance(TimeSpan.FromMinutes(14));
        // The new pair is deliberately ignored. Issued at minute 14, it lasts to minute 29, so the
        // call at minute 28 works although the first token ended at minute 15.
        _h.Guest(guest);
        _h.Clock.Advance(TimeSpan.FromMinutes(14));
        Assert.NotNull(_h.Call("probe.whoami"));
        // Refreshed at minute 28, the session now lasts to minute 43, which covers the check at
        // minute 42.
        var latest = (JsonObject)_h.Call("auth.refresh_jwt", new JsonObject { ["refresh_token"] = EngineHarness.Refresh(_h.Guest(guest)) })!;
        _h.Clock.Advance(TimeSpan.FromMinutes(14));

        Assert.Equal(EngineHarness.Claims(EngineHarness.Access(pair))["sub"]!.GetValue<string>(), _h.Call("probe.whoami")!.GetValue<string>());
        _h.Call("auth.logout");
        // Logout spends the newest refresh token, though the test never handed that pair over.
        Assert.Equal("auth.refresh_jwt: refresh token already used",
            _h.Error("auth.refresh_jwt", new JsonObject { ["refresh_token"] = EngineHarness.Refresh(latest) }));
    }

    [Fact]
    public void Signing_in_another_user_does_not_change_who_calls_run_as()
    {
        var pair = _h.SignInGuest();

        // This sign-in belongs to a different user, so unlike a renewed sign-in of the held user
        // it must leave the session alone.
        _h.Guest(Guid.NewGuid());

        Assert.Equal(EngineHarness.Claims(EngineHarness.Access(pair))["sub"]!.GetValue<string>(), _h.Call("probe.whoami")!.GetValue<string>());
    }

    [Fact]
    public void A_new_pair_switches_the_user_and_logout_signs_out()
    {
        _h.SignInGuest();
        var second = _h.SignInGuest();

        Assert.Equal(EngineHarness.Claims(EngineHarness.Access(second))["sub"]!.GetValue<string>(), _h.Call("probe.whoami")!.GetValue<string>());
        _h.Call("auth.logout");
        Assert.Equal("probe.whoami: not signed in", _h.Error("probe.whoami"));
        // Logout does more than forget the user: the held refresh token can no longer be
        // exchanged.
        Assert.Equal("auth.refresh_jwt: refresh token already used",
            _h.Error("auth.refresh_jwt", new JsonObject { ["refresh_token"] = EngineHarness.Refresh(second) }));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("a.b.c")]
    [InlineData("eyJhbGciOiJub25lIn0.eyJzdWIiOiJ4In0.")]
    public void A_pair_that_does_not_verify_is_kept_but_calls_run_signed_out(string access)
    {
        // The hand-over itself is not refused. The bad token shows up at the next call, with "does
        // not verify" instead of the "not signed in" that follows a logout.
        _h.Call("auth.set_jwt_auth", new JsonObject { ["access_token"] = access, ["refresh_token"] = null });

        Assert.Equal("probe.whoami: access token does not verify", _h.Error("probe.whoami"));
    }

    [Fact]
    public void A_token_with_a_changed_payload_does_not_verify()
    {
        var access = EngineHarness.Access(_h.Guest(Guid.NewGuid()));
        var parts = access.Split('.');
        var claims = EngineHarness.Claims(access);
        // Pushes the expiry an hour later, as a holder wanting a longer session might.
        claims["exp"] = claims["exp"]!.GetValue<long>() + 3600;
        // Rebuilds the token from the old header, the altered payload in base64url and the old
        // signature, which no longer fits the payload. The true expiry has not been reached, so
        // only the signature can cause the refusal.
        var forged = parts[0] + "." + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(claims.ToJsonString()))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_') + "." + parts[2];

        _h.Call("auth.set_jwt_auth", new JsonObject { ["access_token"] = forged });

        Assert.Equal("probe.whoami: access token does not verify", _h.Error("probe.whoami"));
    }

    [Fact]
    public void Refresh_token_is_single_use_and_rotated()
    {
        var pair = _h.Guest(Guid.NewGuid());
        var refresh = new JsonObject { ["refresh_token"] = EngineHarness.Refresh(pair) };

        // A JsonNode can have only one parent, so a clone is sent and the original stays free for
        // the replay below.
        var rotated = (JsonObject)_h.Call("auth.refresh_jwt", (JsonObject)refresh.DeepClone())!;

        Assert.NotEqual(EngineHarness.Refresh(pair), EngineHarness.Refresh(rotated));
        Assert.Equal(EngineHarness.Claims(EngineHarness.Access(pair))["sub"]!.ToJsonString(),
            EngineHarness.Claims(EngineHarness.Access(rotated))["sub"]!.ToJsonString());
        Assert.Equal("auth.refresh_jwt: refresh token already used", _h.Error("auth.refresh_jwt", refresh));
        // The rotated token is still accepted after the replay, so reusing a spent token does not
        // revoke its successor.
        _h.Call("auth.refresh_jwt", new JsonObject { ["refresh_token"] = EngineHarness.Refresh(rotated) });
    }

    [Fact]
    public void Refresh_errors_name_the_reason()
    {
        var pair = _h.Guest(Guid.NewGuid());
        JsonObject R(string t) => new() { ["refresh_token"] = t };

        Assert.Equal("auth.refresh_jwt: refresh token does not verify", _h.Error("auth.refresh_jwt", R("x.y.z")));
        // A genuine access token is turned away in the same words as garbage, so the two kinds are
        // not interchangeable.
        Assert.Equal("auth.refresh_jwt: refresh token does not verify", _h.Error("auth.refresh_jwt", R(EngineHarness.Access(pair))));
        // Exactly the refresh lifetime: the token still verifies, so the reason given is expiry.
        _h.Clock.Advance(TimeSpan.FromDays(30));
        Assert.Equal("auth.refresh_jwt: refresh token expired", _h.Error("auth.refresh_jwt", R(EngineHarness.Refresh(pair))));
    }

    [Fact]
    public void No_token_reaches_the_log()
    {
        var lines = new List<string>();
        // Declared outside the block because the searches after it need the token texts.
        JsonObject pair;
        using (EngineLog.Listen(l => { lock (lines) lines.Add(l); }))
        {
            pair = _h.SignInGuest();
            _h.Call("auth.set_jwt_auth", new JsonObject { ["access_token"] = "secret-looking-text" });
            _h.Error("auth.refresh_jwt", new JsonObject { ["refresh_token"] = EngineHarness.Access(pair) });
            // The closing brace is missing, so the token sits in text that fails to parse as JSON.
            _h.Error("auth.guest_id", "{\"guest_id\": \"" + EngineHarness.Access(pair) + "\"");
        }
        lock (lines)
        {
            // Shows that the listener really received lines; without it the search below would
            // also pass on an empty list.
            Assert.Contains(lines, l => l.StartsWith("[AccountsModule] auth.set_jwt_auth: access token does not verify"));
            Assert.DoesNotContain(lines, l => l.Contains(EngineHarness.Access(pair)) || l.Contains(EngineHarness.Refresh(pair)) || l.Contains("secret-looking-text"));
        }
    }

    [Fact]
    public void Refresh_tokens_are_stored_only_as_hashes()
    {
        var pair = _h.Guest(Guid.NewGuid());
        var db = _h.Engine.Host.Services.Db;

        // No WHERE clause is needed, since the guest sign-in above is the only one in this test's
        // engine.
        var stored = (byte[])db.Scalar(null, "SELECT token_hash FROM refresh_tokens")!;

        Assert.Equal(32, stored.Length);
        // The hash covers the UTF-8 bytes of the whole token text, signature included; 32 bytes is
        // the size of a SHA-256 hash.
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(EngineHarness.Refresh(pair))), stored);
    }
}
