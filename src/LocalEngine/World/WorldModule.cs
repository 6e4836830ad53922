using System.Security.Cryptography;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World.Attacks;
using LocalEngine.World.Bots;
using LocalEngine.World.Spectator;
using LocalEngine.World.Stack;

namespace LocalEngine.World;

/// <summary>
/// The multiplayer world of the embedded engine: simulated players who play real blocks, the block
/// stack, attacks and defences between neighbours, spectating and replay of stored blocks, and the
/// leaderboards. Bots advance on the engine clock; their plays are worked out outside the state lock
/// and committed under it in short sections, so a call of the client never waits long.
/// </summary>
/// <param name="teams">The tournament's teams (the content module's zibcoins); when null, the host's team directory.</param>
public sealed partial class WorldModule(WorldSettings? settings = null, ITeamDirectory? teams = null) : IEngineModule, IAttachedModule, IGameWorldHooks, IAccountMergeParticipant, IDisposable
{
    private readonly WorldSettings _settings = settings ?? new WorldSettings();
    private readonly WorldRules _worldRules = WorldRules.Default;
    private readonly Dictionary<long, Bot> _bots = [];
    private readonly Dictionary<string, Bot> _botsByAddress = new(StringComparer.Ordinal);
    private ITeamDirectory? _teams = teams;
    private EngineServices? _services;
    private GameModule? _game;
    private GameRules? _rules;
    private BlockCalculator? _calculator;
    private AttackEffects? _effects;
    private BotPlayer? _botPlayer;
    private BlockPacking? _packing;
    private BlockReplayer? _replayer;
    private WorldTicker? _ticker;
    private long _lastTicks;

    public string Name => "world";

    public IReadOnlyList<string> Migrations => WorldStore.Migrations;

    public WorldSettings Settings => _settings;

    /// <summary>True once the world runs beside a game module (without one it stays empty).</summary>
    public bool Running => _game is not null;

    /// <summary>True while the world's own thread runs.</summary>
    internal bool TickerRunning => _ticker?.Running ?? false;

    public int BotCount
    {
        get { lock (Services.StateLock) return _bots.Count; }
    }

    private EngineServices Services => _services ?? throw new InvalidOperationException("[WorldModule] not attached to an engine");

    private WorldStore Store => new(Services.Db);

    public void Attach(EngineServices services)
    {
        _services = services;
        _teams ??= services.Modules.OfType<ITeamDirectory>().FirstOrDefault();
        _game = services.Modules.OfType<GameModule>().FirstOrDefault();
        if (_game is null)
        {
            EngineLog.Write("[WorldModule] no game module runs; the world stays empty");
            return;
        }
        _rules = _game.Rules;
        _calculator = new BlockCalculator(_rules.Catalogue, _rules.Tuning);
        _effects = new AttackEffects(_worldRules, _rules.Catalogue);
        _botPlayer = new BotPlayer(_rules, _calculator);
        _replayer = new BlockReplayer(_rules, _calculator);
        lock (services.StateLock)
        {
            if (Store.Meta("seeded") is null) Seed();
            Load();
            LoadTournament();
            RealignTeams();
            if (Store.PackOlderBlocks() is > 0 and var packed) EngineLog.Write($"[WorldModule] {packed} stored blocks of an older build compressed");
            _packing = new BlockPacking(Convert.FromBase64String(Store.Meta("packing_key")!));
            _lastTicks = Store.LastCreatedTicks();
            if (_settings.PaceOverride is { } pace) SqueezePaces(pace.Min, pace.Max);
            LoadScenario();
        }
        if (_settings.WarmUpBlocks > 0) WarmUp(_settings.WarmUpBlocks);
        EngineLog.Write($"[WorldModule] {_bots.Count} simulated players");
    }

    public void Register(MethodTable methods)
    {
        RegisterStack(methods);
        RegisterAttacks(methods);
        RegisterSpectator(methods);
        RegisterLeaderboards(methods);
        RegisterTournament(methods);
        if (_game is not null && _settings.TimerThread && _ticker is null) _ticker = new WorldTicker(this, _settings.TickInterval);
    }

    /// <summary>The stored blocks follow their game: those of the dropped game go, the kept game's change owner.</summary>
    public void MergeAccounts(AccountMerge merge, EngineServices services, Microsoft.Data.Sqlite.SqliteTransaction tx)
    {
        services.Db.Execute(tx, "DELETE FROM world_blocks WHERE user_id = $u", ("$u", merge.DroppedDataOf));
        if (merge.DataChangesOwner)
            services.Db.Execute(tx, "UPDATE world_blocks SET user_id = $s WHERE user_id = $k", ("$s", merge.SurvivingUser), ("$k", merge.KeptDataOf));
    }

    public void Dispose()
    {
        _ticker?.Dispose();
        _ticker = null;
    }

    /// <summary>The stack as it stands: every game, bots from memory and the others from their rows.</summary>
    private StackOrder Stack()
    {
        var entries = new List<GameEntry>(_bots.Count + 4);
        foreach (var bot in _bots.Values)
            entries.Add(new GameEntry(bot.UserId, bot.Address, bot.State.Data.Height, bot.Team, bot.CreatedAt, true));
        if (_game is not null)
        {
            var store = Store;
            foreach (var (user, address, height, team) in store.HumanGames())
                entries.Add(new GameEntry(user, address, height, team, CreatedAtOf(address), false));
        }
        return new StackOrder(entries);
    }

    private DateTimeOffset CreatedAtOf(string address) =>
        Services.Db.Scalar(null, "SELECT created_at FROM world_games WHERE address = $a", ("$a", address)) is string text
            ? WorldStore.Parse(text)
            : Services.Clock.UtcNow;

    /// <summary>A creation time for a stored block: the clock's, made strictly increasing so cursors never skip a block.</summary>
    private long NextTicks(DateTimeOffset now)
    {
        _lastTicks = Math.Max(now.UtcTicks, _lastTicks + 1);
        return _lastTicks;
    }

    private static byte[] NewKey() => RandomNumberGenerator.GetBytes(32);
}
