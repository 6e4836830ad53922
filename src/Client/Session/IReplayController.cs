namespace Client.Session;

/// <summary>The view's replay controller; keeps the context and shop for later replays.</summary>
public interface IReplayController
{
    void Initialize(BlockSessionContext context, IShopController? shopController);
}
