using Client.Session.Contracts;
using Client.Session.Game;

namespace Client.Session.Scenes;

/// <summary>
/// Builds the table layer's part of the game view around the session core's own objects; the composition root
/// registers one. The block stack comes first, because the view's context hands itself to the stack's controller
/// when it is created; everything else of the view comes once the context and the game session controller exist.
/// </summary>
internal interface IGameViewBuilder
{
    /// <summary>Builds the view's block stack and returns its controller (not yet given the context).</summary>
    IBlocksController BuildBlockStack(GameViewRequest request);

    /// <summary>
    /// Builds the rest of the view (the card table, the panels, the in-game menu over the error panel, sound, the
    /// camera shake and the attack presentation) and returns the view's hand.
    /// </summary>
    IPlayingHandController BuildView(GameViewRequest request, BlockSessionContext context, GameSessionController controller, ErrorRetryPanel errors);
}
