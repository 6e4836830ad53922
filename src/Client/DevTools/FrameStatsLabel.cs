/*
 * Draws a smoothed frame time and the last frame's draw count anew on each update.
 */
using System.Globalization;
using Client.Presentation.Layout;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.DevTools;

/// <summary>Frame time and draw calls in a debug label at the top-right corner.</summary>
internal sealed class FrameStatsLabel : Component
{
    private readonly LabelStyle _style;
    private float _smoothedMs = 16.7f;

    public FrameStatsLabel()
    {
        _style = DebugLabels.DefaultStyle;
        _style.FontSize = 12;
        _style.Alignment = Runtime.Text.TextAnchor.UpperRight;
        _style.TextColor = new Color(0.75f, 0.8f, 0.9f, 0.9f);
    }

    protected override void Update()
    {
        // Moves a tenth of the way to the new frame time, so one spike barely shows: from 16.7, a
        // 33.3 ms frame gives 18.4.
        _smoothedMs += (Time.UnscaledDeltaTime * 1000f - _smoothedMs) * 0.1f;
        var text = string.Create(CultureInfo.InvariantCulture, $"{_smoothedMs:0.0} ms · {Renderer.LastFrameDrawCalls} draws");
        // Starting 170 from the right edge with width 166 leaves a margin of 4.
        DebugLabels.Label(new Rect(Runtime.Platform.Screen.Width - 170, 4, 166, 18), text, _style);
    }
}
