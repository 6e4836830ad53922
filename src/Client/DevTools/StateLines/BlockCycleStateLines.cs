using System.Globalization;
using System.Numerics;
using Client.BlockStack.Blocks;
using Client.BlockStack.Animations;
using Client.BlockStack.Receipt;
using Client.BlockStack.Scroller;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Client.TableView;
using Client.BlockStack.Sequence;

namespace Client.DevTools.StateLines;

/// <summary>
/// Developer state lines of the own block's cycle for scripted runs, with a screenshot of each stage into
/// <see cref="ShotsFolder"/>: the own block presented in its gap (once its start sequence has ended), the receipt printed, the coins on their way to the
/// balance, and the loss figure with the camera's shake (its largest offset from rest).
/// </summary>
public sealed class BlockCycleStateLines : Component
{
    private int _starts, _finishes;
    private bool _receiptPending;
    private int _coinsShotAt = -1, _lossShotAt = -1, _presentedShotAt = -1;
    private bool _figureSeen;
    private float _shakePeak;
    private Vector3 _cameraRest;

    public string? ShotsFolder { get; set; }
    public BlockSessionContext? SessionContext { get; set; }

    /// <summary>Frames from the coins' trigger, and from the loss figure's arrival, to their screenshots.</summary>
    public int CoinsShotFrames { get; set; } = 30;
    public int LossShotFrames { get; set; } = 50;

    /// <summary>Frames from the end of the start sequence to its screenshot: the gap has opened under the own block by then.</summary>
    public int PresentedShotFrames { get; set; } = 110;

    /// <summary>
    /// Frames from the own block's start presentation to the screenshot, when the presentation begins after the start
    /// sequence has ended (the block waited for its gap to clear): the shot shows it presented all the same.
    /// </summary>
    public int PresentationShotFrames { get; set; } = 122;

    private Transform? CameraRig => SessionContext?.Camera?.Transform.Parent;

    protected override void Start()
    {
        var context = SessionContext!;
        var bus = context.ScrollEvents;
        Subscribe<Action>(OnPresented, h => bus.OnStartingAnimationFinished += h, h => bus.OnStartingAnimationFinished -= h);
        Subscribe<Action<bool>>(OnOwnPresentation, h => bus.OnBlockAnimationStarted += h, h => bus.OnBlockAnimationStarted -= h);
        Subscribe<Action>(OnFinishing, h => bus.OnFinishingAnimationStarted += h, h => bus.OnFinishingAnimationStarted -= h);
        Subscribe<Action>(OnParticles, h => bus.OnParticlesTrigger += h, h => bus.OnParticlesTrigger -= h);
        Subscribe<Action>(() => Log.Info("[CycleState] Next block starting"), h => bus.OnFinishingAnimationFinished += h,
            h => bus.OnFinishingAnimationFinished -= h);
        var game = context.LocalGameEvents;
        Subscribe<Action>(OnHandScored, h => game.OnHandAnimationFinished += h, h => game.OnHandAnimationFinished -= h);
    }

    private void OnPresented()
    {
        _starts++;
        var scroller = GameView.Of(SessionContext)?.ScrollController;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[CycleState] Presented {0}: own block at {1} of {2}, centred {3}", _starts,
            scroller?.PlayerPosition ?? -1, scroller?.Players.Count ?? 0, scroller?.PlayerSelected ?? false));
        _presentedShotAt = Runtime.Timing.Time.FrameCount + PresentedShotFrames;
    }

    private void OnOwnPresentation(bool start)
    {
        if (start && _presentedShotAt >= 0) _presentedShotAt = Math.Max(_presentedShotAt, Runtime.Timing.Time.FrameCount + PresentationShotFrames);
    }

    private void OnHandScored() => _receiptPending = true;

    // The own game may move into another pooled block while its receipt prints: the shown own block's receipt counts.
    private FinalTextUI? OwnReceipt() => GameView.Of(SessionContext)?.ScrollController?.OwnReceipt;

    private void OnFinishing()
    {
        _finishes++;
        _figureSeen = false;
        _shakePeak = 0f;
        _cameraRest = CameraRig?.Position ?? Vector3.Zero;
    }

    private void OnParticles() => _coinsShotAt = Runtime.Timing.Time.FrameCount + CoinsShotFrames;

    protected override void Update()
    {
        var frame = Runtime.Timing.Time.FrameCount;
        if (_presentedShotAt >= 0 && frame >= _presentedShotAt)
        {
            _presentedShotAt = -1;
            Shot("presented-" + _starts);
        }
        // A watched game's receipt has no claim button: it counts once printed.
        if (_receiptPending && SessionContext?.Mode == GameSessionController.GameMode.Spectator && OwnReceipt() is { IsPrinted: true } watched)
        {
            _receiptPending = false;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[CycleState] Watched receipt printed, block {0}", watched.BlockResult.height));
            Shot("watched-receipt");
        }
        if (_receiptPending && OwnReceipt() is { CanClaim: true } receipt)
        {
            _receiptPending = false;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[CycleState] Receipt {0} printed, {1}", _starts,
                receipt.BlockResult.finalized ? "won" : "lost"));
            Shot("receipt-" + _starts);
        }
        if (_coinsShotAt >= 0 && frame >= _coinsShotAt)
        {
            _coinsShotAt = -1;
            Log.Info("[CycleState] Coins flying " + _finishes.ToString(CultureInfo.InvariantCulture));
            Shot("coins-" + _finishes);
        }
        var figure = SceneObject.FindObjectOfType<AnimationLoseMBP>();
        if (figure != null && !_figureSeen)
        {
            _figureSeen = true;
            _lossShotAt = frame + LossShotFrames;
        }
        if (_figureSeen && CameraRig is { } rig) _shakePeak = MathF.Max(_shakePeak, Vector3.Distance(rig.Position, _cameraRest));
        if (_lossShotAt >= 0 && frame >= _lossShotAt)
        {
            _lossShotAt = -1;
            Log.Info("[CycleState] Loss figure " + _finishes.ToString(CultureInfo.InvariantCulture));
            Shot("loss-" + _finishes);
        }
        if (_figureSeen && figure == null)
        {
            _figureSeen = false;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[CycleState] Loss figure {0} gone, shake peak {1:0.000}", _finishes, _shakePeak));
        }
    }

    private void Shot(string name)
    {
        if (ShotsFolder == null) return;
        Screenshot.Request(Path.Combine(ShotsFolder, name + ".png"));
        Log.Info("[CycleState] Screenshot " + name);
    }
}
