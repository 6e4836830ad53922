/*
 * Fits an element to portrait screens by deriving its scale and position from the screen's width
 * divided by its height. Start records the element's original pose and the screen size, and Update
 * repeats the adjustment when that size changes. Results are computed from the recorded pose, so
 * they don't accumulate, and an aspect of 1 or more brings the original back.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Platform;

namespace Client.Presentation.Device;

/// <summary>Shrinks (and optionally shifts) a canvas element on portrait screens by the aspect ratio; recomputes only
/// when the screen size changes.</summary>
internal sealed class UIElementAspectRatioScaler : Component
{
    private float _offsetThreshold = 0.4f;
    private float _initialScale;
    private Vector3 _initialPosition;
    private int _lastWidth;
    private int _lastHeight;

    public bool updateScale { get; set; } = true;
    public float minScale { get; set; } = 0.5f;
    public bool updatePosition { get; set; }
    public Vector3 maxOffset { get; set; } = new(0, 1, 0);

    /// <summary>0.1 to 1.</summary>
    public float offsetThreshold
    {
        get => _offsetThreshold;
        set => _offsetThreshold = Math.Clamp(value, 0.1f, 1f);
    }

    /// <summary>
    /// The height counts as at least 1, so a zero-height screen doesn't divide by zero.
    /// </summary>
    public static float ScreenFactor => Screen.Width / (float)Math.Max(1, Screen.Height);

    protected override void Start()
    {
        var rect = GetComponent<RectTransform>();
        _initialScale = Transform.LocalScale.X;
        // The zero fallback is never applied, because Adjust moves only an element that has a
        // RectTransform.
        _initialPosition = rect != null ? new Vector3(rect.AnchoredPosition, Transform.LocalPosition.Z) : Vector3.Zero;
        _lastWidth = Screen.Width;
        _lastHeight = Screen.Height;
        Adjust();
    }

    protected override void Update()
    {
        if (Screen.Width == _lastWidth && Screen.Height == _lastHeight) return;
        _lastWidth = Screen.Width;
        _lastHeight = Screen.Height;
        Adjust();
    }

    private void Adjust()
    {
        var aspect = ScreenFactor;
        if (updatePosition && GetComponent<RectTransform>() is { } rect)
        {
            // With a threshold of 0.4, an aspect of 0.7 gives (0.7 - 1) / (0.4 - 1) = 0.5, half of
            // maxOffset.
            var p = aspect < 1f ? _initialPosition + maxOffset * OffsetFactor(aspect, _offsetThreshold) : _initialPosition;
            rect.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        if (updateScale)
        {
            // An aspect of 0.45 is held at a minScale of 0.5, so an initial scale of 2 becomes 1.
            // The recorded X scale is used for all three axes.
            var s = aspect < 1f ? _initialScale * ScaleFactor(aspect, minScale) : _initialScale;
            Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    /// <summary>0 at aspect 1, 1 at the threshold and below.</summary>
    internal static float OffsetFactor(float aspect, float threshold) =>
        threshold >= 1f ? 0f : Math.Clamp((aspect - 1f) / (threshold - 1f), 0f, 1f);

    internal static float ScaleFactor(float aspect, float minScale) => Math.Clamp(aspect, minScale, 1f);
}
