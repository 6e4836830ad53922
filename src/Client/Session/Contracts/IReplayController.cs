using Client.Session.Game;

namespace Client.Session.Contracts;

/// <summary>The view's replay controller; keeps the context and shop for later replays.</summary>
public interface IReplayController
{
    void Initialize(BlockSessionContext context, IShopController? shopController);
}
