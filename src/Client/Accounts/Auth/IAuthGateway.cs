using Client.Backend.Methods;

namespace Client.Accounts.Auth;

/// <summary>What the token lifecycle asks of the engine library; tests answer it themselves.</summary>
internal interface IAuthGateway
{
    bool EngineInitialized { get; }

    Task<JwtAuth> GuestAuth(Guid guestId);

    Task<JwtAuth> RefreshJwt(string refreshToken);

    void SetJwtAuth(JwtAuth pair);
}
