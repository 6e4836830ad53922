/*
 * Pins the wire format of the backend wrappers: the method name each call sends, the exact JSON of
 * its parameters and how the canned answer is read. Two tables, one of asynchronous and one of
 * synchronous calls, feed two theories that install an answer in FakeEngine, run the call and
 * compare the one request it recorded. The remaining tests cover what a table row can't show: enum
 * keys, null answers, log text, hidden tokens and the moment at which events fire. FakeEngine,
 * Loop, Logs and Session are shared helpers, so an answer must be installed before the call that
 * needs it.
 */
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Hubs;

namespace Client.Tests.Backend.Methods;

/// <summary>Every wrapper sends its method with exactly its parameter object.</summary>
public sealed class WrapperRequestTests : BackendFixture
{
    /// <summary>
    /// CardRecord below is this card as JSON, so a field changed here has to change there too.
    /// DiscardHand sends only the uniqueId, which gives ["c1"], while the combo and debug calls
    /// send the whole record.
    /// </summary>
    private static readonly Card Card1 = new() { uniqueId = "c1", protoId = 140, rank = 14 };
    /// <summary>
    /// The two ids differ on purpose of the checks: buying, selling and ordering must send protoId
    /// 7 as a number, and a wrapper that sent "z7" would fail its row.
    /// </summary>
    private static readonly Zibbet Z7 = new() { uniqueId = "z7", protoId = 7 };
    /// <summary>
    /// Answer for calls that return a game. Its address "0:g" is also what the event test expects
    /// to find stored afterwards, so the two must stay equal.
    /// </summary>
    private const string GameAnswer = """{"address":"0:g","balance":5,"rerolls_cost":2,"discards":{"unspent":1}}""";
    /// <summary>
    /// Card1 exactly as the serialiser writes it. The rows compare text, so field order matters,
    /// and unset fields appear with their null, 0 or false instead of being left out.
    /// </summary>
    private const string CardRecord = """{"unique_id":"c1","proto_id":140,"rank":14,"suit":0,"face_value":0,"applied_effect":null,"value":0,"enhanced":false,"disabled":false}""";
    /// <summary>
    /// Z7 in full, under the same rule as CardRecord. Only the best combo row needs it, because
    /// that call sends whole zibbets and not just their protoId.
    /// </summary>
    private const string ZibbetRecord = """{"unique_id":"z7","proto_id":7,"file_s3_id":null,"typ":0,"category":1,"face_value":0,"applied_effect":null,"price":0,"sell_price":0,"value":0,"consumable":0,"delete_from_shop":false,"random_attribute":null,"disabled":false}""";

    /// <summary>
    /// Columns are a label, the call, the method name, the exact parameter text and the data to
    /// answer with. Calls are lambdas so that nothing is sent while the table is built, before an
    /// answer is installed. The rows also fix how nulls travel: GetGame(null) writes
    /// "address":null, whereas the spectator calls drop null filters, so the "spectate v2 min" row
    /// sends only game_address and direction. Repeats are kept, as [Z7, Z7] gives [7,7], and the
    /// boolean of the V2 call becomes direction 0 or 1.
    /// </summary>
    public static TheoryData<string, Func<Task>, string, string, string> Async => new()
    {
        { "version", () => ZibbetGame.GetVersion(), "zibbetgame.get_version", "{}", "\"1.0\"" },
        { "start", () => ZibbetGame.StartGame("0:0004", null), "zibbetgame.start_game", """{"zibcoin_address":"0:0004","team":null}""", GameAnswer },
        { "load", () => ZibbetGame.LoadGame("0:g"), "zibbetgame.load_game", """{"address":"0:g"}""", GameAnswer },
        { "delete", () => ZibbetGame.DeleteGame(), "zibbetgame.delete_game", "{}", GameAnswer },
        { "get own", () => ZibbetGame.GetGame(null), "zibbetgame.get_game", """{"address":null}""", "null" },
        { "discard", () => ZibbetGame.DiscardHand([Card1]), "zibbetgame.discard_hand", """{"cards":["c1"]}""", GameAnswer },
        { "reroll", () => ZibbetGame.RerollShop(), "zibbetgame.reroll_shop", "{}", GameAnswer },
        { "buy 7 7", () => ZibbetGame.BuyZibbets([Z7, Z7]), "zibbetgame.buy_zibbet", """{"zibbets":[7,7]}""", GameAnswer },
        { "sell", () => ZibbetGame.SellZibbets([Z7]), "zibbetgame.sell_zibbet", """{"zibbets":[7]}""", GameAnswer },
        { "instant", () => ZibbetGame.CheckFcknInstantAttack(), "zibbetgame._check_fckng_instant_attack", "{}", GameAnswer },
        { "neighbours", () => ZibbetGame.GetNeighbourGameIndices("0:g", 1, 2, 3), "zibbetgame.get_neighbour_games", """{"address":"0:g","direction":1,"offset":2,"limit":3}""", """[{"address":"0:x","height":4}]""" },
        { "top", () => ZibbetGame.GetTopGames(50), "zibbetgame.get_top_games", """{"limit":50}""", "[]" },
        { "count", () => ZibbetGame.GetGamesCount(4), "zibbetgame.get_games_count", """{"height":4}""", """{"height":4,"count":1}""" },
        { "username", () => ZibbetGame.UpdateGameUsername("n"), "zibbetgame.update_game_username", """{"username":"n"}""", GameAnswer },
        { "generate", () => ZibbetGame.GenerateAndUpdateUsername("big", "cat"), "zibbetgame.generate_and_update_username", """{"adjective":"big","noun":"cat"}""", GameAnswer },
        { "nick", () => ZibbetGame.IsNicknameAvailable("n"), "zibbetgame.is_nickname_available", """{"username":"n"}""", "true" },
        { "debug", () => ZibbetGame._DebugSetGameData(10, 2, [(7, 1)], [], [Card1]), "zibbetgame._debug_set_game_data", $$"""{"balance":10,"address":null,"height":2,"zibbets_owned":[[7,1]],"zibbets_permanent":[],"hand":[{{CardRecord}}]}""", GameAnswer },
        { "spectate v2 min", () => ZibbetGame.GetSpectatorGameMessagesV2("0:g", null, null, false, null), "zibbetgame.get_spectator_game_messages_v2", """{"game_address":"0:g","direction":0}""", "[]" },
        { "spectate v2 all", () => ZibbetGame.GetSpectatorGameMessagesV2("0:g", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), 10, true, 3), "zibbetgame.get_spectator_game_messages_v2", """{"game_address":"0:g","direction":1,"created_at":"2026-01-02T03:04:05Z","page_size":10,"height":3}""", "[]" },
        { "spectate v1", () => ZibbetGame.GetSpectatorGameMessages("0:g", 1, 20), "zibbetgame.get_spectator_game_messages", """{"game_address":"0:g","page":1,"page_size":20}""", "[]" },
        { "spectator games none", () => ZibbetGame.GetSpectatorGames(null, null, null, null, 0, 20), "zibbetgame.get_spectator_games", """{"page":0,"page_size":20}""", "[]" },
        { "spectator games all", () => ZibbetGame.GetSpectatorGames(5, "u", "t", true, 1, 2), "zibbetgame.get_spectator_games", """{"username":"u","team_name":"t","is_under_attack":true,"height":5,"page":1,"page_size":2}""", "[]" },
        { "players board", () => GameBackend.GetPlayersLeaderboard(new GetLeaderboardParams()), "zibbetgame.get_players_leaderboard", """{"top":null}""", "[]" },
        { "teams board", () => GameBackend.GetTeamsLeaderboard(new GetLeaderboardParams { top = true }), "zibbetgame.get_teams_leaderboard", """{"top":true}""", "[]" },
        { "players cutoff", () => GameBackend.GetTopPlayersHalfCutoff(), "zibbetgame.get_top_players_half_cutoff_data", "{}", "[]" },
        { "teams cutoff", () => GameBackend.GetTopTeamsHalfCutoff(), "zibbetgame.get_top_teams_half_cutoff_data", "{}", "[]" },
        { "players height", () => GameBackend.GetTopPlayersHalfCutoffHeight(), "zibbetgame.get_top_players_half_cutoff_height", "{}", """{"min_top_half_height":3}""" },
        { "teams height", () => GameBackend.GetTopTeamsHalfCutoffHeight(), "zibbetgame.get_top_teams_half_cutoff_height", "{}", """{"min_top_half_height":3}""" },
        { "guest", () => AuthBackend.GuestAuth(Guid.Empty), "auth.guest_id", """{"guest_id":"00000000-0000-0000-0000-000000000000"}""", """{"access_token":"a","refresh_token":"r"}""" },
        { "session", () => AuthBackend.SessionAuth(Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e")), "auth.session_id", """{"session_id":"0f8fad5b-d9cb-469f-a165-70867728950e"}""", """{"access_token":"a"}""" },
        { "google", () => AuthBackend.GoogleAuth("c", "id", "r", "v", "o"), "auth.google", """{"code":"c","client_id":"id","redirect_uri":"r","code_verifier":"v","origin":"o"}""", "{}" },
        { "apple", () => AuthBackend.AppleAuth_deprecated("c", "id", "r", true), "auth.apple", """{"code":"c","client_id":"id","redirect_uri":"r","is_desktop":true}""", "{}" },
        { "refresh", () => AuthBackend.RefreshJwt("r"), "auth.refresh_jwt", """{"refresh_token":"r"}""", "{}" },
        { "latest version", () => AuthBackend.GetLatestSupportedVersion(), "backend.get_latest_supported_app_version", "{}", """{"desktop":"1.0.0"}""" },
        { "merge", () => AuthBackend.MergeAccounts("tok"), "zibbetgame.merge_accounts", """{"new_user_auth":"tok"}""", "{}" },
        { "create zibbet", () => ZibbetsBackend.CreateZibbet(new CreateZibbetReqData { token_symbol = "T" }), "backend.zibbets.create_zibbet", """{"token_symbol":"T","description":null,"file_mime":null,"file_s3_id":null,"poster_mime":null,"poster_s3_id":null,"zibcoin_id":null,"is_public":false,"task":null}""", """{"id":"z","zibcoin_id":"zc"}""" },
        { "presigned", () => ZibbetsBackend.GetZibbetS3UploadPresignedUrl(new GetZibbetS3UploadPresignedUrlData { key = "k" }), "backend.zibbets.get_zibbet_s3_upload", """{"key":"k"}""", """{"method":"PUT","uri":"https://b/k?sig=s"}""" },
        { "me", () => ZibbetsBackend.GetZibbetsUserData(), "backend.zibbets.me", "{}", """{"mints":2}""" },
        { "zibcoins 0", () => ZibbetsBackend.GetZibcoins(0), "backend.zibbets.get_zibcoins", """{"cursor":0}""", """{"data":[]}""" },
        { "minted", () => ZibbetsBackend.GetUserMintedZibcoins(new GetUserMintedZibcoinsParams()), "backend.zibbets.me.minted", """{"cursor":null,"search":null,"is_in_tournament":null,"public":null}""", """{"data":[],"next_cursor":4}""" },
        { "zibcoin", () => ZibbetsBackend.GetZibcoin("i"), "backend.zibbets.get_zibcoin", """{"id":"i"}""", "{}" },
        { "refuse", () => ZibbetsBackend.RefuseZibcoin("i"), "backend.zibbets.refuse_zibcoin", """{"id":"i"}""", "{}" },
        { "zibbets", () => ZibbetsBackend.GetZibbets(new GetZibbetsParams { zibcoin_id = "zc" }), "backend.zibbets.get_zibbets", """{"zibcoin_id":"zc","zibcoin_only":null,"zibcoin_only_any_common":null,"zibcoin_only_ads_owner":null,"cursor":null,"limit":null}""", """{"data":[]}""" },
        { "unclaimed", () => ZibbetsBackend.GetUnclaimedZibbets(), "backend.zibbets.get_unclaimed_zibbets", "{}", "[]" },
        { "zibbet", () => ZibbetsBackend.GetZibbet("i"), "backend.zibbets.get_zibbet", """{"id":"i"}""", "{}" },
        { "view", () => ZibbetsBackend.ViewZibbet(3), "backend.zibbets.view_zibbet", """{"amount":3}""", "null" },
        { "watch", () => ZibbetsBackend.WatchZibbet("i"), "backend.zibbets.watch_zibbet", """{"id":"i"}""", "null" },
        { "mint", () => ZibbetsBackend.MintZibbet(new MintZibbetReqParams { id = "i", amount = 2 }), "backend.zibbets.mint_zibbet", """{"id":"i","data":{"amount":2}}""", "null" },
        { "report", () => ZibbetsBackend.ReportZibbet(new ReportZibbetReqParams { data = new() { report_type = ZibbetReportType.LowQualityContent }, id = "i" }), "backend.zibbets.report_zibbet", """{"data":{"report_type":2},"id":"i"}""", "null" },
        { "claim", () => ZibbetsBackend.ClaimZibbet("i"), "backend.zibbets.claim_zibbet", """{"data":{"id":"i"}}""", "null" },
        { "delete zibbet", () => ZibbetsBackend.DeleteZibbet("i"), "backend.zibbets.delete_zibbet", """{"id":"i"}""", "null" },
    };

    /// <summary>
    /// Runs one row from request to parsed answer. The call has to finish without an exception, so
    /// a row also proves that the wrapper can read the sample answer, even though the result itself
    /// is not inspected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Async))]
    public void Asynchronous_wrapper_sends_its_method_with_its_parameter_object(string name, Func<Task> call, string method, string parameters, string answer)
    {
        // The label only identifies the row in the test output. Discarding it counts as a use of
        // the parameter.
        _ = name;
        // The answer carries the id of the request it belongs to, because a pending request is
        // completed only by an answer with its own id. It must be in place before call() starts
        // the request.
        FakeEngine.AutoAnswer = (id, _, _) => FakeEngine.Data(id, answer);
        Loop.Run(call());
        // Single fails on no request as well as on two, so a wrapper that sent an extra call would
        // be caught here.
        var sent = Assert.Single(FakeEngine.SyncCallsOfAsync);
        Assert.Equal(method, sent.Method);
        // Plain string equality: a reordered field, an added null or a space after a colon fails
        // the row, even where the JSON would mean the same.
        Assert.Equal(parameters, sent.Data);
    }

    /// <summary>
    /// Same columns as the asynchronous table, but the calls return without a task. The best combo
    /// rows separate a missing list from an empty one: null leaves "zibbets" out of the parameters,
    /// while [] writes "zibbets":[]. The order row shows that positions are kept, since protoIds 7
    /// and 3 are sent as [7,3].
    /// </summary>
    public static TheoryData<string, Action, string, string, string> Sync => new()
    {
        { "order", () => ZibbetGame.UpdateZibbetsOrder([Z7, new Zibbet { protoId = 3 }]), "zibbetgame.update_zibbets_order", """{"zibbets":[7,3]}""", GameAnswer },
        { "layout combo", () => ZibbetGame.GetLayoutCombo([Card1]), "zibbetgame.get_layout_combo", $$"""{"cards":[{{CardRecord}}]}""", """{"combination":0,"mult_perm":1}""" },
        { "best combo no zibbets", () => ZibbetGame.GetBestCombo([Card1], null), "zibbetgame.get_best_combo", $$"""{"cards":[{{CardRecord}}]}""", """{"combination":1,"mult_perm":2}""" },
        { "best combo empty", () => ZibbetGame.GetBestCombo([Card1], []), "zibbetgame.get_best_combo", $$"""{"cards":[{{CardRecord}}],"zibbets":[]}""", """{"combination":1}""" },
        { "best combo zibbets", () => ZibbetGame.GetBestCombo([], [Z7]), "zibbetgame.get_best_combo", $$"""{"cards":[],"zibbets":[{{ZibbetRecord}}]}""", """{"combination":1}""" },
        { "permanent", () => ZibbetGame.GetPermanentCombos(), "zibbetgame.get_permanent_combos", "{}", """{"0":1.5}""" },
        { "set jwt", () => AuthBackend.SetJwtAuth(new JwtAuth { access_token = "a" }), "auth.set_jwt_auth", """{"access_token":"a","refresh_token":null}""", "null" },
        { "logout", () => AuthBackend.Logout(), "auth.logout", "{}", "null" },
    };

    /// <summary>
    /// Counterpart of the asynchronous theory. No loop is needed, because the answer is returned by
    /// the handler within the call itself, and a parse failure would be thrown straight out of
    /// call().
    /// </summary>
    [Theory]
    [MemberData(nameof(Sync))]
    public void Synchronous_wrapper_sends_its_method_with_its_parameter_object(string name, Action call, string method, string parameters, string answer)
    {
        _ = name;
        // A synchronous answer has no pending request to be matched with, so its id is null.
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Data(null, answer);
        call();
        // Synchronous requests are recorded in a list of their own, so a wrapper that switched to
        // the asynchronous road would leave this one empty and fail.
        var sent = Assert.Single(FakeEngine.SyncCalls);
        Assert.Equal(method, sent.Method);
        Assert.Equal(parameters, sent.Data);
    }

    /// <summary>
    /// The keys of the answer are enum values written either as numbers or as names. Key "0" has to
    /// become HighCard, "Flush" is matched by name and "13" has to become None, so renumbering the
    /// enum breaks this test.
    /// </summary>
    [Fact]
    public void Permanent_combos_accept_integer_and_name_keys()
    {
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Data(null, """{"0":1.5,"Flush":3,"13":0}""");
        var map = ZibbetGame.GetPermanentCombos();
        // 1.5, 3 and 0 are exact in a float, so they can be compared without a tolerance.
        Assert.Equal(1.5f, map[Combination.HighCard]);
        Assert.Equal(3f, map[Combination.Flush]);
        Assert.Equal(0f, map[Combination.None]);
    }

    /// <summary>
    /// Having no game is a normal answer: the text null must come back as a null result without an
    /// exception, and must not clear the game already held.
    /// </summary>
    [Fact]
    public void Own_game_answer_null_yields_none_and_changes_nothing()
    {
        var before = new GameData { address = "keep" };
        // A known object is stored first, so that both overwriting it with null and replacing it
        // with a new instance would be noticed.
        Session.CurrentGameData = before;
        FakeEngine.AutoAnswer = (id, _, _) => FakeEngine.Data(id, "null");
        Assert.Null(Loop.Run(ZibbetGame.GetGame(null)));
        // Same compares references, so an equal copy would not pass.
        Assert.Same(before, Session.CurrentGameData);
    }

    /// <summary>
    /// The calculated block has to return to the backend unchanged, including nested nulls and the
    /// order of its keys.
    /// </summary>
    [Fact]
    public void Playback_log_sends_the_stored_values_back_key_for_key()
    {
        // Key "b" stands before "a" and holds a nested null, so sorting the keys or dropping nulls
        // would show. The packed text and the empty game_data differ as well, which reveals which
        // of the two is sent.
        var message = BackendJson.Parse<ZibbetGame.SpectatorGameMessage>(
            """{"proto_calculated_block":{"b":[1,{"c":null}],"a":"x"},"packed_game_data":"packed==","game_data":{}}""", "t");
        // The values are an array and a null, so an entry must be readable with either.
        FakeEngine.AutoAnswer = (id, _, _) => FakeEngine.Data(id, """[{"action":4,"value":["u2","u1"]},{"action":77,"value":null}]""");
        var log = Loop.Run(ZibbetGame.GetPlaybackLog(message));
        var sent = Assert.Single(FakeEngine.SyncCallsOfAsync);
        // The packed text goes out under the name game_data, and the message's own game_data
        // object is not sent.
        Assert.Equal("""{"game_data":"packed==","calculated_block":{"b":[1,{"c":null}],"a":"x"}}""", sent.Data);
        Assert.Equal(PlayBlockLogAction.ReorderZibbets, log[0].action);
        // The number 77 has to come through as it is; it must neither fail the parse nor be
        // replaced by another action.
        Assert.Equal((PlayBlockLogAction)77, log[1].action);
    }

    /// <summary>
    /// Two logging rules in one run: a mint writes its parameters to the log in full, while the
    /// token pair stays out of the log both when it is received and when it is sent back.
    /// </summary>
    [Fact]
    public void Mint_logs_exactly_the_text_it_sends_and_tokens_never_reach_a_log()
    {
        // One handler serves two calls, so it picks the answer by method name: the guest login
        // gets a token pair and the mint gets null.
        FakeEngine.AutoAnswer = (id, m, _) => FakeEngine.Data(id, m == "auth.guest_id" ? """{"access_token":"SECRET-A","refresh_token":"SECRET-R"}""" : "null");
        Loop.Run(ZibbetsBackend.MintZibbet(new MintZibbetReqParams { id = "i", amount = 2 }));
        // The text after the name is the same JSON that the "mint" row of the table expects to be
        // sent, so a change of format has to be made in both places.
        Assert.Contains((BackendLogLevel.Info, """MintZibbet {"id":"i","data":{"amount":2}}"""), Logs.All);
        var pair = Loop.Run(AuthBackend.GuestAuth(Guid.Empty));
        // SetJwtAuth is a synchronous call and is not served by AutoAnswer, so it needs a handler
        // of its own.
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Data(null, "null");
        AuthBackend.SetJwtAuth(pair);
        // Checked only after both token calls, so that the answer of the first and the parameters
        // of the second are covered.
        Assert.DoesNotContain(Logs.All, l => l.Text.Contains("SECRET", StringComparison.Ordinal));
        // ToString is included because interpolating the pair into a message would print whatever
        // it returns.
        Assert.DoesNotContain("SECRET", pair.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty page and a malformed one are different things: {"data":[]} is accepted in the table
    /// above, but an answer without data must fail to parse instead of passing as an empty page.
    /// </summary>
    [Fact]
    public void Zibcoin_page_logs_its_count_and_cursor_and_a_page_without_data_fails()
    {
        // Two empty objects are enough here, since the log line depends on the number of items and
        // the cursor: it must say 2 and 8.
        FakeEngine.AutoAnswer = (id, _, _) => FakeEngine.Data(id, """{"data":[{},{}],"next_cursor":8}""");
        Loop.Run(ZibbetsBackend.GetZibcoins(0));
        Assert.Contains((BackendLogLevel.Info, "Got 2 zibcoins, next_cursor=8"), Logs.All);
        FakeEngine.AutoAnswer = (id, _, _) => FakeEngine.Data(id, """{"next_cursor":8}""");
        Assert.Throws<BackendParseException>(() => Loop.Run(ZibbetsBackend.GetZibcoins(8)));
    }

    /// <summary>
    /// Calls that alter the game and raise events. UpdateZibbetsOrder is synchronous, so its row
    /// returns a completed task to fit the same signature.
    /// </summary>
    public static TheoryData<string, Func<Task>> Changing => new()
    {
        { "discard", () => ZibbetGame.DiscardHand([Card1]) },
        { "reroll", () => ZibbetGame.RerollShop() },
        { "buy", () => ZibbetGame.BuyZibbets([Z7]) },
        { "sell", () => ZibbetGame.SellZibbets([Z7]) },
        { "order", () => { ZibbetGame.UpdateZibbetsOrder([Z7]); return Task.CompletedTask; } },
    };

    /// <summary>
    /// Listeners must still find the old game in Session.CurrentGameData while an event is raised,
    /// so that they can compare it with the new values. Storing the answer first would break them
    /// without changing anything in the request.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changing))]
    public void Game_changing_wrappers_raise_their_events_before_storing_the_answer(string name, Func<Task> call)
    {
        _ = name;
        var before = new GameData { address = "before" };
        Session.CurrentGameData = before;
        // Both roads are answered with the same game, because the rows mix asynchronous calls with
        // a synchronous one.
        FakeEngine.AutoAnswer = (id, _, _) => FakeEngine.Data(id, GameAnswer);
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Data(null, GameAnswer);
        // Collects the game that was current at each raise; the event arguments themselves are
        // ignored.
        var seen = new List<GameData?>();
        // The handlers are kept in variables because removing one needs the same delegate again.
        // Writing the lambda a second time after -= would remove nothing.
        Action<GameData> onDeck = _ => seen.Add(Session.CurrentGameData);
        Action<long> onBalance = _ => seen.Add(Session.CurrentGameData);
        Action<Zibbet[]> onZibbets = _ => seen.Add(Session.CurrentGameData);
        // Each row raises its own choice of these events, so all five are watched and the test
        // asks only that at least one fires.
        Client.Session.Hubs.GameEvents.OnDeckChanged += onDeck;
        Client.Session.Hubs.GameEvents.OnBalanceChanged += onBalance;
        Client.Session.Hubs.GameEvents.OnZibbetsOrderChanged += onZibbets;
        Client.Session.Hubs.GameEvents.OnZibbetsBought += onZibbets;
        Client.Session.Hubs.GameEvents.OnZibbetsSold += onZibbets;
        try
        {
            Loop.Run(call());
            // Assert.All passes on an empty list, so without this line a wrapper that raised no
            // event would pass too.
            Assert.NotEmpty(seen);
            Assert.All(seen, g => Assert.Same(before, g));
            // Shows that the answer was stored in the end: the address went from "before" to the
            // "0:g" of GameAnswer.
            Assert.Equal("0:g", Session.CurrentGameData!.address);
        }
        finally
        {
            // The events are static and outlive this test, so the handlers are taken off even when
            // an assertion fails; otherwise they would keep running in later tests.
            Client.Session.Hubs.GameEvents.OnDeckChanged -= onDeck;
            Client.Session.Hubs.GameEvents.OnBalanceChanged -= onBalance;
            Client.Session.Hubs.GameEvents.OnZibbetsOrderChanged -= onZibbets;
            Client.Session.Hubs.GameEvents.OnZibbetsBought -= onZibbets;
            Client.Session.Hubs.GameEvents.OnZibbetsSold -= onZibbets;
        }
    }
}
