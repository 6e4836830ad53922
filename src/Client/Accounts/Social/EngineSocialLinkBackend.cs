/*
 * Forwards the social sign-in's steps to the static game, auth and token-storage classes and holds
 * no state of its own. The game calls name no account, so SetJwtAuth has to come before them to
 * select whose game they act on.
 */
using Client.Accounts.Auth;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Records;

namespace Client.Accounts.Social;

/// <summary>The social sign-in's calls on the engine library and the token store.</summary>
internal sealed class EngineSocialLinkBackend : ISocialLinkBackend
{
    public void SetJwtAuth(JwtAuth pair) => AuthBackend.SetJwtAuth(pair);

    public Task<GameData?> GetOwnGame() => ZibbetGame.GetGame(null);

    public Task<GameData> StartGame() => ZibbetGame.StartGame(AccountReconciliation.NewGameZibcoin, null);

    /// <summary>
    /// Takes only the other account's access token; the account merged with it is the one last
    /// given to SetJwtAuth.
    /// </summary>
    public Task<AuthBackend.MergeAccountsResponse> MergeAccounts(string otherAccessToken) => AuthBackend.MergeAccounts(otherAccessToken);

    public Task GenerateAndUpdateUsername(string adjective, string noun) => ZibbetGame.GenerateAndUpdateUsername(adjective, noun);

    public Task UpdateGameUsername(string username) => ZibbetGame.UpdateGameUsername(username);

    public JwtAuth? LoadStoredPair() => JwtStorage.Load();

    public void SavePair(JwtAuth pair) => JwtStorage.Save(pair);

    public void UpdateGuestId(Guid guestId) => AuthController.UpdateGuestId(guestId);

    /// <summary>
    /// Does nothing when there is no AuthController instance.
    /// </summary>
    public void KeepSignedIn() => AuthController.Instance?.KeepSignedIn();
}
