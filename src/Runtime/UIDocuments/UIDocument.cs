using System.Numerics;
using Runtime.Core;
using Runtime.Platform;

namespace Runtime.UIDocuments;

/// <summary>
/// Shows a UI document over the 3D scene and the canvases. The document's panel fills the window in panel units
/// (pixels divided by <see cref="Scale"/>; with <see cref="ReferenceHeight"/> set the scale follows the window
/// height). Each frame, while enabled: pointer, keyboard and scheduled work after the Update phase (the top-most
/// document under the pointer gets it), transitions, styles and layout after LateUpdate, drawing in the Draw phase in
/// ascending <see cref="SortingOrder"/>. Headless runs do everything but draw.
/// </summary>
public sealed class UIDocument : Component
{
    private static readonly LoopRegistry<UIDocument> Registered = new();
    private MarkupDocument? _document;
    private float _scale = 1f;

    public static IReadOnlyList<UIDocument> AllDocuments => Registered.Current;

    /// <summary>The pointer was over a pickable element of some document at this frame's input pass (3D and canvas
    /// input can leave it alone then).</summary>
    public static bool IsPointerOverAnyDocument { get; internal set; }

    /// <summary>
    /// A pickable element of an enabled document that takes input lies under <paramref name="guiPoint"/> (pixels,
    /// origin top-left) as laid out now, whatever this frame's input pass saw. Main thread.
    /// </summary>
    public static bool IsPointOverAnyDocument(Vector2 guiPoint)
    {
        foreach (var doc in AllDocuments)
            if (doc.IsAlive && doc.IsActiveAndEnabled && doc.ReceivesInput && doc.Panel.Pick(guiPoint / doc.Scale) != null) return true;
        return false;
    }

    public UIPanel Panel { get; } = new();

    public VisualElement RootVisualElement => Panel.Root;

    /// <summary>The markup shown; assigning replaces the root's children (and adds the document's sheets).</summary>
    public MarkupDocument? Document
    {
        get => _document;
        set
        {
            _document = value;
            RootVisualElement.Clear();
            if (value == null) return;
            foreach (var sheet in value.StyleSheets)
                if (!Panel.StyleSheets.Contains(sheet)) Panel.AddStyleSheet(sheet);
            value.CloneTree(RootVisualElement);
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>Pixels per panel unit: from <see cref="ReferenceHeight"/> when set, else from the <see cref="PanelSettings"/>
    /// when present, else the value set here.</summary>
    public float Scale
    {
        get => ReferenceHeight is > 0f and var h ? Screen.Height / h : PanelSettings is { } settings ? settings.ScaleFor(Screen.Dpi) : _scale;
        set => _scale = value > 0f ? value : 1f;
    }

    /// <summary>The panel's density settings; none: the panel follows <see cref="Scale"/> as set.</summary>
    public PanelSettings? PanelSettings { get; set; }

    /// <summary>When set, the panel is this many units tall whatever the window height.</summary>
    public float? ReferenceHeight { get; set; }

    /// <summary>Whether pointer and keyboard reach this document.</summary>
    public bool ReceivesInput { get; set; } = true;

    public float PanelWidth => Screen.Width / Scale;

    public float PanelHeight => Screen.Height / Scale;

    protected override void OnEnable()
    {
        Registered.Add(this);
        UIDocumentSystem.Install(SceneObject.Loop);
    }

    protected override void OnDisable() => Registered.Remove(this);
}
