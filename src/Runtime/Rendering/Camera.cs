using System.Numerics;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Physics;
using Runtime.Platform;

namespace Runtime.Rendering;

/// <summary>
/// Draws the scene from its object's transform, looking along <see cref="Transform.Forward"/> (-Z). Cameras
/// are drawn in ascending <see cref="Depth"/> (ties in the order they were enabled), each into its
/// <see cref="Viewport"/>, a normalised rectangle of the window (0..1, origin bottom-left).
/// Screen points are pixels with the origin at the bottom-left of the window.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    private static readonly LoopRegistry<Camera> Registered = new();

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Registered.Current;

    /// <summary>The first enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Registered.Current)
                if (c.SceneObject.Tag == MainCameraTag) return c;
            return Registered.Current.Count > 0 ? Registered.Current[0] : null;
        }
    }

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Draw order: higher depths draw later, on top.</summary>
    public float Depth { get; set; }

    /// <summary>Normalised viewport (x, y, width, height in 0..1 of the window, origin bottom-left).</summary>
    public Rect Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = Color.FromHex("#192133");

    /// <summary>Bit mask of the <see cref="MeshRenderer.Layer"/>s this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>
    /// When set, the camera draws into this texture (before the window's cameras) instead of the window; its
    /// viewport and pixel rect are then fractions and pixels of the texture.
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The viewport in screen pixels (origin bottom-left), or in texture pixels with a <see cref="TargetTexture"/>.</summary>
    public Rect PixelRect
    {
        get => TargetTexture is { } t ? CameraMath.PixelRect(Viewport, t.Width, t.Height) : CameraMath.PixelRect(Viewport, Screen.Width, Screen.Height);
        set
        {
            var w = Math.Max(1, TargetTexture?.Width ?? Screen.Width);
            var h = Math.Max(1, TargetTexture?.Height ?? Screen.Height);
            Viewport = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    public CameraLens Lens => new(Orthographic, FieldOfView, OrthographicSize, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);
    /// <summary>The projection drawn with: <see cref="CustomProjection"/> when set, else the lens's.</summary>
    public Matrix4x4 ProjectionMatrix => CustomProjection ?? DefaultProjectionMatrix;

    /// <summary>The standard projection of <see cref="Lens"/> at the current aspect ratio.</summary>
    public Matrix4x4 DefaultProjectionMatrix => CameraMath.Projection(Lens, Aspect);

    /// <summary>
    /// A projection that replaces the lens's for drawing (set every frame by a script that follows the aspect ratio);
    /// null goes back to the lens. Picking rays keep using the lens.
    /// </summary>
    public Matrix4x4? CustomProjection { get; set; }

    /// <summary>The ray from this camera through a screen point (pixels, origin bottom-left; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        CameraMath.ScreenPointToRay(screenPoint, PixelRect, Transform.Position, Transform.Rotation, Lens);

    /// <summary>Screen pixels (x, y; origin bottom-left) and depth in world units in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) =>
        CameraMath.WorldToScreenPoint(worldPoint, PixelRect, Transform.Position, Transform.Rotation, Lens);

    /// <summary>The screen point lies in this camera's pixel rect (left/bottom edges in, right/top out).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => PixelRect.Contains(screenPoint);

    /// <summary>
    /// Among <paramref name="cameras"/>, the enabled window camera (no target texture) with the highest depth
    /// whose pixel rect holds the point; ties go to the earlier one.
    /// </summary>
    public static Camera? FindUnderPoint(IEnumerable<Camera> cameras, Vector2 screenPoint)
    {
        Camera? best = null;
        var bestDepth = float.NegativeInfinity;
        foreach (var c in cameras)
        {
            if (!c.IsAlive || !c.IsActiveAndEnabled || c.TargetTexture != null) continue;
            if (c.ContainsScreenPoint(screenPoint) && c.Depth > bestDepth)
            {
                best = c;
                bestDepth = c.Depth;
            }
        }
        return best;
    }

    protected override void OnEnable() => Registered.Add(this);
    protected override void OnDisable() => Registered.Remove(this);
}
