using Client.Session.Game;

namespace Client.Session.Contracts;

/// <summary>The view's replay controller; keeps the context for later replays.</summary>
public interface IReplayController
{
    void Initialize(BlockSessionContext context);
}
