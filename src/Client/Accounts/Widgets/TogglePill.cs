using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Color = Runtime.Rendering.Color;

namespace Client.Accounts.Widgets;

/// <summary>The look of an on/off toggle: a gold track with the knob on the right when on, a grey one when off.</summary>
public sealed class TogglePill : Component
{
    private static readonly Color On = Color.FromHex("#E8B64C");
    private static readonly Color Off = Color.FromHex("#33405C");

    public UIToggle? Toggle { get; set; }
    public UIImage? Track { get; set; }
    public RectTransform? Knob { get; set; }

    protected override void LateUpdate()
    {
        if (Toggle is null) return;
        var on = Toggle.IsOn;
        if (Track != null) Track.Color = on ? On : Off;
        if (Knob != null) Knob.AnchoredPosition = new Vector2(on ? 30 : 2, Knob.AnchoredPosition.Y);
    }
}
