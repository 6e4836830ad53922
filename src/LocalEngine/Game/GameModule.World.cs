namespace LocalEngine.Game;

public sealed partial class GameModule
{
    /// <summary>The open block's live state of a user (the world changes it for instant attacks); null when none is open.</summary>
    internal GameState? OpenStateOf(long userId) => _open.TryGetValue(userId, out var open) ? open.State : null;
}
