using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;
using Runtime.Text;

namespace Client.Presentation.Localization;

/// <summary>Switches the font of the rich-text label on its object with the locale.</summary>
internal sealed class LocalizeTextFont : Component
{
    public RichTextLabel? textComponent;
    private LocalizedAsset<Font>? _asset;

    protected override void Awake() => textComponent ??= GetComponent<RichTextLabel>();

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
        if (textComponent is not null) textComponent.FontName = font.Name;
    }

    protected override void OnDestroy()
    {
        if (_asset is not null) _asset.ValueChanged -= OnValue;
    }
}
