/*
 * Checks how backend JSON turns into the client's records and back. The sample texts are built out
 * of one another, Records pairs them with types, and the theory reads and rewrites each pair with
 * BackendJson.Options and compares the two texts. The remaining tests go through BackendJson's own
 * helpers and pin down what a round trip cannot show: missing keys, ignored keys, nulls, exact
 * request text and malformed input. A key added to a record has to be added to its sample too, or
 * the texts stop matching.
 */
using System.Text.Json;
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Backend.Records;
using Client.Backend.Native;

namespace Client.Tests.Backend.Records;

public sealed class RecordJsonTests
{
    /// <summary>
    /// The two card samples cover both forms of the varying fields: applied_effect is 2 here and
    /// null in the other, value is 11.5 here and a whole 10 there, and the two flags are swapped.
    /// </summary>
    private const string CardJson = """{"unique_id":"c1","proto_id":140,"rank":14,"suit":0,"face_value":11,"applied_effect":2,"value":11.5,"enhanced":true,"disabled":false}""";
    private const string CardJson2 = """{"unique_id":"c2","proto_id":113,"rank":0,"suit":4,"face_value":10,"applied_effect":null,"value":10,"enhanced":false,"disabled":true}""";
    /// <summary>
    /// random_attribute is an object here and null in the second sample. Its field_type travels as
    /// text ("Suit"), while typ, category and consumable travel as numbers.
    /// </summary>
    private const string ZibbetJson = """{"unique_id":"z1","proto_id":142,"file_s3_id":"abc","typ":3,"category":0,"face_value":1.5,"applied_effect":null,"price":7,"sell_price":3,"value":2.9,"consumable":2,"delete_from_shop":true,"random_attribute":{"field_type":"Suit","field_value":2},"disabled":false}""";
    private const string ZibbetJson2 = """{"unique_id":"z2","proto_id":7,"file_s3_id":null,"typ":0,"category":4,"face_value":0,"applied_effect":5,"price":1,"sell_price":0,"value":0,"consumable":0,"delete_from_shop":false,"random_attribute":null,"disabled":true}""";
    /// <summary>
    /// With two dollar signs a single brace is literal JSON and a double brace is a hole. The cards
    /// form a list of lists, here one group of one card and one of two.
    /// </summary>
    private static readonly string Discards = $$"""{"available":3,"unspent":1,"cards":[[{{CardJson}}],[{{CardJson2}},{{CardJson}}]]}""";
    /// <summary>
    /// Three dollar signs are needed because the JSON itself ends in two closing braces, which a
    /// two-dollar string would not accept as text. The hole then takes three braces, and the fourth
    /// one after it closes the JSON object.
    /// </summary>
    private static readonly string ShopHistory = $$$"""{"12":{"0":[{"action":0,"zibbet":{{{ZibbetJson}}}}],"2":[{"action":1,"zibbet":{{{ZibbetJson2}}}}]}}""";
    private static readonly string Attack = $$"""{"sender":"0:a","recipient":"0:b","height":9,"zibbets":[{{ZibbetJson}}],"applied":true}""";
    /// <summary>
    /// The two events differ in value, 12.5 and null, so the field has to keep a fraction and also
    /// the absence of a number.
    /// </summary>
    private static readonly string Defence = $$"""{"attack_sender":"0:a","items":[{"zibbet":{{ZibbetJson2}},"attack_zibbets":[{{ZibbetJson}}],"events":[{"name":0,"value":12.5},{"name":0,"value":null}]}]}""";
    /// <summary>
    /// Static fields are initialized in textual order, so Discards, ShopHistory, Attack and Defence
    /// must stay above this one. A field moved below would still be null here, would be
    /// interpolated as empty text and would leave broken JSON. The height is the largest unsigned
    /// 64-bit number, which a signed field cannot hold, while the balance is negative.
    /// </summary>
    private static readonly string Game = $$"""
        {"username":"u","zibcoin_address":"0:0004","address":"0:g","balance":-5,"rng_seed":"s","height":18446744073709551615,"limit":300,
         "zibbets_owned":[{{ZibbetJson}}],"zibbets_permanent":[{{ZibbetJson2}}],"rerolls":2,"rerolls_cost":4,"deck":[{{CardJson}}],
         "discards":{{Discards}},"shop":[{{ZibbetJson2}}],"shop_history":{{ShopHistory}},"hand":[{{CardJson}},{{CardJson2}}],"hand_size":8,
         "attack_message":{{Attack}},"attack_rewards":[{"address":"0:c","reward":0}],"attack_defence":{{Defence}},"team":"T","tournament_available":true}
        """;
    private static readonly string LogItem = $$"""{"action":21,"zibbets":[{{ZibbetJson}}],"cards":[{{CardJson}}],"value":3,"scored_cards_before":[],"scored_cards_after":[{{CardJson}}]}""";
    /// <summary>
    /// Here discards is a bare list of card lists, unlike the object with counters in the game
    /// sample. modified_deck_mod holds free-form JSON that must survive untouched. The second log
    /// entry spells out nulls where the first has lists and a number. LogItem, ShopHistory and
    /// Defence must be initialized before this field.
    /// </summary>
    private static readonly string Block = $$"""
        {"height":4,"limit":100,"layout":[{{CardJson}}],"rerolls":1,"combination":5,"score":120,"modified_balance":77,"scored_cards":[{{CardJson}}],
         "reward":{"base":10.5,"gas":0.25,"total":-3},"modified_deck":[{{CardJson2}}],"modified_deck_mod":{"anything":[1,{"x":null}]},
         "modified_owned_zibbets":[{{ZibbetJson}}],"modified_permanent_zibbets":[],"shop_history":{{ShopHistory}},
         "calculation_log":[{{LogItem}},{"action":9,"zibbets":null,"cards":null,"value":null,"scored_cards_before":[],"scored_cards_after":[]}],
         "finalized":true,"attack_message":null,"attack_rewards":[],"attack_defence":{{Defence}},"discards":[[{{CardJson}}]],"modified_debt_counter":2}
        """;
    /// <summary>
    /// flex_reward mixes a number and a string in one array, so its content must be carried through
    /// without a fixed element type. There are no holes, so this can be a constant and does not
    /// depend on initialization order.
    /// </summary>
    private const string ZibbetTask = """
        {"id":"t","service_name":"svc","const_reward":5,"flex_reward":{"k":[1,"2"]},"is_onetime":true,"owner_id":"o","zibbet_id":"z",
         "variant":1,"name":"n","name_i18":"n18","url":{"en":"https://x"},"budget":null,"budget_topup_pcnt":3,"banner_id":"b",
         "description":"d","is_enabled":true,"reward":{"id":"r","created_at":"2026-01-02T03:04:05Z","task_id":"t","user_id":"u","reward":9,
         "claimed":false,"claim_at":null,"metadata":"opaque"},"ads_credits_total":1,"ads_credits_segment":2}
        """;
    /// <summary>
    /// Serves as the sample for two record types and as the poster inside Coin. CommonZibbet has a
    /// shorter sample of its own, since keys a record does not know are lost when it is written
    /// back.
    /// </summary>
    private static readonly string Extended = $$"""
        {"id":"z","created_at":"2026-01-02T03:04:05Z","zibcoin_id":"zc","owner_id":"o","poster_s3_id":"p","poster_ipfs_id":"pi",
         "poster_mime":"image/png","file_s3_id":"f","file_ipfs_id":"fi","file_mime":"image/webp","minted":3,"is_deleted":false,
         "is_issued":true,"description":"d","layout":1,"is_initial":false,"token_symbol":"TKN","zibcoin_variant":1,"user_minted":2,
         "user_reported":true,"user_task":{{ZibbetTask}}}
        """;
    /// <summary>
    /// Must stay below Extended, which it embeds. The text has to end in the object's closing
    /// brace, because the ZibcoinUserMinted row cuts off that last character and appends
    /// user_minted and a new brace.
    /// </summary>
    private static readonly string Coin = $$"""
        {"id":"zc","created_at":"2026-01-02T03:04:05Z","owner_id":"o","token_symbol":"TKN","token_root":"0:r","total_supply":1000,
         "is_public":true,"sort_key":null,"variant":1,"poster":{{Extended}}}
        """;

    /// <summary>
    /// Pairs a record type with JSON that holds its complete set of keys. A type appears twice
    /// where one text cannot show both forms, such as PlayBlockLogItem, whose value is an object in
    /// one row and an array in the other.
    /// </summary>
    public static TheoryData<Type, string> Records => new()
    {
        { typeof(Card), CardJson },
        { typeof(Card), CardJson2 },
        { typeof(Zibbet), ZibbetJson },
        { typeof(Zibbet), ZibbetJson2 },
        { typeof(RandomAttribute), """{"field_type":"UInt64","field_value":4}""" },
        { typeof(Discards), Discards },
        { typeof(ShopHistoryItem), $$$"""{"action":1,"zibbet":{{{ZibbetJson}}}}""" },
        { typeof(GameData), Game },
        { typeof(GameIndex), """{"address":"0:a","height":5}""" },
        { typeof(GameIndexCount), """{"height":5,"count":12}""" },
        { typeof(CalculatedBlock), Block },
        { typeof(CalculatedBlockReward), """{"base":1,"gas":2.5,"total":9223372036854775807}""" },
        { typeof(CalculatedBlockLogItem), LogItem },
        { typeof(AttackMessage), Attack },
        { typeof(AttackReward), """{"address":"0:c","reward":18446744073709551615}""" },
        { typeof(DefenceLog), Defence },
        { typeof(DefenceLogItemEvent), """{"name":0,"value":1.25}""" },
        { typeof(PlayLayoutResult), $$"""{"calculated_block":{{Block}}}""" },
        { typeof(GetLayoutComboResult), """{"combination":13,"mult_perm":2.5}""" },
        { typeof(SendGameMessageResult), $$"""{"game_data":{{Game}},"with_attack":true,"sent_attack":false}""" },
        { typeof(ZibbetGame.SpectatorGameMessage), $$"""{"proto_calculated_block":{"raw":[1,2,{"deep":true}]},"game_data":{{Game}},"packed_game_data":"b64==","created_at":"2026-03-04T05:06:07.123Z","engine":"v2"}""" },
        { typeof(PlayBlockLogItem), $$$"""{"action":0,"value":{"discarded":[{{{CardJson}}}],"extended":[]}}""" },
        { typeof(PlayBlockLogItem), """{"action":9,"value":["u1","u2"]}""" },
        { typeof(GetLeaderboardParams), """{"top":null}""" },
        { typeof(PlayerLeaderboardItem), """{"id":"0f8fad5b-d9cb-469f-a165-70867728950e","auth_user_id":"00000000-0000-0000-0000-000000000000","username":"u","game_address":"0:g","height":-1,"created_at":"2026-01-02T03:04:05Z"}""" },
        { typeof(TeamLeaderboardItem), """{"team":"T","total_height":44}""" },
        { typeof(CutoffHeightResponse), """{"min_top_half_height":7}""" },
        { typeof(JwtAuth), """{"access_token":"a","refresh_token":null}""" },
        { typeof(AppVersion), """{"android":"1.2","ios":"1.3.0","desktop":"2.0.0.1","androidUrl":"https://a","iosUrl":"https://i","desktopUrl":"https://d"}""" },
        { typeof(AuthBackend.MergeAccountsResponse), """{"guest_user_id":"0f8fad5b-d9cb-469f-a165-70867728950e","update_username":true}""" },
        { typeof(EngineResponse), """{"request_id":"4294967295","data":{"x":[true,null]},"error":null}""" },
        { typeof(EngineConfig), """{"blockchain":{"endpoints":["https://n"]},"zibbetgame":{"api_url":"https://g/api"},"backend":{"api_url":"https://w/api"}}""" },
        { typeof(Zibcoin), Coin },
        { typeof(ZibcoinUserMinted), Coin.TrimEnd()[..^1] + ""","user_minted":4}""" },
        { typeof(CommonZibbet), """{"id":"z","created_at":"2026-01-02T03:04:05Z","zibcoin_id":null,"owner_id":"o","poster_s3_id":"p","poster_ipfs_id":null,"poster_mime":"m","file_s3_id":"f","file_ipfs_id":"fi","file_mime":"fm","minted":0,"is_deleted":true,"is_issued":false,"description":null,"layout":2,"is_initial":true}""" },
        { typeof(ExtendedZibbet), Extended },
        { typeof(ZibbetResponse), Extended },
        { typeof(UnclaimedZibbet), """{"id":"u","created_at":"2026-01-02T03:04:05Z","user_id":"x","zibbet_id":"z","claimed":false,"token_symbol":"T","file_s3_id":"f","is_issued":true}""" },
        { typeof(TaskWithReward), ZibbetTask },
        { typeof(ZibbetsUserData), """{"mints":null,"unban_at":"2026-01-01","limits":{"created_count":3,"max_count":3}}""" },
        { typeof(ZibbetsUserDataResponse), """{"mints":5,"unban_at":null,"limits":null}""" },
        { typeof(GetZibbetsParams), """{"zibcoin_id":"zc","zibcoin_only":null,"zibcoin_only_any_common":true,"zibcoin_only_ads_owner":null,"cursor":0,"limit":null}""" },
        { typeof(GetUserMintedZibcoinsParams), """{"cursor":null,"search":"ab","is_in_tournament":false,"public":null}""" },
        { typeof(AmountParams), """{"amount":3}""" },
        { typeof(MintZibbetReqParams), """{"id":"z","amount":2}""" },
        { typeof(CreateZibbetReqData), """{"token_symbol":"T","description":"d","file_mime":"f","file_s3_id":"s","poster_mime":"p","poster_s3_id":"ps","zibcoin_id":null,"is_public":true,"task":{"name":"n","url":"https://u","reward":1,"budget":2,"budget_topup_pcnt":3}}""" },
        { typeof(ReportZibbetReqParams), """{"data":{"report_type":2},"id":"z"}""" },
        { typeof(GetZibbetS3UploadPresignedUrlData), """{"key":"0123abcd"}""" },
        { typeof(S3PresignedUrl), """{"method":"PUT","uri":"https://b/k?sig=1","headers":{"content-type":"image/png"}}""" },
        { typeof(ZibcoinsResponse), $$"""{"data":[{{Coin}}],"prev_cursor":null,"next_cursor":0}""" },
        { typeof(UserMintedZibcoinsResponse), """{"data":[],"prev_cursor":3,"next_cursor":null}""" },
        { typeof(ZibbetsResponse), $$"""{"data":[{{Extended}}],"prev_cursor":1,"next_cursor":2}""" },
        { typeof(UnclaimedZibbetsResponse), """[{"id":"u","created_at":"2026-01-02T03:04:05Z","user_id":"x","zibbet_id":"z","claimed":true,"token_symbol":"T","file_s3_id":"f","is_issued":false}]""" },
    };

    /// <summary>
    /// A misspelt or unmapped key is dropped on reading and so is missing from the rewritten text,
    /// which makes the comparison fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Record_reads_every_key_and_writes_it_back_unchanged(Type type, string json)
    {
        // The type is known only at run time, so the non-generic overload is used, with the
        // options taken straight from BackendJson.
        var value = JsonSerializer.Deserialize(json, type, BackendJson.Options);
        Assert.NotNull(value);
        // Both texts pass through JsonCanon.Of first, because the samples contain line breaks and
        // indentation that the serializer's output need not repeat.
        Assert.Equal(JsonCanon.Of(json), JsonCanon.Of(JsonSerializer.Serialize(value, type, BackendJson.Options)));
    }

    /// <summary>
    /// An exception escaping from Prepare would end the test before the reads below, so reaching
    /// them shows that the unsuitable types were passed over.
    /// </summary>
    [Fact]
    public void Contracts_prepared_ahead_read_alike_and_a_type_that_cannot_be_prepared_is_skipped()
    {
        // A record, a value, one that cannot be read from an empty object, and one the serializer refuses.
        BackendJson.Prepare(typeof(JwtAuth), typeof(bool), typeof(Uri), typeof(Action));
        var pair = BackendJson.Parse<JwtAuth>("""{"access_token":"a","refresh_token":"r"}""", "the test");
        Assert.Equal(("a", "r"), (pair.access_token, pair.refresh_token));
        Assert.True(BackendJson.ParseValue<bool>("true", "the test"));
    }

    /// <summary>
    /// Zero is Deck, so a missing key must not fall back to the enum's zero value. The record has
    /// to start out as CardMod and change only when the key is present.
    /// </summary>
    [Fact]
    public void Missing_category_reads_as_card_mod_and_zero_as_deck()
    {
        Assert.Equal(ZibbetCategory.CardMod, BackendJson.Parse<Zibbet>("{}", "t").category);
        Assert.Equal(ZibbetCategory.Deck, BackendJson.Parse<Zibbet>("""{"category":0}""", "t").category);
    }

    [Fact]
    public void Log_step_without_zibbets_cards_or_value_reads_them_as_null()
    {
        var step = BackendJson.Parse<CalculatedBlockLogItem>("""{"action":7}""", "t");
        Assert.Null(step.zibbets);
        Assert.Null(step.cards);
        Assert.Null(step.value);
        Assert.Equal(AnimationActionType.Destroy, step.action);
    }

    [Fact]
    public void Block_balance_comes_from_modified_balance_and_a_balance_key_is_ignored()
    {
        // The record's balance property is filled from modified_balance, so 42 is expected and not
        // 1. The unknown object must be skipped without failing the read.
        var block = BackendJson.Parse<CalculatedBlock>("""{"balance":1,"modified_balance":42,"unknown":{"x":1}}""", "t");
        Assert.Equal(42, block.balance);
    }

    [Fact]
    public void Shop_history_keys_are_block_height_then_reroll_index()
    {
        // The JSON keys are text but are looked up as numbers. Index 1 is absent, so [12][2] is a
        // lookup by key and not by position.
        var game = BackendJson.Parse<GameData>("""{"shop_history":{"12":{"0":[{"action":0}],"2":[{"action":1},{"action":0}]}}}""", "t");
        Assert.Single(game.shopHistory![12][0]);
        Assert.Equal(2, game.shopHistory[12][2].Count);
        Assert.Equal(ShopHistoryAction.Sell, game.shopHistory[12][2][0].action);
    }

    [Fact]
    public void Presigned_url_without_headers_keeps_an_empty_map()
    {
        Assert.Empty(BackendJson.Parse<S3PresignedUrl>("""{"method":"PUT","uri":"u"}""", "t").headers);
        // An explicit null is a separate case from a missing key: it would overwrite an initial
        // empty map unless null is handled too.
        Assert.Empty(BackendJson.Parse<S3PresignedUrl>("""{"headers":null}""", "t").headers);
    }

    /// <summary>
    /// The cursors must be nullable: null means there is no page, while 0 is a real position, so a
    /// plain number could not tell them apart.
    /// </summary>
    [Fact]
    public void Page_without_cursors_has_none_and_zero_is_a_cursor()
    {
        var end = BackendJson.Parse<ZibcoinsResponse>("""{"data":[]}""", "t");
        Assert.Null(end.prev_cursor);
        Assert.Null(end.next_cursor);
        Assert.Equal(0, BackendJson.Parse<ZibcoinsResponse>("""{"data":[],"next_cursor":0}""", "t").next_cursor);
    }

    [Fact]
    public void Absent_optional_fields_of_request_records_are_written_as_null()
    {
        // The exact text is compared, so key order and the lack of whitespace count, and unset
        // fields must appear as null and not be left out.
        Assert.Equal("""{"zibcoin_id":"z","zibcoin_only":null,"zibcoin_only_any_common":null,"zibcoin_only_ads_owner":null,"cursor":null,"limit":null}""",
            BackendJson.Serialize(new GetZibbetsParams { zibcoin_id = "z" }));
        // The enum is written as its number, LowQualityContent being 2.
        Assert.Equal("""{"data":{"report_type":2},"id":"z"}""",
            BackendJson.Serialize(new ReportZibbetReqParams { data = new ReportZibbetReqData { report_type = ZibbetReportType.LowQualityContent }, id = "z" }));
    }

    /// <summary>
    /// The cases are a wrong root kind, a wrong value type, cut-off text, a literal null and empty
    /// text. The literal null is valid JSON that the serializer reads without an exception, so
    /// Parse has to reject it itself.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("""{"height":"high"}""")]
    [InlineData("""{"height":""")]
    [InlineData("null")]
    [InlineData("")]
    public void Malformed_answer_fails_naming_the_parse_problem(string text)
    {
        // Assert.Throws accepts only this exact exception type, so a raw JsonException would fail
        // the test. The second argument is the caller's label, which must reach the message
        // together with the record's name.
        var e = Assert.Throws<BackendParseException>(() => BackendJson.Parse<GameData>(text, "the answer of \"zibbetgame.get_game\""));
        Assert.Contains("GameData", e.Message);
        Assert.Contains("zibbetgame.get_game", e.Message);
    }

    [Fact]
    public void A_guid_key_with_malformed_text_fails_the_whole_read()
    {
        // One bad row fails the entire list; it is neither skipped nor given an empty id.
        Assert.Throws<BackendParseException>(() =>
            BackendJson.Parse<List<PlayerLeaderboardItem>>("""[{"id":"not-a-guid"}]""", "t"));
    }

    [Fact]
    public void Row_without_created_at_reads_the_default_date()
    {
        // A missing key is tolerated, unlike malformed text, so callers can meet a default date
        // and no error.
        Assert.Equal(default, BackendJson.Parse<PlayerLeaderboardItem>("{}", "t").created_at);
    }
}
