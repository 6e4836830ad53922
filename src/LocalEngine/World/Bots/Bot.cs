using LocalEngine.Game;

namespace LocalEngine.World.Bots;

/// <summary>
/// One simulated player: its account, its game and its pace. <see cref="State"/> is the committed
/// block-start state; it is replaced (never changed in place) under the state lock, and every change
/// bumps <see cref="Version"/> so a play computed on an older state is dropped.
/// </summary>
internal sealed class Bot(long userId, string address, string name, string team, int paceSeconds, bool attacker, DateTimeOffset createdAt, GameState state)
{
    public long UserId { get; } = userId;
    public string Address { get; } = address;
    public string Name { get; set; } = name;
    public string Team { get; set; } = team;
    public int PaceSeconds { get; set; } = paceSeconds;
    public bool Attacker { get; set; } = attacker;
    public DateTimeOffset CreatedAt { get; } = createdAt;
    public DateTimeOffset NextPlayAt { get; set; }
    public GameState State { get; set; } = state;
    public int Version { get; set; }
    public int BlocksPlayed { get; set; }
}
