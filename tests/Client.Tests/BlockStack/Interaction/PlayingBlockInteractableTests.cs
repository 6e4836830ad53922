/*
 * Covers how a block leans on hover, presses in on click, and opens and closes its tooltip with
 * the observe button. The block is assembled by hand, with the tooltip service, the held object
 * and the pointed object replaced by test doubles. Tests call the pointer handlers directly, set
 * the event system's selection, _held and _pointed to describe where the pointer is, and then run
 * frames, since both the movement and the closing of the tooltip take several.
 */
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack;
using Client.BlockStack.Interaction;
using Client.BlockStack.Spectating;
using Client.Presentation.Tooltips;
using Client.Session.Game;
using Client.Tests.Session;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Tests.BlockStack.Interaction;

public sealed class PlayingBlockInteractableTests : IDisposable
{
    private readonly SessionWorld _world = new SessionWorld().WithView();
    private readonly FakeTooltips _tooltips = new();
    private readonly PlayingBlockInteractable _interaction;
    private readonly Transform _push;
    private readonly UIEventSystem _events;
    private readonly ObserveOrchestrator _observe;
    private int _fetches;
    /// <summary>
    /// What the pointer is pressing. The component reads it through a delegate, so a test can
    /// change it between frames.
    /// </summary>
    private SceneObject? _held;
    /// <summary>
    /// What the pointer is over; null means nothing, which is also the starting value.
    /// </summary>
    private SceneObject? _pointed;

    public PlayingBlockInteractableTests()
    {
        _events = new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var root = new SceneObject("Block");
        _push = new SceneObject("Push", root).Transform;
        var block = root.AddComponent<PlayingBlock>();
        block.SetContext(_world.Context);
        // The block belongs to another player, "0:bot", which a click needs in order to open a
        // tooltip.
        block.Init("0:bot", new GameData { address = "0:bot", username = "rival", height = 3 }, false);
        _interaction = root.AddComponent<PlayingBlockInteractable>(i =>
        {
            i._pushTransform = _push;
            i.Tooltips = _tooltips;
            i.HeldObject = () => _held;
            i.PointedObject = () => _pointed;
        });
        _interaction.Init(block);
        _observe = new SceneObject("Observe").AddComponent<ObserveOrchestrator>(o =>
        {
            o._sessionContext = _world.Context;
            o.VersionSource = () => Task.FromResult("engine-1");
            o.MessagesSource = _ =>
            {
                _fetches++;
                // A task that never completes holds the orchestrator in Loading, so tests can
                // assert that state without racing its end.
                return new TaskCompletionSource<List<ZibbetGame.SpectatorGameMessage>>().Task;
            };
        });
        // Clicks open a tooltip while the game waits for input, so this state is the starting
        // point for the tests.
        _world.States.TransitionTo(GameState.WaitingForPlayerInput, _world.Context);
        _world.Frames(2);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Lets the push movement run out; 60 frames are more than it takes to reach its resting
    /// values.
    /// </summary>
    private void Settle() => _world.Frames(60);

    /// <summary>
    /// Depth and turn of the pushed transform, the two values a pose changes.
    /// </summary>
    private (float Z, float AngleY) Pose => (_push.LocalPosition.Z, _push.LocalEulerAngles.Y);

    /// <summary>
    /// Hover moves the block to a depth of 0.15, half of the 0.3 that a click reaches, and turns it
    /// by 0.3 degrees.
    /// </summary>
    [Fact]
    public void Hover_leans_the_block_part_way_and_its_end_brings_it_back_to_rest()
    {
        _interaction.OnHover();
        Settle();
        Assert.Equal(0.15f, Pose.Z, 3);
        Assert.Equal(0.3f, Pose.AngleY, 3);
        Assert.Equal(BlockPose.Leaning, _interaction.Pose);

        _interaction.OnUnHover();
        Settle();
        Assert.Equal(0f, Pose.Z, 3);
        Assert.Equal(0f, Pose.AngleY, 3);
        Assert.Equal(BlockPose.Rest, _interaction.Pose);
    }

    // The lean carries the block's zibbets under the pointer, which then points at one of them and no longer at the
    // hit area: the block keeps leaning until the pointer is on nothing of its own.
    [Fact]
    public void The_pointer_moving_onto_the_blocks_own_zibbet_keeps_the_lean_until_it_leaves_the_block()
    {
        var zibbet = new SceneObject("Zibbet", _push.SceneObject);
        _interaction.OnHover();
        Settle();

        // The zibbet is a child of the pushed transform, so it counts as part of the block: the
        // hover end that follows must be ignored.
        _pointed = zibbet;
        _interaction.OnUnHover();
        Settle();
        Assert.Equal(BlockPose.Leaning, _interaction.Pose);
        _pointed = _interaction.SceneObject;
        _interaction.OnHover();
        Settle();
        Assert.Equal(BlockPose.Leaning, _interaction.Pose);
        Assert.Equal(0.15f, Pose.Z, 3);

        // With the pointer over nothing, the same OnUnHover call now does bring the block back to
        // rest.
        _pointed = null;
        _interaction.OnUnHover();
        Settle();
        Assert.Equal(BlockPose.Rest, _interaction.Pose);
        Assert.Equal(0f, Pose.Z, 3);
    }

    /// <summary>
    /// The tooltip carries the block's username, and the block goes to the full depth of 0.3.
    /// </summary>
    [Fact]
    public void A_click_while_the_own_game_waits_presses_the_block_in_and_opens_its_tooltip()
    {
        _interaction.OnClick();
        Settle();

        var info = Assert.Single(_tooltips.Shown);
        Assert.Equal(TooltipCategory.Block, info.TooltipCategory);
        Assert.Equal("rival", info.CardName);
        Assert.Equal("Zibbet Games", info.Description);
        Assert.True(_interaction.TooltipOpen);
        Assert.Equal(0.3f, Pose.Z, 3);

        // While the tooltip is open, the end of the hover must not ease the block back, and a
        // second click must not open a second tooltip.
        _interaction.OnUnHover();
        _interaction.OnClick();
        Settle();
        Assert.Single(_tooltips.Shown);
        Assert.Equal(0.3f, Pose.Z, 3);
    }

    [Fact]
    public void A_click_on_the_own_block_opens_no_tooltip_and_nothing_to_observe()
    {
        // Gives the view's own game the block's address, which turns the same block into the
        // player's own.
        _world.Context.CurrentGameData = new GameData { address = "0:bot", username = "rival", height = 3 };

        _interaction.OnClick();
        Settle();

        Assert.Empty(_tooltips.Shown);
        Assert.False(_interaction.TooltipOpen);
    }

    /// <summary>
    /// Each row breaks one of the two conditions for a click: the first the waiting state, the
    /// second the normal game mode. The hover that follows still reaches 0.15, so only the click is
    /// blocked.
    /// </summary>
    [Theory]
    [InlineData(GameState.PlayingHand, GameSessionController.GameMode.Game)]
    [InlineData(GameState.WaitingForPlayerInput, GameSessionController.GameMode.Spectator)]
    public void A_click_during_scoring_or_in_a_spectator_view_opens_nothing_but_hover_still_leans(GameState state, GameSessionController.GameMode mode)
    {
        _world.States.TransitionTo(state, _world.Context);
        _world.Context.Mode = mode;

        _interaction.OnClick();
        _interaction.OnHover();
        Settle();

        Assert.Empty(_tooltips.Shown);
        Assert.Equal(0.15f, Pose.Z, 3);
    }

    [Fact]
    public void The_observe_button_starts_watching_and_closes_the_tooltip_without_a_flicker_from_the_deselection()
    {
        _interaction.OnClick();
        // The selection moves to the tooltip's own button before the deselection is reported, so
        // the tooltip must recognise it as part of itself and stay open. Three frames are enough
        // for a selection elsewhere to have closed it.
        _events.SetSelectedGameObject(_tooltips.Button);
        _interaction.OnDeselect();
        _world.Frames(3);
        Assert.True(_interaction.TooltipOpen);
        Assert.Equal(0, _tooltips.Hidden);

        _tooltips.PressObserve();
        _world.Frames(2);

        // Watching has started for the block's address with a single fetch, and the tooltip was
        // hidden exactly once.
        Assert.Equal(ObservationState.Loading, _observe.State);
        Assert.Equal("0:bot", _observe.selectedAddress);
        Assert.Equal(1, _fetches);
        Assert.False(_interaction.TooltipOpen);
        Assert.Equal(1, _tooltips.Hidden);
    }

    // The press clears the selection and only its release selects the button: however long the finger stays down
    // on the button, the tooltip waits for the release.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(40)]
    public void A_press_held_on_the_observe_button_for_any_number_of_frames_still_starts_watching(int heldFrames)
    {
        _interaction.OnClick();
        // During the press nothing is selected and only _held points at the button. The 40 frame
        // case goes far beyond the few frames after which an ordinary deselection closes the
        // tooltip.
        _held = _tooltips.Button;
        _events.SetSelectedGameObject(null);
        _interaction.OnDeselect();
        _world.Frames(heldFrames);
        Assert.True(_interaction.TooltipOpen);

        // On release the button becomes selected and its press fires, before the frames in which
        // the tooltip would otherwise close.
        _held = null;
        _events.SetSelectedGameObject(_tooltips.Button);
        _tooltips.PressObserve();
        _world.Frames(3);

        Assert.Equal(ObservationState.Loading, _observe.State);
        Assert.Equal(1, _tooltips.Hidden);
    }

    [Fact]
    public void A_press_on_the_observe_button_let_go_elsewhere_closes_the_tooltip_after_the_release()
    {
        _interaction.OnClick();
        _held = _tooltips.Button;
        _events.SetSelectedGameObject(null);
        _interaction.OnDeselect();
        _world.Frames(10);
        Assert.True(_interaction.TooltipOpen);

        // Released with nothing selected and no press: the postponed closing now goes ahead, and
        // watching never begins.
        _held = null;
        _world.Frames(3);

        Assert.False(_interaction.TooltipOpen);
        Assert.Equal(ObservationState.None, _observe.State);
    }

    /// <summary>
    /// The closing is delayed: after one frame the tooltip is still open, and after two more it
    /// must be closed. That gap gives a selection time to land on the tooltip's button.
    /// </summary>
    [Fact]
    public void A_selection_elsewhere_closes_the_tooltip_two_frames_later()
    {
        _interaction.OnClick();
        _events.SetSelectedGameObject(new SceneObject("Elsewhere"));

        _interaction.OnDeselect();
        _world.Frames(1);
        Assert.True(_interaction.TooltipOpen);
        _world.Frames(2);

        Assert.False(_interaction.TooltipOpen);
        Settle();
        Assert.Equal(0f, Pose.Z, 3);
    }

    /// <summary>
    /// Leaving the waiting state must close the tooltip without any pointer event. The pose is
    /// rounded to three decimals so that a tiny remainder of the movement doesn't fail the
    /// comparison.
    /// </summary>
    [Fact]
    public void The_own_game_leaving_the_wait_for_input_closes_an_open_tooltip_and_returns_the_block_to_rest()
    {
        _interaction.OnClick();
        Settle();

        _world.States.TransitionTo(GameState.PlayingHand, _world.Context);
        Settle();

        Assert.False(_interaction.TooltipOpen);
        Assert.Equal(1, _tooltips.Hidden);
        Assert.Equal((0f, 0f), (MathF.Round(Pose.Z, 3), MathF.Round(Pose.AngleY, 3)));
    }

    /// <summary>
    /// Records the tooltips shown and counts those hidden, and keeps the observe callback so that a
    /// test can press the button without any user interface.
    /// </summary>
    private sealed class FakeTooltips : IBlockTooltips
    {
        private Action? _observe;

        public List<TooltipInfo> Shown { get; } = new();
        public int Hidden { get; private set; }
        public SceneObject Button { get; } = new("ObserveButton");

        public bool CheckReverse(Transform target) => false;

        /// <summary>
        /// The latest callback replaces the previous one, so PressObserve acts for the tooltip
        /// opened last.
        /// </summary>
        public IOpenBlockTooltip? Show(Transform anchor, TooltipInfo info, BlockSessionContext? view, Action onObserve)
        {
            Shown.Add(info);
            _observe = onObserve;
            return new Open(this);
        }

        /// <summary>
        /// Does nothing before a tooltip was shown or after it was hidden, because the callback is
        /// null then.
        /// </summary>
        public void PressObserve() => _observe?.Invoke();

        private sealed class Open(FakeTooltips owner) : IOpenBlockTooltip
        {
            /// <summary>
            /// Matches the button object itself by reference; null and any other object count as
            /// outside the tooltip.
            /// </summary>
            public bool Contains(SceneObject? obj) => ReferenceEquals(obj, owner.Button);

            public Transform? ObserveButton => owner.Button.Transform;

            public void Hide()
            {
                // Counts each call, so a test that expects 1 also catches a tooltip that is hidden
                // twice.
                owner.Hidden++;
                owner._observe = null;
            }
        }
    }
}
