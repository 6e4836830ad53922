using System.Numerics;
using Runtime.Core;
using Runtime.Input;

namespace Runtime.Canvas;

/// <summary>
/// A scroll view: moves its <see cref="Content"/> rectangle (anchored and pivoted at its top-left) inside the
/// viewport rectangle of its own object. The wheel scrolls while the pointer is over the viewport; every
/// scroll raises <see cref="OnScroll"/> with the pointer record. Normalised positions: vertical 1 = top,
/// horizontal 0 = left.
/// </summary>
public sealed class UIScrollRect : Component
{
    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Raised on the main thread for each wheel step over the viewport (delta y &gt; 0 scrolls up).</summary>
    public event Action<PointerEventData>? OnScroll;

    private RectTransform? Viewport => GetComponent<RectTransform>();

    private Vector2 Overflow
    {
        get
        {
            if (Content == null || Viewport is not { } viewport) return Vector2.Zero;
            var c = Content.Rect;
            var v = viewport.Rect;
            return new Vector2(MathF.Max(0f, c.Width - v.Width), MathF.Max(0f, c.Height - v.Height));
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            var overflow = Overflow.Y;
            return overflow <= 0f || Content == null ? 1f : 1f - Math.Clamp(Content.AnchoredPosition.Y / overflow, 0f, 1f);
        }
        set
        {
            if (Content == null) return;
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * Overflow.Y };
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            var overflow = Overflow.X;
            return overflow <= 0f || Content == null ? 0f : Math.Clamp(-Content.AnchoredPosition.X / overflow, 0f, 1f);
        }
        set
        {
            if (Content == null) return;
            Content.AnchoredPosition = Content.AnchoredPosition with { X = -Math.Clamp(value, 0f, 1f) * Overflow.X };
        }
    }

    protected override void Update()
    {
        var wheel = Input.Input.WheelDelta;
        if (wheel == 0f || Viewport is not { } viewport || !viewport.Contains(Input.Input.PointerPosition)) return;
        Scroll(new PointerEventData(UIEventSystem.Current) { Position = Input.Input.PointerPosition, ScrollDelta = new Vector2(0f, wheel) });
    }

    /// <summary>Scrolls by the record's delta (content moves against it) and raises <see cref="OnScroll"/>.</summary>
    public void Scroll(PointerEventData eventData)
    {
        if (Content != null)
        {
            var p = Content.AnchoredPosition;
            if (Vertical) p.Y -= eventData.ScrollDelta.Y * ScrollSensitivity;
            if (Horizontal) p.X += eventData.ScrollDelta.X * ScrollSensitivity;
            Content.AnchoredPosition = p;
        }
        OnScroll?.Invoke(eventData);
    }
}
