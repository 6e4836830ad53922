/*
 * Sends the engine many requests that carry secrets, most of them meant to fail, while collecting
 * each error text and log line. Afterwards it searches both lists for each secret and for the last
 * dot-separated part of each. The requests cover broken JSON, a misspelt method, wrong argument
 * types, codes that were not issued or do not match, expiry and a simulated fault. A new secret
 * must be added to the array as well as sent, or it goes unchecked.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Tests.Host;

namespace LocalEngine.Tests.Accounts;

/// <summary>
/// No secret a caller hands in (access and refresh tokens, session ids, authorisation codes and code
/// verifiers) comes back in an error text or reaches the log, whatever goes wrong with the call.
/// </summary>
public sealed class TokenSecrecyTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Secrets_never_come_back_in_errors_or_reach_the_log()
    {
        var lines = new List<string>();
        var errors = new List<string>();
        var pair = _h.SignInGuest();
        var other = _h.Guest(Guid.NewGuid());
        string access = EngineHarness.Access(pair), refresh = EngineHarness.Refresh(pair);
        // Swaps the last four characters of the signature, leaving header and payload as they
        // were. The condition makes sure the result differs even when the token already ends in
        // "AAAA".
        string forged = access[..^4] + (access.EndsWith("AAAA") ? "BBBB" : "AAAA");
        const string sessionId = "3a7d1f0e-5b6c-4d8e-9f00-112233445566";
        const string code = "local-google-code-7f3a9c";
        const string verifier = "verifier-verifier-verifier-verifier-verifier-01";
        string[] secrets = [access, refresh, forged, EngineHarness.Access(other), EngineHarness.Refresh(other), sessionId, code, verifier];

        // Goes through the raw Request so that text which is not valid JSON can be sent. Errors
        // are gathered, not asserted, so a call that succeeds here is no failure.
        void Send(string method, string data)
        {
            var envelope = JsonNode.Parse(_h.Engine.Request(method, data))!;
            if (envelope["error"] is { } e) errors.Add(e.GetValue<string>());
        }

        // The lock guards the list in case lines are logged from another thread.
        using (EngineLog.Listen(l => { lock (lines) lines.Add(l); }))
        {
            foreach (var token in new[] { access, refresh, forged })
            {
                Send("auth.refresh_jwt", $$"""{"refresh_token": "{{token}}"}""");
                Send("zibbetgame.merge_accounts", $$"""{"new_user_auth": "{{token}}"}""");
                // Cut short, so the text is not JSON; and under a method name with a typo.
                Send("auth.refresh_jwt", $$"""{"refresh_token": "{{token}}" """);
                Send("auth.refreshjwt", $$"""{"refresh_token": "{{token}}"}""");
                Send("auth.set_jwt_auth", $$"""{"refresh_token": "{{token}}"}""");
                Send("auth.set_jwt_auth", $$"""{"access_token": ["{{token}}"]}""");
            }
            Send("auth.session_id", $$"""{"session_id": "{{sessionId}}"}""");
            Send("auth.google", $$"""{"code": "{{code}}", "client_id": "cid", "redirect_uri": "http://127.0.0.1:1/", "code_verifier": "{{verifier}}"}""");
            Send("auth.google", $$"""{"code": "{{code}}", "code_verifier": "short"}""");
            Send("auth.apple", $$"""{"code": "{{code}}", "is_desktop": true}""");
            // From here the code is known, so the next request gets past "never issued" and fails
            // on the challenge instead, a path that handles both code and verifier.
            _h.Accounts.RecordGoogleAuthorization(code, "challenge-that-does-not-match", "cid", "http://127.0.0.1:1/", "player@example.org");
            Send("auth.google", $$"""{"code": "{{code}}", "client_id": "cid", "redirect_uri": "http://127.0.0.1:1/", "code_verifier": "{{verifier}}"}""");

            // A handed-over pair that no longer verifies, an expired refresh token and a lost connection.
            Send("auth.set_jwt_auth", $$"""{"access_token": "{{forged}}", "refresh_token": "{{refresh}}"}""");
            // One day beyond the 30-day refresh lifetime, so the other guest's token is refused as
            // expired.
            _h.Clock.Advance(TimeSpan.FromDays(31));
            Send("auth.refresh_jwt", $$"""{"refresh_token": "{{EngineHarness.Refresh(other)}}"}""");
            _h.Engine.Host.Services.Faults.FailNext("auth.refresh_jwt", 1);
            Send("auth.refresh_jwt", $$"""{"refresh_token": "{{refresh}}"}""");
            Send("auth.logout", "{}");
        }

        // Guards against an empty pass: the 3 tokens make 18 requests in the loop and 9 more
        // follow it, so at least 20 of 27 must have been refused for the searches below to mean
        // something.
        Assert.True(errors.Count >= 20, $"only {errors.Count} refusals");
        lock (lines)
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(errors, e => e.Contains(secret, StringComparison.Ordinal));
                Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
                // Not even a token's signature on its own.
                var tail = secret.Split('.')[^1];
                // For a token this is the signature alone; a secret without dots is its own last
                // part, so the search just repeats.
                Assert.DoesNotContain(errors, e => e.Contains(tail, StringComparison.Ordinal));
                Assert.DoesNotContain(lines, l => l.Contains(tail, StringComparison.Ordinal));
            }
    }
}
