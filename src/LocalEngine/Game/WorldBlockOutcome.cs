using Microsoft.Data.Sqlite;

namespace LocalEngine.Game;

/// <summary>What the world answers for one played block: whether its attack was sent, and the writes to make in the block's transaction.</summary>
public sealed record WorldBlockOutcome(bool SentAttack, Action<SqliteTransaction> Commit);
