namespace Runtime.UIDocuments;

/// <summary>
/// How a document's panel is sized on screens of different densities: at <see cref="ReferenceDpi"/> one panel unit is
/// one pixel, and the panel keeps its physical size elsewhere (the scale is the screen's dpi divided by the reference).
/// A screen whose density is unknown counts as <see cref="FallbackDpi"/>.
/// </summary>
public sealed class PanelSettings
{
    private float _referenceDpi = 96f;
    private float _fallbackDpi = 96f;

    public float ReferenceDpi
    {
        get => _referenceDpi;
        set => _referenceDpi = value > 0f && float.IsFinite(value) ? value : 96f;
    }

    public float FallbackDpi
    {
        get => _fallbackDpi;
        set => _fallbackDpi = value > 0f && float.IsFinite(value) ? value : 96f;
    }

    /// <summary>Pixels per panel unit on a screen of <paramref name="screenDpi"/>.</summary>
    public float ScaleFor(float screenDpi) => (screenDpi > 0f && float.IsFinite(screenDpi) ? screenDpi : FallbackDpi) / ReferenceDpi;
}
