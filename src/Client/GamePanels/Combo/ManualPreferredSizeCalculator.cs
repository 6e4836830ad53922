using System.Numerics;
using Client.Session.Options;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.GamePanels.Combo;

/// <summary>
/// The animated width of a box: it grows from nothing to its preferred width, and punches its size when its
/// content changes. While <see cref="AutoCalculate"/> is set it follows its preferred width every frame, so an
/// enclosing box follows a punching child. The tween ids are shared by every box: a new punch completes the last.
/// </summary>
public sealed class ManualPreferredSizeCalculator : Component
{
    public const int SizeTweenId = 501;
    public const int PunchTweenId = 502;

    public RectTransform? _rectTransform;
    public List<ManualPreferredSizeCalculator> _parentsForcedToUpdate = [];
    public bool AutoCalculate;
    private int _sizeID;
    private int _punchID;
    private bool _inAnimation;

    /// <summary>The width the box's content asks for, in canvas units.</summary>
    public Func<float> PreferredWidth { get; set; } = () => 0f;

    public bool InAnimation => _inAnimation;

    private static TweenManager Tweens => TweenManager.Default;

    protected override void Awake() => _rectTransform ??= GetComponent<RectTransform>();

    protected override void Update()
    {
        if (AutoCalculate && _rectTransform != null) SetWidth(PreferredWidth());
    }

    public void Initialize(Action? onComplete) => Initialize(AnimationTimings.GetSeconds(AnimationTimings.SectionGrowthTime), onComplete);

    public void Initialize(float time, Action? onComplete)
    {
        if (_punchID != 0) Tweens.KillById(_punchID, complete: true);
        SetParents(true);
        _inAnimation = true;
        _sizeID = SizeTweenId;
        _punchID = PunchTweenId;
        var target = PreferredWidth();
        SetWidth(0f);
        Tweens.To(() => _rectTransform?.SizeDelta.X ?? 0f, SetWidth, target, time).SetEase(Ease.OutBack).SetId(_sizeID).SetTarget(this)
            .OnComplete(() =>
            {
                _inAnimation = false;
                SetParents(false);
                onComplete?.Invoke();
            });
    }

    public void Punch()
    {
        if (_inAnimation || _rectTransform is not { } rect) return;
        Tweens.KillById(PunchTweenId, complete: true);
        SetParents(true);
        SetWidth(PreferredWidth());
        _punchID = PunchTweenId;
        Tweens.Punch(() => new Vector3(rect.SizeDelta, 0f), v => rect.SizeDelta = new Vector2(v.X, v.Y), new Vector3(20f, 20f, 0f),
                AnimationTimings.GetSeconds(AnimationTimings.SectionPunchTime), 5, 0.5f)
            .SetId(_punchID).SetTarget(this).OnComplete(() => SetParents(false));
    }

    private void SetParents(bool auto)
    {
        foreach (var parent in _parentsForcedToUpdate) parent.AutoCalculate = auto;
    }

    private void SetWidth(float width)
    {
        if (_rectTransform != null) _rectTransform.SizeDelta = new Vector2(width, _rectTransform.SizeDelta.Y);
    }
}
