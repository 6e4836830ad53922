/*
 * Loops rotation, move and scale tweens around a base pose that Awake records once.
 * StartAnimations first calls StopAnimations, which kills the running tweens and restores that
 * pose, so restarts neither stack nor drift. Playback is started by Start, by a later enable or
 * through the menu events, and stopped through those events, on disable or on destroy.
 */
using System.Numerics;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Presentation.Animation;

/// <summary>
/// Idle swing, bob or breathing of a menu element while its menu is open: endless yoyo tweens with this
/// component as id, each started at its own phase.
/// </summary>
internal sealed class MenuAnimation : Component
{
    public BlockSessionContext? _sessionContext;
    public MenuLocation _location = MenuLocation.None;
    public bool _playOnStart;
    public bool _playOnEnable = true;
    public bool _animateRotation = true;
    public float _rotateDegrees = 5f;
    public float _rotateDuration = 1f;
    public Ease _rotateEase = Ease.InOutQuad;
    public float _rotateTimeOffset;
    public bool _animateMove;
    public Vector3 _moveOffset = new(0f, 10f, 0f);
    public float _moveDuration = 1f;
    public Ease _moveEase = Ease.InOutQuad;
    public bool _useAnchoredPositionForUI = true;
    public float _moveTimeOffset;
    public bool _animateScale;
    public float _scaleMultiplier = 1.25f;
    public float _scaleDuration = 1f;
    public Ease _scaleEase = Ease.InOutQuad;
    public float _scaleTimeOffset;
    private Vector3 _baseLocalPos;
    private Quaternion _baseLocalRot;
    private Vector3 _baseLocalScale;
    private RectTransform? _rect;
    private Vector2 _baseAnchoredPos;
    private bool _isFirstEnable = true;

    protected override void Awake()
    {
        _baseLocalPos = Transform.LocalPosition;
        _baseLocalRot = Transform.LocalRotation;
        _baseLocalScale = Transform.LocalScale;
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _baseAnchoredPos = _rect.AnchoredPosition;
    }

    protected override void Start()
    {
        Subscribe();
        if (_playOnStart) StartAnimations();
    }

    protected override void OnEnable()
    {
        // The first enable is left to Start and _playOnStart; _playOnEnable counts only from the
        // second enable on.
        if (_isFirstEnable)
        {
            _isFirstEnable = false;
            return;
        }
        if (_playOnEnable) StartAnimations();
    }

    protected override void OnDisable() => StopAnimations();

    protected override void OnDestroy()
    {
        StopAnimations();
    }

    /// <summary>Where a tween of one swing there and back starts: the offset (negatives as 0) within two durations.</summary>
    public static float Phase(float timeOffset, float duration)
    {
        // With a duration of 1 the cycle is 2: an offset of 2.5 gives 0.5, and 1.5 lands halfway
        // through the way back.
        var cycle = 2f * duration;
        // A cycle of 0 would make the remainder below NaN.
        if (cycle <= 0f) return 0f;
        return Math.Clamp(MathF.Max(timeOffset, 0f) % cycle, 0f, cycle);
    }

    public void StartAnimations()
    {
        StopAnimations();
        if (_animateRotation && _rotateDegrees != 0f)
        {
            // The swing is added after wrapping, so the target may pass 360: a base Z of −2
            // becomes 358, and 5 degrees more give 363.
            var euler = Positive(Transform.QuaternionToEuler(_baseLocalRot)) + new Vector3(0f, 0f, _rotateDegrees);
            Begin(Transform.LocalRotateTo(euler, _rotateDuration).SetEase(_rotateEase), _rotateTimeOffset, _rotateDuration);
        }
        if (_animateMove && _moveOffset != Vector3.Zero)
        {
            // The anchored move drops the Z of _moveOffset; without a RectTransform the local
            // position is moved instead.
            if (_useAnchoredPositionForUI && _rect != null)
                Begin(_rect.AnchoredPositionTo(_baseAnchoredPos + new Vector2(_moveOffset.X, _moveOffset.Y), _moveDuration).SetEase(_moveEase), _moveTimeOffset, _moveDuration);
            else
                Begin(Transform.LocalMoveTo(_baseLocalPos + _moveOffset, _moveDuration).SetEase(_moveEase), _moveTimeOffset, _moveDuration);
        }
        if (_animateScale && _scaleMultiplier != 1f)
            Begin(Transform.ScaleTo(_baseLocalScale * _scaleMultiplier, _scaleDuration).SetEase(_scaleEase), _scaleTimeOffset, _scaleDuration);
    }

    public void StopAnimations()
    {
        TweenManager.Default.KillById(this, complete: true);
        // The pose is written after the kill, so it overrides whatever completing the tweens left
        // behind. Moves made by other code since Awake are overwritten too.
        Transform.LocalPosition = _baseLocalPos;
        Transform.LocalRotation = _baseLocalRot;
        Transform.LocalScale = _baseLocalScale;
        if (_rect != null) _rect.AnchoredPosition = _baseAnchoredPos;
        // Rebuilding comes last, so the layout group works from the restored pose.
        GetComponentInParent<UILayoutGroup>()?.Rebuild();
    }

    private void Begin(Tween tween, float timeOffset, float duration)
    {
        // The id is what lets StopAnimations find these endless tweens.
        tween.SetLoops(-1, LoopType.Yoyo).SetId(this);
        // Initializing before the jump lets the tween take its start value from the base pose.
        tween.ForceInit();
        tween.Goto(Phase(timeOffset, duration), andPlay: true);
    }

    /// <summary>
    /// Adding 360 once covers angles down to −360: −10 becomes 350, while 360 becomes 0.
    /// </summary>
    private static Vector3 Positive(Vector3 euler) => new((euler.X + 360f) % 360f, (euler.Y + 360f) % 360f, (euler.Z + 360f) % 360f);

    private void Subscribe()
    {
        // Without a session context or its events nothing is followed, leaving only the two play
        // flags to start the tweens.
        if (_sessionContext?.LocalUIEvents is { } events) MenuWindowEvents.Follow(this, events, _location, StartAnimations, StopAnimations);
    }
}
