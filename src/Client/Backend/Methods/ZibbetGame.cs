using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json;
using Client.Backend.Connectivity;
using Client.Backend.Records;
using Client.Backend.Native;

namespace Client.Backend.Methods;

/// <summary>
/// Typed wrappers of the game backend's methods, one per method. Calls that fetch or change the own game run
/// under <see cref="NetworkRetryService"/>; calls that change it raise their static events (the session's game
/// hub passes them on) and then store the answer in <see cref="OwnGame"/>. Nothing here catches a failure.
/// </summary>
public sealed partial class ZibbetGame : EngineKit
{
    private ZibbetGame()
    {
    }

    private const int GameRetries = 3;
    private const int GameRetryDelayMs = 1500;

    /// <summary>The own game of the active scene, or none; its session information registers itself.</summary>
    public static IOwnGameStore? OwnGame { get; set; }

    /// <summary>The owned zibbets in their new order.</summary>
    public static event Action<Zibbet[]>? OnZibbetsOrderChanged;
    /// <summary>The deck changed after a discard.</summary>
    public static event Action<GameData>? OnDeckChanged;
    /// <summary>Unspent discards of the block after a discard.</summary>
    public static event Action<int>? OnRemainingDiscardsChanged;
    /// <summary>The game's new balance after a shop call.</summary>
    public static event Action<long>? OnBalanceChanged;
    /// <summary>Price of the next shop reroll.</summary>
    public static event Action<ulong>? OnRerollPriceChanged;
    /// <summary>These zibbets were bought.</summary>
    public static event Action<Zibbet[]>? OnZibbetsBought;
    /// <summary>These zibbets were sold.</summary>
    public static event Action<Zibbet[]>? OnZibbetsSold;
    /// <summary>The current game data were replaced after a game message (or reloaded after a failed one).</summary>
    public static event Action? GameDataUpdatedBySendMessage;

    public static Task<string> GetVersion() => BackendCall.AsyncValue<string>("zibbetgame.get_version", BackendCall.Empty());

    public static async Task<GameData> StartGame(string zibcoinAddress, string? team)
    {
        var data = await Retried<GameData>("zibbetgame.start_game",
            new JsonObject { ["zibcoin_address"] = zibcoinAddress, ["team"] = team }, "StartGame");
        Store(data);
        return data;
    }

    public static async Task<GameData> LoadGame(string? gameAddress)
    {
        var data = await Retried<GameData>("zibbetgame.load_game", new JsonObject { ["address"] = gameAddress }, "LoadGame");
        Store(data);
        return data;
    }

    public static async Task DeleteGame()
    {
        var parameters = BackendJson.Serialize(BackendCall.Empty());
        await NetworkRetryService.RetryAsync(async () =>
            BackendJson.ParseOrNull<GameData>(await AsyncRequest("zibbetgame.delete_game", parameters),
                BackendCall.Context("zibbetgame.delete_game")), "DeleteGame", GameRetries, GameRetryDelayMs);
        if (OwnGame is { } session) session.CurrentGameData = null;
    }

    /// <summary>The game at the address, or the player's own game for a null address; none when there is none.</summary>
    public static Task<GameData?> GetGame(string? gameAddress)
    {
        var parameters = BackendJson.Serialize(new JsonObject { ["address"] = gameAddress });
        return NetworkRetryService.RetryAsync(async () =>
            BackendJson.ParseOrNull<GameData>(await AsyncRequest("zibbetgame.get_game", parameters),
                BackendCall.Context("zibbetgame.get_game")), "GetGame", GameRetries, GameRetryDelayMs);
    }

    public static GameData UpdateZibbetsOrder(IReadOnlyList<Zibbet> zibbets)
    {
        var data = BackendCall.Sync<GameData>("zibbetgame.update_zibbets_order",
            new JsonObject { ["zibbets"] = ProtoIds(zibbets) });
        OnZibbetsOrderChanged?.Invoke(zibbets.ToArray());
        Store(data);
        return data;
    }

    public static async Task<GameData> DiscardHand(IReadOnlyList<Card> cards)
    {
        var ids = new JsonArray(cards.Select(c => (JsonNode?)JsonValue.Create(c.uniqueId)).ToArray());
        var data = await Retried<GameData>("zibbetgame.discard_hand", new JsonObject { ["cards"] = ids }, "DiscardHand");
        OnDeckChanged?.Invoke(data);
        OnRemainingDiscardsChanged?.Invoke(data.discards?.unspent ?? 0);
        Store(data);
        return data;
    }

    public static async Task<GameData> RerollShop()
    {
        var data = await Retried<GameData>("zibbetgame.reroll_shop", BackendCall.Empty(), "RerollShop");
        OnBalanceChanged?.Invoke(data.balance);
        OnRerollPriceChanged?.Invoke(data.rerolls_cost);
        Store(data);
        return data;
    }

    public static Task<GameData> BuyZibbets(IReadOnlyList<Zibbet> zibbets) =>
        TradeZibbets("zibbetgame.buy_zibbet", "BuyZibbets", zibbets, traded => OnZibbetsBought?.Invoke(traded));

    public static Task<GameData> SellZibbets(IReadOnlyList<Zibbet> zibbets) =>
        TradeZibbets("zibbetgame.sell_zibbet", "SellZibbets", zibbets, traded => OnZibbetsSold?.Invoke(traded));

    /// <summary>A shop trade: the given zibbets are raised as traded, then the new balance, then the game is stored.</summary>
    private static async Task<GameData> TradeZibbets(string method, string name, IReadOnlyList<Zibbet> zibbets, Action<Zibbet[]> raiseTraded)
    {
        var given = zibbets.ToArray();
        var data = await Retried<GameData>(method, new JsonObject { ["zibbets"] = ProtoIds(given) }, name);
        raiseTraded(given);
        OnBalanceChanged?.Invoke(data.balance);
        Store(data);
        return data;
    }

    public static GetLayoutComboResult GetLayoutCombo(IReadOnlyList<Card> cards) =>
        BackendCall.Sync<GetLayoutComboResult>("zibbetgame.get_layout_combo", new JsonObject { ["cards"] = Records(cards) });

    /// <summary>"zibbets" is sent only when <paramref name="zibbets"/> is given (an empty list is sent as []).</summary>
    public static GetLayoutComboResult GetBestCombo(IReadOnlyList<Card> cards, IReadOnlyList<Zibbet>? zibbets)
    {
        var parameters = new JsonObject { ["cards"] = Records(cards) };
        if (zibbets is not null) parameters["zibbets"] = Records(zibbets);
        return BackendCall.Sync<GetLayoutComboResult>("zibbetgame.get_best_combo", parameters);
    }

    /// <summary>Permanent multiplier per combination; the answer's keys are integer values or names.</summary>
    public static Dictionary<Combination, float> GetPermanentCombos()
    {
        const string method = "zibbetgame.get_permanent_combos";
        var text = Request(method, BackendJson.Serialize(BackendCall.Empty()));
        return ReadCombinationMap(text, BackendCall.Context(method));
    }

    public static Task<GameData> CheckFcknInstantAttack() =>
        BackendCall.Async<GameData>("zibbetgame._check_fckng_instant_attack", BackendCall.Empty());

    public static Task<List<GameIndex>> GetNeighbourGameIndices(string address, ushort direction, ulong offset, ulong limit) =>
        BackendCall.Async<List<GameIndex>>("zibbetgame.get_neighbour_games", new JsonObject
        {
            ["address"] = address, ["direction"] = direction, ["offset"] = offset, ["limit"] = limit,
        });

    public static Task<List<GameIndex>> GetTopGames(ulong limit) =>
        BackendCall.Async<List<GameIndex>>("zibbetgame.get_top_games", new JsonObject { ["limit"] = limit });

    public static Task<GameIndexCount> GetGamesCount(ulong height) =>
        BackendCall.Async<GameIndexCount>("zibbetgame.get_games_count", new JsonObject { ["height"] = height });

    public static Task<GameData> UpdateGameUsername(string username) =>
        BackendCall.Async<GameData>("zibbetgame.update_game_username", new JsonObject { ["username"] = username });

    public static Task<GameData> GenerateAndUpdateUsername(string adjective, string noun) =>
        BackendCall.Async<GameData>("zibbetgame.generate_and_update_username",
            new JsonObject { ["adjective"] = adjective, ["noun"] = noun });

    public static Task<bool> IsNicknameAvailable(string username) =>
        BackendCall.AsyncValue<bool>("zibbetgame.is_nickname_available", new JsonObject { ["username"] = username });

    /// <summary>Developer call of the play-through harness; each zibbet is a pair [proto id, applied effect].</summary>
    public static Task<GameData> _DebugSetGameData(long balance, ulong height, IReadOnlyList<(int ProtoId, int Effect)> zibbetsOwned,
        IReadOnlyList<(int ProtoId, int Effect)> zibbetsPermanent, IReadOnlyList<Card> hand) =>
        BackendCall.Async<GameData>("zibbetgame._debug_set_game_data", new JsonObject
        {
            ["balance"] = balance,
            ["address"] = OwnGame?.LocalGameAddress,
            ["height"] = height,
            ["zibbets_owned"] = Pairs(zibbetsOwned),
            ["zibbets_permanent"] = Pairs(zibbetsPermanent),
            ["hand"] = Records(hand),
        });

    private static Task<T> Retried<T>(string method, JsonObject parameters, string label) where T : class
    {
        var text = BackendJson.Serialize(parameters);
        return NetworkRetryService.RetryAsync(async () =>
            BackendJson.Parse<T>(await AsyncRequest(method, text), BackendCall.Context(method)), label, GameRetries, GameRetryDelayMs);
    }

    private static void Store(GameData data)
    {
        if (OwnGame is { } session) session.CurrentGameData = data;
    }

    private static JsonArray ProtoIds(IEnumerable<Zibbet> zibbets) =>
        new(zibbets.Select(z => (JsonNode?)JsonValue.Create(z.protoId)).ToArray());

    private static JsonArray Records<T>(IEnumerable<T> records) =>
        new(records.Select(r => BackendJson.ToNode(r)).ToArray());

    private static JsonArray Pairs(IEnumerable<(int ProtoId, int Effect)> pairs) =>
        new(pairs.Select(p => (JsonNode?)new JsonArray(p.ProtoId, p.Effect)).ToArray());

    internal static Dictionary<Combination, float> ReadCombinationMap(string text, string context)
    {
        Dictionary<string, float>? raw;
        try
        {
            raw = JsonSerializer.Deserialize<Dictionary<string, float>>(text, BackendJson.Options);
        }
        catch (JsonException e)
        {
            throw new BackendParseException(context, typeof(Dictionary<Combination, float>), e.Message);
        }
        if (raw is null) throw new BackendParseException(context, typeof(Dictionary<Combination, float>), "null where a map was expected");
        var map = new Dictionary<Combination, float>();
        foreach (var (key, value) in raw)
        {
            Combination combination;
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) combination = (Combination)number;
            else if (!Enum.TryParse(key, ignoreCase: false, out combination))
                throw new BackendParseException(context, typeof(Dictionary<Combination, float>), $"unknown combination key \"{key}\"");
            map[combination] = value;
        }
        return map;
    }
}
