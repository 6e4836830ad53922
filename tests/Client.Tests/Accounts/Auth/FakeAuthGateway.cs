/*
 * Answers the account calls of IAuthGateway from memory, so sign-in logic can be tested without an
 * engine. Each call is noted first and then either fails with the exception its failure function
 * returns or succeeds with a freshly issued pair. Tests steer it by replacing those functions and
 * afterwards read the recorded lists.
 */
using Client.Accounts.Auth;
using Client.Accounts.Tokens;
using Client.Backend.Methods;

namespace Client.Tests.Accounts.Auth;

/// <summary>The engine's account calls, answered by the test; records every call.</summary>
internal sealed class FakeAuthGateway(AccountsWorld world) : IAuthGateway
{
    /// <summary>
    /// Numbers the refresh tokens, so two pairs issued in the same second still differ.
    /// </summary>
    private int _issued;

    public bool EngineInitialized { get; set; } = true;

    public List<string> Calls { get; } = [];

    /// <summary>
    /// Holds accepted pairs; a refused hand-over shows up in Calls but not here.
    /// </summary>
    public List<JwtAuth> HandedOver { get; } = [];

    public List<Guid> GuestIds { get; } = [];

    /// <summary>Null answers with a fresh guest pair; otherwise the failure to throw.</summary>
    public Func<Exception?> GuestFailure { get; set; } = static () => null;

    public Func<Exception?> RefreshFailure { get; set; } = static () => null;

    public Func<Exception?> SetJwtFailure { get; set; } = static () => null;

    /// <summary>
    /// Access lasts 900 seconds and refresh a day, counted from the simulated clock.
    /// </summary>
    public JwtAuth Issue(Provider provider) => new()
    {
        access_token = AccountsWorld.Token(world.UnixNow + 900, provider, sub: "sub-" + provider),
        refresh_token = AccountsWorld.Token(world.UnixNow + 86_400, provider) + "#" + ++_issued,
    };

    public Task<JwtAuth> GuestAuth(Guid guestId)
    {
        Calls.Add("guest");
        GuestIds.Add(guestId);
        // The failure arrives as a faulted task, as from a real asynchronous call, while
        // SetJwtAuth throws directly.
        return GuestFailure() is { } e ? Task.FromException<JwtAuth>(e) : Task.FromResult(Issue(Provider.Guest));
    }

    public Task<JwtAuth> RefreshJwt(string refreshToken)
    {
        Calls.Add("refresh");
        // Answers with a Google pair whatever token came in, so a test can tell a refresh from a
        // guest sign-in by provider.
        return RefreshFailure() is { } e ? Task.FromException<JwtAuth>(e) : Task.FromResult(Issue(Provider.Google));
    }

    public void SetJwtAuth(JwtAuth pair)
    {
        Calls.Add("set");
        if (SetJwtFailure() is { } e) throw e;
        HandedOver.Add(pair);
    }
}
