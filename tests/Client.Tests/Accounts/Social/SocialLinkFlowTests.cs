/*
 * Checks how SocialLinkFlow joins a guest account to a freshly signed-in social one, without a
 * network or a screen. One in-memory double plays both the backend and the view and writes the
 * calls of both into a single ordered list, so the tests can compare the order of steps across the
 * two. A test sets up the double's state, calls HandleAuthSuccessAsync with the social pair and
 * the guest's game, and where the flow pauses goes on with a choice, a retry or a nickname. The
 * recorded text names the account whose pair was held at that moment, because the flow swaps pairs
 * between calls and the held pair decides on whose behalf each call runs.
 */
using Client.Accounts.Social;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Records;
using Xunit;
using Client.Backend.Native;

namespace Client.Tests.Accounts.Social;

public sealed class SocialLinkFlowTests
{
    /// <summary>
    /// The double tells accounts apart by comparing against these two instances, so tests must pass
    /// them on as they are and not build equal-looking copies.
    /// </summary>
    private static readonly JwtAuth Guest = new() { access_token = "guest-access", refresh_token = "guest-refresh" };
    private static readonly JwtAuth Social = new() { access_token = "social-access", refresh_token = "social-refresh" };
    private static readonly Guid MergedGuest = Guid.Parse("4b1c2b7e-5f7e-4c53-9b9e-0a0c6f0f7a11");

    private sealed class Fake : ISocialLinkBackend, ISocialLinkView
    {
        /// <summary>
        /// Starts as null, so a call made before the first SetJwtAuth is recorded as "none".
        /// </summary>
        private JwtAuth? _held;
        public List<string> Calls { get; } = [];
        public JwtAuth? Stored { get; set; } = Guest;
        public GameData? SocialGame { get; set; }
        public Exception? MergeFails { get; set; }
        public bool UpdateUsername { get; set; }

        /// <summary>
        /// Worked out anew on each read, so a recorded call shows the pair held at that moment and
        /// not the one held when the test ends.
        /// </summary>
        public string As => _held == Guest ? "guest" : _held == Social ? "social" : "none";

        /// <summary>The call (as the Calls list names it) that fails, and how.</summary>
        public (string Call, Exception Error)? Fails { get; set; }

        public int KeptSignedIn { get; private set; }

        /// <summary>
        /// Adds the call before it may throw, so a failing call still shows up in the list. The
        /// match is on the whole text including the account: "start game as social" fails only
        /// while the social pair is held, and the same call made as guest goes through.
        /// </summary>
        private void Record(string call)
        {
            Calls.Add(call);
            if (Fails is { } f && f.Call == call) throw f.Error;
        }

        public void SetJwtAuth(JwtAuth pair) => _held = pair;

        /// <summary>
        /// Gives a game only while the social pair is held. The guest's game reaches the flow as an
        /// argument of HandleAuthSuccessAsync instead.
        /// </summary>
        public Task<GameData?> GetOwnGame()
        {
            Record("get game as " + As);
            return Task.FromResult(As == "social" ? SocialGame : null);
        }

        public Task<GameData> StartGame()
        {
            Record("start game as " + As);
            return Task.FromResult(new GameData { username = As + "_new", height = 1 });
        }

        /// <summary>
        /// Records the held account and the token of the other one, which together show the
        /// direction of the merge. It fails through MergeFails and not through Fails, and does so
        /// with a faulted task.
        /// </summary>
        public Task<AuthBackend.MergeAccountsResponse> MergeAccounts(string otherAccessToken)
        {
            Calls.Add("merge as " + As + " with " + otherAccessToken);
            return MergeFails is { } e
                ? Task.FromException<AuthBackend.MergeAccountsResponse>(e)
                : Task.FromResult(new AuthBackend.MergeAccountsResponse { guest_user_id = MergedGuest, update_username = UpdateUsername });
        }

        public Task GenerateAndUpdateUsername(string adjective, string noun)
        {
            Calls.Add("nickname " + adjective + " " + noun);
            return Task.CompletedTask;
        }

        public Task UpdateGameUsername(string username)
        {
            Calls.Add("typed nickname " + username);
            return Task.CompletedTask;
        }

        public JwtAuth? LoadStoredPair() => Stored;

        /// <summary>
        /// Replaces Stored as well as recording the call, so a test can prove that a failed link
        /// left the original guest pair in storage.
        /// </summary>
        public void SavePair(JwtAuth pair)
        {
            Stored = pair;
            Calls.Add("save " + (pair == Social ? "social" : "guest"));
        }

        /// <summary>
        /// Records "merged" only if the id is the one MergeAccounts returned, which shows that the
        /// flow passes the response's id on unchanged.
        /// </summary>
        public void UpdateGuestId(Guid guestId) => Calls.Add("guest id " + (guestId == MergedGuest ? "merged" : "other"));

        /// <summary>
        /// Counted apart from Calls, so the exact call lists in the tests don't have to place it in
        /// their order.
        /// </summary>
        public void KeepSignedIn() => KeptSignedIn++;

        public void ShowMergeChoice(string guestText, string socialText) => Calls.Add("choose " + guestText + " | " + socialText);

        /// <summary>
        /// Adds the held account to the message, which lets a test see that the guest pair was
        /// already back when the failure was shown.
        /// </summary>
        public void ShowMergeFailed(string message) => Calls.Add("failed: " + message + " held " + As);

        public void ShowNicknamePicker() => Calls.Add("nickname picker");

        public void Completed() => Calls.Add("completed as " + As);
    }

    private readonly Fake _fake = new();

    /// <summary>
    /// The tokens here are plain words and not real JWTs, so the provider comes from this lambda:
    /// "guest-access" is a guest, and any other text, such as "google-access", counts as Google.
    /// </summary>
    private SocialLinkFlow Flow() =>
        new(_fake, _fake, token => token == Guest.access_token ? Provider.Guest : Provider.Google);

    /// <summary>
    /// Each row holds whether the guest has a game, whether the social account has one, and the
    /// exact calls expected. With two games the flow stops at the choice and merges nothing. With
    /// one, the missing game is started first and the merge runs as the account that already had a
    /// game: for (true, false) that is "merge as guest with social-access". With none, both games
    /// are started and the merge runs as social. Each merged row ends signed in as social.
    /// </summary>
    public static TheoryData<bool, bool, string[]> Cases => new()
    {
        {
            true, true, ["get game as social", "choose <b>guest_player</b>\n<size=50>(BLCK 120)</size> | <b>social_player</b>\n<size=50>(BLCK 7)</size>"]
        },
        {
            true, false,
            ["get game as social", "start game as social", "merge as guest with social-access", "guest id merged", "save social", "save social", "completed as social"]
        },
        {
            false, true,
            ["get game as social", "start game as guest", "merge as social with guest-access", "guest id merged", "save social", "save social", "completed as social"]
        },
        {
            false, false,
            ["get game as social", "start game as guest", "start game as social", "merge as social with guest-access", "guest id merged", "save social", "save social",
                "completed as social"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_four_reconciliation_cases(bool guestHasGame, bool socialHasGame, string[] calls)
    {
        _fake.SocialGame = socialHasGame ? new GameData { username = "social_player", height = 7 } : null;
        await Flow().HandleAuthSuccessAsync(Social, guestHasGame ? new GameData { username = "guest_player", height = 120 } : null);
        Assert.Equal(calls, _fake.Calls);
    }

    /// <summary>
    /// The two flags must lead the flow to the call that is to fail. "start game as guest", for
    /// example, is reached only if the guest has no game. Unlike a refused merge, these failures
    /// come out of HandleAuthSuccessAsync as exceptions, yet the guest pair must be held and stored
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(true, false, "get game as social")]
    [InlineData(true, false, "start game as social")]
    [InlineData(false, true, "start game as guest")]
    [InlineData(false, false, "start game as social")]
    public async Task A_failed_fetch_or_start_hands_the_guest_pair_back_and_saves_nothing(bool guestHasGame, bool socialHasGame, string failing)
    {
        _fake.SocialGame = socialHasGame ? new GameData { username = "s", height = 2 } : null;
        _fake.Fails = (failing, new EngineException("zibbetgame.get_game: the backend is down", EngineErrorKind.ConnectionLost));

        await Assert.ThrowsAsync<EngineException>(() => Flow().HandleAuthSuccessAsync(Social, guestHasGame ? new GameData { username = "g", height = 3 } : null));

        Assert.Equal("guest", _fake.As);
        Assert.Same(Guest, _fake.Stored);
        Assert.Equal(0, _fake.KeptSignedIn);
    }

    /// <summary>
    /// The social pair is needed to fetch the social game, so the flow has to hand the guest pair
    /// back before it waits for the player. Only the finished link holds the social pair and calls
    /// KeepSignedIn, once.
    /// </summary>
    [Fact]
    public async Task While_the_player_chooses_the_engine_holds_the_guest_pair_and_the_link_ends_signed_in_and_refreshed()
    {
        _fake.SocialGame = new GameData { username = "s", height = 2 };
        var flow = Flow();
        await flow.HandleAuthSuccessAsync(Social, new GameData { username = "g", height = 3 });
        Assert.Equal("guest", _fake.As);

        await flow.HandleSocialChosenAsync();
        Assert.Equal("social", _fake.As);
        Assert.Equal(1, _fake.KeptSignedIn);
    }

    [Theory]
    [InlineData(false, "merge as guest with social-access")]
    [InlineData(true, "merge as social with guest-access")]
    public async Task The_merge_choice_keeps_the_chosen_account_and_goes_on_as_social(bool keepSocial, string merge)
    {
        _fake.SocialGame = new GameData { username = "s", height = 2 };
        var flow = Flow();
        await flow.HandleAuthSuccessAsync(Social, new GameData { username = "g", height = 3 });
        // Drops the fetch and the choice, so the comparison below covers only what the player's
        // pick sets off.
        _fake.Calls.Clear();
        await (keepSocial ? flow.HandleSocialChosenAsync() : flow.HandleGuestChosenAsync());
        Assert.Equal([merge, "guest id merged", "save social", "save social", "completed as social"], _fake.Calls);
    }

    /// <summary>
    /// Neither account has a game here, so the first attempt starts both before its merge fails.
    /// The retry's list begins with the merge: the fetch and the starts are not repeated, although
    /// the double would still answer that the social account has no game.
    /// </summary>
    [Fact]
    public async Task A_failed_merge_keeps_the_guest_shows_the_failure_and_can_be_retried()
    {
        _fake.MergeFails = new EngineException("zibbetgame.merge_accounts: refused", EngineErrorKind.Refusal);
        var flow = Flow();
        await flow.HandleAuthSuccessAsync(Social, null);
        Assert.Equal("failed: The accounts could not be linked. Try again. held guest", _fake.Calls[^1]);
        Assert.Same(Guest, _fake.Stored);
        Assert.DoesNotContain(_fake.Calls, c => c.StartsWith("completed", StringComparison.Ordinal));

        _fake.MergeFails = null;
        _fake.Calls.Clear();
        await flow.RetryAsync();
        Assert.Equal(["merge as social with guest-access", "guest id merged", "save social", "save social", "completed as social"], _fake.Calls);
    }

    /// <summary>
    /// Covers a missing stored pair and a stored pair whose token reads as Google. In both cases
    /// the failure message is the only recorded call, so the flow must check the stored pair before
    /// it fetches or starts a game.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_merge_needs_both_pairs_and_a_real_guest_token(bool storedIsSocial)
    {
        _fake.Stored = storedIsSocial ? new JwtAuth { access_token = "google-access" } : null;
        await Flow().HandleAuthSuccessAsync(Social, null);
        Assert.StartsWith("failed: ", Assert.Single(_fake.Calls));
        Assert.NotSame(Social, _fake.Stored);
    }

    /// <summary>
    /// The picker has to be the last call of the first part, since the link may complete only after
    /// the name is confirmed. The confirm then sends the words, saves the pair and completes, in
    /// that order.
    /// </summary>
    [Fact]
    public async Task A_merge_asking_for_a_name_opens_the_picker_and_the_confirm_sends_both_words()
    {
        _fake.UpdateUsername = true;
        var flow = Flow();
        await flow.HandleAuthSuccessAsync(Social, new GameData { username = "g", height = 1 });
        Assert.Equal("nickname picker", _fake.Calls[^1]);
        _fake.Calls.Clear();
        await flow.HandleNicknameConfirmedAsync("Brave", "Wolf");
        Assert.Equal(["nickname Brave Wolf", "save social", "completed as social"], _fake.Calls);
    }
}
