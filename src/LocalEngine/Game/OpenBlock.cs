namespace LocalEngine.Game;

/// <summary>
/// The open block of one game in memory: the committed state plus the block's discards and shop
/// actions, and the played layout waiting for its game message. Lost on restart by design: the
/// client's journal replays the actions onto the committed state.
/// </summary>
internal sealed class OpenBlock(GameState state, string username)
{
    public GameState State { get; set; } = state;
    public string Username { get; } = username;
    public PlayOutcome? Pending { get; set; }
}
