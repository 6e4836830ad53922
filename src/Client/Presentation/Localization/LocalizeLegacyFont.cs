using Runtime.Canvas;
using Runtime.RichText;
using Runtime.Text;

namespace Client.Presentation.Localization;

/// <summary>Switches the font of the plain label (and the world text) on its object with the locale.</summary>
internal sealed class LocalizeLegacyFont : LocalizedFontFollower
{
    public UILabel? text;
    public RichTextLabel? textMesh;

    protected override void Awake()
    {
        text ??= GetComponent<UILabel>();
        textMesh ??= GetComponent<RichTextLabel>() is { WorldSpace: true } world ? world : null;
    }

    public override void UpdateAsset(Font font)
    {
        if (text is not null) text.FontName = font.Name;
        if (textMesh is not null) textMesh.FontName = font.Name;
    }
}
