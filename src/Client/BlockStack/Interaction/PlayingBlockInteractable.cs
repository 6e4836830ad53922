using System.Numerics;
using Client.BlockStack.Spectating;
using Client.Presentation.Pointer3D;
using Client.Presentation.Tooltips;
using Client.Session.Game;
using Client.Session.Shared;
using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Tasks;
using Runtime.Tweens;
using Client.TableView;

namespace Client.BlockStack.Interaction;

/// <summary>
/// A block leans towards the player under the pointer; a click while the own game waits for input presses it in and
/// opens its tooltip with the player's name and an observe button, which starts watching that game. At most one
/// tooltip per block; while it is open, hover and further clicks are ignored.
/// </summary>
public sealed class PlayingBlockInteractable : Component
{
    public const string TooltipDescription = "Zibbet Games";

    public InteractableHandler? _interactableHandler;
    public PlayingBlock? _playingBlock;
    public Transform? _pushTransform;
    public Vector2 _pushPositionZ = new(0f, 0.3f);
    public Vector2 _pushRotationY = new(0f, 0.3f);
    public Vector2 _hoverRotationY = new(0f, 0.3f);
    public float _hoverLerp = 0.5f;
    public Transform? _tooltip;
    public Transform? _tooltipReverse;
    public float animationDuration = 0.5f;
    /// <summary>The block's own watch button; it hears of the block too.</summary>
    public PlayingBlockButtons? _playingBlockButtons;

    private IOpenBlockTooltip? _openTooltip;
    private int _deselectCheck;
    private bool _hovered;
    private bool _watchingLeave;

    internal IBlockTooltips Tooltips { get; set; } = new PoolBlockTooltips();

    /// <summary>The 3D object the primary button is held down on; none while it is up. Tests set it.</summary>
    internal Func<SceneObject?> HeldObject { get; set; } = () =>
        Runtime.Input.Input.GetButton(PointerButton.Left) ? UI3DPointer.Instance?.LastInteractable?.SceneObject : null;

    /// <summary>The 3D object under the pointer; tests set it.</summary>
    internal Func<SceneObject?> PointedObject { get; set; } = () => UI3DPointer.Instance?.LastInteractable?.SceneObject;

    /// <summary>The pose the block's last move ended in; a move still under way keeps the previous one.</summary>
    public BlockPose Pose { get; private set; }

    /// <summary>The open tooltip, if any.</summary>
    internal IOpenBlockTooltip? OpenTooltip => _openTooltip;

    /// <summary>A tooltip is open.</summary>
    public bool TooltipOpen => _openTooltip != null;

    public void Init(PlayingBlock playingBlock)
    {
        _playingBlock = playingBlock;
        _playingBlockButtons?.Init(playingBlock);
    }

    protected override void Start()
    {
        if (_playingBlock != null) Init(_playingBlock);
        if (_interactableHandler is { } hit)
        {
            Subscribe<Action>(OnHover, h => hit.OnHover += h, h => hit.OnHover -= h);
            Subscribe<Action>(OnUnHover, h => hit.OnUnHover += h, h => hit.OnUnHover -= h);
            Subscribe<Action>(OnClick, h => hit.OnClick += h, h => hit.OnClick -= h);
            Subscribe<Action>(OnDeselect, h => hit.OnDeselectEvent += h, h => hit.OnDeselectEvent -= h);
        }
        if (GameStateManager.Instance is { } states)
            Subscribe<Action<GameState>>(OnOwnStateChanged, h => states.OnStateChanged += h, h => states.OnStateChanged -= h);
    }

    protected override void OnDestroy()
    {
        _openTooltip?.Hide();
        _openTooltip = null;
        base.OnDestroy();
    }

    private BlockSessionContext? View => _playingBlock?.SessionContext;

    public void OnHover()
    {
        Log.Verbose(nameof(PlayingBlockInteractable), "[PlayingBlockInteractable] hover " + _playingBlock?.GameAddress);
        if (_hovered) return;
        _hovered = true;
        if (TooltipOpen) return;
        Move(Lerp(_pushPositionZ.X, _pushPositionZ.Y, Math.Clamp(_hoverLerp, 0f, 1f)), _hoverRotationY.Y, BlockPose.Leaning);
        SFXPlayer.Instance?.PlayBlockHoverSFX();
    }

    /// <summary>
    /// The hit area lost the pointer. The lean carries the block's own zibbets under it, and they take the pointer
    /// from the hit area: the block stays hovered while the pointer is on anything of its own, or it would flap
    /// between lean and rest (and so would its sounds).
    /// </summary>
    public void OnUnHover()
    {
        if (!_hovered || _watchingLeave) return;
        _watchingLeave = true;
        UnHoverOnceLeft().Forget("[PlayingBlockInteractable] UnHoverOnceLeft");
    }

    private async Task UnHoverOnceLeft()
    {
        try
        {
            do await WaitFrames(1);
            while (IsOwn(PointedObject()));
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            _watchingLeave = false;
        }
        _hovered = false;
        if (TooltipOpen) return;
        Move(_pushPositionZ.X, _hoverRotationY.X, BlockPose.Rest);
        SFXPlayer.Instance?.PlayBlockUnhoverSFX();
    }

    private bool IsOwn(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (ReferenceEquals(o, SceneObject)) return true;
        return false;
    }

    public void OnClick()
    {
        Log.Verbose(nameof(PlayingBlockInteractable), "[PlayingBlockInteractable] click " + _playingBlock?.GameAddress);
        if (TooltipOpen) return;
        var view = View;
        if (view == null || view.Mode == GameSessionController.GameMode.Spectator) return;
        if (GameStateManager.Instance?.IsInState(GameState.WaitingForPlayerInput, view) != true) return;
        // The own game is the one being played: there is nothing to watch, and a press on the own block is aimed at
        // its zibbets.
        if (_playingBlock is { IsPlayerBlock: true }) return;
        Move(_pushPositionZ.Y, _pushRotationY.Y, BlockPose.Pressed);
        var info = new TooltipInfo
        {
            TooltipCategory = TooltipCategory.Block,
            Description = ScreenTexts.Raw(TooltipDescription),
            CardName = _playingBlock?.CurrentGameData.username,
        };
        info.Reverse = Tooltips.CheckReverse(Transform);
        var anchor = (info.Reverse ? _tooltipReverse : _tooltip) ?? Transform;
        _openTooltip = Tooltips.Show(anchor, info, view, ObserveButtonClicked);
        Log.Verbose(nameof(PlayingBlockInteractable), "[PlayingBlockInteractable] tooltip " + (_openTooltip == null ? "not shown" : "shown")
            + (_openTooltip?.ObserveButton == null ? " without" : " with") + " an observe button" + (view.Camera == null ? ", no camera" : ""));
    }

    /// <summary>Asks the view's spectating component to watch this block's game, then closes the tooltip.</summary>
    public void ObserveButtonClicked()
    {
        if (GameView.Of(View)?.ObserveOrchestrator is { } observe && _playingBlock != null) observe.OnBlockClicked(_playingBlock.CurrentGameData);
        HideTooltip();
    }

    public void HideTooltip()
    {
        if (_openTooltip is not { } open) return;
        _openTooltip = null;
        open.Hide();
        Move(_pushPositionZ.X, _pushRotationY.X, BlockPose.Rest);
    }

    /// <summary>The hit area lost the selection: keep the tooltip when the selection went into it, else close it.</summary>
    public void OnDeselect()
    {
        if (_openTooltip is not { } open) return;
        if (open.Contains(UIEventSystem.Current?.CurrentSelectedObject)) return;
        CheckDeselectAsync(open, ++_deselectCheck).Forget("[PlayingBlockInteractable] CheckDeselectAsync");
    }

    // A press clears the selection and only its release selects what it landed on, so the observe button is
    // selected a frame or a whole held press after the block lost the selection: look again once the pointer no
    // longer holds a press inside the tooltip, or a press held longer than two frames would close it under the finger.
    private async Task CheckDeselectAsync(IOpenBlockTooltip open, int check)
    {
        try
        {
            do await WaitFrames(2);
            while (check == _deselectCheck && ReferenceEquals(open, _openTooltip) && open.Contains(HeldObject()));
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (check != _deselectCheck || !ReferenceEquals(open, _openTooltip)) return;
        var selected = UIEventSystem.Current?.CurrentSelectedObject;
        if (selected != null && (ReferenceEquals(selected, SceneObject) || ReferenceEquals(selected, _interactableHandler?.SceneObject) || open.Contains(selected)))
        {
            if (_interactableHandler != null) UIEventSystem.Current?.SetSelectedGameObject(_interactableHandler.SceneObject);
            return;
        }
        HideTooltip();
    }

    private void OnOwnStateChanged(GameState state)
    {
        if (state != GameState.WaitingForPlayerInput) HideTooltip();
    }

    private void Move(float z, float angleY, BlockPose pose)
    {
        if (_pushTransform is not { } push) return;
        push.KillTweens();
        push.LocalMoveZTo(z, animationDuration).SetEase(Ease.OutBack).OnComplete(() => Pose = pose);
        var angles = push.LocalEulerAngles;
        push.LocalRotateTo(new Vector3(angles.X, angleY, angles.Z), animationDuration).SetEase(Ease.OutBack);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
