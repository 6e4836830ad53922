using Runtime.Geometry;
using Runtime.Text;

namespace Runtime.Rendering;

/// <summary>
/// Immediate-mode labels in GUI pixels (top-left origin), drawn after everything else in the frame and then
/// forgotten: call <see cref="Label"/> every frame a label should show, from an update or from a
/// <see cref="OnGui"/> handler (which runs once per drawn frame, just before the labels are drawn).
/// </summary>
public static class DebugLabels
{
    private static readonly List<(Rect Rect, string Text, LabelStyle Style)> Queue = [];
    private static readonly LabelStyle Default = new();

    /// <summary>Runs once per drawn frame before the labels are drawn; handlers call <see cref="Label"/>.</summary>
    public static event Action? OnGui;

    /// <summary>A fresh copy of the default label style.</summary>
    public static LabelStyle DefaultStyle => Default.Copy();

    /// <summary>Labels queued for this frame (tests read what would be drawn).</summary>
    public static IReadOnlyList<(Rect Rect, string Text, LabelStyle Style)> Pending => Queue;

    public static void Label(Rect guiRect, string text, LabelStyle? style = null) =>
        Queue.Add((guiRect, text, style?.Copy() ?? Default));

    /// <summary>Runs the GUI handlers and draws the queued labels; the queue is emptied either way.</summary>
    internal static void DrawAll()
    {
        try
        {
            OnGui?.Invoke();
            foreach (var (rect, text, style) in Queue) Draw(rect, text, style);
        }
        finally
        {
            Queue.Clear();
        }
    }

    /// <summary>Headless frames still empty the queue so labels never pile up.</summary>
    internal static void Discard()
    {
        OnGui?.Invoke();
        Queue.Clear();
    }

    private static void Draw(Rect rect, string text, LabelStyle style)
    {
        if (style.Background.A > 0f) Draw2D.Rect(rect, style.Background);
        var font = FontLibrary.Get(style.FontName);
        var inner = new Rect(rect.X + style.Padding, rect.Y + style.Padding, rect.Width - 2 * style.Padding, rect.Height - 2 * style.Padding);
        var shown = style.WordWrap ? TextLayout.Wrap(font, text, style.FontSize, 0f, inner.Width) : text;
        Draw2D.Text(shown, inner, style.Alignment, style.FontSize, style.TextColor, font);
    }
}
