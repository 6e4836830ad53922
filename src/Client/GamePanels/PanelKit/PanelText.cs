using Runtime.Platform;
using Runtime.Text;

namespace Client.GamePanels.PanelKit;

/// <summary>Widths of panel texts in canvas units: the bold font's own measure in a window, an estimate without one.</summary>
internal static class PanelText
{
    public static float Width(string text, float fontSize)
    {
        if (AppWindow.IsOpen) return FontLibrary.Bold.MeasureLine(text, fontSize);
        var em = 0f;
        foreach (var ch in text) em += ch switch { '.' or ',' or ' ' => 0.35f, 'x' or '/' or '+' => 0.6f, _ when char.IsDigit(ch) => 0.7f, _ => 0.72f };
        return em * fontSize;
    }
}
