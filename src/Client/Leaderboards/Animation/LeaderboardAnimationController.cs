/*
 * Moves one panel between two anchored positions while fading one canvas group, and keeps the
 * music loop in step. Show and Hide start both tweens and return at once, and
 * CheckAnimationComplete closes the run from their completion callbacks; ShowAsync and HideAsync
 * await the same slides and close the run themselves. Both pairs share the two tween fields and
 * two flags, so a new run first kills the tweens of the one before. The visible flag flips when a
 * run starts, the animating flag clears when it ends.
 */
using System.Numerics;
using Client.Leaderboards.Chart;
using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tweens;

namespace Client.Leaderboards.Animation;

/// <summary>
/// Slides the chart's list panel between its hidden and visible positions, fades a canvas group, and plays the
/// leaderboard cues and music loop. The chart awaits <see cref="HideAsync"/> before each refetch and starts
/// <see cref="ShowAsync"/> after each rebuild. On that asynchronous path the group is a cover over the list: it is
/// transparent while the chart shows and opaque while it is hidden; the synchronous path fades the other way, for a
/// group that holds the panel itself. Every tween runs on unscaled time and eases by the component's curves.
/// Main thread only.
/// </summary>
internal sealed class LeaderboardAnimationController : Component
{
    public const float DefaultSlideIn = 0.5f;
    public const float DefaultSlideOut = 0.3f;
    public const float DefaultFadeIn = 0.5f;
    public const float DefaultFadeOut = 0.3f;

    public float _slideInDuration = DefaultSlideIn;
    public float _slideOutDuration = DefaultSlideOut;
    public float _fadeInDuration = DefaultFadeIn;
    public float _fadeOutDuration = DefaultFadeOut;

    /// <summary>Ease in and out with flat ends: 3t² − 2t³.</summary>
    public AnimationCurve _slideEaseCurve = AnimationCurve.EaseInOut();
    public AnimationCurve _fadeEaseCurve = AnimationCurve.EaseInOut();

    public RectTransform? _slidingPanel;
    public CanvasGroup? _canvasGroup;
    public LeaderboardController? _leaderboardController;
    /// <summary>
    /// Anchored position, so the default parks the panel 1000 units below its visible place;
    /// SlideOut and HideImmediate both end here.
    /// </summary>
    public Vector2 _hiddenPosition = new(0f, -1000f);
    public Vector2 _visiblePosition = Vector2.Zero;

    /// <summary>
    /// Latest tween of each kind, kept after it ends so that StopAllAnimations and
    /// CheckAnimationComplete can reach it; null when its panel or group is not set.
    /// </summary>
    private Tween? _currentSlideTween;
    private Tween? _currentFadeTween;
    /// <summary>
    /// Holds the state being headed for, not what is on screen: it is already false while the panel
    /// is still sliding out.
    /// </summary>
    private bool _isVisible;
    private bool _isAnimating;

    public bool IsVisible => _isVisible;
    public bool IsAnimating => _isAnimating;

    /// <summary>
    /// Raised by animated and immediate runs alike, after the flags are set; a call that returns at
    /// its first guard raises nothing.
    /// </summary>
    public event Action? OnShowComplete;
    public event Action? OnHideComplete;

    private static SFXPlayer? Sfx => SFXPlayer.Instance;

    /// <summary>Resets a duration at or below 0 to its default, as a designer's edit would.</summary>
    public void Validate()
    {
        if (_slideInDuration <= 0f) _slideInDuration = DefaultSlideIn;
        if (_slideOutDuration <= 0f) _slideOutDuration = DefaultSlideOut;
        if (_fadeInDuration <= 0f) _fadeInDuration = DefaultFadeIn;
        if (_fadeOutDuration <= 0f) _fadeOutDuration = DefaultFadeOut;
    }

    protected override void Awake()
    {
        Validate();
        if (_slidingPanel != null) _slidingPanel.AnchoredPosition = _visiblePosition;
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 0f;
            SetBlocksRaycasts(false);
        }
        // The component starts out shown and at rest, so a show call does nothing until a hide has
        // run.
        _isVisible = true;
    }

    protected override void OnEnable() => Sfx?.StartLeaderboardLoopWithFadeIn(2f);

    protected override void OnDisable() => Sfx?.StopLeaderboardLoop();

    protected override void OnDestroy() => StopAllAnimations();

    public void Show(bool immediate)
    {
        // Only a finished show is skipped; a call during a running show or hide goes on, kills the
        // tweens and starts towards visible.
        if (_isVisible && !_isAnimating) return;
        StopAllAnimations();
        if (immediate)
        {
            ShowImmediate();
            return;
        }
        _isVisible = true;
        _isAnimating = true;
        SetBlocksRaycasts(true);
        StartSlideIn();
        StartFadeIn();
    }

    public void Hide(bool immediate)
    {
        if (!_isVisible && !_isAnimating) return;
        StopAllAnimations();
        if (immediate)
        {
            HideImmediate();
            return;
        }
        _isVisible = false;
        _isAnimating = true;
        // Controls stop answering at once, but raycast blocking is left as it is until the
        // fade-out ends.
        if (_canvasGroup != null) _canvasGroup.Interactable = false;
        StartSlideOut();
        StartFadeOut();
    }

    public void Toggle(bool immediate)
    {
        // Reads the state being headed for, so toggling in the middle of a hide turns it back into
        // a show.
        if (_isVisible) Hide(immediate);
        else Show(immediate);
    }

    /// <summary>
    /// Ends when the longer tween does: with the defaults the slide takes 0.5 s and the cover's
    /// fade 0.3 s, so the event comes after 0.5 s.
    /// </summary>
    public async Task ShowAsync(bool immediate)
    {
        if (_isVisible && !_isAnimating) return;
        StopAllAnimations();
        if (immediate)
        {
            ShowImmediate();
            return;
        }
        _isVisible = true;
        _isAnimating = true;
        // The cover keeps catching clicks while it clears; the completion handler in FadeAsync
        // lets them through to the list at alpha 0.
        SetBlocksRaycasts(true);
        // The cover clears while the panel slides in.
        await Task.WhenAll(StartSlideInAsync(), StartFadeOutAsync());
        _isAnimating = false;
        OnShowComplete?.Invoke();
    }

    public async Task HideAsync(bool immediate)
    {
        if (!_isVisible && !_isAnimating) return;
        StopAllAnimations();
        if (immediate)
        {
            HideImmediate();
            return;
        }
        _isVisible = false;
        _isAnimating = true;
        if (_canvasGroup != null) _canvasGroup.Interactable = false;
        // The cover closes over the list while the panel slides away.
        await Task.WhenAll(StartSlideOutAsync(), StartFadeInAsync());
        // The fade to 1 ends by turning raycast blocking on, as for any target above 0.5, so it is
        // turned off again here.
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = false;
        _isAnimating = false;
        OnHideComplete?.Invoke();
    }

    public void SetAlpha(float alpha)
    {
        if (_canvasGroup != null) _canvasGroup.Alpha = alpha;
    }

    public void SetBlocksRaycasts(bool blocks)
    {
        if (_canvasGroup == null) return;
        _canvasGroup.BlocksRaycasts = blocks;
        _canvasGroup.Interactable = blocks;
    }

    public void AnimateAlpha(float targetAlpha, float duration) => StartAlphaTween(targetAlpha, duration);

    /// <summary>
    /// Without a canvas group there is no tween, and the caller gets a task that is already
    /// complete.
    /// </summary>
    public Task AnimateAlphaAsync(float targetAlpha, float duration) => StartAlphaTween(targetAlpha, duration)?.AwaitCompletion() ?? Task.CompletedTask;

    /// <summary>
    /// Fades outside a show or hide: the flags stay untouched and no event follows, but the tween
    /// sits in the shared field, so the next run kills it.
    /// </summary>
    private Tween? StartAlphaTween(float targetAlpha, float duration)
    {
        if (_canvasGroup == null) return null;
        // A duration of 0 or less picks the default by direction: target 0.8 takes the fade-in
        // time, while 0.5 counts as off and takes the fade-out time.
        if (duration <= 0f) duration = targetAlpha > 0.5f ? _fadeInDuration : _fadeOutDuration;
        _currentFadeTween?.Kill();
        var on = targetAlpha > 0.5f;
        _currentFadeTween = Fade(targetAlpha, duration).OnComplete(() => SetBlocksRaycasts(on));
        return _currentFadeTween;
    }

    /// <summary>
    /// Jumps to the end values without tweens; callers kill running ones first, or those would go
    /// on moving the panel and alpha.
    /// </summary>
    private void ShowImmediate()
    {
        _isVisible = true;
        _isAnimating = false;
        if (_slidingPanel != null) _slidingPanel.AnchoredPosition = _visiblePosition;
        SetAlpha(1f);
        SetBlocksRaycasts(true);
        Sfx?.StartLeaderboardLoopWithFadeIn(2f);
        OnShowComplete?.Invoke();
    }

    private void HideImmediate()
    {
        _isVisible = false;
        _isAnimating = false;
        if (_slidingPanel != null) _slidingPanel.AnchoredPosition = _hiddenPosition;
        SetAlpha(0f);
        SetBlocksRaycasts(false);
        Sfx?.StopLeaderboardLoop();
        OnHideComplete?.Invoke();
    }

    /// <summary>
    /// Leaves both flags alone, so callers set them right after.
    /// </summary>
    private void StopAllAnimations()
    {
        _currentSlideTween?.Kill();
        _currentFadeTween?.Kill();
    }

    /// <summary>
    /// Both tweens call this as they end. With a 0.3 s fade and a 0.5 s slide, the fade's call
    /// finds the slide active and returns, and the slide's call raises the event. A missing tween
    /// counts as finished.
    /// </summary>
    private void CheckAnimationComplete()
    {
        if (_currentSlideTween is { IsActive: true, IsComplete: false } || _currentFadeTween is { IsActive: true, IsComplete: false }) return;
        _isAnimating = false;
        if (_isVisible) OnShowComplete?.Invoke();
        else OnHideComplete?.Invoke();
    }

    /// <summary>
    /// The cue and the loop belong to the slide: without a panel nothing sounds and null is
    /// returned.
    /// </summary>
    private Tween? SlideIn()
    {
        if (_slidingPanel == null) return null;
        Sfx?.PlayLeaderboardSlideInSFX();
        Sfx?.StartLeaderboardLoopWithFadeIn();
        return Slide(_visiblePosition, _slideInDuration);
    }

    private Tween? SlideOut()
    {
        if (_slidingPanel == null) return null;
        Sfx?.PlayLeaderboardSlideOutSFX();
        Sfx?.FadeOutLeaderboardLoop();
        return Slide(_hiddenPosition, _slideOutDuration);
    }

    private void StartSlideIn() => _currentSlideTween = SlideIn()?.OnComplete(CheckAnimationComplete);

    private void StartSlideOut() => _currentSlideTween = SlideOut()?.OnComplete(CheckAnimationComplete);

    private void StartFadeIn() => _currentFadeTween = _canvasGroup == null ? null : Fade(1f, _fadeInDuration).OnComplete(() =>
    {
        SetBlocksRaycasts(true);
        CheckAnimationComplete();
    });

    private void StartFadeOut() => _currentFadeTween = _canvasGroup == null ? null : Fade(0f, _fadeOutDuration).OnComplete(() =>
    {
        SetBlocksRaycasts(false);
        CheckAnimationComplete();
    });

    /// <summary>
    /// Takes no completion callback, since the awaiting method ends the run. The tween is stored
    /// before the wait so that a later call can kill it.
    /// </summary>
    private Task StartSlideInAsync() => (_currentSlideTween = SlideIn())?.AwaitCompletion() ?? Task.CompletedTask;

    private Task StartSlideOutAsync() => (_currentSlideTween = SlideOut())?.AwaitCompletion() ?? Task.CompletedTask;

    private Task StartFadeInAsync() => FadeAsync(1f, _fadeInDuration, "in");

    private Task StartFadeOutAsync() => FadeAsync(0f, _fadeOutDuration, "out");

    private Task FadeAsync(float target, float duration, string direction)
    {
        if (_canvasGroup == null)
        {
            Log.Warning($"[LeaderboardAnimationController] No canvas group: the fade {direction} cannot run");
            return Task.CompletedTask;
        }
        Log.Info($"Starting fade {direction} from alpha {_canvasGroup.Alpha} to {(target > 0.5f ? 1 : 0)}");
        var on = target > 0.5f;
        _currentFadeTween = Fade(target, duration).OnComplete(() =>
        {
            Log.Info(on ? "Fade in completed" : "Fade out completed");
            SetBlocksRaycasts(on);
        });
        return _currentFadeTween.AwaitCompletion();
    }

    /// <summary>
    /// Needs a panel; SlideIn and SlideOut check for it first.
    /// </summary>
    private Tweener<Vector2> Slide(Vector2 to, float duration) =>
        _slidingPanel!.AnchoredPositionTo(to, duration).SetEase(_slideEaseCurve).SetUpdate(true);

    private Tweener<float> Fade(float to, float duration) =>
        _canvasGroup!.FadeTo(to, duration).SetEase(_fadeEaseCurve).SetUpdate(true);
}
