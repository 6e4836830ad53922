using Runtime.Core;
using Runtime.Localization;
using Runtime.Text;

namespace Client.Presentation.Localization;

/// <summary>
/// Follows a localised font for the labels of its object: the font's value at once and every later change, until
/// another font is bound or the component is destroyed. The derived components say which labels take it.
/// </summary>
internal abstract class LocalizedFontFollower : Component
{
    private Subscription? _binding;

    /// <summary>Follows a localised font: its current value now and every later change.</summary>
    public void Bind(LocalizedAsset<Font> asset)
    {
        _binding?.Dispose();
        _binding = Own(Subscription.Of<Action<Font?>>(OnValue, h => asset.ValueChanged += h, h => asset.ValueChanged -= h));
        OnValue(asset.Value);
    }

    private void OnValue(Font? font)
    {
        if (font is not null) UpdateAsset(font);
    }

    public abstract void UpdateAsset(Font font);
}
