using LocalEngine.Game;

namespace LocalEngine.World;

public sealed partial class WorldModule
{
    /// <summary>A bot as developer tools and tests see it.</summary>
    internal sealed record BotView(long UserId, string Address, ulong Height, bool Attacker, DateTimeOffset NextPlayAt);

    internal IReadOnlyList<BotView> BotViews()
    {
        lock (Services.StateLock)
            return [.. _bots.Values.OrderBy(b => b.UserId).Select(b => new BotView(b.UserId, b.Address, b.State.Data.Height, b.Attacker, b.NextPlayAt))];
    }

    /// <summary>
    /// Puts a bot where a scenario needs it (developer tools and tests): its height, the zibbets it owns
    /// (null keeps them) and when it plays next. The block at the new height is dealt afresh.
    /// </summary>
    internal void ArrangeBot(string address, ulong height, IReadOnlyList<uint>? zibbets, DateTimeOffset nextPlayAt)
    {
        lock (Services.StateLock)
        {
            var bot = _botsByAddress[address];
            var s = bot.State.Clone();
            s.Data.Height = height;
            s.Attempt = 0;
            if (zibbets is not null)
            {
                bot.Attacker = zibbets.Any(p => _rules!.Catalogue.Get(p).Effect == "attack");
                s.Data.ZibbetsOwned = [.. zibbets.Select((p, i) => GameRules.Instantiate(_rules!.Catalogue.Get(p), GameRng.UniqueId(s.Data.RngSeed, "arranged", height, i), null))];
            }
            _rules!.StartBlock(s);
            var games = new GameStore(Services.Db);
            Services.InTransaction(tx =>
            {
                games.Save(tx, bot.UserId, s, null, null, Services.Clock.UtcNow);
                Store.SetNextPlay(tx, bot.UserId, nextPlayAt);
                Store.SetAttacker(tx, bot.UserId, bot.Attacker);
            });
            bot.State = s;
            bot.Version++;
            bot.NextPlayAt = nextPlayAt;
        }
    }

    /// <summary>Pushes every bot's next play past <paramref name="at"/> (scenarios that want a quiet world).</summary>
    internal void PauseBotsUntil(DateTimeOffset at)
    {
        lock (Services.StateLock)
            foreach (var bot in _bots.Values)
                if (bot.NextPlayAt < at) bot.NextPlayAt = at;
    }
}
