using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Records;
using Runtime.Logging;

namespace Client.Accounts.Social;

/// <summary>
/// A guest links a social account: the two accounts are reconciled (each side without a game gets one; with games
/// on both sides the player chooses which to keep), the backend merges them, the player may pick a nickname, and
/// the session goes on with the social pair. The engine holds one pair at a time, so each call runs as the account
/// handed over last. The merge needs both pairs and a real guest token; a failed merge puts the guest pair back,
/// shows the failure and can be retried; it never ends as a sign-in. Main loop; tokens never reach the log.
/// </summary>
internal sealed class SocialLinkFlow
{
    private readonly ISocialLinkBackend _backend;
    private readonly ISocialLinkView _view;
    private readonly Func<string?, Provider> _providerOf;
    private JwtAuth? _socialJwt;
    private JwtAuth? _guestJwt;
    private GameData? _guestGameData;
    private GameData? _socialGameData;
    private bool _lastKeepSocial;

    public SocialLinkFlow(ISocialLinkBackend backend, ISocialLinkView view, Func<string?, Provider>? providerOf = null)
    {
        _backend = backend;
        _view = view;
        _providerOf = providerOf ?? JwtUtils.GetProvider;
    }

    public GameData? GuestGame => _guestGameData;
    public GameData? SocialGame => _socialGameData;

    /// <summary>The social sign-in produced <paramref name="social"/>; <paramref name="guestGame"/> is the session's current game.</summary>
    public async Task HandleAuthSuccessAsync(JwtAuth social, GameData? guestGame)
    {
        _socialJwt = social;
        _guestJwt = _backend.LoadStoredPair();
        _guestGameData = guestGame;
        if (!HasBothPairs()) return;
        bool? keepSocial;
        try
        {
            keepSocial = await ReconcileAsync(social);
        }
        catch
        {
            // Until the merge the session is the guest's: a failed fetch or start must not leave the engine
            // answering as the social account.
            _backend.SetJwtAuth(_guestJwt!);
            throw;
        }
        if (keepSocial is { } keep) await MergeAsync(keep);
    }

    /// <summary>Gives each side without a game a new one; the merge's choice, or null when the player chooses.</summary>
    private async Task<bool?> ReconcileAsync(JwtAuth social)
    {
        _backend.SetJwtAuth(social);
        _socialGameData = await _backend.GetOwnGame();
        var @case = AccountReconciliation.Decide(_guestGameData is not null, _socialGameData is not null);
        Log.Info(AccountReconciliation.LogLine(@case));
        switch (@case)
        {
            case ReconciliationCase.ChooseWhichToKeep:
                // The merge hands over the kept account's pair itself; while the player chooses, or leaves, the
                // session stays the guest's.
                _backend.SetJwtAuth(_guestJwt!);
                _view.ShowMergeChoice(AccountReconciliation.ButtonText(_guestGameData!.username, _guestGameData.height),
                    AccountReconciliation.ButtonText(_socialGameData!.username, _socialGameData.height));
                return null;
            case ReconciliationCase.StartSocialKeepGuest:
                _socialGameData = await _backend.StartGame();
                return false;
            case ReconciliationCase.StartGuestKeepSocial:
                _backend.SetJwtAuth(_guestJwt!);
                _guestGameData = await _backend.StartGame();
                return true;
            default:
                _backend.SetJwtAuth(_guestJwt!);
                _guestGameData = await _backend.StartGame();
                _backend.SetJwtAuth(social);
                _socialGameData = await _backend.StartGame();
                return true;
        }
    }

    public Task HandleGuestChosenAsync() => MergeAsync(keepSocial: false);

    public Task HandleSocialChosenAsync() => MergeAsync(keepSocial: true);

    /// <summary>Tries the last merge choice again after a failure.</summary>
    public Task RetryAsync() => MergeAsync(_lastKeepSocial);

    private bool HasBothPairs()
    {
        if (_socialJwt?.access_token is null || _guestJwt?.access_token is null)
        {
            Log.Warning("[SocialLoginController] Merge choice received without JWT data.");
            _view.ShowMergeFailed("The accounts cannot be linked: a sign-in is missing.");
            return false;
        }
        if (_providerOf(_guestJwt.access_token) != Provider.Guest)
        {
            Log.Warning("[SocialLoginController] The stored account is not a guest; nothing is merged.");
            _view.ShowMergeFailed("Only a guest account can be linked.");
            return false;
        }
        return true;
    }

    private async Task MergeAsync(bool keepSocial)
    {
        _lastKeepSocial = keepSocial;
        if (!HasBothPairs()) return;
        var social = _socialJwt!;
        var guest = _guestJwt!;
        _backend.SetJwtAuth(keepSocial ? social : guest);
        AuthBackend.MergeAccountsResponse reply;
        try
        {
            reply = await _backend.MergeAccounts((keepSocial ? guest : social).access_token!);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warning("[SocialLoginController] Merge failed; the guest stays signed in. Error: " + e.Message);
            _backend.SetJwtAuth(guest);
            _view.ShowMergeFailed("The accounts could not be linked. Try again.");
            return;
        }
        _backend.UpdateGuestId(reply.guest_user_id);
        _backend.SetJwtAuth(social);
        _backend.SavePair(social);
        if (reply.update_username) _view.ShowNicknamePicker();
        else Complete();
    }

    /// <summary>The picker's confirm: sends the adjective and the noun, then completes whatever the answer.</summary>
    public async Task HandleNicknameConfirmedAsync(string adjective, string noun)
    {
        try
        {
            await _backend.GenerateAndUpdateUsername(adjective, noun);
            Log.Info("[SocialLoginController] Nickname updated to: " + adjective + " " + noun);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warning("[SocialLoginController] Failed to update nickname: " + e.Message);
        }
        Complete();
    }

    /// <summary>The typed nickname's continue: sends the name, then completes whatever the answer, as the wheels do.</summary>
    public async Task HandleTypedNicknameAsync(string username)
    {
        try
        {
            await _backend.UpdateGameUsername(username);
            Log.Info("[SocialLoginController] Nickname updated to: " + username);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warning("[SocialLoginController] Failed to update nickname: " + e.Message);
        }
        Complete();
    }

    /// <summary>Ends the flow signed in with the social pair when the panel has no view for the next step.</summary>
    public void CompleteWithoutStep() => Complete();

    private void Complete()
    {
        var social = _socialJwt!;
        _backend.SavePair(social);
        _backend.SetJwtAuth(social);
        _backend.KeepSignedIn();
        _view.Completed();
    }
}
