using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.UIDocuments;

namespace Runtime.Scrolling;

/// <summary>
/// A vertical list of rows on a canvas that makes views only for the rows in its viewport, plus one row on each side,
/// and hands the others back to a pool per template as they scroll away. Its own object is the viewport (a
/// RectTransform); the rows lie in <see cref="Content"/>, top first. The wheel over the viewport and a press dragged
/// inside it scroll the list; <see cref="ReloadData"/> rebuilds it from the delegate with the scroll position at the top.
/// Rows may carry 3D parts under a child named <see cref="RecyclingCellView.ModelName"/>: the list keeps them in a space of
/// their own (<see cref="ModelSpace"/>, layer <see cref="ModelLayer"/>) in front of an orthographic camera aligned with the
/// viewport, which draws them into a picture the size of the viewport, shown by the viewport's raw image: so the rows'
/// 3D parts move with their canvas rows and are clipped at the viewport's edges. Main thread; lays out in LateUpdate.
/// </summary>
public sealed class RecyclingListView : Component, ICanvasPointerHandler
{
    /// <summary>The layer the rows' 3D parts are drawn on; only the list's camera draws it.</summary>
    public const int DefaultModelLayer = 29;

    private readonly Dictionary<Template, Stack<RecyclingCellView>> _pools = [];
    private readonly List<RecyclingCellView> _active = [];
    private float[] _offsets = [];
    private float[] _sizes = [];
    private float _totalHeight;
    private float _scroll;
    private bool _dragging;
    private RenderTexture? _picture;
    private Camera? _camera;
    private UIRawImage? _image;

    public IRecyclingListDelegate? Delegate { get; set; }

    /// <summary>The parent of the row views; made in Awake when not set.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units between two rows.</summary>
    public float Spacing { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Where the rows' 3D parts live in the world: far from every scene's own objects.</summary>
    public Vector3 ModelSpace { get; set; } = new(0f, -20000f, 0f);

    /// <summary>World units per canvas unit for the rows' 3D parts.</summary>
    public float ModelScale { get; set; } = 0.01f;

    public int ModelLayer { get; set; } = DefaultModelLayer;

    /// <summary>Canvas units scrolled from the top, 0 to <see cref="MaxScroll"/>.</summary>
    public float ScrollPosition
    {
        get => _scroll;
        set
        {
            var clamped = Math.Clamp(value, 0f, MaxScroll);
            if (clamped == _scroll) return;
            _scroll = clamped;
            Layout();
        }
    }

    public float MaxScroll => MathF.Max(0f, _totalHeight - ViewportHeight);

    /// <summary>The height of every row and the spacing between them.</summary>
    public float ContentHeight => _totalHeight;

    /// <summary>The views that show rows now, top first.</summary>
    public IReadOnlyList<RecyclingCellView> ActiveCellViews => _active;

    /// <summary>Views made since the list was created (bench and tests: recycling keeps this near the visible count).</summary>
    public int ViewsMade { get; private set; }

    /// <summary>The camera drawing the rows' 3D parts; none headless.</summary>
    public Camera? ModelCamera => _camera;

    private RectTransform Viewport => GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"[RecyclingListView] '{Name}' needs a RectTransform for its viewport");

    private float ViewportHeight => MathF.Max(0f, Viewport.Rect.Height);

    protected override void Awake()
    {
        _image = GetComponent<UIRawImage>();
        if (Content == null)
        {
            var content = new SceneObject("Content", SceneObject);
            Content = content.AddComponent<RectTransform>();
        }
        Content.AnchorMin = new Vector2(0f, 1f);
        Content.AnchorMax = new Vector2(1f, 1f);
        Content.Pivot = new Vector2(0.5f, 1f);
        Content.SizeDelta = Vector2.Zero;
        Content.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        if (_camera != null) _camera.TargetTexture = null;
        _picture?.Dispose();
        _picture = null;
    }

    /// <summary>A pooled view of <paramref name="template"/>, or a new one made under <see cref="Content"/>.</summary>
    public RecyclingCellView GetCellView(Template template)
    {
        if (_pools.TryGetValue(template, out var pool) && pool.Count > 0)
        {
            var reused = pool.Pop();
            reused.SceneObject.SetActive(true);
            return reused;
        }
        var obj = SceneObject.Instantiate(template, Content!.SceneObject);
        var view = obj.GetComponent<RecyclingCellView>()
            ?? throw new InvalidOperationException($"[RecyclingListView] template '{template.Name}' makes no RecyclingCellView");
        view.CellTemplate = template;
        if (obj.Find(RecyclingCellView.ModelName) is { } model) PutOnModelLayer(model);
        ViewsMade++;
        return view;
    }

    /// <summary>Rebuilds the list from the delegate: every view goes back to its pool, the scroll position goes to the top.</summary>
    public void ReloadData()
    {
        for (var i = _active.Count - 1; i >= 0; i--) Recycle(_active[i]);
        _active.Clear();
        var count = Delegate?.GetNumberOfCells(this) ?? 0;
        _offsets = new float[count];
        _sizes = new float[count];
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            _offsets[i] = y;
            _sizes[i] = MathF.Max(0f, Delegate!.GetCellViewSize(this, i));
            y += _sizes[i] + (i < count - 1 ? Spacing : 0f);
        }
        _totalHeight = y;
        _scroll = 0f;
        Layout();
    }

    /// <summary>Asks every bound view to refresh its row (<see cref="RecyclingCellView.RefreshCellView"/>).</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var view in _active) view.RefreshCellView();
    }

    /// <summary>The top of the row in canvas units from the list's top.</summary>
    public float OffsetOf(int dataIndex) => _offsets[dataIndex];

    protected override void Update()
    {
        if (_dragging)
        {
            if (!Input.Input.GetButton(Input.PointerButton.Left))
            {
                _dragging = false;
            }
            else if (Input.Input.PointerDelta.Y != 0f)
            {
                // Screen y grows upwards: dragging up brings the lower rows in.
                ScrollPosition += Input.Input.PointerDelta.Y / ScaleFactor;
            }
        }
        var wheel = Input.Input.WheelDelta;
        // A document over the list takes the wheel, unless the list's canvas draws above the documents.
        var underDocument = UIDocument.IsPointerOverAnyDocument && Viewport.Canvas is not { AboveDocuments: true };
        if (wheel != 0f && CanvasGroup.RaysReach(SceneObject) && !underDocument && Viewport.Contains(Input.Input.PointerPosition))
            ScrollPosition -= wheel * ScrollSensitivity;
    }

    protected override void LateUpdate()
    {
        PlaceModels();
        FollowViewport();
    }

    private float ScaleFactor => Viewport.Canvas?.ScaleFactor is > 0f and var s ? s : 1f;

    /// <summary>Binds the rows in view (and one on each side) and gives the others' views back to their pools.</summary>
    private void Layout()
    {
        if (Content == null) return;
        Content.SizeDelta = new Vector2(0f, _totalHeight);
        Content.AnchoredPosition = new Vector2(0f, _scroll);
        var (first, last) = VisibleRange();
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var view = _active[i];
            if (view.DataIndex >= first && view.DataIndex <= last) continue;
            Recycle(view);
            _active.RemoveAt(i);
        }
        for (var index = first; index <= last; index++)
        {
            if (FindActive(index) != null) continue;
            var view = Delegate!.GetCellView(this, index, index);
            view.DataIndex = index;
            view.CellIndex = index;
            Place(view, index);
            InsertActive(view);
        }
        foreach (var view in _active) Place(view, view.DataIndex);
    }

    private (int First, int Last) VisibleRange()
    {
        var count = _offsets.Length;
        if (count == 0 || Delegate == null) return (0, -1);
        var top = _scroll;
        var bottom = _scroll + ViewportHeight;
        var first = LastStartingAtOrBefore(top);
        while (first < count - 1 && _offsets[first] + _sizes[first] <= top) first++;
        var last = LastStartingAtOrBefore(bottom);
        if (last > first && _offsets[last] >= bottom) last--;
        return (Math.Max(0, first - 1), Math.Min(count - 1, last + 1));
    }

    /// <summary>The last row whose top lies at or above <paramref name="y"/> (binary search over the offsets).</summary>
    private int LastStartingAtOrBefore(float y)
    {
        int lo = 0, hi = _offsets.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_offsets[mid] <= y) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private RecyclingCellView? FindActive(int index)
    {
        foreach (var view in _active)
            if (view.DataIndex == index) return view;
        return null;
    }

    private void InsertActive(RecyclingCellView view)
    {
        var at = _active.Count;
        while (at > 0 && _active[at - 1].DataIndex > view.DataIndex) at--;
        _active.Insert(at, view);
    }

    private void Place(RecyclingCellView view, int index)
    {
        var rect = view.GetComponent<RectTransform>() ?? view.SceneObject.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, _sizes[index]);
        rect.AnchoredPosition = new Vector2(0f, -_offsets[index]);
    }

    private void Recycle(RecyclingCellView view)
    {
        view.DataIndex = -1;
        view.CellIndex = -1;
        view.SceneObject.SetActive(false);
        if (view.CellTemplate is not { } template) return;
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new Stack<RecyclingCellView>();
        pool.Push(view);
    }

    /// <summary>Puts each bound row's 3D parts where the camera shows them over the row's rectangle.</summary>
    private void PlaceModels()
    {
        var viewport = Viewport.Rect;
        var centre = viewport.Position + viewport.Size / 2f;
        foreach (var view in _active)
        {
            if (view.SceneObject.Find(RecyclingCellView.ModelName) is not { } model) continue;
            var rect = view.GetComponent<RectTransform>()!.Rect;
            var rowCentre = rect.Position + rect.Size / 2f;
            var offset = (rowCentre - centre) * ModelScale;
            model.Transform.Position = ModelSpace + new Vector3(offset.X, offset.Y, 0f);
            model.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Keeps the camera on the viewport and its picture as large as the viewport in pixels (windowed runs only).</summary>
    private void FollowViewport()
    {
        if (AppWindow.IsHeadless) return;
        var pixels = Viewport.ScaledScreenRect;
        var width = Math.Max(1, (int)MathF.Round(pixels.Width));
        var height = Math.Max(1, (int)MathF.Round(pixels.Height));
        if (_camera == null)
        {
            var obj = new SceneObject("List Camera", SceneObject);
            _camera = obj.AddComponent<Camera>(c =>
            {
                c.Orthographic = true;
                c.NearClipPlane = 0.1f;
                c.FarClipPlane = 40f;
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = Color.Clear;
                c.CullingMask = 1 << ModelLayer;
            });
        }
        if (_picture == null || _picture.Width != width || _picture.Height != height)
        {
            _picture?.Dispose();
            _picture = new RenderTexture(width, height);
            _camera.TargetTexture = _picture;
            if (_image != null) _image.Texture = _picture.Texture;
        }
        _camera.OrthographicSize = Viewport.Rect.Height * ModelScale / 2f;
        _camera.Transform.Position = ModelSpace + new Vector3(0f, 0f, 20f);
        _camera.Transform.Rotation = Quaternion.Identity;
    }

    private void PutOnModelLayer(SceneObject model)
    {
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.Layer = ModelLayer;
        foreach (var label in model.GetComponentsInChildren<RichTextLabel>(includeInactive: true)) label.Layer = ModelLayer;
    }

    public void OnPointerEnter()
    {
    }

    public void OnPointerExit()
    {
    }

    public void OnPointerDown() => _dragging = true;

    public void OnPointerUp() => _dragging = false;

    public void OnPointerClick()
    {
    }
}
