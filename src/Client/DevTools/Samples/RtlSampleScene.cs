/*
 * Sets up a scene that shows right-to-left processing at work. Build creates a camera, canvas,
 * heading and three labels before it adds the example component, because that component is handed
 * two of them. The third label is filled here, one row per operator input. The Label helper places
 * those three by their distance from the canvas top.
 */
using System.Numerics;
using Client.Presentation.Text;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Scenes;
using Color = Runtime.Rendering.Color;
using HorizontalAlignment = Runtime.RichText.HorizontalAlignment;

namespace Client.DevTools.Samples;

/// <summary>
/// Developer scene of the right-to-left text sample: the sample text processed as a string and as laid out by a
/// label, and the operator inputs with the processor's output for each.
/// </summary>
public static class RtlSampleScene
{
    public const string SceneName = "rtl-sample";

    public static void Build(Scene scene)
    {
        SessionUi.Camera(scene, "#10141F");
        var canvas = SessionUi.Canvas(scene);
        SessionUi.Label(canvas, "Heading", "Right-to-left text", new Vector2(0.5f, 0.95f), new Vector2(360, 36), 24, "#F5E6B8", bold: true);
        var first = Label(canvas, "Text 1", top: 64f, height: 70f, size: 20f, "#FFFFFF");
        var second = Label(canvas, "Text 2", top: 144f, height: 70f, size: 16f, "#9FB4D9");
        var operators = Label(canvas, "Operators", top: 230f, height: 470f, size: 15f, "#C9CFDC", HorizontalAlignment.Left);
        // Lazy query: ProcessArabicText runs for each input only when string.Join walks it.
        var lines = ArabicTextProcessorExample.OperatorInputs.Select(i => $"{i}  →  {ArabicTextProcessor.ProcessArabicText(i)}");
        operators.Text = string.Join("\n", lines);
        scene.CreateObject("RTL sample").AddComponent<ArabicTextProcessorExample>(e =>
        {
            e.textComponent1 = first;
            e.textComponent2 = second;
        });
    }

    private static RichTextLabel Label(SceneObject canvas, string name, float top, float height, float size, string color,
        HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var obj = new SceneObject(name, canvas);
        // Both anchors lie on the parent's top edge, so the label stretches with its width and top
        // counts downwards. The width delta of -32 leaves 16 units free on either side. With top
        // 64 and height 70, the first label ends at 134, ten units above the second at 144.
        obj.AddComponent<Runtime.Canvas.RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -top);
            r.SizeDelta = new Vector2(-32f, height);
        });
        return obj.AddComponent<RichTextLabel>(l => l.Settings = new RichTextSettings
        {
            FontSize = size,
            Color = Color.FromHex(color),
            HorizontalAlignment = alignment,
            VerticalAlignment = VerticalAlignment.Top,
        });
    }
}
