using System.Numerics;
using Client.GamePanels.Art;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.OwnAttack;

/// <summary>
/// The canvas line the attack prompts on: across the window over the stack's lower blocks, on a dark band that is
/// shown only while the line holds text, so the prompt stays readable over any block.
/// </summary>
public sealed class OwnAttackPrompt : Component
{
    public RichTextLabel? _label;
    public UIImage? _band;

    public static RichTextLabel Create(SceneObject canvas)
    {
        var node = PanelUi.Node(canvas, "Attack Prompt", new Vector2(0.5f, 0.5f), new Vector2(396f, 38f), new Vector2(0f, 40f));
        var band = node.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0.05f, 0.02f, 0.03f, 0.78f);
            i.CornerRadius = 10f;
            i.RaycastTarget = false;
            i.Enabled = false;
        });
        var label = PanelUi.Rich(node, "Text", "", 22f, Color.FromHex("#FF5A4E"));
        label.OutlineColor = Color.FromHex("#1A0606");
        label.OutlineWidth = 2f;
        node.AddComponent<OwnAttackPrompt>(p =>
        {
            p._label = label;
            p._band = band;
        });
        return label;
    }

    protected override void LateUpdate()
    {
        if (_band != null) _band.Enabled = !string.IsNullOrEmpty(_label?.Text);
    }
}
