using Client.BlockStack;
using Client.BlockStack.Receipt;
using Client.BlockStack.Replay;
using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.BlockStack.Spectating;
using Client.CardTable.Hand;
using Client.CardTable.Shop;
using Client.GamePanels;
using Client.GamePanels.Intake;
using Client.GamePanels.Multiplayer;
using Client.GamePanels.Shake;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Runtime.Core;

namespace Client.TableView;

/// <summary>
/// The parts of one game view with their own types, on the view's root object beside its
/// <see cref="BlockSessionContext"/>: the table's parts reach each other through these fields. The parts the session
/// core drives (the block stack's controller, the hand, the attack presentation and intake, the camera shake) are
/// handed to the context as they are set, so the context's contracts and the view never disagree.
/// </summary>
public sealed class GameView : Component
{
    private BlocksController? _blocksController;
    private PlayingHandController? _playingHandController;
    private MultiplayerEventsVisual? _multiplayerEventsVisual;
    private MPEventsHelper? _mpEventsHelper;
    private CameraShake? _cameraShake;

    /// <summary>The view of a context: the component beside it, or none for a view built without the table.</summary>
    public static GameView? Of(BlockSessionContext? context) => context?.GetComponent<GameView>();

    /// <summary>The view's context once it exists (the block stack is built before it).</summary>
    public BlockSessionContext? Context { get; private set; }

    /// <summary>The block in the stack that shows the view's own game; the scroller moves it when it rebinds the game.</summary>
    public PlayingBlock? PlayerBlock { get; set; }

    /// <summary>The block stack's scroller.</summary>
    public SlotsScrollController? ScrollController { get; set; }

    /// <summary>The stack's planes that darken the rows past the own block.</summary>
    public BlockStack.FadePlanes.FadePlanes? FadePlanes { get; set; }

    public ShopController? ShopController { get; set; }

    /// <summary>The spectating orchestrator that drives this view, if any.</summary>
    public ObserveOrchestrator? ObserveOrchestrator { get; set; }

    public ReplayController? ReplayController { get; set; }

    public SlidingPanelSwitcher? SlidingPanelSwitcher { get; set; }

    /// <summary>The shop panel, run information, deck overview and spectator bar.</summary>
    public GamePanelsSet? Panels { get; set; }

    /// <summary>The own block's receipt while it shows one.</summary>
    public FinalTextUI? Receipt => ScrollController?.OwnReceipt;

    public BlocksController? BlocksController
    {
        get => _blocksController;
        set
        {
            _blocksController = value;
            if (Context != null) Context.BlocksController = value;
        }
    }

    public PlayingHandController? PlayingHandController
    {
        get => _playingHandController;
        set
        {
            _playingHandController = value;
            if (Context != null) Context.PlayingHandController = value;
        }
    }

    /// <summary>The view's attack presentation.</summary>
    public MultiplayerEventsVisual? MultiplayerEventsVisual
    {
        get => _multiplayerEventsVisual;
        set
        {
            _multiplayerEventsVisual = value;
            if (Context != null) Context.MultiplayerEventsVisual = value;
        }
    }

    /// <summary>The view's attack intake.</summary>
    public MPEventsHelper? MPEventsHelper
    {
        get => _mpEventsHelper;
        set
        {
            _mpEventsHelper = value;
            if (Context != null) Context.MPEventsHelper = value;
        }
    }

    public CameraShake? CameraShake
    {
        get => _cameraShake;
        set
        {
            _cameraShake = value;
            if (Context != null) Context.CameraShake = value;
        }
    }

    /// <summary>Joins the view to its context and hands the context the parts set so far.</summary>
    public void Bind(BlockSessionContext context)
    {
        Context = context;
        context.BlocksController = _blocksController ?? context.BlocksController;
        context.PlayingHandController = _playingHandController ?? context.PlayingHandController;
        context.MultiplayerEventsVisual = _multiplayerEventsVisual ?? context.MultiplayerEventsVisual;
        context.MPEventsHelper = _mpEventsHelper ?? context.MPEventsHelper;
        context.CameraShake = _cameraShake ?? context.CameraShake;
    }
}
