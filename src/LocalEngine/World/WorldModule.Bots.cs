using System.Security.Cryptography;
using System.Text;
using LocalEngine.Accounts;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World.Attacks;
using LocalEngine.World.Bots;

namespace LocalEngine.World;

public sealed partial class WorldModule
{
    /// <summary>Attack zibbets the seeded attackers carry: those whose effect the engine applies.</summary>
    private static readonly uint[] SeedAttacks = [123, 124, 125, 126, 127, 129, 130, 132, 133, 134, 136, 137, 138, 139, 140, 141, 142, 143, 144, 200, 203];

    private static readonly uint[] SeedDefences = [146, 147, 148, 201];

    /// <summary>
    /// Lets the bots whose next play is due play one block each (at most a few per tick). Answers the
    /// number of blocks committed. Called by the world's thread, or by tests on a manual clock.
    /// </summary>
    public int Tick()
    {
        if (_game is null) return 0;
        CheckTournamentIfDue();
        List<(Bot Bot, int Version, GameState State)> due;
        lock (Services.StateLock)
        {
            var now = Services.Clock.UtcNow;
            due = [.. _bots.Values.Where(b => b.NextPlayAt <= now).OrderBy(b => b.NextPlayAt).ThenBy(b => b.UserId)
                .Take(_settings.MaxPlaysPerTick).Select(b => (b, b.Version, b.State))];
        }
        if (due.Count == 0) return 0;

        // The rules' work happens here, outside the lock: a bot's state is never changed in place (a change
        // replaces it), so the player works on its own copy of what it was handed.
        var plays = new List<BotPlay>(due.Count);
        foreach (var (bot, version, state) in due)
        {
            try
            {
                plays.Add(_botPlayer!.Play(bot, version, state, _settings.Seed));
            }
            catch (EngineError e)
            {
                lock (Services.StateLock) Postpone(bot, $"its play was refused: {e.Message}");
            }
        }

        int committed = 0;
        foreach (var play in plays)
            lock (Services.StateLock)
            {
                // An attack changed the bot meanwhile: its play is worked out again next tick.
                if (play.Bot.Version != play.Version) continue;
                try
                {
                    CommitBot(play);
                    committed++;
                }
                catch (Exception e) when (e is EngineError or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
                {
                    Postpone(play.Bot, $"its block was not stored: {e.GetType().Name}: {e.Message}");
                }
            }
        return committed;
    }

    /// <summary>A bot whose block failed waits one pace before it tries again, so a fault cannot spin the world's thread.</summary>
    private void Postpone(Bot bot, string why)
    {
        bot.NextPlayAt = Services.Clock.UtcNow + TimeSpan.FromSeconds(bot.PaceSeconds);
        EngineLog.Write($"[WorldModule] bot {bot.Address} waits: {why}");
    }

    /// <summary>
    /// Lets every bot that has stored fewer than <paramref name="blocks"/> blocks play one more, round after round,
    /// before the world's thread starts. A bot whose play is refused waits its pace and is not pressed again, so
    /// the rounds always end. Answers the blocks committed.
    /// </summary>
    internal int WarmUp(int blocks)
    {
        if (_game is null) return 0;
        blocks = Math.Min(blocks, _settings.KeptBlocksPerPlayer);
        int total = 0;
        var stalled = new HashSet<long>();
        for (int round = 0; round < blocks; round++)
        {
            List<(Bot Bot, int Played)> lacking;
            lock (Services.StateLock)
            {
                var stored = Store.BlockCounts();
                var now = Services.Clock.UtcNow;
                lacking = [.. _bots.Values.Where(b => !stalled.Contains(b.UserId) && stored.GetValueOrDefault(b.UserId) < blocks).Select(b => (b, b.BlocksPlayed))];
                if (lacking.Count == 0) break;
                foreach (var (bot, _) in lacking) bot.NextPlayAt = now;
            }
            total += RunDue();
            lock (Services.StateLock)
                foreach (var (bot, played) in lacking)
                    if (bot.BlocksPlayed == played) stalled.Add(bot.UserId);
        }
        EngineLog.Write($"[WorldModule] warm-up: {total} blocks played in advance");
        return total;
    }

    /// <summary>
    /// Every pace put into [min, max] by its place in the seeded range, and every next play drawn again between half
    /// and one new pace away (by how far off it was in the old pace), so a long pace also holds back the first plays.
    /// </summary>
    private void SqueezePaces(int min, int max)
    {
        var now = Services.Clock.UtcNow;
        int span = Math.Max(1, _settings.MaxPaceSeconds - _settings.MinPaceSeconds);
        foreach (var bot in _bots.Values)
        {
            double t = Math.Clamp((bot.PaceSeconds - _settings.MinPaceSeconds) / (double)span, 0, 1);
            double left = Math.Clamp((bot.NextPlayAt - now).TotalSeconds / Math.Max(1, bot.PaceSeconds), 0, 1);
            bot.PaceSeconds = min + (int)Math.Round(t * (max - min));
            bot.NextPlayAt = now + TimeSpan.FromSeconds(bot.PaceSeconds * (0.5 + 0.5 * left));
        }
    }

    /// <summary>Ticks until no bot is due at the clock's present time (tests, after moving the clock).</summary>
    public int RunDue()
    {
        int total = 0;
        for (int n; (n = Tick()) > 0;) total += n;
        return total;
    }

    private void CommitBot(BotPlay play)
    {
        var bot = play.Bot;
        var now = Services.Clock.UtcNow;
        var intent = BotAttack(play);
        var outcome = Prepare(bot.UserId, bot.Address, play.Start, play.Message, play.Outcome.Block, play.Next, now, intent, play.Texts);
        var rng = new GameRng(_settings.Seed, "pace", bot.Address, bot.BlocksPlayed);
        var next = now + TimeSpan.FromSeconds(bot.PaceSeconds * (75 + rng.Next(51)) / 100.0);
        var games = new GameStore(Services.Db);
        Services.InTransaction(tx =>
        {
            games.Save(tx, bot.UserId, play.Next, null, null, now);
            outcome.Commit(tx);
            Store.SetNextPlay(tx, bot.UserId, next);
        });
        bot.State = play.Next;
        bot.Version++;
        bot.BlocksPlayed = (int)play.Next.BlocksPlayed;
        bot.NextPlayAt = next;
    }

    /// <summary>The attack of a bot's block: sent to the game just above it, by some bots, some of the time.</summary>
    private AttackIntent? BotAttack(BotPlay play)
    {
        var zibbets = AttackZibbetsOf(play.Outcome.Block);
        if (!play.Bot.Attacker || zibbets.Count == 0) return null;
        var rng = new GameRng(_settings.Seed, "attack", play.Bot.Address, play.Bot.BlocksPlayed);
        bool forced = _scenarioAttackers.Remove(play.Bot.Address);
        if (!forced && rng.Next(100) >= _settings.AttackChancePercent) return null;
        var recipient = Stack().Above(play.Bot.Address);
        if (recipient is null || Store.AttackFor(recipient.Address, AttackState.Pending) is not null) return null;
        var instant = new Dictionary<uint, List<uint>>();
        var live = LiveState(recipient.Address);
        foreach (var z in zibbets.Where(z => _worldRules.InstantAttack.Contains(z.ProtoId)))
        {
            var candidates = live?.Data.ZibbetsOwned.Where(o => !o.Disabled).Select(o => o.ProtoId).ToList() ?? [];
            rng.Shuffle(candidates);
            instant[z.ProtoId] = [.. candidates.Take(AttackEffects.Count(z.Value))];
        }
        return new AttackIntent(recipient.Address, zibbets, instant);
    }

    private void Seed()
    {
        var db = Services.Db;
        var now = Services.Clock.UtcNow;
        bool accounts = db.Scalar(null, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'users'") is not null;
        // Bots play for the tournament's real teams, so the team board and the player's own team meet.
        var teams = _teams?.Teams() is { Count: > 0 } known ? known : SeededTeamDirectory.DefaultSymbols;
        var offerable = _rules!.Catalogue.Offerable.Where(p => p.Effect is not ("none" or "attack")).ToList();
        var games = new GameStore(db);
        Services.InTransaction(tx =>
        {
            for (int i = 0; i < _settings.Bots; i++)
            {
                var seed = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{_settings.Seed}:bot:{i}")))[..32];
                var rng = new GameRng(seed, "world-seed");
                // Every sixth bot plays without a team; the others spread over the seeded teams.
                string team = i % 6 == 5 ? "" : teams[i % teams.Count];
                var state = _rules.NewGame(seed, $"0:{seed[..16]}", team);
                var d = state.Data;
                // The two strongest share the top height, so the boards have a tie at the very top.
                ulong height = i < 2 ? (ulong)_settings.SeedMaxHeight + 4 : (ulong)rng.Next(_settings.SeedMaxHeight + 1);
                d.Height = height;
                d.Balance = _rules.Tuning.StartingBalance + (long)height * 2;
                for (int k = 0; k < Math.Min(4, (int)height / 4 + 1) && offerable.Count > 0; k++)
                    d.ZibbetsOwned.Add(GameRules.Instantiate(offerable[rng.Next(offerable.Count)], GameRng.UniqueId(seed, "seed-zibbet", k), rng));
                bool attacker = i % 4 == 1;
                if (attacker)
                    d.ZibbetsOwned.Add(GameRules.Instantiate(_rules.Catalogue.Get(SeedAttacks[rng.Next(SeedAttacks.Length)]), GameRng.UniqueId(seed, "seed-attack"), rng));
                if (i % 5 == 2)
                    d.ZibbetsOwned.Add(GameRules.Instantiate(_rules.Catalogue.Get(SeedDefences[rng.Next(SeedDefences.Length)]), GameRng.UniqueId(seed, "seed-defence"), rng));
                _rules.StartBlock(state);

                long userId;
                string name;
                var createdAt = now - TimeSpan.FromDays(1 + rng.Next(30));
                if (accounts)
                {
                    name = FreeBotName(tx, i);
                    var publicId = new Guid(SHA256.HashData(Encoding.UTF8.GetBytes($"{_settings.Seed}:user:{i}")).AsSpan(0, 16)).ToString("D");
                    db.Execute(tx,
                        "INSERT INTO users (public_id, username, username_chosen, provider, guest_id, external_id, created_at) VALUES ($p, $n, 1, $pr, NULL, NULL, $c)",
                        ("$p", publicId), ("$n", name), ("$pr", (int)AuthProvider.None), ("$c", WorldStore.Text(createdAt)));
                    userId = (long)db.Scalar(tx, "SELECT last_insert_rowid()")!;
                }
                else
                {
                    name = Usernames.MadeUp($"world:{_settings.Seed}:{i}", 0);
                    userId = 1_000_000 + i;
                }
                int pace = _settings.MinPaceSeconds + rng.Next(Math.Max(1, _settings.MaxPaceSeconds - _settings.MinPaceSeconds + 1));
                var first = now + TimeSpan.FromSeconds(rng.Next(pace) + 1);
                games.Save(tx, userId, state, null, null, now);
                Store.InsertBot(tx, new WorldStore.BotRow(userId, d.Address, name, team, pace, attacker, first.UtcTicks, createdAt));
                Store.SetCreatedAt(tx, d.Address, createdAt);
            }
            Store.SetMeta(tx, "packing_key", Convert.ToBase64String(NewKey()));
            Store.SetMeta(tx, "seeded", WorldStore.Text(now));
        });
        EngineLog.Write($"[WorldModule] seeded {_settings.Bots} simulated players (seed \"{_settings.Seed}\")");
    }

    /// <summary>
    /// A world seeded before the tournament's teams were known (or whose teams are gone) moves its bots
    /// to today's teams, each by its seat, so the team board shows only teams a player can join.
    /// </summary>
    private void RealignTeams()
    {
        if (_teams?.Teams() is not { Count: > 0 } teams) return;
        var stale = _bots.Values.Where(b => b.Team.Length > 0 && !teams.Contains(b.Team, StringComparer.Ordinal)).OrderBy(b => b.UserId).ToList();
        if (stale.Count == 0) return;
        var games = new GameStore(Services.Db);
        var now = Services.Clock.UtcNow;
        var moved = new List<(Bot Bot, GameState State, string Team)>();
        Services.InTransaction(tx =>
        {
            foreach (var bot in stale)
            {
                var team = teams[(int)(bot.UserId % teams.Count)];
                var s = bot.State.Clone();
                s.Data.Team = team;
                games.Save(tx, bot.UserId, s, null, null, now);
                Store.SetTeam(tx, bot.UserId, team);
                moved.Add((bot, s, team));
            }
        });
        foreach (var (bot, s, team) in moved)
        {
            bot.State = s;
            bot.Team = team;
            bot.Version++;
        }
        EngineLog.Write($"[WorldModule] {moved.Count} simulated players moved to the tournament's teams");
    }

    private string FreeBotName(Microsoft.Data.Sqlite.SqliteTransaction tx, int i)
    {
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            var name = Usernames.MadeUp($"world:{_settings.Seed}:{i}", attempt);
            if (UserStore.HolderOf(Services.Db, tx, name) is null) return name;
        }
        throw new InvalidOperationException("[WorldModule] no free name for a simulated player");
    }

    private void Load()
    {
        var games = new GameStore(Services.Db);
        _bots.Clear();
        _botsByAddress.Clear();
        foreach (var row in Store.Bots())
        {
            var game = games.ByUser(row.UserId);
            if (game is null) continue;
            var bot = new Bot(row.UserId, row.Address, row.Name, row.Team, row.Pace, row.Attacker, row.CreatedAt, game.State)
            {
                NextPlayAt = new DateTimeOffset(row.NextPlayTicks, TimeSpan.Zero),
                BlocksPlayed = (int)game.State.BlocksPlayed,
            };
            _bots[bot.UserId] = bot;
            _botsByAddress[bot.Address] = bot;
        }
    }
}
