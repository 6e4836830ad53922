using Client.BlockStack.Spectating;
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.Logging;

namespace Client.BlockStack.Interaction;

/// <summary>
/// The block's own watch button, a simpler way to the same observe request as the block's tooltip: a press watches
/// the block's game and puts the button away. It stands on other players' blocks; each new game a block shows brings
/// it back, and neither the own block nor a block still loading shows it.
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
        _initSubscription = Own(Subscription.Of<Action<bool>>(isPlayer => SceneObject.SetActive(!isPlayer && !playingBlock.IsLoading),
            h => playingBlock.OnInitBlock += h, h => playingBlock.OnInitBlock -= h));
    }

    protected override void Start()
    {
        if (_spectatorMode is { } button) Subscribe<Action>(SpectatorMode, h => button.OnClickEvent += h, h => button.OnClickEvent -= h);
    }

    public void SpectatorMode()
    {
        Log.Info("[PlayingBlockButtons] SpectatorMode " + (_block?.CurrentGameData?.address ?? "(no game)"));
        if (_block?.SessionContext?.ObserveOrchestrator is ObserveOrchestrator observe && _block.CurrentGameData is { } game)
            observe.OnBlockClicked(game);
        SceneObject.SetActive(false);
    }
}
