/*
 * Assembles the parts of combination plates and returns them already linked to each other.
 * ComboBox lays a name, a score box and a multiplier box in one row, making both number boxes with
 * ValueBox; ComboAnimationTemplate also calls ValueBox alone for its dissolving copy. Callers
 * finish the job by calling Init on the value sections, which gives each its kind and number, and
 * the name's text is set later.
 */
using System.Numerics;
using Client.GamePanels.PanelKit;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Combo;

/// <summary>The combination display's boxes, built in code: number boxes, combination boxes and spacers.</summary>
internal static class ComboTemplates
{
    public const float RowHeight = 40f;
    /// <summary>
    /// Fits the row exactly: RowHeight 40 less the padding of 5 above and 5 below in ComboBox
    /// leaves 30.
    /// </summary>
    public const float ValueHeight = 30f;

    /// <summary>The product box's face: gold, apart from the blue chips and red multipliers it multiplies.</summary>
    public static Runtime.Rendering.Texture ProductSprite => PanelArt.Button(new SkiaSharp.SKColor(0xB8, 0x86, 0x1E));

    public static ComboUIValueSection ValueBox(SceneObject parent, string name = "Value")
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(40f, ValueHeight));
        var background = PanelUi.Face(obj, PanelArt.Button(PanelArt.Teal), raycast: false);
        var text = PanelUi.Text(obj, "Text", "", ComboUIValueSection.FontSize, Color.White);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
        var size = obj.AddComponent<ManualPreferredSizeCalculator>();
        return obj.AddComponent<ComboUIValueSection>(v =>
        {
            v._text = text;
            v._backgroundImage = background;
            // Both faces are stored whatever the box becomes, since its kind arrives only with
            // Init; ComboAnimationTemplate also reads _multSprite as the texture of its dissolve
            // overlay.
            v._scoreSprite = PanelArt.Button(new SkiaSharp.SKColor(0x3D, 0x8B, 0xD9));
            v._multSprite = PanelArt.Button(PanelArt.Ruby);
            v._sizeCalculator = size;
        });
    }

    public static ComboUIComboSection ComboBox(SceneObject parent, string name = "Combination")
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(120f, RowHeight));
        PanelUi.Face(obj, PanelArt.Inset, raycast: false);
        var content = PanelUi.Stretched(obj, "Content");
        var layout = content.AddComponent<UILayoutGroup>(l =>
        {
            l.Spacing = ComboUIComboSection.Spacing;
            l.Padding = new Vector4(ComboUIComboSection.Padding, 5f, ComboUIComboSection.Padding, 5f);
        });
        var nameObject = new SceneObject("Name", content);
        nameObject.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(60f, ValueHeight));
        var label = nameObject.AddComponent<UILabel>(l =>
        {
            l.FontSize = ComboUIComboSection.FontSize;
            l.FontName = FontLibrary.BoldName;
            l.Color = Color.White;
            l.WordWrap = false;
        });
        var score = ValueBox(content, "Score");
        var mult = ValueBox(content, "Mult");
        // Hung on the plate and not on the content, so the row's layout does not give the chain a
        // slot among the boxes.
        var chain = PanelUi.Chain(obj, new Vector2(110f, 40f));
        var visual = obj.AddComponent<ComboUIVisual>(v =>
        {
            v._chain = chain;
            v._comboName = label;
            v._multImage = mult._backgroundImage;
            v._multActiveSprite = mult._multSprite;
            v._multInactiveSprite = PanelArt.Disabled(moneyShort: false);
        });
        var size = obj.AddComponent<ManualPreferredSizeCalculator>();
        // The plate's calculator is created after both boxes, so it can only be added here to the
        // parents that each box's calculator forces to update; ValueBox has set both calculators
        // by now.
        score._sizeCalculator!._parentsForcedToUpdate.Add(size);
        mult._sizeCalculator!._parentsForcedToUpdate.Add(size);
        return obj.AddComponent<ComboUIComboSection>(c =>
        {
            c.ComboName = label;
            c.ScoreSection = score;
            c.MultSection = mult;
            c.LayoutGroup = layout;
            c.ComboUIVisual = visual;
            c._sizeCalculator = size;
        });
    }

    /// <summary>
    /// An invisible gap two units wide: it has a rect but no graphic, and takes the full row
    /// height.
    /// </summary>
    public static SceneObject Spacer(SceneObject parent)
    {
        var obj = new SceneObject("Spacer", parent);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(2f, RowHeight));
        return obj;
    }
}
