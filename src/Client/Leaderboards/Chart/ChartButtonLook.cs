using Runtime.Canvas;
using Runtime.Rendering;
using Runtime.RichText;

namespace Client.Leaderboards.Chart;

/// <summary>The chart's button faces: the chosen view and competition stand out in gold, a refused button is dimmed.</summary>
internal static class ChartButtonLook
{
    public static readonly Color Chosen = Color.FromHex("#E8B64C");
    public static readonly Color ChosenText = Color.FromHex("#1B1F2B");
    public static readonly Color Open = Color.FromHex("#26304A");
    public static readonly Color OpenText = Color.FromHex("#E6E9F0");
    public static readonly Color Refused = Color.FromHex("#1A2031");
    public static readonly Color RefusedText = Color.FromHex("#5D6680");

    public static void Paint(UIButton? button, bool chosen)
    {
        if (button == null) return;
        var face = chosen ? Chosen : button.Interactable ? Open : Refused;
        var text = chosen ? ChosenText : button.Interactable ? OpenText : RefusedText;
        if (button.TargetGraphic is { } graphic) graphic.Color = face;
        // The face's colour speaks for the state: the button's own disabled tint would grey the gold.
        button.DisabledColor = Color.White;
        if (button.SceneObject.GetComponentInChildren<RichTextLabel>(includeInactive: true) is { } label) label.Color = text;
    }
}
