/*
 * Resizes the desktop window with a tween whose steps go through the window tools component on the
 * same object. A request for a number of views is turned into a width at the current height and
 * handed to the general resize, which replaces the tween in progress and remembers the new one.
 * That remembered tween is what the animating flag, cancelling and destruction act on. The initial
 * size is set directly, without a tween.
 */
using System.Globalization;
using System.Numerics;
using Client.Presentation.Device;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Tweens;

namespace Client.Presentation.Animation;

/// <summary>
/// Widens or narrows the desktop window for side-by-side views so each keeps the portrait aspect of one view
/// at the current height. Answers calls only; the last resize request wins.
/// </summary>
public sealed class WindowAnimatorSimplified : Component
{
    public float _duration = 0.35f;
    public Ease _ease = Ease.OutQuad;
    public (int Width, int Height) _targetResolution = (456, 810);
    public (int Width, int Height) _referenceResolution = (1920, 1080);
    private WindowToolsSimplified? _tools;
    private Tween? _lastTween;
    private float _aspectRatio;
    private bool _aspectRatioCalculated;

    public bool IsAnimating => _lastTween is { IsActive: true };

    private WindowToolsSimplified Tools => _tools ??= GetComponent<WindowToolsSimplified>() ?? SceneObject.AddComponent<WindowToolsSimplified>();

    protected override void Awake()
    {
        _tools = GetComponent<WindowToolsSimplified>() ?? SceneObject.AddComponent<WindowToolsSimplified>();
        // No per-frame callback is needed, since the tween manager drives the resize.
        Enabled = false;
    }

    /// <summary>
    /// The tween's setter holds the tools component, so it is ended together with this one.
    /// </summary>
    protected override void OnDestroy() => _lastTween?.Kill();

    private float AspectRatio
    {
        get
        {
            // Computed on first use and then kept: a later change of _targetResolution doesn't
            // alter the ratio used for views.
            if (_aspectRatioCalculated) return _aspectRatio;
            _aspectRatio = (float)_targetResolution.Width / _targetResolution.Height;
            _aspectRatioCalculated = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[WindowAnimatorSimplified] Calculated aspect ratio: {0:F3} (from {1}x{2})",
                _aspectRatio, _targetResolution.Width, _targetResolution.Height));
            return _aspectRatio;
        }
    }

    public Tween AnimateForContexts(int contextCount, float duration = -1f, Ease ease = Ease.Unset)
    {
        var (w, h) = Tools.GetCurrentSize();
        var ratio = AspectRatio;
        // With 456x810 as target and a height of 810, one view needs 456 and two need 912.
        var required = (int)Math.Round(ratio * h * contextCount, MidpointRounding.ToEven);
        var single = (int)Math.Round(ratio * h, MidpointRounding.ToEven);
        // The single-view minimum matters only for a count below 1: a count of 0 requires 0 and
        // gets 456 at height 810, while a narrowing from two views to one simply takes the
        // required 456.
        var width = required >= w ? required : Math.Max(required, single);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[WindowAnimatorSimplified] Animating for {0} contexts: {1} -> {2}x{3} (required: {4}, ratio: {5:F3})",
            contextCount, $"({w}, {h})", width, h, required, ratio));
        return AnimateToSize(width, h, duration, ease);
    }

    public Tween AnimateToSize(int width, int height, float duration = -1f, Ease ease = Ease.Unset)
    {
        // A negative duration and an unset ease select the component's own fields; a duration of 0
        // is passed on as given.
        if (duration < 0f) duration = _duration;
        if (ease == Ease.Unset) ease = _ease;
        // Ended before the size is read, so the old tween can't keep writing and the new one
        // starts from where the window is now.
        _lastTween?.Kill();
        var (w, h) = Tools.GetCurrentSize();
        Log.Info($"[WindowAnimatorSimplified] Animating resize from ({w}, {h}) to ({width}, {height})");
        var tools = Tools;
        // The tween reads and writes this local value, not the window, so fractions survive
        // between steps although the window gets whole pixels.
        var size = new Vector2(w, h);
        _lastTween = TweenManager.Default
            .To(() => size, v =>
            {
                size = v;
                // Unforced, so steps are ignored while the window is maximized or full screen.
                tools.SetSize((int)v.X, (int)v.Y, false);
            }, new Vector2(width, height), duration)
            .SetEase(ease)
            .SetOwner(SceneObject);
        return _lastTween;
    }

    public Tween AnimateToTargetSize(float duration = -1f, Ease ease = Ease.Unset) =>
        AnimateToSize(_targetResolution.Width, _targetResolution.Height, duration, ease);

    public void SetInitialSize()
    {
        // Only the heights set the scale: a screen 2160 high gives 2 and a window of 912x1620.
        var k = (float)AppWindow.ScreenSize.Height / _referenceResolution.Height;
        var width = (int)(k * _targetResolution.Width);
        var height = (int)(k * _targetResolution.Height);
        Tools.SetSize(width, height, false);
        Log.Info($"[WindowAnimatorSimplified] Set initial size to {width}x{height}");
    }

    public void CancelAnimation()
    {
        _lastTween?.Kill();
        _lastTween = null;
    }
}
