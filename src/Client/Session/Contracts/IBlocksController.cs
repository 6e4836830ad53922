using Client.Backend.Records;
using Client.Session.Game;

namespace Client.Session.Contracts;

/// <summary>What the session core needs of a view's block stack controller.</summary>
public interface IBlocksController
{
    /// <summary>The controller and its scroller keep the view context.</summary>
    void Init(BlockSessionContext context);

    /// <summary>
    /// Given data becomes the context's current game data; raises OnBlockSequenceStart, then runs the starting
    /// sequence, which ends by raising OnStartingAnimationFinished on the view's bus.
    /// </summary>
    void StartBlockSequence(GameData? gameData);

    /// <summary>Runs the finishing sequence, which ends by raising OnFinishingAnimationFinished on the view's bus.</summary>
    void FinishBlockSequence();
}
