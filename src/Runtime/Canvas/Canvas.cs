using System.Numerics;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Platform;

namespace Runtime.Canvas;

/// <summary>
/// A layer of 2D elements. A screen-space canvas is drawn over the 3D picture and its area is the whole window;
/// its <see cref="RectTransform"/> descendants lay out inside it in canvas units (pixels divided by
/// <see cref="ScaleFactor"/>). Canvases draw in ascending <see cref="SortOrder"/> (ties in enable order);
/// within one, elements draw in hierarchy order, so later siblings cover earlier ones.
/// A world-space canvas (<see cref="RenderMode"/>) is a flat panel of <see cref="WorldSize"/> canvas units in
/// its object's XY plane, centred on the object and facing +Z; the object's transform (scale included) places
/// it in the scene, and the cameras draw it like any transparent mesh. <see cref="ScaleFactor"/> is then the
/// pixel density of its off-screen picture.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly LoopRegistry<Canvas> Registered = new();

    public static IReadOnlyList<Canvas> AllCanvases => Registered.Current;

    // Both decide the draw order of the canvases, which is walked again only when the object trees change.
    public int SortOrder
    {
        get => _sortOrder;
        set => Core.SceneObject.SetStructural(ref _sortOrder, value);
    }

    private int _sortOrder;
    private bool _aboveDocuments;

    /// <summary>
    /// A screen-space canvas that draws over the UI documents too (a prompt that must cover every screen) and
    /// takes the pointer from them where it has a hit target. Among themselves these keep <see cref="SortOrder"/>;
    /// they always draw and hit above the canvases without it.
    /// </summary>
    public bool AboveDocuments
    {
        get => _aboveDocuments;
        set => Core.SceneObject.SetStructural(ref _aboveDocuments, value);
    }

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>World-space size of the canvas area in canvas units (before the object's scale).</summary>
    public Vector2 WorldSize
    {
        get => _worldSize;
        set => _worldSize = new Vector2(MathF.Max(value.X, 1f), MathF.Max(value.Y, 1f));
    }

    private Vector2 _worldSize = new(100f, 100f);

    /// <summary>The camera whose pointer rays reach a world-space canvas; none = the camera under the pointer.</summary>
    public Rendering.Camera? EventCamera { get; set; }

    internal WorldCanvasSurface? Surface { get; set; }

    /// <summary>When set, the canvas scales so that this resolution fits the window (see <see cref="MatchWidthOrHeight"/>).</summary>
    public Vector2? ReferenceResolution { get; set; }

    /// <summary>0 = scale by width, 1 = by height, between = blend (logarithmic, as designers expect).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (IsWorldSpace) return _scaleFactor;
            if (ReferenceResolution is not { } reference || reference.X <= 0f || reference.Y <= 0f) return _scaleFactor;
            var byWidth = MathF.Log2(Screen.Width / reference.X);
            var byHeight = MathF.Log2(Screen.Height / reference.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, byWidth + (byHeight - byWidth) * match);
        }
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    private float _scaleFactor = 1f;

    /// <summary>The canvas area in canvas units (origin bottom-left).</summary>
    public Rect CanvasRect
    {
        get
        {
            if (IsWorldSpace) return new Rect(0f, 0f, _worldSize.X, _worldSize.Y);
            var s = ScaleFactor;
            return new Rect(0f, 0f, Screen.Width / s, Screen.Height / s);
        }
    }

    private static readonly List<Canvas> DrawOrder = [];

    /// <summary>Canvases in draw order (those above the documents last, then lowest sort order first, ties in enable order). The list is reused.</summary>
    internal static List<Canvas> InDrawOrder()
    {
        DrawOrder.Clear();
        // By index: walking the registry's list through its interface would box an enumerator every frame.
        var registered = Registered.Current;
        for (int i = 0; i < registered.Count; i++)
        {
            var canvas = registered[i];
            // Insertion keeps equal sort orders in enable order; there are only a few canvases.
            var at = DrawOrder.Count;
            while (at > 0 && After(DrawOrder[at - 1], canvas)) at--;
            DrawOrder.Insert(at, canvas);
        }
        return DrawOrder;
    }

    private static bool After(Canvas a, Canvas b) =>
        a.AboveDocuments != b.AboveDocuments ? a.AboveDocuments : a.SortOrder > b.SortOrder;

    protected override void OnEnable() => Registered.Add(this);
    // A hidden world-space canvas gives its picture back (a receipt's is 640 x 1200 with its depth buffer, and every
    // pooled block has a receipt); the next draw after it shows again makes a new one.
    protected override void OnDisable()
    {
        Registered.Remove(this);
        Surface?.Dispose();
        Surface = null;
    }

    protected override void OnDestroy()
    {
        Surface?.Dispose();
        Surface = null;
    }

    /// <summary>
    /// Where a ray meets a world-space canvas: the canvas point (canvas units, origin bottom-left) and the world
    /// distance along the ray. False for screen-space canvases, rays parallel to the plane or pointing away,
    /// and points outside the canvas area.
    /// </summary>
    public bool TryRaycast(Physics.Ray ray, out Vector2 canvasPoint, out float distance)
    {
        canvasPoint = default;
        distance = 0f;
        if (!IsWorldSpace || !Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return false;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-8f) return false;
        var t = -origin.Z / direction.Z;
        if (t < 0f) return false;
        var local = origin + direction * t;
        canvasPoint = new Vector2(local.X + _worldSize.X / 2f, local.Y + _worldSize.Y / 2f);
        if (!new Rect(0f, 0f, _worldSize.X, _worldSize.Y).Contains(canvasPoint)) return false;
        distance = Vector3.Distance(ray.Origin, Vector3.Transform(local, Transform.LocalToWorld));
        return true;
    }
}
