/*
 * Writes one alpha to the colours of the listed labels and the materials of the listed renderers,
 * in one pass per call.
 */
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;

namespace Client.Presentation.Text;

/// <summary>Fades a group of texts and renderers together.</summary>
internal sealed class ChangeAlphaText : Component
{
    public const string AlphaProperty = "_Alpha";

    public List<RichTextLabel> _textsForChangeAlpha = [];
    public List<MeshRenderer> _renderersForChangeAlpha = [];

    public float CurrentAlpha { get; private set; }

    public void ChangeChildsAlpha(float alpha)
    {
        CurrentAlpha = alpha;
        // Entries no longer alive stay in the list and are skipped; red, green and blue are kept.
        foreach (var text in _textsForChangeAlpha)
            if (text.IsAlive) text.Color = text.Color with { A = alpha };
        foreach (var renderer in _renderersForChangeAlpha)
            if (renderer.IsAlive) renderer.Material?.SetFloat(AlphaProperty, alpha);
    }
}
