using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;

namespace Client.GamePanels.Intake;

/// <summary>The dark plate behind the attack description: shown while the description holds text, so it reads over the stack.</summary>
public sealed class DescriptionPlate : Component
{
    public UIImage? _plate;
    public RichTextLabel? _text;

    protected override void LateUpdate()
    {
        if (_plate != null) _plate.Enabled = !string.IsNullOrEmpty(_text?.Text);
    }
}
