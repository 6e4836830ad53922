using System.Numerics;
using Runtime.Core;

namespace Runtime.Canvas;

/// <summary>
/// A horizontal canvas slider: pressing it and dragging sets <see cref="Value"/> from the pointer's place along the
/// object's rectangle, between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded when
/// <see cref="WholeNumbers"/>). <see cref="Fill"/> stretches to the value and <see cref="Handle"/> follows it.
/// </summary>
public sealed class UISlider : Component, ICanvasPointerHandler
{
    private float _value;
    private bool _dragging;

    public bool Interactable { get; set; } = true;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left edge to the value (optional).</summary>
    public RectTransform? Fill { get; set; }

    /// <summary>Placed at the value (optional).</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Raised on the main thread with the new value, only when it changes.</summary>
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            _value = v;
            Place();
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        Place();
    }

    protected override void Start() => Place();

    protected override void Update()
    {
        if (!_dragging) return;
        if (!Input.Input.GetButton(Input.PointerButton.Left))
        {
            _dragging = false;
            return;
        }
        FollowPointer();
    }

    private float Clamp(float value)
    {
        var v = Math.Clamp(value, MinValue, MaxValue);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void FollowPointer()
    {
        if (SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        var area = rect.ScaledScreenRect;
        if (area.Width <= 0) return;
        var t = Math.Clamp((Input.Input.PointerPosition.X - area.X) / area.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    private void Place()
    {
        var t = NormalizedValue;
        if (Fill != null) Fill.AnchorMax = new Vector2(t, Fill.AnchorMax.Y);
        if (Handle != null) Handle.AnchorMin = Handle.AnchorMax = new Vector2(t, Handle.AnchorMin.Y);
    }

    void ICanvasPointerHandler.OnPointerEnter() { }
    void ICanvasPointerHandler.OnPointerExit() { }

    void ICanvasPointerHandler.OnPointerDown()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _dragging = true;
        FollowPointer();
    }

    void ICanvasPointerHandler.OnPointerUp() => _dragging = false;
    void ICanvasPointerHandler.OnPointerClick() { }
}
