/*
 * Checks the decision TokenLifecycle.UpdateJwt makes from the stored pair and the backend's
 * answers: keep the pair, refresh it, sign the guest in, or give up. A table drives the main test,
 * crossing stored states with backend behaviour and naming the exact gateway calls expected. Store
 * writes the starting pair and Failure turns a backend state into an exception. Further tests
 * cover logging, repeated hand-over and overlapping checks, the last with a gateway that holds its
 * answer back.
 */
using Client.Accounts.Auth;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Backend.Native;

namespace Client.Tests.Accounts.Auth;

public sealed class TokenLifecycleTests : IDisposable
{
    private readonly AccountsWorld _world = new();
    private readonly FakeAuthGateway _gateway;
    private readonly TokenLifecycle _lifecycle;
    private readonly Guid _guestId = Guid.NewGuid();

    public TokenLifecycleTests()
    {
        _gateway = new FakeAuthGateway(_world);
        _lifecycle = new TokenLifecycle(_gateway) { EngineWaitSeconds = 5 };
        // Stored up front, so a guest sign-in has an id to reuse and the tests can prove it was
        // not replaced.
        TokenLifecycle.WriteGuestId(_guestId);
    }

    public void Dispose() => _world.Dispose();

    public enum Stored { None, Guest, SocialValid, AccessExpired, BothExpired }

    /// <summary>
    /// NotReady is no exception: it is played by an engine that reports itself uninitialised, so
    /// the wait runs out and no request is sent.
    /// </summary>
    public enum Backend { Answers, Refuses, ConnectionLost, UnknownFailure, NotReady }

    public enum Outcome { NewGuest, Refreshed, StoredKept, NoPair }

    /// <summary>
    /// The columns are name, stored pair, guest answer, refresh answer, outcome and call order.
    /// With an expired access token and a refused refresh, the calls are refresh, guest, set. A
    /// lost connection or unknown failure gives refresh, set instead: the social pair is kept,
    /// because just a refusal shows that it is dead.
    /// </summary>
    public static TheoryData<string, Stored, Backend, Backend, Outcome, string> Cases => new()
    {
        { "no stored pair", Stored.None, Backend.Answers, Backend.Answers, Outcome.NewGuest, "guest set" },
        { "guest pair is signed in again", Stored.Guest, Backend.Answers, Backend.Answers, Outcome.NewGuest, "guest set" },
        { "social access valid", Stored.SocialValid, Backend.Answers, Backend.Answers, Outcome.StoredKept, "set" },
        { "access expired, refresh valid", Stored.AccessExpired, Backend.Answers, Backend.Answers, Outcome.Refreshed, "refresh set" },
        { "both expired", Stored.BothExpired, Backend.Answers, Backend.Answers, Outcome.NewGuest, "guest set" },
        { "refresh refused", Stored.AccessExpired, Backend.Answers, Backend.Refuses, Outcome.NewGuest, "refresh guest set" },
        { "refresh lost connection", Stored.AccessExpired, Backend.Answers, Backend.ConnectionLost, Outcome.StoredKept, "refresh set" },
        { "refresh unknown failure", Stored.AccessExpired, Backend.Answers, Backend.UnknownFailure, Outcome.StoredKept, "refresh set" },
        { "engine never ready for a refresh", Stored.AccessExpired, Backend.Answers, Backend.NotReady, Outcome.StoredKept, "set" },
        { "guest sign-in fails", Stored.None, Backend.Refuses, Backend.Answers, Outcome.NoPair, "guest" },
        { "guest sign-in lost", Stored.Guest, Backend.ConnectionLost, Backend.Answers, Outcome.NoPair, "guest" },
        { "engine never ready for a guest", Stored.None, Backend.NotReady, Backend.Answers, Outcome.NoPair, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_token_check_follows_the_lifecycle(string name, Stored stored, Backend guest, Backend refresh, Outcome outcome, string calls)
    {
        var before = Store(stored);
        // Raw stored text, taken before the check, so the outcomes that must not write can be
        // compared exactly.
        var storedText = _world.StoredPairText;
        _gateway.GuestFailure = () => Failure(guest);
        _gateway.RefreshFailure = () => Failure(refresh);
        // The flag covers the whole gateway. In the refresh case the stored pair is still handed
        // over, hence the lone set in its row.
        if (guest == Backend.NotReady || refresh == Backend.NotReady) _gateway.EngineInitialized = false;

        var pair = _world.Run(_lifecycle.UpdateJwt());

        // Joining the calls checks order and count together, and the message names the row that
        // failed.
        Assert.True(string.Join(" ", _gateway.Calls) == calls, $"{name}: calls were \"{string.Join(" ", _gateway.Calls)}\"");
        // Holds for all outcomes, failures included: losing this id would cost the player the
        // guest account.
        Assert.Equal(_guestId.ToString("D"), _world.Secure.GetString(AppConfig.GuestIdKey));
        switch (outcome)
        {
            case Outcome.NoPair:
                Assert.Null(pair);
                // A failed sign-in must leave the old pair in storage, even though the caller gets
                // null.
                Assert.Equal(storedText, _world.StoredPairText);
                Assert.True(_world.Logs.Contains("Guest authentication failed: "), name);
                break;
            case Outcome.StoredKept:
                Assert.Equal(before!.access_token, pair!.access_token);
                Assert.Equal(storedText, _world.StoredPairText);
                break;
            case Outcome.NewGuest:
                Assert.Equal(Provider.Guest, JwtUtils.GetProvider(pair!.access_token));
                Assert.Equal(_guestId, _gateway.GuestIds.Single());
                break;
            case Outcome.Refreshed:
                Assert.Equal(Provider.Google, JwtUtils.GetProvider(pair!.access_token));
                break;
        }
        // A new pair must be saved too. Refresh tokens are compared because the fake numbers them,
        // so an older pair cannot match by chance.
        if (outcome is Outcome.NewGuest or Outcome.Refreshed)
            Assert.Equal(pair!.refresh_token, JwtStorage.Load()!.refresh_token);
        // Handed over exactly once, and as the very object returned to the caller.
        if (pair != null) Assert.Same(pair, _gateway.HandedOver.Single());
    }

    [Fact]
    public void Stored_pair_logs_name_the_step_without_tokens()
    {
        Store(Stored.AccessExpired);
        _world.Run(_lifecycle.UpdateJwt());
        Assert.Contains("Access expired - True", _world.Logs.Lines);
        Assert.Contains("Refresh expired - False", _world.Logs.Lines);
        // A JWT starts with eyJ, the Base64 form of an opening brace and quote, so this catches
        // any token in the log.
        Assert.DoesNotContain(_world.Logs.Lines, l => l.Contains("eyJ", StringComparison.Ordinal) || l.Contains(_guestId.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void A_pair_the_library_already_holds_is_not_handed_over_again()
    {
        Store(Stored.SocialValid);
        _world.Run(_lifecycle.UpdateJwt());
        // The pair is still valid and unchanged, so the second check has nothing to hand over.
        _world.Run(_lifecycle.UpdateJwt());
        Assert.Single(_gateway.HandedOver);
    }

    [Fact]
    public void Checks_run_one_at_a_time()
    {
        // A guest pair is signed in again at each check, so the number of guest calls shows how
        // many checks have got through.
        Store(Stored.Guest);
        var answer = new TaskCompletionSource<JwtAuth>();
        var gate = new GatedGateway(_gateway, answer.Task);
        var lifecycle = new TokenLifecycle(gate);
        var first = lifecycle.UpdateJwt();
        var second = lifecycle.UpdateJwt();
        // Gives the second check time to slip in; a count of 1 shows it is waiting for the first.
        _world.Loop.RunFrames(5);
        Assert.Equal(1, gate.GuestCalls);
        // Releases the first check. The second then finds the answer already there, which brings
        // the count to 2.
        answer.SetResult(_gateway.Issue(Provider.Guest));
        _world.Run(Task.WhenAll(first, second));
        Assert.Equal(2, gate.GuestCalls);
    }

    /// <summary>
    /// Saves a pair for the wanted state and returns it, or returns null and writes nothing for
    /// None. The expiries sit on the edge of a 120-second margin: 121 seconds left counts as valid,
    /// 120 as expired, for access and refresh tokens alike.
    /// </summary>
    private JwtAuth? Store(Stored stored)
    {
        var now = _world.UnixNow;
        JwtAuth? pair = stored switch
        {
            Stored.Guest => new() { access_token = AccountsWorld.Token(now + 900, Provider.Guest), refresh_token = "r" },
            Stored.SocialValid => new() { access_token = AccountsWorld.Token(now + 121, Provider.Google), refresh_token = AccountsWorld.Token(now + 9000) },
            Stored.AccessExpired => new() { access_token = AccountsWorld.Token(now + 120, Provider.Google), refresh_token = AccountsWorld.Token(now + 9000) },
            Stored.BothExpired => new() { access_token = AccountsWorld.Token(now - 5, Provider.Apple), refresh_token = AccountsWorld.Token(now + 120) },
            _ => null,
        };
        if (pair != null) JwtStorage.Save(pair);
        return pair;
    }

    /// <summary>
    /// Answers and NotReady both give null; the caller handles NotReady through EngineInitialized.
    /// </summary>
    private static Exception? Failure(Backend backend) => backend switch
    {
        Backend.Refuses => new EngineException("auth: refused", EngineErrorKind.Refusal),
        Backend.ConnectionLost => new EngineException("connection lost: timeout", EngineErrorKind.ConnectionLost),
        Backend.UnknownFailure => new InvalidOperationException("bad answer"),
        _ => null,
    };

    /// <summary>Holds every guest sign-in on one answer.</summary>
    private sealed class GatedGateway(FakeAuthGateway inner, Task<JwtAuth> answer) : IAuthGateway
    {
        public int GuestCalls { get; private set; }
        public bool EngineInitialized => true;
        public async Task<JwtAuth> GuestAuth(Guid guestId)
        {
            GuestCalls++;
            var pair = await answer;
            // The call number makes the two access tokens differ although both come from one
            // shared answer.
            return new JwtAuth { access_token = pair.access_token + GuestCalls, refresh_token = pair.refresh_token };
        }
        public Task<JwtAuth> RefreshJwt(string refreshToken) => inner.RefreshJwt(refreshToken);
        public void SetJwtAuth(JwtAuth pair) => inner.SetJwtAuth(pair);
    }
}
