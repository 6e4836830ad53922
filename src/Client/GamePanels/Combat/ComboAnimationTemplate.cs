using System.Numerics;
using Client.CardTable.Scoring;
using Client.GamePanels.PanelKit;
using Client.GamePanels.Combo;
using Client.Presentation.Animation;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Effects;
using Runtime.Rendering;

namespace Client.GamePanels.Combat;

/// <summary>
/// The multiplier replacement plate, built in code: a combination box of the combo display filling a canvas group,
/// its multiplier box and the box's copy each with a dissolve overlay.
/// </summary>
public static class ComboAnimationTemplate
{
    public const string DissolvePreset = "Dissolve";
    public const string AppearPreset = "Appear";
    public static readonly Vector2 Size = new(190f, ComboTemplates.RowHeight);

    public static ComboAnimation Create(SceneObject parent, string name = "ComboAnimation")
    {
        var root = new SceneObject(name, parent);
        root.AddComponent<RectTransform>(r => r.SizeDelta = Size);
        var group = root.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        // Centred, not stretched: the box grows to its content's width, which a stretched box would add to the plate's.
        var combo = ComboTemplates.ComboBox(root);
        combo.GetComponent<RectTransform>()!.SizeDelta = Size;
        var mult = combo.MultSection!;
        mult.Init(ComboValueType.Mult, 1f, animateInit: false);
        var keeper = Dissolving(mult);
        return root.AddComponent<ComboAnimation>(a =>
        {
            a._comboUISection = combo;
            a._canvasGroup = group;
            a._disolveKeeper = keeper;
            a._layoutGroup = combo.LayoutGroup;
            a._copyFactory = copyParent => CopyOf(copyParent, mult);
        });
    }

    /// <summary>A copy of the multiplier box showing its value, with an overlay of its own.</summary>
    private static DissolvingBox CopyOf(SceneObject parent, ComboUIValueSection box)
    {
        var copy = ComboTemplates.ValueBox(parent, "MultCopy");
        copy.Init(ComboValueType.Mult, box.Value, animateInit: false);
        return Dissolving(copy);
    }

    /// <summary>An overlay over the box that burns its face away (the "Dissolve" preset) and grows it back ("Appear").</summary>
    private static DissolvingBox Dissolving(ComboUIValueSection box)
    {
        var overlay = PanelUi.Stretched(box.SceneObject, "Dissolve");
        var effect = overlay.AddComponent<UIEffect>(e =>
        {
            e.Texture = box._multSprite;
            e.Effect.LoadPreset(DissolvePreset);
            e.Enabled = false;
        });
        overlay.AddComponent<UIEffectTweener>(t => t.Effect = effect);
        var animator = overlay.AddComponent<DisolveEffectAnimator>(a =>
        {
            a._disolveEffect = DissolvePreset;
            a._appearanceEffect = AppearPreset;
        });
        var keeper = box.SceneObject.AddComponent<DisolveEffectKeeper>(k => k.animators.Add(animator));
        return box.SceneObject.AddComponent<DissolvingBox>(d =>
        {
            d._face = box._backgroundImage;
            d._text = box._text;
            d._keeper = keeper;
        });
    }
}
