using System.Globalization;
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World.Attacks;
using LocalEngine.World.Bots;
using Microsoft.Data.Sqlite;

namespace LocalEngine.World;

public sealed partial class WorldModule
{
    private void RegisterAttacks(MethodTable methods) =>
        methods.Add("zibbetgame._check_fckng_instant_attack", CheckInstantAttack);

    /// <summary>
    /// The player's game with the attack that waits for its next block start (not yet applied), so the
    /// client can show it while the block is open. Stores nothing.
    /// </summary>
    private JsonNode? CheckInstantAttack(MethodCall call)
    {
        long user = call.RequireUser();
        var state = _game?.OpenStateOf(user) ?? (_game is null ? null : new GameStore(call.Db).ByUser(user)?.State);
        if (state is null) throw call.Error("the player has no game");
        RunScenario(state);
        var data = GameJson.Clone(state.Data);
        data.Username = call.Services.Users.UsernameOf(user) ?? "";
        if (Store.AttackFor(data.Address, AttackState.Pending) is { } pending)
            data.AttackMessage = pending.ToMessage(data.Height, applied: false);
        return GameJson.ToNode(data);
    }

    public WorldBlockOutcome BlockPlayed(long userId, GameState? start, JsonObject message, CalculatedBlock block, GameState next, DateTimeOffset now)
    {
        var address = next.Data.Address;
        var intent = PlayerAttack(address, message, block);
        return Prepare(userId, address, start, (JsonObject)message.DeepClone(), block, next, now, intent);
    }

    public PlayOutcome Play(BlockCalculator calculator, GameState open, IReadOnlyList<Card> layout) =>
        AttackPlayRules.Play(calculator, _rules?.Tuning ?? new GameTuning(), open, layout);

    public void CheckAction(string method, GameState open) => AttackPlayRules.CheckAction(method, open);

    public (IReadOnlyList<Card> Cards, int Allowance) ExtraCards(GameState open) => AttackPlayRules.ExtraCards(open);

    public void ExtraCardsUsed(GameState open, IReadOnlyList<Card> used) => AttackPlayRules.RecordExtraCards(open, used);

    public void Rerolled(GameState open) => AttackPlayRules.TaxReroll(open);

    public SortedDictionary<int, float> PermanentMults(GameState open, GameTuning tuning) => AttackPlayRules.EffectiveMults(open, [], tuning);

    /// <summary>The zibbets of the block's attack steps, in log order.</summary>
    private static List<Zibbet> AttackZibbetsOf(CalculatedBlock block) =>
        [.. block.CalculationLog.Where(s => s.Action == AnimationActionType.Attack).SelectMany(s => s.Zibbets ?? []).Select(z => z.Clone())];

    /// <summary>
    /// The attack part of the player's game message, checked against the block: the zibbets must be
    /// those of its attack steps, the recipient is the game just above the player, and each instant
    /// target an enabled zibbet of the recipient. A part that fails is dropped (the block still counts).
    /// </summary>
    private AttackIntent? PlayerAttack(string address, JsonObject message, CalculatedBlock block)
    {
        if (message["attack_message"] is not JsonObject part) return null;
        string Refuse(string why)
        {
            EngineLog.Write($"[WorldModule] attack of {address} not sent: {why}");
            return why;
        }
        if (part["recipient"] is not JsonValue r || !r.TryGetValue(out string? recipient) || recipient.Length == 0)
        {
            Refuse("no recipient");
            return null;
        }
        List<Zibbet> zibbets;
        Dictionary<uint, List<uint>> instant = [];
        try
        {
            zibbets = GameJson.FromText<List<Zibbet>>(part["zibbets"]?.ToJsonString() ?? "[]");
            if (part["instant"] is JsonObject targets)
                foreach (var (key, list) in targets)
                    instant[uint.Parse(key, CultureInfo.InvariantCulture)] = GameJson.FromText<List<uint>>(list?.ToJsonString() ?? "[]");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            Refuse("the attack part is malformed");
            return null;
        }
        var expected = AttackZibbetsOf(block);
        if (expected.Count == 0 || !zibbets.Select(z => z.UniqueId).SequenceEqual(expected.Select(z => z.UniqueId)))
        {
            Refuse("its zibbets are not the block's attack zibbets");
            return null;
        }
        // An attack goes to the game just above the attacker in the stack's one order. The client names the
        // block it shows above its own; when bots have moved since, the game above now takes the attack.
        var above = Stack().Above(address);
        if (above is null)
        {
            Refuse("no game above it");
            return null;
        }
        if (above.Address != recipient)
        {
            EngineLog.Write($"[WorldModule] attack of {address} named {recipient}; the game above it is {above.Address}, which takes it");
            recipient = above.Address;
        }
        if (Store.AttackFor(recipient, AttackState.Pending) is not null)
        {
            Refuse($"{recipient} has an attack waiting already");
            return null;
        }
        var enabled = LiveState(recipient)?.Data.ZibbetsOwned.Where(z => !z.Disabled).Select(z => z.ProtoId).ToHashSet() ?? [];
        var checkedTargets = new Dictionary<uint, List<uint>>();
        foreach (var (proto, targets) in instant)
        {
            if (!_worldRules.InstantAttack.Contains(proto) || zibbets.All(z => z.ProtoId != proto)) continue;
            var kept = targets.Where(enabled.Contains).ToList();
            if (kept.Count != targets.Count) Refuse($"instant targets {string.Join(",", targets.Except(kept))} are not enabled zibbets of {recipient}; dropped");
            checkedTargets[proto] = kept;
        }
        return new AttackIntent(recipient, expected, checkedTargets);
    }

    /// <summary>
    /// Everything a played block does to the world, worked out before the block's transaction (reads
    /// only) and written by the returned commit inside it: the attack applied in the block is consumed,
    /// won attack rewards are paid, the next waiting attack is applied to <paramref name="next"/> (after
    /// the defences), the block is stored for spectating, and the block's own attack is queued.
    /// </summary>
    private WorldBlockOutcome Prepare(long userId, string address, GameState? start, JsonObject message, CalculatedBlock block,
        GameState next, DateTimeOffset now, AttackIntent? intent, StoredTexts? texts = null)
    {
        if (_game is null) return new WorldBlockOutcome(false, _ => { });
        var store = Store;
        var applied = store.AttackFor(address, AttackState.Applied);
        var pending = store.AttackFor(address, AttackState.Pending);
        var unpaid = store.UnpaidRewards(address);
        int paying = block.Finalized ? Math.Min(block.AttackRewards.Count, unpaid.Count) : 0;

        var d = next.Data;
        AttackEffects.RemoveUsedUp(d);
        d.AttackMessage = null;
        d.AttackDefence = null;
        foreach (var z in d.ZibbetsOwned) z.Disabled = false;
        GiveScenarioDefender(next);
        d.AttackRewards = [.. unpaid.Skip(paying)];

        AppliedAttack? hit = null;
        Action<SqliteTransaction>? burn = null;
        if (pending is not null)
        {
            hit = _effects!.Apply(next, pending);
            d.AttackMessage = hit.Message;
            d.AttackDefence = hit.Defence;
            if (hit.BurnedAttackerZibbets.Count > 0)
            {
                var burned = hit.BurnedAttackerZibbets.ToHashSet(StringComparer.Ordinal);
                burn = LiveChange(pending.Sender, s => { foreach (var z in s.Data.ZibbetsOwned) if (burned.Contains(z.UniqueId)) z.Disabled = true; }, now);
            }
        }
        Action<SqliteTransaction>? instant = null;
        if (intent is not null && intent.Instant.Values.Any(t => t.Count > 0))
        {
            var targets = intent.Instant.Values.SelectMany(t => t).ToHashSet();
            instant = LiveChange(intent.Recipient, s => { foreach (var z in s.Data.ZibbetsOwned) if (targets.Contains(z.ProtoId)) z.Disabled = true; }, now);
        }
        ulong recipientHeight = intent is null ? 0 : Stack().Find(intent.Recipient)?.Height ?? 0;
        var stored = start is null ? null : texts ?? new StoredTexts(GameJson.ToText(start), GameJson.ToText(block), message.ToJsonString());

        return new WorldBlockOutcome(intent is not null, tx =>
        {
            if (applied is not null) store.SetAttackState(tx, applied.Id, AttackState.Consumed);
            if (paying > 0) store.MarkPaid(tx, address, paying);
            if (pending is not null && hit is not null)
            {
                store.SetAttackState(tx, pending.Id, AttackState.Applied);
                store.InsertReward(tx, pending.Sender, address, pending.Id, hit.Reward);
                burn?.Invoke(tx);
            }
            if (stored is not null)
                store.InsertBlock(tx, new WorldStore.BlockRow(0, address, userId, block.Height, block.Finalized, stored.Start, stored.Message, stored.Block,
                    GameModule.Version, block.ModifiedBalance, d.Balance, hit?.BalanceDelta ?? 0, NextTicks(now)), stored, _settings.KeptBlocksPerPlayer);
            store.SetCreatedAt(tx, address, now);
            if (intent is not null)
            {
                store.InsertAttack(tx, address, intent.Recipient, recipientHeight, intent.Zibbets, intent.Instant, now);
                instant?.Invoke(tx);
                WakeScenarioTarget(tx, intent.Recipient, now);
                EngineLog.Verbose("WorldModule", $"[WorldModule] {address} attacks {intent.Recipient} with {string.Join(",", intent.Zibbets.Select(z => z.ProtoId))}");
            }
        });
    }

    /// <summary>The live state of a game: a bot's in memory, else the player's open block (or its committed row).</summary>
    private GameState? LiveState(string address)
    {
        if (_botsByAddress.TryGetValue(address, out var bot)) return bot.State;
        var row = new GameStore(Services.Db).ByAddress(address);
        if (row is null) return null;
        return _game?.OpenStateOf(row.UserId) is { } open && open.Data.Address == address ? open : row.State;
    }

    /// <summary>
    /// A change to another game made at once (instant targets, burned zibbets): read now, written in the
    /// caller's transaction to the game's row, to a bot's memory and to the player's open block.
    /// </summary>
    private Action<SqliteTransaction>? LiveChange(string address, Action<GameState> change, DateTimeOffset now)
    {
        var games = new GameStore(Services.Db);
        if (_botsByAddress.TryGetValue(address, out var bot))
            return tx =>
            {
                // Copy on write: a play being worked out outside the lock may be reading the old state.
                var changed = bot.State.Clone();
                change(changed);
                games.Save(tx, bot.UserId, changed, null, null, now);
                bot.State = changed;
                bot.Version++;
            };
        var row = games.ByAddress(address);
        if (row is null) return null;
        // A layout already scored must replay from the state it was scored on; the attack's block start
        // applies the change instead.
        if (_game?.HasPlayedLayout(row.UserId) == true) return null;
        return tx =>
        {
            change(row.State);
            games.Save(tx, row.UserId, row.State, row.LastMessage, row.LastAnswer, now);
            if (_game?.OpenStateOf(row.UserId) is { } open && open.Data.Address == address) change(open);
        };
    }
}
