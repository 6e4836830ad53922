using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;
using Runtime.Text;

namespace Client.Presentation.Localization;

/// <summary>Switches the font of the plain label (and the world text) on its object with the locale.</summary>
internal sealed class LocalizeLegacyFont : Component
{
    public UILabel? text;
    public RichTextLabel? textMesh;
    private LocalizedAsset<Font>? _asset;

    protected override void Awake()
    {
        text ??= GetComponent<UILabel>();
        textMesh ??= GetComponent<RichTextLabel>() is { WorldSpace: true } world ? world : null;
    }

    /// <summary>Follows a localised font: its current value now and every later change.</summary>
    public void Bind(LocalizedAsset<Font> asset)
    {
        if (_asset is not null) _asset.ValueChanged -= OnValue;
        _asset = asset;
        asset.ValueChanged += OnValue;
        OnValue(asset.Value);
    }

    private void OnValue(Font? font)
    {
        if (font is not null) UpdateAsset(font);
    }

    public void UpdateAsset(Font font)
    {
        if (text is not null) text.FontName = font.Name;
        if (textMesh is not null) textMesh.FontName = font.Name;
    }

    protected override void OnDestroy()
    {
        if (_asset is not null) _asset.ValueChanged -= OnValue;
    }
}
