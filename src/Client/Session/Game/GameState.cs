namespace Client.Session.Game;

/// <summary>
/// Phase of a game view's block cycle. Flag values so that a set of states can be tested at once; a view is always
/// in exactly one. <see cref="ValidatingHand"/> is never entered.
/// </summary>
[Flags]
public enum GameState
{
    BlockStarting = 0,
    WaitingForPlayerInput = 1,
    ValidatingHand = 2,
    PlayingHand = 4,
    ShowingBlockResult = 16,
    ShowingBlockExit = 8,
}
