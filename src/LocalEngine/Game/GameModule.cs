/*
 * Answers the player's game calls from one open block per user, held in memory over the game saved
 * in the store. Register binds method names to handlers, and the block actions share Change, which
 * swaps in the new state and answers with the game. A block runs in order: start or load, actions,
 * play_layout, which scores into Pending and closes the block to actions, then send_game_message,
 * which saves the result and deals the next block. OpenOrNull rebuilds a missing block from the
 * saved game, so uncommitted actions do not survive a restart.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Game;

/// <summary>
/// The "zibbetgame.*" methods of one player's game. Committed games live in SQLite; the open block's
/// discards, shop actions and played layout live in memory until the block's game message commits them.
/// </summary>
public sealed partial class GameModule : IEngineModule, IAttachedModule
{
    /// <summary>Engine version text; block messages record it and the client's journal hash includes it.</summary>
    public const string Version = "zibbetgame-local-1.0.0";

    public const int MaxPreviewCards = 12;

    /// <summary>The error of the call that tells a player their game was lost to damaged data begins with this text.</summary>
    public const string LostGamePrefix = "saved game lost:";

    /// <summary>
    /// Keyed by user id. A missing entry means only that the game is not in memory yet: OpenOrNull
    /// looks in the store before it answers that there is none.
    /// </summary>
    private readonly Dictionary<long, OpenBlock> _open = [];
    /// <summary>
    /// Users already told of an incomplete salvage; held in memory only, so the notice is once per
    /// run of the engine.
    /// </summary>
    private readonly HashSet<long> _toldOfDamagedFile = [];
    private readonly GameRules _rules;
    private readonly BlockCalculator _calculator;
    private readonly ITeamDirectory _teams;
    /// <summary>
    /// When set, it wins over both the configured seed and the random one in NewSeed.
    /// </summary>
    private readonly Func<string>? _seedSource;
    private readonly EngineSettings _settings;
    /// <summary>
    /// Null until Attach runs and afterwards if no module offers the hooks, so uses need a fallback
    /// for play without a world.
    /// </summary>
    private IGameWorldHooks? _world;

    public GameModule(EngineSettings settings, ITeamDirectory? teams = null, GameTuning? tuning = null,
        ZibbetCatalogue? catalogue = null, Func<string>? seedSource = null)
    {
        _settings = settings;
        tuning ??= new GameTuning();
        catalogue ??= ZibbetCatalogue.Default;
        // Rules and calculator get the same catalogue and tuning, so the shop, the limits and the
        // scoring agree.
        _rules = new GameRules(catalogue, tuning, settings);
        _calculator = new BlockCalculator(catalogue, tuning);
        _teams = teams ?? new SeededTeamDirectory();
        _seedSource = seedSource;
    }

    public string Name => "game";

    public IReadOnlyList<string> Migrations => GameStore.Migrations;

    public GameRules Rules => _rules;

    /// <summary>Finds the world among the host's modules once; without one the game plays alone.</summary>
    public void Attach(EngineServices services) => _world = services.Hooks<IGameWorldHooks>().FirstOrDefault();

    public void Register(MethodTable methods)
    {
        methods.Add("zibbetgame.get_version", _ => JsonValue.Create(Version));
        methods.Add("zibbetgame.start_game", StartGame);
        methods.Add("zibbetgame.load_game", LoadGame);
        methods.Add("zibbetgame.get_game", GetGame);
        methods.Add("zibbetgame.delete_game", DeleteGame);
        methods.Add("zibbetgame.discard_hand", c => Change(c, (s, call) =>
        {
            // Without a world the allowance is 0, and Discard then accepts hand cards only.
            var (extra, allowance) = _world?.ExtraCards(s) ?? ([], 0);
            var used = _rules.Discard(s, GameParams.Strings(call, "cards"), call.Method, extra, allowance);
            // Told only after Discard has accepted the cards; a refused discard throws first and
            // uses up none of the extra cards.
            if (used.Count > 0) _world?.ExtraCardsUsed(s, used);
        }));
        methods.Add("zibbetgame.buy_zibbet", c => Change(c, (s, call) => _rules.Buy(s, GameParams.ProtoIds(call, "zibbets"), call.Method)));
        methods.Add("zibbetgame.sell_zibbet", c => Change(c, (s, call) => _rules.Sell(s, GameParams.ProtoIds(call, "zibbets"), call.Method)));
        methods.Add("zibbetgame.reroll_shop", c => Change(c, (s, call) =>
        {
            // The reroll comes first: if the balance is too low it throws before the world hears
            // of it, and otherwise the world sees the newly filled shop.
            _rules.Reroll(s, call.Method);
            _world?.Rerolled(s);
        }));
        // Reorder builds the new list before it assigns it, so it needs no copy of the game (it runs on the client's frame).
        methods.Add("zibbetgame.update_zibbets_order", c => Change(c, (s, call) => GameRules.Reorder(s, GameParams.ProtoIds(call, "zibbets"), call.Method), copy: false));
        methods.Add("zibbetgame.get_layout_combo", GetLayoutCombo);
        methods.Add("zibbetgame.get_best_combo", GetBestCombo);
        methods.Add("zibbetgame.get_permanent_combos", GetPermanentCombos);
        methods.Add("zibbetgame.play_layout", PlayLayout);
        methods.Add("zibbetgame.send_game_message", SendGameMessage);
        methods.Add("zibbetgame._debug_set_game_data", DebugSetGameData);
    }

    private JsonNode? StartGame(MethodCall call)
    {
        long user = call.RequireUser();
        string zibcoin = GameParams.String(call, "zibcoin_address");
        if (zibcoin.Length == 0) throw new EngineError($"{call.Method}: \"zibcoin_address\" is empty");
        string? team = GameParams.OptionalString(call, "team");
        // Empty text counts as no team, so the directory is not asked about it.
        if (string.IsNullOrEmpty(team)) team = null;
        else if (!_teams.MayPlayFor(user, team)) throw new EngineError($"{call.Method}: the player may not play for team \"{InputText.Echo(team)}\"");
        var store = new GameStore(call.Db);
        // NewSeed may read the address of the game being replaced, so this has to run before the
        // save below.
        var state = _rules.NewGame(NewSeed(user, store), zibcoin, team);
        // A new start is a new run: it replaces the player's game.
        call.Services.InTransaction(tx => { store.Save(tx, user, state, null, null, call.Clock.UtcNow); return 0; });
        // Opened after the transaction, so a failed save leaves the previous block in place.
        var open = new OpenBlock(state, store.UserName(user));
        _open[user] = open;
        return DataNode(open);
    }

    /// <summary>
    /// A repeatable seed follows from the setting, the player and the game it replaces, so a restart on the same
    /// data never repeats the previous game's address.
    /// </summary>
    private string NewSeed(long user, GameStore store)
    {
        if (_seedSource is not null) return _seedSource();
        // The replaced game's address is the last part of the hash: a second start by the same
        // user has a different address there and so gets a different seed.
        if (_settings.GameSeed is { } seed) return GameRng.UniqueId(seed, "game", user, store.ByUser(user)?.State.Data.Address ?? "");
        return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    }

    private JsonNode? LoadGame(MethodCall call)
    {
        long user = call.RequireUser();
        string address = GameParams.String(call, "address");
        // The address is compared with the saved game, not with the open block; on a match the new
        // block drops uncommitted discards, shop actions and a played layout.
        var row = new GameStore(call.Db).ByUser(user);
        if (row is null || row.State.Data.Address != address)
            throw new EngineError($"{call.Method}: the player has no game at address {InputText.Echo(address)}");
        // Loading starts the open block again from the committed game; the client's journal replays its actions.
        var open = new OpenBlock(row.State, new GameStore(call.Db).UserName(user));
        _open[user] = open;
        return DataNode(open);
    }

    private JsonNode? GetGame(MethodCall call)
    {
        long user = call.RequireUser();
        string? address = GameParams.OptionalString(call, "address");
        var own = OpenOrNull(call, user);
        // Only a look without an address can raise the lost-game error; asking for a particular
        // address goes on to the store lookup.
        if (own is null && address is null) TellOfLostGame(call, user);
        // The player's own game is answered from the open block, uncommitted actions included.
        if (address is null || own?.State.Data.Address == address) return own is null ? null : DataNode(own);
        var store = new GameStore(call.Db);
        // A game found here is the last committed state; its owner's open block is not consulted.
        var other = store.ByAddress(address);
        if (other is null) return null;
        other.State.Data.Username = store.UserName(other.UserId);
        return Wire(other.State.Data);
    }

    /// <summary>
    /// A player whose game was lost to damaged data hears it once, in words, from the call that looks for their game;
    /// the next look finds no game and the client offers a new one.
    /// </summary>
    private void TellOfLostGame(MethodCall call, long user)
    {
        if (new GameStore(call.Db).TakeUntoldDamage(user) is { } address)
            throw new EngineError($"{LostGamePrefix} its data was damaged, so it was set aside (address {InputText.Echo(address, 100)}); " +
                                  "a new game can be started");
        // Add stands last in the condition, so a user is marked as told only when there is an
        // incomplete salvage to report. On the second look it returns false and nothing is thrown.
        if (call.Services.Salvage is { Complete: false } salvage && _toldOfDamagedFile.Add(user))
            throw new EngineError($"{LostGamePrefix} the saved data was damaged and this game could not be kept (the damaged file is kept as " +
                                  $"{Path.GetFileName(salvage.DamagedCopy)}); a new game can be started");
    }

    private JsonNode? DeleteGame(MethodCall call)
    {
        long user = call.RequireUser();
        var store = new GameStore(call.Db);
        var row = store.ByUser(user);
        // Deleting when there is no game answers null instead of an error, so a repeated delete
        // does no harm.
        if (row is null) return null;
        call.Services.InTransaction(tx => { store.Delete(tx, user); return 0; });
        // Without this OpenOrNull would go on serving the deleted game from memory. The answer
        // below is the committed game, not the open block.
        _open.Remove(user);
        row.State.Data.Username = store.UserName(user);
        return Wire(row.State.Data);
    }

    /// <summary>Runs a block action on a copy, so a refused action leaves the open block as it was.</summary>
    private JsonNode? Change(MethodCall call, Action<GameState, MethodCall> action, bool copy = true)
    {
        var open = RequireOpen(call);
        // Pending was scored from the present state; a later discard or purchase would leave the
        // score and the state apart.
        if (open.Pending is not null)
            throw new EngineError($"{call.Method}: the block's layout is already played; send its game message first");
        // An action run with copy false edits the open state itself, so it must do all its checks
        // before its first assignment, as Reorder does.
        var state = copy ? open.State.Clone() : open.State;
        _world?.CheckAction(call.Method, state);
        action(state, call);
        open.State = state;
        return DataNode(open);
    }

    private JsonNode? GetLayoutCombo(MethodCall call)
    {
        // The cards come from the call itself and are not looked up in the hand, so the preview
        // works without a game.
        var cards = GameParams.Cards(call, "cards", _rules.Tuning.MaxLayoutCards);
        return ComboAnswer(call, CombinationDetector.Detect(cards));
    }

    private JsonNode? GetBestCombo(MethodCall call)
    {
        var cards = GameParams.Cards(call, "cards", MaxPreviewCards);
        if (GameParams.Optional(call, "zibbets") is { } zibbets && zibbets is not JsonArray)
            throw new EngineError($"{call.Method}: \"zibbets\" must be an array");
        // No zibbet of this catalogue changes which combination cards make; the list is accepted as sent.
        return ComboAnswer(call, CombinationDetector.Best(cards));
    }

    private JsonObject ComboAnswer(MethodCall call, Combination combo)
    {
        // No combination answers 1, and neither the game nor the world is asked.
        float mult = 1f;
        if (combo != Combination.None)
        {
            var open = call.UserId is { } user ? OpenOrNull(call, user) : null;
            // Three sources in turn: a fresh state's starting multiplier when there is no game,
            // the map after the world's restrictions, and the open state's own value when that map
            // lacks the combination.
            mult = open is null ? new GameState().MultOf((int)combo, _rules.Tuning)
                : Mults(call, open.State).TryGetValue((int)combo, out var m) ? m : open.State.MultOf((int)combo, _rules.Tuning);
        }
        return new JsonObject { ["combination"] = (int)combo, ["mult_perm"] = mult };
    }

    private JsonNode? GetPermanentCombos(MethodCall call)
    {
        // Without a game every combination has its starting multiplier.
        var open = call.UserId is { } user ? OpenOrNull(call, user) : null;
        var map = new JsonObject();
        var mults = open is null ? new GameState().PermMultMap(_rules.Tuning) : Mults(call, open.State);
        // JSON object keys are text, so combination numbers are written culture-free.
        foreach (var (combo, mult) in mults) map[combo.ToString(System.Globalization.CultureInfo.InvariantCulture)] = mult;
        return map;
    }

    private JsonNode? PlayLayout(MethodCall call)
    {
        var open = RequireOpen(call);
        var ids = GameParams.Strings(call, "cards");
        if (ids.Count > _rules.Tuning.MaxLayoutCards)
            throw new EngineError($"{call.Method}: too many cards ({ids.Count}, at most {_rules.Tuning.MaxLayoutCards})");
        // Takes the cards in the order named; a card named twice or not available throws before
        // Pending is touched.
        var layout = TakeLayout(call, open.State, ids);
        // Playing again before the game message (a retried request) scores the open block afresh.
        open.Pending = PlayWith(call, open.State, layout);
        // Only the scored block is sent. The state that follows from it waits in Pending until
        // send_game_message takes it up.
        return new JsonObject { ["calculated_block"] = GameJson.ToNode(open.Pending.Block) };
    }

    private JsonNode? SendGameMessage(MethodCall call)
    {
        long user = call.RequireUser();
        var open = RequireOpen(call);
        var store = new GameStore(call.Db);
        // The parameters' exact JSON text identifies the message. It is saved with the answer, and
        // a retry is recognised only if its text is identical.
        string canonical = call.Params.ToJsonString();
        string? mismatch = GameMessageCheck.Mismatch(call, open, _world);
        if (mismatch is not null)
        {
            // After a commit the open block has moved on, so a resent message no longer fits it.
            // If it equals the last saved one, the saved answer is returned and no block is played
            // twice.
            var row = store.ByUser(user);
            if (row?.LastMessage == canonical && row.LastAnswer is not null) return JsonNode.Parse(row.LastAnswer);
            throw new EngineError($"{call.Method}: stale game message ({mismatch}); reload the game");
        }

        // Pending lives in memory only; when it is missing, for instance after a restart, the
        // layout named in the message is scored here instead.
        var outcome = open.Pending ?? PlayWith(call, open.State, TakeLayout(call, open.State, GameParams.Strings(call, "layout")));
        var before = open.State;
        // Cloned because the steps below edit it, and the outcome may still be Pending in the open
        // block if the commit fails.
        var after = outcome.After.Clone();
        after.BlocksPlayed++;
        // A finalized block moves on: height 4, attempt 1 becomes height 5, attempt 0. Otherwise
        // the height stays and the next try is height 4, attempt 2.
        if (outcome.Block.Finalized)
        {
            after.Data.Height++;
            after.Attempt = 0;
        }
        else after.Attempt++;
        // Must follow the change of height and attempt, since both key the deal and the shop and
        // the height sets the limit.
        _rules.StartBlock(after);

        // Receives the saved game from before this message and the newly dealt state. What the
        // world has to store waits for Commit in the transaction below.
        var worldOutcome = _world?.BlockPlayed(user, store.ByUser(user)?.State, call.Params, outcome.Block, after, call.Clock.UtcNow);
        bool withAttack = GameParams.Optional(call, "attack_message") is JsonObject;
        var next = new OpenBlock(after, open.Username);
        var answer = new JsonObject
        {
            ["game_data"] = DataNode(next),
            ["with_attack"] = withAttack,
            ["sent_attack"] = worldOutcome?.SentAttack ?? false,
        };
        // Turned into text before the save, because the answer itself is stored for retries.
        string answerText = answer.ToJsonString();
        // The new game, the block message and the world's changes are written in one transaction,
        // so they are kept or dropped together.
        call.Services.InTransaction(tx =>
        {
            store.Save(tx, user, after, canonical, answerText, call.Clock.UtcNow);
            store.AddBlockMessage(tx, user, before, outcome.Block.Finalized, canonical, GameJson.ToText(outcome.Block), Version, call.Clock.UtcNow);
            worldOutcome?.Commit(tx);
            return 0;
        });
        // Reached only after the commit; if the transaction throws, the old block stays open and
        // the message can be sent again.
        _open[user] = next;
        return answer;
    }

    private JsonNode? DebugSetGameData(MethodCall call)
    {
        if (!_settings.DeveloperMode) throw new EngineError($"{call.Method}: only available in developer mode");
        long user = call.RequireUser();
        var open = RequireOpen(call);
        string address = GameParams.String(call, "address");
        if (address != open.State.Data.Address) throw new EngineError($"{call.Method}: address {InputText.Echo(address)} is not the player's game");
        var s = open.State.Clone();
        var d = s.Data;
        d.Balance = GameParams.Integer(GameParams.Required(call, "balance"), call.Method, "balance");
        long height = GameParams.Integer(GameParams.Required(call, "height"), call.Method, "height");
        // Checked before the cast, which would turn -1 into 18446744073709551615.
        if (height < 0) throw new EngineError($"{call.Method}: \"height\" must not be negative");
        d.Height = (ulong)height;
        s.Attempt = 0;
        // The team is a developer's choice here, as the height is: the boards' runs give the player's game one.
        if (GameParams.OptionalString(call, "team") is { } team) d.Team = team;
        d.ZibbetsOwned = DebugZibbets(call, "zibbets_owned", d.RngSeed);
        d.ZibbetsPermanent = DebugZibbets(call, "zibbets_permanent", d.RngSeed);
        if (d.ZibbetsOwned.Count > _rules.Tuning.OwnedLimit)
            throw new EngineError($"{call.Method}: no space (owned {d.ZibbetsOwned.Count}, limit {_rules.Tuning.OwnedLimit})");
        var hand = new List<Card>();
        foreach (var node in GameParams.Array(call, "hand"))
        {
            var card = node is JsonObject ? node.Deserialize<Card>(GameJson.Options) : null;
            if (card is null || card.UniqueId.Length == 0) throw new EngineError($"{call.Method}: \"hand\" holds a card without unique_id");
            // A card without a rank takes rank and suit from its proto id: 123 gives rank 12 and
            // suit 3.
            if (card.Rank == 0) card.Recast((int)(card.ProtoId / 10), (CardSuit)(card.ProtoId % 10));
            hand.Add(card);
        }
        // Deals a normal block first, replacing hand and deck; the requested hand has to be laid
        // over it afterwards. An empty "hand" keeps the dealt one.
        _rules.StartBlock(s);
        if (hand.Count > 0)
        {
            var ids = hand.Select(c => c.UniqueId).ToHashSet();
            // Full-deck cards with the same ids give way to clones of the named ones, so later
            // deals include them without sharing objects with the hand.
            s.FullDeck.RemoveAll(c => ids.Contains(c.UniqueId));
            s.FullDeck.InsertRange(0, hand.Select(c => c.Clone()));
            // The dealt hand goes back behind the draw pile, less the named cards, so no id is in
            // both hand and deck.
            d.Deck = [.. d.Deck.Concat(d.Hand).Where(c => !ids.Contains(c.UniqueId))];
            d.Hand = hand;
        }
        var store = new GameStore(call.Db);
        call.Services.InTransaction(tx => { store.Save(tx, user, s, null, null, call.Clock.UtcNow); return 0; });
        open.State = s;
        // A layout played earlier was scored on the replaced state, so it is dropped.
        open.Pending = null;
        return DataNode(open);
    }

    private List<Zibbet> DebugZibbets(MethodCall call, string key, string seed)
    {
        var list = new List<Zibbet>();
        var array = GameParams.Array(call, key);
        for (int i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonArray pair || pair.Count < 1) throw new EngineError($"{call.Method}: \"{key}\"[{i}] must be [proto id, effect]");
            long id = GameParams.Integer(pair[0], call.Method, key);
            // The range is tested before the cast, which would wrap 4294967297 to 1 and name
            // another zibbet.
            if (id is < 0 or > uint.MaxValue || !_rules.Catalogue.TryGet((uint)id, out var proto))
                throw new EngineError($"{call.Method}: \"{key}\"[{i}] names unknown zibbet {id}");
            // List name and index are part of the id and the random stream: the same proto id
            // twice gives two distinct zibbets, and repeating the call gives the same ones.
            var z = GameRules.Instantiate(proto, GameRng.UniqueId(seed, "debug", key, i), new GameRng(seed, "debug", key, i));
            long effect = pair.Count > 1 ? GameParams.Integer(pair[1], call.Method, key) : 0;
            // Only 1 to 5 override the effect; 0, a missing second element or another number keeps
            // what Instantiate set.
            z.AppliedEffect = effect is >= 1 and <= 5 ? (EntropyEffect)effect : z.AppliedEffect;
            list.Add(z);
        }
        return list;
    }

    private OpenBlock? OpenOrNull(MethodCall call, long user)
    {
        // Memory comes first because it holds actions the store has not seen; a block read from
        // the store is remembered for the next call.
        if (_open.TryGetValue(user, out var open)) return open;
        var store = new GameStore(call.Db);
        var row = store.ByUser(user);
        if (row is null) return null;
        open = new OpenBlock(row.State, store.UserName(user));
        _open[user] = open;
        return open;
    }

    private OpenBlock RequireOpen(MethodCall call) =>
        OpenOrNull(call, call.RequireUser()) ?? throw new EngineError($"{call.Method}: the player has no game");

    private JsonNode? DataNode(OpenBlock open)
    {
        open.State.Data.Username = open.Username;
        return Wire(open.State.Data);
    }

    /// <summary>The game as sent: its tournament flag is the world's, never a stale stored one.</summary>
    private JsonNode? Wire(GameData data)
    {
        // Without a world the flag is true.
        data.TournamentAvailable = _world?.TournamentAvailable(data.Address) ?? true;
        return GameJson.ToNode(data);
    }
}
