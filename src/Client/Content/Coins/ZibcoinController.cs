/*
 * Listens for geometry changes while enabled and copies the resolved width into the height when
 * layout leaves the two apart.
 */
using Runtime.Core;
using Runtime.UIDocuments;

namespace Client.Content.Coins;

/// <summary>Keeps the document's "coin" square: its height follows its resolved width.</summary>
internal sealed class ZibcoinController : Component
{
    public UIDocument? uiDocument { get; set; }

    private VisualElement? _coin;

    protected override void OnEnable()
    {
        _coin = uiDocument?.RootVisualElement.Q("coin");
        _coin?.RegisterCallback<GeometryChangedEvent>(OnGeometryChanged);
    }

    protected override void OnDisable() => _coin?.UnregisterCallback<GeometryChangedEvent>(OnGeometryChanged);

    private void OnGeometryChanged(GeometryChangedEvent e)
    {
        // Writing the height triggers another layout pass; the 0.01 tolerance ends that cycle once
        // both sizes agree.
        if (_coin != null && MathF.Abs(_coin.ResolvedStyle.Height - _coin.ResolvedStyle.Width) > 0.01f) _coin.Style.Height = _coin.ResolvedStyle.Width;
    }
}
