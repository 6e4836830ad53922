/*
 * Stateless forwarding to the static engine classes; TokenLifecycle does the locking, waiting,
 * saving and error handling around these calls.
 */
using Client.Backend.Methods;
using Client.Backend.Native;

namespace Client.Accounts.Auth;

/// <summary>The token lifecycle's calls, through the engine library.</summary>
internal sealed class EngineAuthGateway : IAuthGateway
{
    /// <summary>
    /// Read afresh on each access, because WaitForEngine polls it until it turns true.
    /// </summary>
    public bool EngineInitialized => EngineKit.Initialized;

    public Task<JwtAuth> GuestAuth(Guid guestId) => AuthBackend.GuestAuth(guestId);

    public Task<JwtAuth> RefreshJwt(string refreshToken) => AuthBackend.RefreshJwt(refreshToken);

    public void SetJwtAuth(JwtAuth pair) => AuthBackend.SetJwtAuth(pair);
}
