using Client.Backend.Methods;
using Client.Backend.Records;

namespace Client.Accounts.Social;

/// <summary>The backend and storage calls of the social sign-in, in the order the engine needs them.</summary>
internal interface ISocialLinkBackend
{
    /// <summary>The next calls run as this pair's account.</summary>
    void SetJwtAuth(JwtAuth pair);

    Task<GameData?> GetOwnGame();

    Task<GameData> StartGame();

    Task<AuthBackend.MergeAccountsResponse> MergeAccounts(string otherAccessToken);

    Task GenerateAndUpdateUsername(string adjective, string noun);

    /// <summary>A nickname the player typed (its availability was checked as it was typed).</summary>
    Task UpdateGameUsername(string username);

    JwtAuth? LoadStoredPair();

    void SavePair(JwtAuth pair);

    void UpdateGuestId(Guid guestId);

    /// <summary>The saved pair is the session's from now on: the token refresh keeps it fresh.</summary>
    void KeepSignedIn();
}
