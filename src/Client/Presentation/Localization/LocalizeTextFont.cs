using Runtime.RichText;
using Runtime.Text;

namespace Client.Presentation.Localization;

/// <summary>Switches the font of the rich-text label on its object with the locale.</summary>
internal sealed class LocalizeTextFont : LocalizedFontFollower
{
    public RichTextLabel? textComponent;

    protected override void Awake() => textComponent ??= GetComponent<RichTextLabel>();

    public override void UpdateAsset(Font font)
    {
        if (textComponent is not null) textComponent.FontName = font.Name;
    }
}
