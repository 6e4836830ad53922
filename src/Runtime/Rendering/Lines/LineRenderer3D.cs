using System.Numerics;
using Runtime.Core;
using Runtime.Tweens;

namespace Runtime.Rendering.Lines;

/// <summary>
/// Draws a line through <see cref="Points"/> in the 3D scene as a triangle strip whose width follows
/// <see cref="WidthCurve"/> × <see cref="WidthMultiplier"/> along the path, coloured from
/// <see cref="StartColor"/> to <see cref="EndColor"/>. The strip mesh is rebuilt in the late-update phase
/// after the points changed (or every frame when it faces a moving camera) and drawn by a mesh renderer on
/// the same object, unlit and transparent.
/// </summary>
public sealed class LineRenderer3D : Component
{
    private readonly List<Vector3> _points = [];
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private IDisposable? _lateHook;
    private bool _dirty = true;
    private Vector3[] _local = [];

    /// <summary>Points in world space when <see cref="UseWorldSpace"/>, else in the object's local space.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public AnimationCurve WidthCurve { get; set; } = AnimationCurve.Constant(1f);
    public float WidthMultiplier { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    public LineAlignment Alignment { get; set; } = LineAlignment.View;
    /// <summary>The strip's normal for <see cref="LineAlignment.Normal"/>, in the points' space.</summary>
    public Vector3 Normal { get; set; } = Vector3.UnitZ;
    /// <summary>The camera a view-aligned strip faces; <see cref="Camera.Main"/> when none.</summary>
    public Camera? ViewCamera { get; set; }
    public Texture? Texture { get; set; }
    public int Layer { get; set; }

    /// <summary>The strip of the last rebuild (for tests and hit checks): two vertices per point.</summary>
    public Mesh? Mesh => _mesh;

    public void SetPositions(IEnumerable<Vector3> points)
    {
        _points.Clear();
        _points.AddRange(points);
        _dirty = true;
    }

    public void SetPosition(int index, Vector3 point)
    {
        _points[index] = point;
        _dirty = true;
    }

    /// <summary>Marks the strip for rebuilding (after changing the width curve or colours).</summary>
    public void SetDirty() => _dirty = true;

    protected override void OnEnable()
    {
        _lateHook = GameLoop.ForObject(SceneObject).AddPhaseHandler(FramePhase.LateUpdate, Rebuild);
        if (_renderer != null) _renderer.Visible = _points.Count >= 2;
    }

    protected override void OnDisable()
    {
        _lateHook?.Dispose();
        _lateHook = null;
        if (_renderer != null) _renderer.Visible = false;
    }

    protected override void OnDestroy() => _mesh?.Dispose();

    /// <summary>Rebuilds the strip now (normally done in late update).</summary>
    public void Rebuild()
    {
        if (!IsAlive) return;
        bool facesCamera = Alignment == LineAlignment.View;
        if (!_dirty && !facesCamera && _mesh != null) return;
        _dirty = false;
        _renderer ??= SceneObject.GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        if (_points.Count < 2)
        {
            _renderer.Visible = false;
            return;
        }
        int n = _points.Count;
        if (_mesh == null || _mesh.Vertices.Length != n * 2)
        {
            _mesh?.Dispose();
            var normals = new Vector3[n * 2];
            Array.Fill(normals, Vector3.UnitZ);
            _mesh = new Mesh("Line", new Vector3[n * 2], normals, new Vector2[n * 2], new ushort[(n - 1) * 6], new Color[n * 2]);
        }
        Matrix4x4 worldToLocal = Transform.WorldToLocal;
        if (_local.Length != n) _local = new Vector3[n];
        Vector3[] local = _local;
        for (int i = 0; i < n; i++) local[i] = UseWorldSpace ? Vector3.Transform(_points[i], worldToLocal) : _points[i];
        Vector3 normal = UseWorldSpace ? Vector3.TransformNormal(Normal, worldToLocal) : Normal;
        Vector3? eye = null;
        if (facesCamera && (ViewCamera ?? Camera.Main) is { } camera)
            eye = Vector3.Transform(camera.Transform.Position, worldToLocal);
        LineStrip.Build(local, WidthCurve, WidthMultiplier, StartColor, EndColor, normal, eye,
            _mesh.Vertices, _mesh.Uvs, _mesh.Colors!, _mesh.Indices);
        _mesh.MarkChanged();
        _renderer.Mesh = _mesh;
        _renderer.Layer = Layer;
        _renderer.Visible = true;
        if (_renderer.Material == null)
        {
            var material = new Material { Name = "Line", Transparent = true };
            material.EnableKeyword("UNLIT");
            _renderer.Material = material;
        }
        _renderer.Material.MainTexture = Texture;
    }
}
