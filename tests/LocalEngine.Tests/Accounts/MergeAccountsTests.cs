/*
 * Checks the merging of a guest account and a social account into one, run against an engine that
 * also hosts a probe module standing in for a game. The helpers make a social account, start a
 * labelled game as a given account, and call the merge as the account whose game is to be kept.
 * Tests then read the surviving game, the users table and the merges the probe recorded. The
 * engine acts as whichever pair was set last, so the SetPair calls decide who each later call
 * speaks for.
 */
using System.Text.Json.Nodes;
using LocalEngine.Accounts;
using LocalEngine.Core;
using LocalEngine.Tests.Host;

namespace LocalEngine.Tests.Accounts;

public sealed class MergeAccountsTests : IDisposable
{
    /// <summary>
    /// Kept as a field because the tests both read its recorded merges and make it refuse one
    /// through FailMerges.
    /// </summary>
    private readonly ProbeModule _games = new();
    private readonly EngineHarness _h;

    public MergeAccountsTests() => _h = new EngineHarness(null, _games);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Approves a fresh session id and exchanges it at once for a token pair. The pair is only
    /// returned, so a caller must still pass it to SetPair before calls run as this account.
    /// </summary>
    private JsonObject Social(string externalId)
    {
        var id = Guid.NewGuid();
        _h.Accounts.ApproveSession(id, AuthProvider.Telegram, externalId);
        return (JsonObject)_h.Call("auth.session_id", new JsonObject { ["session_id"] = id.ToString() })!;
    }

    private void StartGame(JsonObject pair, string label)
    {
        _h.SetPair(pair);
        _h.Call("probe.start", new JsonObject { ["label"] = label });
    }

    /// <summary>
    /// The caller is the account whose game survives; the other account is named only by its access
    /// token.
    /// </summary>
    private JsonObject Merge(JsonObject primary, JsonObject other)
    {
        _h.SetPair(primary);
        return (JsonObject)_h.Call("zibbetgame.merge_accounts", new JsonObject { ["new_user_auth"] = EngineHarness.Access(other) })!;
    }

    private long Users() => (long)_h.Engine.Host.Services.Db.Scalar(null, "SELECT COUNT(*) FROM users")!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_kept_accounts_game_ends_up_on_the_social_identity(bool keepSocial)
    {
        var guestId = Guid.NewGuid();
        var guest = _h.Guest(guestId);
        var social = Social("tg:42");
        StartGame(guest, "guest game");
        StartGame(social, "social game");

        // The argument order picks the winner: with keepSocial false the guest calls, so "guest
        // game" must survive, yet it must be found under the social sign-in.
        var answer = keepSocial ? Merge(social, guest) : Merge(guest, social);

        _h.SetPair(social);
        Assert.Equal(keepSocial ? "social game" : "guest game", _h.Call("probe.game")!["label"]!.GetValue<string>());
        Assert.Equal(1, Users());
        var merge = Assert.Single(_games.Merges);
        // Data changes owner only when the guest's game is kept, because the surviving user is the
        // social one either way.
        Assert.Equal(!keepSocial, merge.DataChangesOwner);
        Assert.True(Guid.TryParse(answer["guest_user_id"]!.GetValue<string>(), out var newGuest));
        Assert.NotEqual(guestId, newGuest);
        Assert.True(answer["update_username"]!.GetValue<bool>());
        // The guest account is gone: its id signs in a fresh, empty guest.
        _h.SignInGuest(guestId);
        Assert.Null(_h.Call("probe.game"));
    }

    [Fact]
    public void A_chosen_guest_name_travels_with_the_kept_guest_game()
    {
        var guest = _h.SignInGuest();
        _h.Call("zibbetgame.update_game_username", new JsonObject { ["username"] = "GuestHero" });
        var social = Social("tg:43");

        var answer = Merge(guest, social);

        Assert.False(answer["update_username"]!.GetValue<bool>());
        _h.SetPair(social);
        // The query has no WHERE clause and relies on the merge having left a single user row.
        Assert.Equal("GuestHero", _h.Engine.Host.Services.Users.UsernameOf((long)_h.Engine.Host.Services.Db.Scalar(null, "SELECT id FROM users")!));
    }

    [Fact]
    public void Merge_refusals_name_the_reason_and_change_nothing()
    {
        var guest = _h.Guest(Guid.NewGuid());
        var social = Social("tg:44");
        JsonObject Auth(string token) => new() { ["new_user_auth"] = token };

        Assert.Equal("zibbetgame.merge_accounts: not signed in", _h.Error("zibbetgame.merge_accounts", Auth(EngineHarness.Access(social))));
        _h.SetPair(guest);
        Assert.Equal("zibbetgame.merge_accounts: both tokens name the same account",
            _h.Error("zibbetgame.merge_accounts", Auth(EngineHarness.Access(guest))));
        // A refresh token is signed by the same engine but is refused where an access token is
        // expected.
        Assert.Equal("zibbetgame.merge_accounts: new_user_auth does not verify",
            _h.Error("zibbetgame.merge_accounts", Auth(EngineHarness.Refresh(social))));
        // At 14 minutes a new guest signs in; one minute later the social token reaches its
        // 15-minute end while the caller's is one minute old. Without the fresh caller, the
        // caller's own token would have expired too.
        _h.Clock.Advance(TimeSpan.FromMinutes(14));
        var fresh = _h.SignInGuest();
        _h.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("zibbetgame.merge_accounts: new_user_auth has expired",
            _h.Error("zibbetgame.merge_accounts", Auth(EngineHarness.Access(social))));
        // The three are the guest, the social account and the fresh guest, so no refusal removed
        // anyone.
        Assert.Equal(3, Users());
        Assert.Empty(_games.Merges);
        Assert.NotNull(fresh);
    }

    [Fact]
    public void A_failing_participant_rolls_the_whole_merge_back()
    {
        var guest = _h.Guest(Guid.NewGuid());
        var social = Social("tg:45");
        StartGame(guest, "guest game");
        StartGame(social, "social game");
        _games.FailMerges = true;

        _h.SetPair(guest);
        var error = _h.Error("zibbetgame.merge_accounts", new JsonObject { ["new_user_auth"] = EngineHarness.Access(social) });

        Assert.Equal("probe refuses the merge", error);
        // Both users and both games must still be there, each under its own sign-in.
        Assert.Equal(2, Users());
        Assert.Equal("guest game", _h.Call("probe.game")!["label"]!.GetValue<string>());
        _h.SetPair(social);
        Assert.Equal("social game", _h.Call("probe.game")!["label"]!.GetValue<string>());
    }

    [Fact]
    public void The_merged_away_accounts_tokens_stop_working()
    {
        var guest = _h.Guest(Guid.NewGuid());
        var social = Social("tg:46");

        Merge(social, guest);

        // The clock has not moved, so the guest's access token is unexpired; it is refused because
        // its user is gone.
        _h.SetPair(guest);
        Assert.Equal("probe.whoami: the signed-in account no longer exists", _h.Error("probe.whoami"));
        Assert.Equal("auth.refresh_jwt: unknown refresh token",
            _h.Error("auth.refresh_jwt", new JsonObject { ["refresh_token"] = EngineHarness.Refresh(guest) }));
    }
}
