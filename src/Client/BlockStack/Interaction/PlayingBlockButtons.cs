using Client.BlockStack.Spectating;
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.Logging;
using Client.TableView;

namespace Client.BlockStack.Interaction;

/// <summary>
/// The block's own watch button, a simpler way to the same observe request as the block's tooltip: a press watches
/// the block's game and puts the button away. It stands on other players' blocks; each new game a block shows brings
/// it back. The own block, a block still loading and a block of a view that cannot watch show none.
/// </summary>
public sealed class PlayingBlockButtons : Component
{
    public Button3D? _spectatorMode;

    private PlayingBlock? _block;
    private IDisposable? _initSubscription;

    public PlayingBlock? Block => _block;

    public void Init(PlayingBlock playingBlock)
    {
        if (ReferenceEquals(_block, playingBlock)) return;
        _initSubscription?.Dispose();
        _block = playingBlock;
        // Taken here, not when the button starts: the button's object is hidden on the own block and never starts there.
        _initSubscription = Own(Subscription.Of<Action<bool>>(isPlayer => SceneObject.SetActive(Offered(playingBlock, isPlayer)),
            h => playingBlock.OnInitBlock += h, h => playingBlock.OnInitBlock -= h));
    }

    // A block outside a view that can watch (a lab's, say) offers nothing to watch with.
    private static bool Offered(PlayingBlock block, bool isPlayer) =>
        !isPlayer && !block.IsLoading && GameView.Of(block.SessionContext)?.ObserveOrchestrator is not null;

    protected override void Start()
    {
        if (_spectatorMode is { } button) Subscribe<Action>(SpectatorMode, h => button.OnClickEvent += h, h => button.OnClickEvent -= h);
    }

    public void SpectatorMode()
    {
        Log.Info("[PlayingBlockButtons] SpectatorMode " + (_block?.CurrentGameData?.address ?? "(no game)"));
        if (GameView.Of(_block?.SessionContext)?.ObserveOrchestrator is { } observe && _block?.CurrentGameData is { } game)
            observe.OnBlockClicked(game);
        SceneObject.SetActive(false);
    }
}
